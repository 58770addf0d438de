using System.Globalization;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Menu;

/// <summary>Names the level being loaded on the loading screen when it comes up.</summary>
public sealed class LoadingScreenInfo : Component
{
    public Label? LevelLabel { get; set; }

    protected override void OnEnable()
    {
        if (LevelLabel is null) return;
        int level = Math.Clamp(GameManager.Instance.mission_no, 0, GameManager.Instance.totalMissions - 1) + 1;
        LevelLabel.Text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }
}
