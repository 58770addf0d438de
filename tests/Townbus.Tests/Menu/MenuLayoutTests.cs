/*
 * Checks the geometry of the menu screens: buttons must lie inside the canvas and apart from each
 * other, texts must keep within its sides and off foreign buttons, and button names must differ.
 * Open brings a hosted menu to a screen, Canvas.SizeFor turns the window size into a canvas size,
 * and rectangles are compared in that space rather than in window pixels. IsCovered first drops
 * buttons that lie under a dialog, and Overlap then judges the pairs that remain.
 */
using System.Numerics;
using Townbus.Engine.UI;

namespace Townbus.Tests.Menu;

/// <summary>The screens keep every control inside the window and apart from the others, in wide and narrow windows.</summary>
[Collection(HostCollection.Name)]
public sealed class MenuLayoutTests
{
    /// <summary>
    /// Crosses three window sizes with seven screens, which gives 21 cases. A name that Open has no
    /// case for is taken as the name of a scene object to switch on, so a new dialog needs just its
    /// object name here.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
            foreach (string screen in new[] { "main", "showroom", "levels", "menu_Exit", "exit_dialog", "inSufficientCashDialog", "rewardedAdDialog" })
                data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Controls_fit_the_window_and_never_overlap(int width, int height, string screen)
    {
        using var menu = MenuHost.Returning(s => s.SetInt("LevelLocked", 15));
        // The window size must be set before the screen opens, because the canvas below is worked
        // out from the same value.
        menu.Host.Input.WindowSize = new Vector2(width, height);
        Open(menu, screen);
        Vector2 canvas = Canvas.SizeFor(menu.Host.Input.WindowSize);

        var controls = menu.Host.Runtime.ActiveScene!.FindComponents<Button>()
            .Where(b => b.IsActiveAndEnabled && !IsCovered(menu, b, canvas))
            .Select(b => (b.SceneObject.Name, Rect: b.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(canvas)))
            .ToList();
        // Without this check a screen that failed to open would pass, since both loops below would
        // have nothing to test.
        Assert.NotEmpty(controls);
        foreach (var (name, r) in controls)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= canvas.X + 0.01f && r.Y + r.Height <= canvas.Y + 0.01f, $"{name} leaves the {width}x{height} window: {r}");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(Overlap(controls[i].Rect, controls[j].Rect), $"{controls[i].Name} overlaps {controls[j].Name} at {width}x{height}");
    }

    [Fact]
    public void Every_label_on_the_main_screen_and_the_showroom_is_on_screen_and_clear_of_the_buttons()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("UserEarning", 123_456_789));
        foreach (string screen in new[] { "main", "showroom" })
        {
            Open(menu, screen);
            Vector2 canvas = Canvas.SizeFor(menu.Host.Input.WindowSize);
            var scene = menu.Host.Runtime.ActiveScene!;
            var buttons = scene.FindComponents<Button>().Where(b => b.IsActiveAndEnabled).ToList();
            foreach (Label label in scene.FindComponents<Label>().Where(l => l.IsActiveAndEnabled && l.Text != ""))
            {
                UiRect r = label.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(canvas);
                // Only the left and right edges are tested for labels; the height is not part of
                // this check.
                Assert.True(r.X >= 0 && r.X + r.Width <= canvas.X, $"{label.SceneObject.Name} leaves the window");
                // A caption naturally lies on its own button, so that button is left out. A label
                // with no button above it has a null parent here and is compared with all the
                // active buttons.
                foreach (Button b in buttons.Where(b => label.SceneObject.GetComponentInParent<Button>() != b))
                    Assert.False(Overlap(r, b.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(canvas)), $"{label.SceneObject.Name} lies over {b.SceneObject.Name}");
            }
        }
    }

    [Fact]
    public void Every_button_has_a_name_of_its_own()
    {
        using var menu = MenuHost.Returning();
        var names = menu.Host.Runtime.ActiveScene!.FindComponents<Button>().Select(b => b.SceneObject.Name).ToList();
        // Tests press buttons by name, so a duplicate would leave it unclear which one a press
        // reaches.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Single(menu.Host.Runtime.ActiveScene!.Objects, o => o.Name == "UserEarningText");
    }

    static void Open(MenuHost menu, string screen)
    {
        switch (screen)
        {
            case "main": menu.Frames(1); break;
            case "showroom": menu.OpenShowroom(); break;
            case "levels": menu.OpenLevelSelection(); break;
            // Dialogs are switched on directly instead of through the button that leads to them,
            // then get 0.3 s to settle before they are measured.
            default: menu.Frames(1); menu.Object(screen).SetActive(true); menu.Seconds(0.3); break;
        }
    }

    // A control under an open dialog is out of play; only the top layer has to be tidy.
    static bool IsCovered(MenuHost menu, Button button, Vector2 canvas)
    {
        var graphics = UiTree.Graphics(menu.Host.Runtime.ActiveScene!);
        Vector2 centre = button.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(canvas).Center;
        // The list is walked from its end, which is treated as the front. The first raycast target
        // over the button's centre decides: if it belongs to the button itself, the button is
        // uncovered. When nothing is hit the button also counts as uncovered, so one that has
        // strayed off the canvas is still measured.
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            if (!g.RaycastTarget || g.SceneObject.GetComponent<RectTransform>() is not RectTransform rt) continue;
            if (!rt.GetScreenRect(canvas).Contains(centre)) continue;
            return g.SceneObject.GetComponentInParent<Button>() != button;
        }
        return false;
    }

    /// <summary>
    /// Rectangles must cut into each other by more than half a unit on both axes to count. With a
    /// from 0 to 100, a neighbour starting at 99.5 passes, while one starting at 99 overlaps.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b)
        => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
