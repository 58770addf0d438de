using System.Globalization;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// How the complete dialog's card looks: its figures and buttons wait for the fill, and after the last level
/// a line saying every level is done takes the place of "Next".
/// </summary>
public sealed class MissionCompleteCard : Component
{
    public MissionCompleteDialog? Dialog { get; set; }
    public SceneObject? Actions { get; set; }
    public SceneObject? NextButton { get; set; }
    public SceneObject? AllLevelsDone { get; set; }
    public SceneObject? Waiting { get; set; }
    public Label? LevelText { get; set; }

    /// <summary>The fare and time rows, which still hold the last level's figures until the fill.</summary>
    public SceneObject[] Results { get; set; } = [];

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    void Show()
    {
        GameManager game = GameManager.Instance;
        bool lastLevel = game.mission_no >= game.totalMissions - 1;
        if (LevelText is not null) LevelText.Text = "Level " + (game.mission_no + 1).ToString(CultureInfo.InvariantCulture);
        NextButton?.SetActive(!lastLevel);
        AllLevelsDone?.SetActive(lastLevel);
        bool waiting = Dialog?.IsWaitingToFill == true;
        Actions?.SetActive(!waiting);
        Waiting?.SetActive(waiting);
        foreach (SceneObject row in Results) row.SetActive(!waiting);
    }
}
