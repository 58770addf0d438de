using System.Globalization;
using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.Content;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Shows the bus's speed (negative, with an "R", while it backs up), switches its headlights with L
/// and goes back to the menu with Escape (closing the large map first). From the driver's seat the
/// speed moves off the middle of the dashboard and the next stop up over the windscreen's header.
/// </summary>
public sealed class FreeDriveHud : Component
{
    /// <summary>Below this speed backwards (m/s) the bus counts as standing, not reversing.</summary>
    const float ReversingFromMps = 0.3f;
    static readonly Vector2 cockpitSpeedOffset = new(215, 0);
    static readonly Vector2 cockpitNextStopAnchor = new(0.5f, 0f), cockpitNextStopPosition = new(0, 74);

#pragma warning disable IDE1006
    public CarController? car;
    public Label? speedText;
    public Label? gearText;
    public LargeMap? largeMap;
    public ChaseCamera? chaseCamera;
    public RectTransform? speedPanel;
    public RectTransform? nextStopPanel;
#pragma warning restore IDE1006

    int shownKmh = int.MinValue;
    ChaseView? laidOutFor;
    (Vector2 Anchor, Vector2 Position, Vector2 Size)? speedHome, nextStopHome;

    /// <summary>The speed as shown: whole km/h, negative while the bus backs up.</summary>
    public static int ShownKmh(float forwardSpeedMps)
    {
        int kmh = (int)MathF.Round(MathF.Abs(forwardSpeedMps) * 3.6f);
        return forwardSpeedMps < -ReversingFromMps ? -kmh : kmh;
    }

    protected override void Update()
    {
        if (car is null) return;
        ShowSpeed(car);
        FollowView();
        if (Runtime.Keys.WentDown(Runtime.Input, KeyBindings.Lights) && car.SceneObject.GetComponent<BusModel>()?.HeadsLight is { } lights)
            lights.SetActive(!lights.ActiveSelf);
        if (Runtime.Input.GetKeyDown("K")) NextSteeringScheme();
        if (!Runtime.Input.GetKeyDown("Escape") && !Runtime.Input.GetKeyDown(GamepadButtons.Back)) return;
        // Escape first puts the large map away, as its close button would.
        if (largeMap is { IsShowing: true }) largeMap.CloseMapButton();
        else Runtime.LoadScene(GameContent.MenuScene);
    }

    void ShowSpeed(CarController bus)
    {
        int kmh = ShownKmh(bus.ForwardSpeed);
        if (kmh == shownKmh) return;
        shownKmh = kmh;
        if (speedText is not null) speedText.Text = kmh.ToString(CultureInfo.InvariantCulture);
        gearText?.SceneObject.SetActive(kmh < 0);
    }

    void FollowView()
    {
        ChaseView view = chaseCamera?.View ?? ChaseView.Chase;
        if (view == laidOutFor) return;
        laidOutFor = view;
        speedHome ??= Placement(speedPanel);
        nextStopHome ??= Placement(nextStopPanel);
        bool cockpit = view == ChaseView.Cockpit;
        if (speedPanel is not null && speedHome is { } s)
            speedPanel.Place(s.Anchor, cockpit ? s.Position + cockpitSpeedOffset : s.Position, s.Size);
        if (nextStopPanel is not null && nextStopHome is { } n)
            nextStopPanel.Place(cockpit ? cockpitNextStopAnchor : n.Anchor, cockpit ? cockpitNextStopPosition : n.Position, n.Size);
    }

    static (Vector2, Vector2, Vector2)? Placement(RectTransform? rect)
        => rect is null ? null : (rect.AnchorMin, rect.AnchoredPosition, rect.SizeDelta);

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
