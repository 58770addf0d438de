using System.Globalization;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Menu;

/// <summary>Names the level the play button will start, so the player sees what a pick did.</summary>
public sealed class ChosenLevelCaption : Component
{
    public Label? Caption { get; set; }

    protected override void Update()
    {
        if (Caption is null) return;
        GameManager game = GameManager.Instance;
        int level = Math.Clamp(game.mission_no, 0, game.totalMissions - 1) + 1;
        Caption.Text = "PLAY LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }
}
