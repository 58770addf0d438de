using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Animation;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.Content.Menu;
using Townbus.Game.Gameplay;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Gameplay;

/// <summary>
/// The first level's tutorial panel: a full-screen cover carrying the tutorial, a welcome line, and
/// the three hints beside the controls they name. The panel is hidden until the controller shows it.
/// </summary>
public static class TutorialPanelBuilder
{
    public const string RootName = "TutorialCanvas", PanelName = "HowToPlayPanel";
    const float HintWidth = 300f, HintHeight = 64f, CalloutWidth = 440f, CalloutHeight = 70f;

    /// <summary>What the hand points at for driving, first shown first: the on-screen wheel, tilt gauge or arrows, else the key help.</summary>
    static readonly string[] DrivingControlNames = ["SteeringWheel", "TiltIndicator", "SteerLeftButton", "KeyHelp"];

    static readonly Color hintFill = Color.FromHex("#f2a516"), hintText = MenuTheme.TextDark;

    internal static void Build(Scene scene, GameController controller, LevelHudBuilder.Spot door, MiniMapController map, MiniMapChoice choice)
    {
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().SortOrder = 15;
        root.AddComponent<RectTransform>().Stretch();
        SceneObject panel = Node(root, PanelName, Fill());

        Image cover = Panel(panel, "HowToPlay", Fill(), Color.FromHex("#04080e66"));
        HowToPlay howToPlay = cover.SceneObject.AddComponent<HowToPlay>();
        howToPlay.gameController = controller;
        howToPlay.anim = cover.SceneObject.AddComponent<Animator>();
        Image welcome = Decoration(cover.SceneObject, "Welcome", At(0.5f, 0f, 0, 190, 560, 100), HudUi.PanelColor, 20);
        welcome.Outline = HudUi.Accent;
        Label welcomeText = Text(welcome.SceneObject, "Text", Fill(8), TutorialAnimation.WelcomeWords, 24, MenuTheme.Text, bold: true);

        // The door hints stand to the left of the door button, level with it.
        Vector2 doorHint = door.Position + new Vector2(-(door.Size.X + 16), -(door.Size.Y - HintHeight) / 2);
        howToPlay.tapOnDoorLable = Hint(panel, "TapOnDoorLable", "Press the door button ({doors})\nto open the doors", door.Anchor, doorHint);
        howToPlay.tapOnDoorAgainLable = Hint(panel, "TapOnDoorAgainLable", "Press it again ({doors})\nto close the doors", door.Anchor, doorHint);

        // The map hint sits against the corner map's edge that faces the middle of the screen.
        Vector2 corner = DrivingMapBuilder.CornerAnchor(choice);
        Vector2 fromCorner = DrivingMapBuilder.FromCorner(map) + new Vector2(0, choice.SizeUnits + 12);
        howToPlay.followtheMapLable = Hint(panel, "FollowtheMapLable", "Follow the map\nto the next stop", corner, HudUi.Toward(corner, fromCorner));

        BuildAnimation(scene, howToPlay, cover.SceneObject, welcome.SceneObject, welcomeText, door);
        panel.SetActive(false);
        controller.howToPlay = howToPlay;
    }

    /// <summary>The hand, its words and the door button's ring, for the overlay's two-part animation.</summary>
    static void BuildAnimation(Scene scene, HowToPlay howToPlay, SceneObject cover, SceneObject welcome, Label welcomeText, LevelHudBuilder.Spot door)
    {
        TutorialAnimation animation = cover.AddComponent<TutorialAnimation>();
        animation.HowToPlay = howToPlay;
        animation.Anim = howToPlay.anim;
        animation.Welcome = welcome;
        animation.WelcomeText = welcomeText;

        Image ring = Decoration(cover, "DoorButtonSpot", r => r.Place(door.Anchor, door.Position, door.Size), Color.FromHex("#ffc8452e"), door.Size.X / 2);
        ring.Outline = HudUi.Accent;
        Icon(ring.SceneObject, "Icon", At(0.5f, 0.5f, 0, 0, door.Size.X / 2, door.Size.Y / 2), "door", Color.FromHex("#ffffffa0"));
        ring.SceneObject.SetActive(false);
        animation.DoorSpot = ring.SceneObject.GetComponent<RectTransform>();

        Image callout = Decoration(cover, "HandCallout", At(0f, 0f, 0, 0, CalloutWidth, CalloutHeight), HudUi.PanelColor, 16);
        callout.Outline = HudUi.Accent;
        animation.CalloutText = Text(callout.SceneObject, "Text", Fill(6), "", 20, MenuTheme.Text, bold: true);
        callout.SceneObject.SetActive(false);
        animation.Callout = callout.SceneObject.GetComponent<RectTransform>();

        Image hand = Icon(cover, "Hand", At(0f, 0f, 0, 0, 64, 64), "hand", Color.White);
        hand.SceneObject.SetActive(false);
        animation.Hand = hand.SceneObject.GetComponent<RectTransform>();

        animation.DrivingControls = DrivingControlNames
            .Select(n => scene.Find(n)?.GetComponent<RectTransform>())
            .OfType<RectTransform>()
            .ToArray();
    }

    static SceneObject Hint(SceneObject panel, string name, string text, Vector2 anchor, Vector2 position)
    {
        Image hint = Panel(panel, name, r => r.Place(anchor, position, new Vector2(HintWidth, HintHeight)), hintFill, 16, Color.FromHex("#ffd45a"), Color.FromHex("#ffe69a"));
        hint.RaycastTarget = false;
        Game.Settings.KeyCaption.Attach(Text(hint.SceneObject, "Text", Fill(6), "", 20, hintText, bold: true), text);
        hint.SceneObject.SetActive(false);
        return hint.SceneObject;
    }
}
