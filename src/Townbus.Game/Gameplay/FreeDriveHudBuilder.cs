using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Menu;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Builds the driving display: speed, the next stop, the corner map with its map button, key help,
/// and the full-screen large map with its close button.
/// </summary>
public static class FreeDriveHudBuilder
{
    public const string RootName = "DrivingHud";
    public const string LargeMapRootName = "LargeMapCanvas";
    public const string MapKey = "M";
    const float EdgeUnits = 24f, MapButtonUnits = 64f, MapButtonGapUnits = 12f;

    // The corner map rises clear of the steering controls and pedals when it sits at the bottom.
    const float AboveSteeringUnits = 290f, AbovePedalsUnits = 260f;

    static readonly Color panel = Color.FromHex("#0f1b2dd9");
    static readonly Color accent = Color.FromHex("#ffc845");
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
        speed.Color = Color.White;
        Label unit = Text(speedPanel, "SpeedUnit", "km/h", 20, new Vector2(0, 30), new Vector2(200, 26));
        unit.Color = accent;
        // Backing up: an "R" beside the (negative) number.
        Label gear = Text(speedPanel, "GearText", "R", 30, new Vector2(-82, -12), new Vector2(40, 44), bold: true);
        gear.Color = reverse;
        gear.SceneObject.SetActive(false);

        SceneObject nextStopPanel = Panel(root, "NextStopPanel", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(320, 38));
        Label nextStop = Text(nextStopPanel, "NextStopText", "", 18, Vector2.Zero, new Vector2(300, 34), bold: true);
        nextStop.Color = accent;

        // The key help takes the top corner on the other side from the map.
        Vector2 helpAnchor = choice.OnLeft ? new Vector2(1f, 0f) : new Vector2(0f, 0f);
        SceneObject help = Panel(root, "KeyHelp", helpAnchor, new Vector2(choice.OnLeft ? -EdgeUnits : EdgeUnits, EdgeUnits), new Vector2(720, 40));
        Label helpText = Text(help, "KeyHelpText", "W/S drive   A/D steer   Space brake   H horn   C camera   K controls   L lights   M map   R reset   Esc menu", 16, Vector2.Zero, new Vector2(700, 36));
        helpText.Color = Color.FromHex("#d6e2f0");

        SceneObject mapObject = root.CreateChild("MiniMap");
        MiniMapController map = mapObject.AddComponent<MiniMapController>();
        map.Corner = choice.Corner;
        map.SizeUnits = choice.SizeUnits;
        map.HeadingUp = choice.HeadingUp;
        map.OffsetUnits = new Vector2(0, choice.AtTop ? 0 : choice.OnLeft ? AboveSteeringUnits : AbovePedalsUnits);
        Vector2 cornerAnchor = new(choice.OnLeft ? 0f : 1f, choice.AtTop ? 0f : 1f);
        Vector2 fromCorner = new(MiniMapController.MarginUnits + map.OffsetUnits.X, MiniMapController.MarginUnits + map.OffsetUnits.Y);
        mapObject.AddComponent<RectTransform>().Place(cornerAnchor, Toward(cornerAnchor, fromCorner), new Vector2(choice.SizeUnits));

        SceneObject mapButton = RoundButton(root, "ShowMapButton", "MAP", cornerAnchor,
            Toward(cornerAnchor, fromCorner + new Vector2(choice.SizeUnits + MapButtonGapUnits, 0)), new Vector2(MapButtonUnits));

        (SceneObject largeRoot, SceneObject largeMapObject, SceneObject closeButton) = BuildLargeMap(scene, map);
        LargeMap largeMap = largeRoot.AddComponent<LargeMap>();
        largeMap.map = largeMapObject;
        largeMap.closeMapButton = closeButton;
        largeMap.mapParts = [speedPanel, nextStopPanel, help, mapObject, mapButton];
        mapButton.GetComponent<Button>()!.OnClick(largeMap, nameof(LargeMap.ShowMapButton));
        closeButton.GetComponent<Button>()!.OnClick(largeMap, nameof(LargeMap.CloseMapButton));

        FreeDriveHud hud = root.AddComponent<FreeDriveHud>();
        hud.car = car;
        hud.speedText = speed;
        hud.gearText = gear;
        hud.speedPanel = speedPanel.GetComponent<RectTransform>();
        hud.nextStopPanel = nextStopPanel.GetComponent<RectTransform>();
        hud.largeMap = largeMap;
        return new Hud(root, hud, map, largeMap, nextStop);
    }

    static (SceneObject Root, SceneObject Map, SceneObject Close) BuildLargeMap(Scene scene, MiniMapController source)
    {
        SceneObject root = scene.CreateObject(LargeMapRootName);
        root.AddComponent<Canvas>().SortOrder = 30;
        root.AddComponent<RectTransform>().Stretch();

        SceneObject mapObject = root.CreateChild("Map");
        mapObject.AddComponent<RectTransform>().Stretch();
        mapObject.AddComponent<LargeMapView>().Source = source;
        Label title = Text(mapObject, "MapTitle", "Town map", 30, Vector2.Zero, new Vector2(600, 44), bold: true);
        title.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(600, 44));
        title.Color = Color.White;
        mapObject.SetActive(false);

        SceneObject close = RoundButton(root, "CloseMapButton", "Close  (M)", new Vector2(1f, 0f), new Vector2(-EdgeUnits, 14), new Vector2(170, 48));
        close.GetComponent<Button>()!.Shortcut = MapKey;
        close.SetActive(false);
        return (root, mapObject, close);
    }

    /// <summary>A position <paramref name="distance"/> in from the corner at <paramref name="anchor"/>, in that anchor's frame.</summary>
    static Vector2 Toward(Vector2 anchor, Vector2 distance)
        => new(anchor.X < 0.5f ? distance.X : -distance.X, anchor.Y < 0.5f ? distance.Y : -distance.Y);

    static SceneObject RoundButton(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject obj = Panel(parent, name, anchor, position, size);
        Image image = obj.GetComponent<Image>()!;
        image.RaycastTarget = true;
        image.CornerRadius = MathF.Min(size.X, size.Y) / 2;
        image.Outline = accent;
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Shortcut = MapKey;
        Label label = Text(obj, name + "Text", text, 17, Vector2.Zero, size - new Vector2(8), bold: true);
        label.Color = Color.White;
        label.RaycastTarget = false;
        return obj;
    }

    static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => MenuUi.Decoration(parent, name, r => r.Place(anchor, position, size), panel, radius: 18).SceneObject;

    static Label Text(SceneObject parent, string name, string text, float size, Vector2 offset, Vector2 box, bool bold = false)
        => MenuUi.Text(parent, name, r => r.Place(new Vector2(0.5f, 0.5f), offset, box), text, size, Color.White, bold);
}
