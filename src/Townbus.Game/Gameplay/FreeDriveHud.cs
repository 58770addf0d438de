using System.Globalization;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.Content;

namespace Townbus.Game.Gameplay;

/// <summary>Shows the bus's speed, switches its headlights with L and goes back to the menu with Escape (closing the large map first).</summary>
public sealed class FreeDriveHud : Component
{
#pragma warning disable IDE1006
    public CarController? car;
    public Label? speedText;
    public LargeMap? largeMap;
#pragma warning restore IDE1006

    int shownKmh = -1;

    protected override void Update()
    {
        if (car is null) return;
        int kmh = (int)MathF.Round(MathF.Abs(car.ForwardSpeed) * 3.6f);
        if (kmh != shownKmh && speedText is not null)
        {
            shownKmh = kmh;
            speedText.Text = kmh.ToString(CultureInfo.InvariantCulture);
        }
        if (Runtime.Input.GetKeyDown("L") && car.SceneObject.GetComponent<BusModel>()?.HeadsLight is { } lights)
            lights.SetActive(!lights.ActiveSelf);
        if (Runtime.Input.GetKeyDown("K")) NextSteeringScheme();
        if (!Runtime.Input.GetKeyDown("Escape")) return;
        // Escape first puts the large map away, as its close button would.
        if (largeMap is { IsShowing: true }) largeMap.CloseMapButton();
        else Runtime.LoadScene(GameContent.MenuScene);
    }

    /// <summary>On-screen buttons, then the steering wheel, then tilt, and round again.</summary>
    static void NextSteeringScheme()
    {
        (bool wheel, bool tilt) = VehicleSettings.Scheme switch
        {
            SteeringScheme.Buttons => (true, false),
            SteeringScheme.Wheel => (false, true),
            _ => (false, false),
        };
        VehicleSettings.WheelSteering = wheel;
        VehicleSettings.TiltSteering = tilt;
    }
}
