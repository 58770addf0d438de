/*
 * Checks the dialogs of a level: hidden when the scene is built, opened and closed by buttons and
 * keys, and leading on to the right scene. Some dialogs are switched on directly, so their buttons
 * can be tried without first failing a level or damaging the bus. Restart and the menu buttons
 * change the scene, so two frames are run before the result is read. Pausing works through the
 * time scale, which has to be back at 1 after each way out of the pause.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Game;
using Townbus.Game.State;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.Menu;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class LevelDialogsTests
{
    /// <summary>
    /// A new dialog of the gameplay scene belongs in this list, or nothing here checks that it
    /// starts hidden.
    /// </summary>
    static readonly string[] dialogs =
        ["ObjectiveDialog", "MissionCompleteDialog", "MissionFailedDialog", "FuelDialog", "WatchAdToRefillTankDialog",
         "RepairBusDialog", "TutorialCompleteDialog", "PauseDialog", "UnLockBusDialog"];

    [Fact]
    public void Every_dialog_is_hidden_when_the_level_is_built_and_the_objective_opens_at_the_start()
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        GameManager.Instance.mission_no = 1;
        host.LoadScene(GameContent.GameplayScene);
        // Looked at before the first frame runs, so this is the state in which the scene was
        // built. Two frames later the objective has opened by itself.
        foreach (string name in dialogs) Assert.False(host.Find(name)!.ActiveSelf, $"{name} is shown before the level starts");
        Assert.False(host.Find("BlackImage")!.ActiveSelf);
        Assert.False(host.Find("HowToPlayPanel")!.ActiveSelf);
        host.Step(2);
        Assert.True(host.Find("ObjectiveDialog")!.ActiveSelf);
    }

    [Fact]
    public void The_failed_dialog_retries_goes_home_or_opens_the_games_store_page()
    {
        using var level = new LevelSession(3);
        level.Controller.missionFailedDialog!.SetActive(true);
        Assert.True(level.Host.Press("RateUs"));
        Assert.Equal([MenuLinks.Default.GamePage], level.Host.OpenedUrls);

        Assert.True(level.Host.Press("Restart"));
        level.Host.Step(2);
        Assert.Equal(GameContent.GameplayScene, level.Host.ActiveSceneName);
        // A retry stays on the same level: level 3 is mission_no 2, as the number counts from
        // zero.
        Assert.Equal(2, GameManagerLevel);

        // The scene was loaded anew, so the dialog is fetched again through level.Controller. One
        // kept from before the restart would belong to the old scene.
        level.Controller.missionFailedDialog!.SetActive(true);
        Assert.True(level.Host.Press("Menu"));
        level.Host.Step(2);
        Assert.Equal(GameContent.MenuScene, level.Host.ActiveSceneName);
    }

    static int GameManagerLevel => GameManager.Instance.mission_no;

    [Fact]
    public void Pause_slows_the_countdown_ten_thousand_times_and_resume_restores_it()
    {
        using var level = new LevelSession(2);
        level.Host.Press("GO");
        // Lets the countdown run a while, so that the text compared below is that of a level under
        // way.
        level.Advance(1.5f);
        Assert.True(level.Host.Press("PauseButton"));
        Assert.Contains("pause btn ads", level.Host.LogLines);
        Assert.Equal(0.0001f, level.Host.TimeScale);

        string shown = level.Controller.CountdownText;
        double gameTime = level.Host.GameTime;
        // Advance counts real seconds here: 20 of them at a scale of 0.0001 make 0.002 seconds of
        // game time, too little to change the text shown.
        level.Advance(20f);
        Assert.Equal(20 * 0.0001, level.Host.GameTime - gameTime, 4);
        Assert.Equal(shown, level.Controller.CountdownText);

        Assert.True(level.Host.Press("Resume"));
        Assert.Equal(1f, level.Host.TimeScale);
        Assert.False(level.Host.Find("PauseDialog")!.ActiveSelf);
    }

    [Fact]
    public void Restart_from_the_pause_reloads_the_level_and_Home_goes_to_the_menu()
    {
        using var level = new LevelSession(2);
        // Kept to prove that Restart builds a new controller. The scene's name alone would be the
        // same even if nothing had been reloaded.
        GameController first = level.Controller;
        level.Host.Press("PauseButton");
        Assert.True(level.Host.Press("Restart"));
        level.Host.Step(2);
        Assert.Equal(GameContent.GameplayScene, level.Host.ActiveSceneName);
        Assert.NotSame(first, level.Controller);
        Assert.Equal(1f, level.Host.TimeScale);

        level.Host.Press("PauseButton");
        Assert.True(level.Host.Press("Home"));
        level.Host.Step(2);
        Assert.Equal(GameContent.MenuScene, level.Host.ActiveSceneName);
    }

    [Fact]
    public void The_back_key_closes_the_top_most_overlay_first_and_otherwise_pauses()
    {
        using var level = new LevelSession(2);
        SceneObject objective = level.Controller.objectiveDialog!, pause = level.Host.Find("PauseDialog")!;
        // The briefing is open at the start, so the first Escape closes it and must not open the
        // pause as well.
        Key(level, "Escape");
        Assert.False(objective.ActiveSelf);
        Assert.False(pause.ActiveSelf);

        Key(level, "M");
        Assert.True(level.Host.FindComponent<LargeMap>()!.IsShowing);
        Key(level, "Escape");
        Assert.False(level.Host.FindComponent<LargeMap>()!.IsShowing);
        Assert.False(pause.ActiveSelf);

        // With no overlay left, Escape opens the pause, and the next one resumes the game at full
        // speed. P does the same in both directions.
        Key(level, "Escape");
        Assert.True(pause.ActiveSelf);
        Key(level, "Escape");
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, level.Host.TimeScale);

        Key(level, "P");
        Assert.True(pause.ActiveSelf);
        Key(level, "P");
        Assert.False(pause.ActiveSelf);

        // Opened directly, to show that the back key closes this dialog too.
        level.Controller.repairBusDialog!.SetActive(true);
        Key(level, "Escape");
        Assert.False(level.Controller.repairBusDialog.ActiveSelf);
    }

    /// <summary>A key pressed and let go, as a player does: down for one frame, up for the next.</summary>
    static void Key(LevelSession level, string key)
    {
        level.Host.Input.PressKey(key);
        level.Host.Step(2);
    }
}
