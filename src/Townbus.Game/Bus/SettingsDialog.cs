using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Bus;

/// <summary>
/// The level's control-scheme dialog: three scheme buttons that set the vehicle kit's shared
/// steering flags and slide a highlight under the chosen one. The flags are the only record of
/// the choice, so it holds for later levels until chosen again, and nothing is stored.
/// </summary>
public sealed class SettingsDialog : Component
{
#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public RectTransform? highLighter;
    public RectTransform[] controllersPosition = [];
    public HowToPlay? howToPlay;
#pragma warning restore IDE1006

    // The dialog's first showing: the flags may have been set in an earlier level or in the menu.
    protected override void Start()
        => MoveHighlight(VehicleSettings.TiltSteering ? 2 : VehicleSettings.WheelSteering ? 1 : 0);

    public void Buttons(string name)
    {
        switch (name)
        {
            case "Steering":
                MoveHighlight(1);
                VehicleSettings.WheelSteering = true;
                VehicleSettings.TiltSteering = false;
                break;
            case "Buttons":
                MoveHighlight(0);
                VehicleSettings.WheelSteering = false;
                VehicleSettings.TiltSteering = false;
                break;
            case "Accelerometer":
                MoveHighlight(2);
                VehicleSettings.WheelSteering = false;
                VehicleSettings.TiltSteering = true;
                break;
        }
    }

    /// <summary>In the tutorial, lets its animation go on; otherwise the choice is already made and there is nothing to do.</summary>
    public void OkButton()
    {
        if (GameManager.Instance.isHowToPlay) howToPlay?.PlayNextAnimation();
    }

    /// <summary>The highlight slides sideways under button <paramref name="index"/> and keeps its height.</summary>
    void MoveHighlight(int index)
    {
        if (highLighter is null || index >= controllersPosition.Length) return;
        highLighter.AnchoredPosition = new Vector2(controllersPosition[index].AnchoredPosition.X, highLighter.AnchoredPosition.Y);
    }
}
