using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Gameplay;
using static Townbus.Game.Content.Gameplay.HudUi;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Builds the driving display: speed, the next stop, the corner map with its map button, key help,
/// and the full-screen large map with its close button.
/// </summary>
public static class FreeDriveHudBuilder
{
    public const string RootName = "DrivingHud";
    public const string LargeMapRootName = DrivingMapBuilder.LargeMapRootName;
    const float EdgeUnits = 24f;

    static readonly Color reverse = Color.FromHex("#ff6b5b");

    /// <summary>The built display; <see cref="LargeMap"/> needs the camera and the controls, which <see cref="FreeDrive"/> hands it.</summary>
    public sealed record Hud(SceneObject Root, FreeDriveHud Driving, MiniMapController MiniMap, LargeMap LargeMap, Label NextStopText);

    public static Hud Build(Scene scene, CarController car, MiniMapChoice choice)
    {
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<RectTransform>().Stretch();

        SceneObject speedPanel = Panel(root, "SpeedPanel", new Vector2(0.5f, 1f), new Vector2(0, -EdgeUnits), new Vector2(220, 96));
        Label speed = Text(speedPanel, "SpeedText", "0", 54, new Vector2(0, -12), new Vector2(200, 60), bold: true);
        Label unit = Text(speedPanel, "SpeedUnit", "km/h", 20, new Vector2(0, 30), new Vector2(200, 26));
        unit.Color = Accent;
        // Backing up: an "R" beside the (negative) number.
        Label gear = Text(speedPanel, "GearText", "R", 30, new Vector2(-82, -12), new Vector2(40, 44), bold: true);
        gear.Color = reverse;
        gear.SceneObject.SetActive(false);

        SceneObject nextStopPanel = Panel(root, "NextStopPanel", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(320, 38));
        Label nextStop = Text(nextStopPanel, "NextStopText", "", 18, Vector2.Zero, new Vector2(300, 34), bold: true);
        nextStop.Color = Accent;

        // The key help takes the top corner on the other side from the map.
        Vector2 helpAnchor = choice.OnLeft ? new Vector2(1f, 0f) : new Vector2(0f, 0f);
        SceneObject help = Panel(root, "KeyHelp", helpAnchor, new Vector2(choice.OnLeft ? -EdgeUnits : EdgeUnits, EdgeUnits), new Vector2(720, 40));
        Label helpText = Text(help, "KeyHelpText", "", 16, Vector2.Zero, new Vector2(700, 36));
        Settings.KeyCaption.Attach(helpText, "{accelerate}/{brake} drive   {steerLeft}/{steerRight} steer   {handbrake} brake   {horn} horn   {camera} camera   K controls   {lights} lights   {map} map   {resetBus} reset   Esc menu");
        helpText.Color = Muted;

        DrivingMapBuilder.Maps maps = DrivingMapBuilder.Build(scene, root, choice, [speedPanel, nextStopPanel, help]);

        FreeDriveHud hud = root.AddComponent<FreeDriveHud>();
        hud.car = car;
        hud.speedText = speed;
        hud.gearText = gear;
        hud.speedPanel = speedPanel.GetComponent<RectTransform>();
        hud.nextStopPanel = nextStopPanel.GetComponent<RectTransform>();
        hud.largeMap = maps.LargeMap;
        return new Hud(root, hud, maps.MiniMap, maps.LargeMap, nextStop);
    }
}
