using System.Globalization;
using System.Numerics;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content;
using Townbus.Game.State;

namespace Townbus.Game.Menu;

// The level selection: unlocked level buttons, the highlight of the chosen one and the launch.
public sealed partial class MainMenu
{
    const float HighlightSeconds = 0.2f, HighlightScale = 1.1f;
    const float LoadingFadeSeconds = 0.35f, LoadSceneAfterSeconds = 0.5f;

    const float LevelHintSeconds = 4f;
    public const string LevelHintDefault = "Finish a level to unlock the next one";
    static readonly Engine.Color MenuHintHighlight = Engine.Color.FromHex("#ffc845");
    Engine.Color? levelHintColor;

    /// <summary>Name of the child of a level button that marks it locked.</summary>
    public const string LockedMarkerName = "Locked";

    void ShowLevelSelection()
    {
        bus_selection?.SetActive(false);
        level_selection?.SetActive(true);
        Invoke(nameof(SetBlackScreen), HideBlackAfterSeconds);
    }

    /// <summary>Opens the level buttons up to the highest unlocked level; level 1 is always open.</summary>
    void ShowUnlockedLevels()
    {
        int unlocked = Runtime.Prefs.GetInt(ProgressKeys.LevelLocked);
        for (int k = 1; k <= unlocked && k < game_levels.Length; k++)
        {
            SceneObject level = game_levels[k];
            level.Transform.Find(LockedMarkerName)?.SceneObject.SetActive(false);
            if (level.GetComponent<Button>() is Button button) button.Enabled = true;
        }
    }

    /// <summary>A level button: remembers the level and highlights its button.</summary>
    public void LevelSelection(int level_number)
    {
        if (lastSelectedObj is not null)
            Runtime.Tweens.Scale(lastSelectedObj, new Vector3(1f, 1f, 0f), HighlightSeconds);
        lastSelectedObj = Runtime.EventSystem.CurrentSelected;
        if (lastSelectedObj is not null)
            Runtime.Tweens.Scale(lastSelectedObj, new Vector3(HighlightScale, HighlightScale, 0f), HighlightSeconds);
        Game.mission_no = level_number;
        PlaySound(defualtClip);
    }

    /// <summary>A locked level's tile: says which level opens it, for a few seconds.</summary>
    public void LockedLevelButton(int level_number)
    {
        PlaySound(defualtClip);
        if (LevelHintText is null) return;
        string previous = level_number.ToString(CultureInfo.InvariantCulture);
        string locked = (level_number + 1).ToString(CultureInfo.InvariantCulture);
        LevelHintText.Text = $"Finish level {previous} to unlock level {locked}.";
        levelHintColor ??= LevelHintText.Color;
        LevelHintText.Color = MenuHintHighlight;
        CancelInvoke(nameof(ResetLevelHint));
        Invoke(nameof(ResetLevelHint), LevelHintSeconds);
    }

    void ResetLevelHint()
    {
        if (LevelHintText is null) return;
        LevelHintText.Text = LevelHintDefault;
        LevelHintText.Color = levelHintColor ?? LevelHintText.Color;
    }

    /// <summary>The level selection's play button: the loading screen, then the gameplay scene.</summary>
    public void LoadGame()
    {
        // After the last level's next-level step the index points one past the table.
        Game.mission_no = Math.Clamp(Game.mission_no, 0, Game.totalMissions - 1);
        Runtime.Log.Write($"menu: launching level {Game.mission_no + 1} with {Game.bus_name}");
        PlaySound(defualtClip);
        level_selection?.SetActive(false);
        if (loading_screen is not null)
        {
            loading_screen.SetActive(true);
            Runtime.Tweens.Alpha(loading_screen, 1f, LoadingFadeSeconds);
        }
        Invoke(nameof(LoadGamePlayScene), LoadSceneAfterSeconds);
    }

    void LoadGamePlayScene() => Runtime.LoadScene(GameContent.GameplayScene);
}
