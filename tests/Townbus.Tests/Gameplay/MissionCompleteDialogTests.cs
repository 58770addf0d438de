/*
 * Checks what follows a finished level: the completion dialog's fare, sound, unlock and new-bus
 * notice, and where its Next, Restart and Garage buttons lead. Each test builds a LevelSession,
 * prepares the preferences, ends the level through FinishLevel, and then reads the dialog, the
 * preferences, the log or the active scene. Preferences have to be written before FinishLevel,
 * because without a network the dialog does its work inside that call. The mission number and
 * reward live in the GameManager singleton, which the scenes share, so the class belongs to the
 * host collection.
 */
using Townbus.Engine.Audio;
using Townbus.Engine.UI;
using Townbus.Game.Content;
using Townbus.Game.Content.Menu;
using Townbus.Game.Gameplay;
using Townbus.Game.State;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class MissionCompleteDialogTests
{
    /// <summary>
    /// Looked up on each use instead of being kept in a field, so a test works with the instance
    /// that is current for its own host.
    /// </summary>
    static GameManager Game => GameManager.Instance;

    /// <summary>What the bus does after the doors close at the last stop.</summary>
    static void FinishLevel(LevelSession level)
    {
        // MissionComplete is called directly here, with no doors or stops played, so the reward
        // has to be put in place first for the dialog to find it.
        Game.mission_reward = level.Mission.fair;
        level.Controller.MissionComplete();
    }

    /// <summary>
    /// Also usable before the level is finished: the price and notice tests change the dialog's
    /// fields first and complete the mission afterwards.
    /// </summary>
    static MissionCompleteDialog Dialog(LevelSession level) => level.Controller.missionCompleteDialog!.GetComponent<MissionCompleteDialog>()!;

    [Fact]
    public void Without_a_network_the_fare_sound_and_unlock_come_at_once()
    {
        using var level = new LevelSession(2);
        // One below the level being played, so finishing level 2 has something to unlock: 1
        // becomes 2.
        level.Host.Prefs.SetInt("LevelLocked", 1);
        FinishLevel(level);
        MissionCompleteDialog dialog = Dialog(level);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Equal(level.Mission.fair.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.earningText!.Text);
        // The dialog's own time label stays empty; the time appears in the controller's
        // missionCompleteTimeText, checked at the end.
        Assert.Equal("", dialog.timeText!.Text);
        Assert.Equal(1, dialog.audioSource!.PlayCount);
        Assert.Contains("mission complete--", level.Host.LogLines);
        Assert.Equal(2, level.Host.Prefs.GetInt("LevelLocked"));
        Assert.NotEqual("", level.Controller.missionCompleteTimeText!.Text);
    }

    [Fact]
    public void With_a_network_the_fill_waits_two_seconds_and_the_buttons_wait_with_it()
    {
        using var level = new LevelSession(2, network: true);
        level.Host.Prefs.SetInt("LevelLocked", 1);
        FinishLevel(level);
        MissionCompleteDialog dialog = Dialog(level);

        // The checks bracket the two-second wait: 1.95 s is just short of it, and the further 0.1
        // s makes 2.05 s, just past it.
        level.Advance(1.95f);
        Assert.Equal("", dialog.earningText!.Text);
        Assert.DoesNotContain("mission complete--", level.Host.LogLines);
        Assert.Equal(1, level.Host.Prefs.GetInt("LevelLocked"));
        Assert.Equal(0, dialog.audioSource!.PlayCount);
        Assert.False(level.Host.Press("Next"), "the buttons are held back until the fill");
        Assert.False(dialog.earningText.SceneObject.ActiveInHierarchy, "the fare shows before it is filled");

        level.Advance(0.1f);
        Assert.Equal(level.Mission.fair.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.earningText.Text);
        Assert.Equal(2, level.Host.Prefs.GetInt("LevelLocked"));
        Assert.Equal(1, dialog.audioSource.PlayCount);
        Assert.True(level.Host.Press("Next"));
    }

    /// <summary>
    /// In these rows the stored number ends as the larger of its old value and the level played:
    /// level 4 over 3 gives 4, while level 2 over 3 keeps 3.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 4)]     // the highest unlocked level, finished: the next one opens
    [InlineData(2, 3, 3)]     // an earlier level replayed: nothing changes
    [InlineData(15, 14, 15)]  // the last level
    public void Finishing_the_highest_unlocked_level_unlocks_exactly_one_more(int levelNumber, int lockedBefore, int lockedAfter)
    {
        using var level = new LevelSession(levelNumber);
        level.Host.Prefs.SetInt("LevelLocked", lockedBefore);
        FinishLevel(level);
        Assert.Equal(lockedAfter, level.Host.Prefs.GetInt("LevelLocked"));
    }

    [Fact]
    public void The_prices_are_the_showrooms_own()
    {
        using var level = new LevelSession(2);
        // The dialog's array is indexed by bus number minus one, so the order matters as much as
        // the values: entry 0 belongs to RCCBus1 and entry 5 to RCCBus6.
        int[] showroom = ShowroomCatalog.LoadDefault().Take(6).Select(b => b.Price).ToArray();
        Assert.Equal(showroom, Dialog(level).busPrice);
    }

    /// <summary>
    /// Buses are scanned upwards from number 1, and cash must exceed the price. Rows that expect a
    /// decision start from the opposite state, so a notice nobody touched would fail them. The case
    /// with nothing for sale comes twice, once from each state, because one row alone could not
    /// tell "left as it was" from "set to that value".
    /// </summary>
    public static TheoryData<string, int[]?, int, bool?, bool?> Notices() => new()
    {
        // for sale, prices (null: the showroom's), cash after the fare, notice before, notice after
        { "2", null, 900, true, false },               // cash equal to the price is not enough
        { "2", null, 901, false, true },               // a dollar more is
        { "2,3", [0, 5000, 100, 0, 0, 0], 1000, false, true }, // bus 2 too dear hides it, bus 3 shows it
        { "2,3", [0, 100, 5000, 0, 0, 0], 1000, false, true }, // the first affordable bus stops the scan
        { "", null, 100_000, true, true },             // every bus bought: the notice is left as it was
        { "", null, 100_000, false, false },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void The_new_bus_notice_follows_the_first_bus_for_sale_that_decides(string forSale, int[]? prices, int cash, bool? before, bool? after)
    {
        using var level = new LevelSession(3);
        MissionCompleteDialog dialog = Dialog(level);
        if (prices is not null) dialog.busPrice = prices;
        // 1 marks a bus as for sale and 0 as bought. All six keys are written, so no row leans on
        // a default.
        for (int n = 1; n <= 6; n++) level.Host.Prefs.SetInt("RCCBus" + n, forSale.Split(',').Contains(n.ToString()) ? 1 : 0);
        // Finishing the level adds the fare, so it is taken off beforehand; the dialog then
        // compares exactly the row's cash with the price.
        level.Host.Prefs.SetInt("UserEarning", cash - level.Mission.fair);
        dialog.newBusUnlockNotification!.SetActive(before!.Value);
        FinishLevel(level);
        Assert.Equal(after, dialog.newBusUnlockNotification.ActiveSelf);
    }

    [Fact]
    public void Next_plays_the_following_level_in_the_same_scene_and_briefs_it()
    {
        using var level = new LevelSession(2);
        var firstBus = level.Controller.bus;
        FinishLevel(level);
        Assert.True(level.Host.Press("Next"));
        level.Host.Step(2);

        // mission_no and levels count from zero: level 3 is number 2, so levels[1] is the level
        // just finished and levels[2] the one now played.
        Assert.Equal(2, Game.mission_no);
        Assert.False(level.Controller.levels[1].ActiveSelf);
        Assert.True(level.Controller.levels[2].ActiveSelf);
        Assert.False(level.Controller.isMissionComplete);
        Assert.False(level.Controller.missionCompleteDialog!.ActiveSelf);
        // Next keeps the scene, so the bus must be the very same object and not a new one of the
        // same kind.
        Assert.Same(firstBus, level.Controller.bus);
        Assert.Equal("Level - 3", level.Controller.levelNumberText!.Text);

        SceneObjectAssert.Active(level.Controller.objectiveDialog);
        ObjectiveDialog objective = level.Controller.objectiveDialog!.GetComponent<ObjectiveDialog>()!;
        Assert.Equal("LEVEL 3", objective.TitleText!.Text);
        Assert.StartsWith("1.  " + level.Mission.StopNames[0], objective.StopsText!.Text);
        Assert.Equal("$" + level.Mission.fair, objective.FareText!.Text);
    }

    [Fact]
    public void After_the_last_level_there_is_no_next_button_but_Next_still_moves_past_the_tables()
    {
        using var level = new LevelSession(15);
        FinishLevel(level);
        level.Host.Step(1);
        Assert.True(level.Host.Find("AllLevelsDone")!.ActiveInHierarchy);
        Assert.False(level.Host.Press("Next"));

        // Calls the dialog's handler directly, since the button cannot be pressed here. mission_no
        // goes from 14 to 15, one past the last index, and the game must cope with that by showing
        // no level and listing no stops.
        Dialog(level).Buttons("Next");
        level.Host.Step(2);
        Assert.Equal(15, Game.mission_no);
        Assert.DoesNotContain(level.Controller.levels, l => l.ActiveSelf);
        Assert.Empty(Game.bus_stops);
        Assert.False(level.Controller.missionCompleteDialog!.ActiveSelf);
    }

    [Fact]
    public void Restart_replays_the_same_level_and_Garage_opens_the_menu_on_the_showroom()
    {
        // Each button leaves the finished level, so each gets a session of its own; the first must
        // be disposed before the second starts, as only one host may be alive.
        using (var level = new LevelSession(4))
        {
            var before = level.Controller;
            FinishLevel(level);
            Assert.True(level.Host.Press("Restart"));
            level.Host.Step(2);
            Assert.Equal(GameContent.GameplayScene, level.Host.ActiveSceneName);
            // A different controller shows that Restart loads the scene anew, where Next stays in
            // it. Number 3 is still level 4.
            Assert.NotSame(before, level.Controller);
            Assert.Equal(3, Game.mission_no);
            Assert.False(level.Controller.isMissionComplete);
        }
        using (var level = new LevelSession(4))
        {
            FinishLevel(level);
            Assert.True(level.Host.Press("Garage"));
            // Read before any frame is stepped: the flag is set by the press itself, ahead of the
            // scene change.
            Assert.True(Game.isForGarage);
            level.Host.Step(2);
            Assert.Equal(GameContent.MenuScene, level.Host.ActiveSceneName);
        }
    }

    [Fact]
    public void The_new_bus_notice_leads_to_the_unlock_prompt_which_loads_the_menu_by_its_second_name()
    {
        using var level = new LevelSession(3);
        // A bus for sale and far more cash than it costs bring up the notice, without which
        // NewBusButton could not be pressed.
        level.Host.Prefs.SetInt("RCCBus2", 1);
        level.Host.Prefs.SetInt("UserEarning", 100_000);
        FinishLevel(level);
        Assert.True(level.Host.Press("NewBusButton"));
        SceneObjectAssert.Active(level.Host.Find("UnLockBusDialog"));

        Assert.True(level.Host.Press("Close"));
        Assert.False(level.Host.Find("UnLockBusDialog")!.ActiveSelf);
        // Closing the prompt must not use up the notice, so the same button has to open it a
        // second time.
        Assert.True(level.Host.Press("NewBusButton"));
        Assert.True(level.Host.Press("UnLockBus"));
        Assert.True(Game.isToBusUnLock);
        level.Host.Step(2);
        Assert.Equal(GameContent.MenuSceneOtherName, level.Host.ActiveSceneName);
        // The scene's name alone would not prove that the second name leads to a working menu, so
        // its main component is looked for too.
        Assert.NotNull(level.Host.FindComponent<Townbus.Game.Menu.MainMenu>());
    }
}
