/*
 * Creates a root object with its own canvas, hangs the arrows, wheel, tilt gauge and pedals below
 * it, and hands their rectangles to an OnScreenControls component on that root. Everything is
 * built whatever the steering scheme; the component's Update then switches the parts on and off
 * and tests the pointer against the rectangles.
 */
using System.Numerics;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>Builds the on-screen driving controls on a canvas of their own: arrows and the wheel
/// at the bottom left, the pedals at the bottom right, the tilt gauge at the bottom centre.</summary>
public static class OnScreenControlsBuilder
{
    public const string RootName = "VehicleControls";

    public static class Sprites
    {
        public const string ArrowLeft = "arrow-left";
        public const string ArrowRight = "arrow-right";
        public const string Wheel = "wheel";
        public const string Tilt = "tilt";
        public const string ThrottlePedal = "pedal-throttle";
        public const string BrakePedal = "pedal-brake";
    }

    /// <summary>
    /// Canvas y points down, so an anchor y of 1 is the bottom edge and the negative y offsets in
    /// Build lift a control above it.
    /// </summary>
    static readonly Vector2 bottomLeft = new(0f, 1f), bottomRight = new(1f, 1f), bottomCentre = new(0.5f, 1f);
    static readonly Color controlTint = new(1f, 1f, 1f, 0.85f);

    /// <summary>Builds the controls for <paramref name="car"/> (or the scene's first bus when null).</summary>
    public static OnScreenControls Build(Scene scene, CarController? car = null, int sortOrder = 5)
    {
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<RectTransform>().Stretch();

        // The arrows share a group so that one SetActive call shows or hides both.
        SceneObject buttons = Group(root, "SteerButtons");
        RectTransform left = Control(buttons, "SteerLeftButton", Sprites.ArrowLeft, bottomLeft, new Vector2(40, -40), new Vector2(150, 150));
        // The offsets 40 and 210 are 170 apart, which leaves a gap of 20 between buttons 150 wide.
        RectTransform right = Control(buttons, "SteerRightButton", Sprites.ArrowRight, bottomLeft, new Vector2(210, -40), new Vector2(150, 150));
        // Takes the same corner as the arrows; the two don't clash because Update shows one
        // scheme's control at a time.
        RectTransform wheel = Control(root, "SteeringWheel", Sprites.Wheel, bottomLeft, new Vector2(40, -30), new Vector2(260, 260));
        RectTransform tilt = Control(root, "TiltIndicator", Sprites.Tilt, bottomCentre, new Vector2(0, -30), new Vector2(220, 60));
        // The gauge only displays the steering, so it is no pointer target. Control has just added
        // the Image, so the lookup finds it.
        tilt.SceneObject.GetComponent<Image>()!.RaycastTarget = false;

        SceneObject pedals = Group(root, "Pedals");
        RectTransform brake = Control(pedals, "BrakePedal", Sprites.BrakePedal, bottomRight, new Vector2(-200, -40), new Vector2(130, 170));
        RectTransform throttle = Control(pedals, "ThrottlePedal", Sprites.ThrottlePedal, bottomRight, new Vector2(-40, -40), new Vector2(130, 210));

        var controls = root.AddComponent<OnScreenControls>();
        // A null car is looked up in the scene by the component's Update.
        controls.Car = car;
        controls.SteerButtons = buttons;
        controls.LeftButton = left;
        controls.RightButton = right;
        controls.Wheel = wheel;
        controls.TiltIndicator = tilt;
        controls.Pedals = pedals;
        controls.ThrottlePedal = throttle;
        controls.BrakePedal = brake;
        return controls;
    }

    static SceneObject Group(SceneObject parent, string name)
    {
        SceneObject group = parent.CreateChild(name);
        // Stretched over the parent so that the children's corner anchors refer to the whole
        // canvas.
        group.AddComponent<RectTransform>().Stretch();
        return group;
    }

    static RectTransform Control(SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject obj = parent.CreateChild(name);
        RectTransform rect = obj.AddComponent<RectTransform>().Place(anchor, position, size);
        Image image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = controlTint;
        return rect;
    }
}
