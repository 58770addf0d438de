/*
 * Builds the driving HUD on one full-screen canvas and wires it to the level's logic. Build
 * creates the LevelHud component first, then passes it and the controller to small helpers, which
 * each add a panel or button and store its changing labels, bars or cues in their fields. Later
 * steps read what earlier ones stored: the door button needs the finished corner map, the tutorial
 * needs the door's spot, and the settings dialogs link to the tutorial and the pause dialog.
 * Positions are offsets from an anchor, negative going left or up, and Toward fits an inward
 * offset to whichever top corner the status column uses.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Animation;
using Townbus.Engine.Input;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Menu;
using Townbus.Game.Gameplay;
using Townbus.Game.Scenery;
using static Townbus.Game.Content.Gameplay.HudUi;

namespace Townbus.Game.Content.Gameplay;

/// <summary>
/// Builds everything a level shows on screen and hands the controller its parts: the status card
/// (countdown, level banner, fuel and health), the speedometer, the next stop and the stops served,
/// the stay-in-the-box cue, the door, headlight, pause and map buttons, the corner and large maps,
/// the black cover, the tutorial panel and the dialogs. The status column takes the top corner on
/// the other side from the corner map; the middle of the road view stays clear.
/// </summary>
public static class LevelHudBuilder
{
    public const string RootName = "LevelHud";
    public const string DisplayName = "Display";
    /// <summary>
    /// Edge is the margin from the screen's border and Gap the space between neighbouring panels;
    /// the status column is stacked from these two and the panel sizes.
    /// </summary>
    const float Edge = 24f, Gap = 12f;
    /// <summary>
    /// One above the steering dialog's canvas at 45, so this screen covers that dialog.
    /// </summary>
    const int SettingsScreenOrder = 46;
    const float StatusWidth = 330f, StatusHeight = 150f, KeyHelpHeight = 48f, SmallButton = 60f, DoorButton = 110f;

    // Wide enough for "Next stop: Central Station", narrow enough to pass between the largest corner map's button and the other side.
    const float NextStopWidth = 360f;

    // Where the on-screen pedals stand, from the bottom-right corner.
    const float PedalsFromRightEdge = 40f, PedalsFromRight = 330f, PedalsFromBottom = 40f, PedalsHeight = 210f;

    static readonly Color fuelColor = Color.FromHex("#4fc3f7");
    static readonly Color reverseRed = Color.FromHex("#e8394a");

    /// <summary>Where the door button sits, for the tutorial's hints: its anchor and its position from it.</summary>
    internal readonly record struct Spot(Vector2 Anchor, Vector2 Position, Vector2 Size);

    /// <summary>
    /// Call it after the on-screen controls are built, since they are looked up by name here.
    /// Within it the order of the last steps is fixed: TutorialPanelBuilder sets
    /// controller.howToPlay, which SettingsDialogBuilder is then given, and both settings builders
    /// look for the pause dialog on the hud and quietly skip the link when it is not there.
    /// </summary>
    public static void Build(Scene scene, GameController controller, TownMap town, SceneObject mainCamera, MiniMapChoice choice)
    {
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<RectTransform>().Stretch();
        SceneObject display = MenuUi.Node(root, DisplayName, MenuUi.Fill());
        LevelHud hud = root.AddComponent<LevelHud>();
        hud.Controller = controller;
        hud.Cues = root.AddComponent<Engine.Audio.AudioSource>();
        hud.TickClip = Sounds.GameplaySounds.ParkingTick();
        hud.ChimeClip = Sounds.GameplaySounds.Chime();

        // A corner map on the left gives the corner (1, 0), top right, for the status column; a
        // map on the right gives (0, 0), top left.
        bool statusLeft = !choice.OnLeft;
        Vector2 statusCorner = new(statusLeft ? 0f : 1f, 0f);
        BuildStatus(display, controller, statusCorner);
        BuildSpeed(display, hud, statusCorner);
        BuildButtons(display, controller, hud, statusCorner);
        BuildNextStop(display, hud);
        BuildParkingCue(display, hud);

        // The map builder is handed the HUD display and, when the scene has them, the on-screen
        // controls. Without such controls the list holds the display alone.
        var parts = new List<SceneObject> { display };
        if (scene.Find(OnScreenControlsBuilder.RootName) is SceneObject controls) parts.Add(controls);
        DrivingMapBuilder.Maps maps = DrivingMapBuilder.Build(scene, root, choice, parts);
        maps.MiniMap.Map = town.MapData;
        maps.LargeMap.mainCamera = mainCamera;
        controller.miniMap = maps.MiniMap;
        hud.LargeMap = maps.LargeMap;

        // The corner map must exist by now, because the area it covers decides where the door
        // button goes. The returned spot lets the tutorial place its hint and ring without looking
        // at the button itself.
        Spot door = BuildDoorButton(display, controller, maps.MiniMap);
        controller.blackImage = BuildBlackCover(scene);
        TutorialPanelBuilder.Build(scene, controller, door, maps.MiniMap, choice);
        LevelDialogsBuilder.Build(scene, controller, hud);
        SettingsDialogBuilder.Build(scene, controller.howToPlay, hud);
        BuildSettingsScreen(scene, hud, maps);
    }

    /// <summary>
    /// Gives the settings screen the means to change the corner map while the level runs: the
    /// callback keeps hold of the map and its button and resizes them together. Run it once the
    /// pause dialog is on the hud, or that dialog gets no link to the screen.
    /// </summary>
    static void BuildSettingsScreen(Scene scene, LevelHud hud, DrivingMapBuilder.Maps maps)
    {
        Game.Settings.SettingsScreen screen = Settings.SettingsScreenBuilder.BuildOnOwnCanvas(scene, SettingsScreenOrder);
        screen.MiniMap = maps.MiniMap;
        screen.ResizeMap = size => DrivingMapBuilder.Resize(maps.MiniMap, maps.MapButton, size);
        hud.SettingsScreen = screen;
        if (hud.PauseDialog?.GetComponent<PauseDialog>() is PauseDialog pause) pause.SettingsScreen = screen;
    }

    /// <summary>
    /// Fills the card with the countdown, the level banner and the two bars. The texts start empty
    /// and are handed to the controller to fill.
    /// </summary>
    static void BuildStatus(SceneObject display, GameController controller, Vector2 corner)
    {
        SceneObject card = Panel(display, "StatusPanel", corner, Toward(corner, new Vector2(Edge)), new Vector2(StatusWidth, StatusHeight));
        Label time = MenuUi.Text(card, "MissionTimeText", MenuUi.At(0f, 0f, 18, 8, 170, 62), "", 46, Color.White, bold: true, TextAlignment.Left);
        controller.mission_time_text = time;

        Image banner = MenuUi.Panel(card, "LevelBanner", MenuUi.At(1f, 0f, -14, 18, 140, 42), MenuTheme.Level.Fill, 21,
                                    MenuTheme.Level.GradientTop, MenuTheme.Level.Outline);
        // Lets pointer events pass through the banner, which is for show.
        banner.RaycastTarget = false;
        controller.levelNumberText = MenuUi.Text(banner.SceneObject, "LevelNumberText", MenuUi.Fill(), "", 20, Color.White, bold: true);
        // The controller and the LevelBanner component share this one Animator, so both work on
        // the same animation state.
        controller.levelNumberAnimator = banner.SceneObject.AddComponent<Animator>();
        banner.SceneObject.AddComponent<LevelBanner>().Animator = controller.levelNumberAnimator;

        controller.fuel_bar = Bar(card, "Fuel", "fuel", 84, fuelColor);
        controller.healthBar = Bar(card, "Health", "heart", 118, Color.FromHex("#3ddc84"));
    }

    /// <summary>An icon and a rounded track with its fill; the fill image is the bar the controller sets.</summary>
    static Image Bar(SceneObject card, string name, string icon, float y, Color fill)
    {
        // The icon is 28 high and the track 20, so starting it 4 higher puts both on the same
        // centre line.
        MenuUi.Icon(card, name + "Icon", MenuUi.At(0f, 0f, 16, y - 4, 28, 28), icon, Color.White);
        // The track starts 56 from the card's left and is 330 - 72 = 258 wide, which leaves 16
        // free at the right.
        Image track = MenuUi.Decoration(card, name + "Track", MenuUi.At(0f, 0f, 56, y, StatusWidth - 72, 20), MenuTheme.BarTrack, 10);
        Image bar = MenuUi.Decoration(track.SceneObject, name + "Bar", MenuUi.Fill(), fill, 10);
        // Starts full, so the bar looks right before the controller first sets it.
        bar.FillAmount = 1f;
        return bar;
    }

    /// <summary>
    /// Stands under the status card, 24 + 150 + 12 = 186 from the top. Its size, 190 by 96, is
    /// repeated as plain numbers in BuildButtons, so change it in both places.
    /// </summary>
    static void BuildSpeed(SceneObject display, LevelHud hud, Vector2 corner)
    {
        SceneObject card = Panel(display, "SpeedPanel", corner, Toward(corner, new Vector2(Edge, Edge + StatusHeight + Gap)), new Vector2(190, 96));
        hud.SpeedText = MenuUi.Text(card, "SpeedText", MenuUi.At(0f, 0f, 12, 4, 120, 60), "0", 50, Color.White, bold: true);
        MenuUi.Text(card, "SpeedUnit", MenuUi.At(0f, 1f, 12, -8, 120, 24), "km/h", 18, Accent);
        Image reverse = MenuUi.Decoration(card, "ReverseCue", MenuUi.At(1f, 0.5f, -12, -6, 46, 46), reverseRed, 23);
        MenuUi.Text(reverse.SceneObject, "ReverseGear", MenuUi.Fill(), "R", 28, Color.White, bold: true);
        MenuUi.Text(reverse.SceneObject, "ReverseWord", MenuUi.At(0.5f, 1f, 0, 24, 90, 20), "reverse", 14, Color.FromHex("#ff9aa3"));
        // The cue is hidden only after its letter and word are in place, and the hud keeps the
        // parent object, so one switch shows or hides the lot.
        reverse.SceneObject.SetActive(false);
        hud.ReverseCue = reverse.SceneObject;
    }

    /// <summary>Pause and headlights beside the speedometer, and a line of key help under them.</summary>
    static void BuildButtons(SceneObject display, GameController controller, LevelHud hud, Vector2 corner)
    {
        // Centres the 60-high buttons on the 96-high speed panel: 186 + (96 - 60) / 2 = 204.
        float y = Edge + StatusHeight + Gap + (96 - SmallButton) / 2;
        SceneObject pause = IconButton(display, "PauseButton", "pause", "{pause} / Esc", corner, Toward(corner, new Vector2(Edge + 190 + Gap, y)));
        pause.GetComponent<Button>()!.OnClick(hud, nameof(LevelHud.Pause));

        // One button and one more gap further in than pause: 24 + 190 + 2 * 12 + 60 = 298, against
        // 226 for pause.
        SceneObject lights = IconButton(display, "HeadLights", "light", "{lights}", corner, Toward(corner, new Vector2(Edge + 190 + 2 * Gap + SmallButton, y)));
        // The controller's Buttons method serves several buttons, and the string tells it which
        // one was pressed; the string must match what that method expects.
        Button lightsButton = lights.GetComponent<Button>()!.OnClick(controller, nameof(GameController.Buttons), "HeadLights");
        lightsButton.ShortcutAction = KeyBindings.Lights;
        // The negative margin makes the glow reach 4 beyond the button on every side, and the
        // radius grows by the same 4, to 34, to keep it round.
        Image glow = MenuUi.Decoration(lights, "Glow", MenuUi.Fill(-4), Color.FromHex("#ffd36b40"), SmallButton / 2 + 4);
        glow.Outline = MenuTheme.WindowLight;
        glow.SceneObject.SetActive(false);
        hud.HeadLightGlow = glow;

        // The tutorial finds this panel by the name KeyHelp as the last choice for its hand to
        // point at. Renaming it here alone would drop it from that list without an error.
        SceneObject help = Panel(display, "KeyHelp", corner, Toward(corner, new Vector2(Edge, Edge + StatusHeight + Gap + 96 + Gap)), new Vector2(StatusWidth, KeyHelpHeight), 14);
        Label text = Text(help, "KeyHelpText", "", 14, Vector2.Zero, new Vector2(StatusWidth - 16, KeyHelpHeight - 4));
        // The label is created empty because its words come from this pattern, in which the names
        // in braces stand for key actions.
        Game.Settings.KeyCaption.Attach(text, "{accelerate}/{brake} {steerLeft}/{steerRight} drive   {handbrake} brake   {horn} horn\n{doors} doors   {lights} lights   {map} map   {camera} view   {pause} pause");
        text.Color = Muted;
    }

    /// <summary>
    /// Makes a round button, its corner radius being half its side, with the key's name below it.
    /// The caller adds the click handler.
    /// </summary>
    static SceneObject IconButton(SceneObject parent, string name, string icon, string key, Vector2 anchor, Vector2 position)
    {
        Button button = MenuUi.Button(parent, name, r => r.Place(anchor, position, new Vector2(SmallButton)), MenuTheme.Secondary, null, icon);
        button.SceneObject.GetComponent<Image>()!.CornerRadius = SmallButton / 2;
        button.Navigable = false;
        Game.Settings.KeyCaption.Attach(MenuUi.Text(button.SceneObject, "Key", MenuUi.At(0.5f, 1f, 0, 18, 90, 18), "", 14, Muted), key);
        return button.SceneObject;
    }

    /// <summary>
    /// Two lines in one pill at the top centre, the stop's name above and the count below. Both
    /// start empty and belong to the hud.
    /// </summary>
    static void BuildNextStop(SceneObject display, LevelHud hud)
    {
        SceneObject pill = Panel(display, "NextStopPanel", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(NextStopWidth, 64));
        hud.NextStopText = Text(pill, "NextStopText", "", 22, new Vector2(0, -11), new Vector2(NextStopWidth - 16, 30), bold: true);
        hud.NextStopText.Color = Accent;
        hud.StopCountText = Text(pill, "StopCountText", "", 16, new Vector2(0, 17), new Vector2(NextStopWidth - 16, 22));
        hud.StopCountText.Color = Muted;
    }

    static void BuildParkingCue(SceneObject display, LevelHud hud)
    {
        // Sits directly below the next-stop pill: 20 + 64 + 12 = 96. Moving or growing the pill
        // means moving this too.
        SceneObject cue = Panel(display, "ParkingCue", new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(NextStopWidth, 70));
        cue.GetComponent<Image>()!.Outline = Accent;
        hud.ParkingText = Text(cue, "ParkingText", "STAY IN THE BOX", 22, new Vector2(0, -12), new Vector2(NextStopWidth - 16, 30), bold: true);
        Image track = MenuUi.Decoration(cue, "ParkingTrack", MenuUi.At(0.5f, 1f, 0, -12, NextStopWidth - 40, 14), MenuTheme.BarTrack, 7);
        hud.ParkingFill = MenuUi.Decoration(track.SceneObject, "ParkingFill", MenuUi.Fill(), Accent, 7);
        // Starts empty, unlike the fuel and health bars, since it shows progress.
        hud.ParkingFill.FillAmount = 0f;
        cue.SetActive(false);
        hud.ParkingCue = cue;
    }

    /// <summary>The door button stands above the pedals, or beside them when the corner map reaches down there.</summary>
    static Spot BuildDoorButton(SceneObject display, GameController controller, Engine.Kits.MiniMap.MiniMapController map)
    {
        var anchor = new Vector2(1f, 1f);
        var size = new Vector2(DoorButton);
        // The top of the pedals is 40 + 210 = 250 above the bottom, and a gap of 12 gives the
        // position (-40, -262).
        var abovePedals = new Spot(anchor, new Vector2(-PedalsFromRightEdge, -(PedalsFromBottom + PedalsHeight + Gap)), size);
        // Level with the foot of the pedals and 330 + 12 = 342 in from the right, which clears
        // their left side.
        var besidePedals = new Spot(anchor, new Vector2(-(PedalsFromRight + Gap), -PedalsFromBottom), size);
        var reference = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        // The position marks the button's bottom-right corner, so the size is taken off to get the
        // top-left corner: 150 in from the right and 372 up from the bottom. The test uses the
        // canvas's reference size, not the size of the window.
        UiRect above = new(reference.X + abovePedals.Position.X - size.X, reference.Y + abovePedals.Position.Y - size.Y, size.X, size.Y);
        Spot spot = Overlaps(above, map.AreaFor(reference)) ? besidePedals : abovePedals;
        Button door = MenuUi.Button(display, "OpenDoorButton", r => r.Place(spot.Anchor, spot.Position, spot.Size), MenuTheme.Accent, null, "door");
        door.SceneObject.GetComponent<Image>()!.CornerRadius = DoorButton / 2;
        door.OnClick(controller, nameof(GameController.Buttons), "OpenDoor");
        door.ShortcutAction = KeyBindings.Doors;
        Game.Settings.KeyCaption.Attach(MenuUi.Text(door.SceneObject, "Key", MenuUi.At(0.5f, 1f, 0, -8, 84, 20), "", 14, MenuTheme.TextDark, bold: true), "DOOR  {doors}");
        // Starts hidden; the controller gets the object so that it can show the button.
        door.SceneObject.SetActive(false);
        controller.openDoorButton = door.SceneObject;
        return spot;
    }

    /// <summary>
    /// Edges that merely touch do not count: a box from 0 to 10 and one from 10 to 20 are apart,
    /// because 10 &lt; 10 is false.
    /// </summary>
    static bool Overlaps(UiRect a, UiRect b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Uses its own canvas at order 20, above the HUD at 10 and the tutorial at 15, so black hides
    /// both. The image is what gets returned and switched; its canvas stays active.
    /// </summary>
    static SceneObject BuildBlackCover(Scene scene)
    {
        SceneObject root = scene.CreateObject("BlackCoverCanvas");
        root.AddComponent<Canvas>().SortOrder = 20;
        root.AddComponent<RectTransform>().Stretch();
        Image black = MenuUi.Panel(root, "BlackImage", MenuUi.Fill(), Color.FromHex("#000000"));
        black.SceneObject.SetActive(false);
        return black.SceneObject;
    }
}
