using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Game.Gameplay;

/// <summary>Builds the driving display: speed, the corner map, key help and a way back to the menu.</summary>
public static class FreeDriveHudBuilder
{
    public const string RootName = "DrivingHud";
    static readonly Color panel = Color.FromHex("#0f1b2dd9");
    static readonly Color accent = Color.FromHex("#ffc845");

    public static SceneObject Build(Scene scene, CarController car)
    {
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<RectTransform>().Stretch();

        SceneObject speedPanel = Panel(root, "SpeedPanel", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(220, 96));
        Label speed = Text(speedPanel, "SpeedText", "0", 54, new Vector2(0, -12), new Vector2(200, 60), bold: true);
        speed.Color = Color.White;
        Label unit = Text(speedPanel, "SpeedUnit", "km/h", 20, new Vector2(0, 30), new Vector2(200, 26));
        unit.Color = accent;

        SceneObject help = Panel(root, "KeyHelp", new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(640, 40));
        Label helpText = Text(help, "KeyHelpText", "W/S drive   A/D steer   Space brake   H horn   C camera   L lights   Esc menu", 16, Vector2.Zero, new Vector2(620, 36));
        helpText.Color = Color.FromHex("#d6e2f0");

        SceneObject mapObject = root.CreateChild("MiniMap");
        mapObject.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(230, 230));
        MiniMapController map = mapObject.AddComponent<MiniMapController>();
        map.Corner = MiniMapCorner.TopRight;

        FreeDriveHud hud = root.AddComponent<FreeDriveHud>();
        hud.car = car;
        hud.speedText = speed;
        return root;
    }

    static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        Image image = obj.AddComponent<Image>();
        image.Color = panel;
        image.CornerRadius = 18;
        image.RaycastTarget = false;
        return obj;
    }

    static Label Text(SceneObject parent, string name, string text, float size, Vector2 offset, Vector2 box, bool bold = false)
    {
        SceneObject obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), offset, box);
        Label label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        return label;
    }
}
