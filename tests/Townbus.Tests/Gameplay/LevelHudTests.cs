/*
 * Checks what the driving display tells the player and where its parts sit on the screen. The
 * first tests play levels through LevelSession and compare the labels, cues and banner with the
 * state of the mission and the bus. The layout tests load the scene once for each map corner and
 * size and compare rectangles on a fixed canvas. Choices and its cases are also used by
 * LevelControlsLayoutTests, so a change there changes both.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game;
using Townbus.Game.Bus;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.State;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class LevelHudTests
{
    /// <summary>
    /// The size in canvas units for which RectOf works out each rectangle, and against which the
    /// screen's edges are checked.
    /// </summary>
    static readonly Vector2 canvas = new(1280, 720);

    /// <summary>The middle of the road view, which the display must leave clear.</summary>
    static readonly UiRect roadView = new(400, 200, 480, 320);

    /// <summary>
    /// Compared pair by pair, so a part added here must keep clear of the nine others. The names
    /// are looked up even for parts that are hidden at the start, such as the parking cue.
    /// </summary>
    static readonly string[] parts = ["StatusPanel", "SpeedPanel", "PauseButton", "HeadLights", "KeyHelp", "NextStopPanel", "ParkingCue", "OpenDoorButton", "MiniMap", "ShowMapButton"];

    [Fact]
    public void The_display_names_the_next_stop_counts_the_stops_and_cues_the_wait_in_the_box()
    {
        using var level = new LevelSession(3);
        LevelHud hud = level.Host.FindComponent<LevelHud>()!;
        IReadOnlyList<string> stops = level.Mission.StopNames;
        Assert.Equal("Next stop: " + stops[0], hud.NextStopText!.Text);
        Assert.Equal($"Stop 1 of {stops.Count}", hud.StopCountText!.Text);
        Assert.False(hud.ParkingCue!.ActiveSelf);

        level.DriveIntoBay();
        // One second in the bay should fill about a third of the bar. The range from 0.25 to 0.4
        // leaves room for the frames spent on driving in.
        level.Advance(1f);
        Assert.True(hud.ParkingCue.ActiveSelf);
        Assert.InRange(hud.ParkingFill!.FillAmount, 0.25f, 0.4f);
        Assert.StartsWith("STAY IN THE BOX", hud.ParkingText!.Text);
        // Leaving before the wait is over must take the cue away and not count as a served stop.
        // Only ServeStop moves the display on to the second name.
        level.DriveOut();
        level.Host.Step(3);
        Assert.False(hud.ParkingCue.ActiveSelf);

        level.ServeStop();
        Assert.Equal("Next stop: " + stops[1], hud.NextStopText.Text);
        Assert.Equal($"Stop 2 of {stops.Count}", hud.StopCountText.Text);
    }

    [Fact]
    public void The_level_banner_sweeps_in_on_NextLevel_but_not_on_the_first_level()
    {
        using (var first = new LevelSession(1))
        {
            // The first level gets its number but no sweep, so the banner's play count stays at 0.
            Assert.Equal("Level - 1", first.Controller.levelNumberText!.Text);
            Assert.Equal(0, first.Host.FindComponent<LevelBanner>()!.Plays);
        }
        using var level = new LevelSession(5);
        LevelBanner banner = level.Host.FindComponent<LevelBanner>()!;
        Assert.Equal("Level - 5", level.Controller.levelNumberText!.Text);
        Assert.Equal(1, banner.Plays);
        // The trigger must have been used up by the sweep, and a scale other than 1 shows that the
        // sweep is still running. A second later it has settled at its normal size.
        Assert.False(level.Controller.levelNumberAnimator!.IsTriggerPending("NextLevel"));
        Assert.NotEqual(Vector3.One, banner.Transform.LocalScale);
        level.Advance(1f);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
    }

    [Fact]
    public void Headlights_and_the_speedometer_read_the_bus()
    {
        using var level = new LevelSession(2);
        level.Host.Press("GO");
        LevelHud hud = level.Host.FindComponent<LevelHud>()!;
        Assert.True(level.Host.Press("HeadLights"));
        level.Host.Step(1);
        Assert.True(hud.HeadLightGlow!.SceneObject.ActiveSelf);

        // The key stays down for the whole three seconds, as the bus needs time to pick up speed.
        // The label must hold a bare whole number, or int.Parse throws.
        level.Host.Input.HoldKey("W");
        level.Advance(3f);
        Assert.True(int.Parse(hud.SpeedText!.Text) > 5, hud.SpeedText.Text);
        Assert.False(hud.ReverseCue!.ActiveSelf);
    }

    [Fact]
    public void On_the_first_level_the_tutorial_panel_shows_and_after_its_first_part_the_arrow_comes_on()
    {
        using var level = new LevelSession(1);
        SceneObject panel = level.Host.Find("HowToPlayPanel")!;
        HowToPlay howToPlay = level.Controller.howToPlay!;
        // During the first part the panel's image is a raycast target and catches the pointer.
        // Once that part ends it must stop doing so, or the controls beneath it could not be
        // reached.
        Assert.True(panel.ActiveSelf);
        Assert.True(howToPlay.SceneObject.GetComponent<Image>()!.RaycastTarget);
        Bus.HowToPlayTests.FinishIntro(level);
        Assert.False(howToPlay.SceneObject.GetComponent<Image>()!.RaycastTarget);
        Assert.True(level.Controller.bus!.Find("GuideArrow")!.SceneObject.ActiveSelf);

        // The door hints stand beside the door button, the map hint against the map.
        UiRect door = RectOf(level.Host, "OpenDoorButton"), hint = RectOf(level.Host, "TapOnDoorLable");
        Assert.True(hint.X + hint.Width <= door.X && hint.Y < door.Y + door.Height && door.Y < hint.Y + hint.Height, $"{hint} is not beside {door}");
        UiRect map = level.Host.FindComponent<MiniMapController>()!.AreaFor(canvas), mapHint = RectOf(level.Host, "FollowtheMapLable");
        // The hint has to start at the map's edge or at most 30 units beyond it, so a negative
        // gap, an overlap, fails as well.
        Assert.InRange(mapHint.Y - (map.Y + map.Height), 0, 30);
    }

    [Fact]
    public void The_tutorials_end_goes_on_to_level_two_in_the_same_scene()
    {
        using var level = new LevelSession(1);
        // The tutorial level has two stops, and serving the second one ends it.
        level.ServeStop();
        level.ServeStop();
        SceneObjectAssert.Active(level.Host.Find("TutorialCompleteDialog"));
        Assert.False(level.Host.Find("HowToPlayPanel")!.ActiveSelf);
        Assert.True(level.Host.Press("Next"));
        level.Host.Step(2);
        // Next moves mission_no from 0 to 1, which is level two, and that level opens with its own
        // objective dialog.
        Assert.Equal(1, GameManager.Instance.mission_no);
        Assert.False(level.Host.Find("TutorialCompleteDialog")!.ActiveSelf);
        SceneObjectAssert.Active(level.Controller.objectiveDialog);
    }

    /// <summary>
    /// Four corners with two sizes make eight cases. It is public and static because xUnit's
    /// MemberData reads it, here and from another test class.
    /// </summary>
    public static TheoryData<string, int> Choices()
    {
        var data = new TheoryData<string, int>();
        foreach (string corner in new[] { "topLeft", "topRight", "bottomLeft", "bottomRight" })
            foreach (int size in new[] { 160, 360 })
                data.Add(corner, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_display_keeps_its_parts_apart_on_screen_and_the_road_view_clear(string corner, int size)
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        // Both options are set before LoadScene so that the map is laid out with them from the
        // start.
        host.Runtime.LaunchOptions[MiniMapChoice.CornerOption] = corner;
        host.Runtime.LaunchOptions[MiniMapChoice.SizeOption] = size.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GameManager.Instance.mission_no = 1;
        host.LoadScene(GameContent.GameplayScene);
        host.Step(1);
        var rects = parts.ToDictionary(p => p, p => RectOf(host, p));
        foreach ((string name, UiRect rect) in rects)
        {
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= canvas.X && rect.Y + rect.Height <= canvas.Y, $"{name} {rect} leaves the screen");
            Assert.False(Overlap(rect, roadView), $"{name} {rect} covers the middle of the road view");
            // The ordinal comparison lets each pair through once and never a part with itself, so
            // ten parts give 45 checks.
            foreach ((string other, UiRect otherRect) in rects)
                if (string.CompareOrdinal(name, other) < 0) Assert.False(Overlap(rect, otherRect), $"{name} {rect} covers {other} {otherRect}");
        }
    }

    [Fact]
    public void Every_text_of_the_display_and_its_dialogs_is_big_enough_to_read()
    {
        using var level = new LevelSession(2);
        // Sizes are in canvas units and 14 itself is allowed. The message names the text and its
        // object, so a label that is too small can be found at once.
        foreach (Label label in level.Host.Runtime.ActiveScene!.FindComponents<Label>())
            Assert.True(label.FontSize >= 14, $"\"{label.Text}\" on {label.SceneObject.Name} is {label.FontSize} units");
    }

    static UiRect RectOf(GameHost host, string name) => host.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect(canvas);

    /// <summary>
    /// Two boxes overlap only if they do so both across and down. The comparisons are strict, so
    /// parts may stand edge to edge.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
