/*
 * Checks UI clicks, shortcuts, layout and input timing through a headless game host. The click
 * tests share one screen, a centred button with an optional full-screen image over it, and a
 * handler component that records its calls as text. Input is queued on the host first and takes
 * effect only when frames are stepped, so each such test sets input, steps, then reads the log.
 * The layout and fill tests compute their results directly, without stepping a frame.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class UiTests
{
    /// <summary>
    /// Handlers are bound by method name, so the log shows both which method ran and with what
    /// argument. One list keeps the calls in order, which lets a test catch an extra or repeated
    /// call as well as a missing one.
    /// </summary>
    public sealed class Clicks : Component
    {
        public readonly List<string> Log = new();
        public void Play() => Log.Add("play");
        public void Level(int n) => Log.Add("level " + n);
        public void Named(string name) => Log.Add(name);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The handler component is captured
    /// from the scene callback, and one frame is stepped so the scene has run before any input
    /// arrives.
    /// </summary>
    static (GameHost host, Clicks clicks) Screen(bool withOverlay)
    {
        Clicks? clicks = null;
        GameHost host = TestScenes.HostWith(s =>
        {
            SceneObject canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            clicks = s.CreateObject("Handlers").AddComponent<Clicks>();

            SceneObject play = canvas.CreateChild("PlayButton");
            play.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            play.AddComponent<Image>();
            Button button = play.AddComponent<Button>().OnClick(clicks, nameof(Clicks.Play));
            button.Shortcut = "Enter";

            // Created after the button, so it lies above it among the canvas's children. It exists
            // in both variants and only its active state differs.
            SceneObject overlay = canvas.CreateChild("Blocker");
            overlay.AddComponent<RectTransform>().Stretch();
            overlay.AddComponent<Image>().Color = Townbus.Engine.Color.Black.WithAlpha(0.5f);
            overlay.SetActive(withOverlay);
        });
        host.Step(1);
        return (host, clicks!);
    }

    /// <summary>
    /// Sets the pointer before the press so the press lands at that pixel, then steps two frames,
    /// leaving room for the press and its release.
    /// </summary>
    static void ClickAt(GameHost host, Vector2 windowPixel)
    {
        host.Input.PointerPosition = windowPixel;
        host.Input.PressMouseButton(0);
        host.Step(2);
    }

    [Fact]
    public void A_click_on_a_button_calls_its_handler_and_selects_it()
    {
        var (host, clicks) = Screen(withOverlay: false);
        using (host)
        {
            // The button is 200 by 80 about the centre, so in a 1280 by 720 window it spans x 540
            // to 740 and y 320 to 400. This click hits its middle, while the one at (100, 100)
            // misses and must leave the log at one entry.
            ClickAt(host, new Vector2(640, 360));
            Assert.Equal(["play"], clicks.Log);
            Assert.Same(host.Find("PlayButton"), host.Runtime.EventSystem.CurrentSelected);
            ClickAt(host, new Vector2(100, 100));
            Assert.Single(clicks.Log);
        }
    }

    [Fact]
    public void A_full_screen_image_catches_presses_so_the_button_beneath_gets_none()
    {
        var (host, clicks) = Screen(withOverlay: true);
        using (host)
        {
            ClickAt(host, new Vector2(640, 360));
            // The blocker has to stop the shortcut key as well as the pointer; only the press by
            // name below gets through.
            host.Input.PressKey("Enter");
            host.Step(1);
            Assert.Empty(clicks.Log);
            Assert.True(host.Press("PlayButton"));   // the test host presses by name, as a script would
            Assert.Equal(["play"], clicks.Log);
        }
    }

    [Fact]
    public void A_shortcut_key_presses_a_visible_button_and_a_disabled_button_refuses()
    {
        var (host, clicks) = Screen(withOverlay: false);
        using (host)
        {
            host.Input.PressKey("Enter");
            host.Step(1);
            Assert.Equal(["play"], clicks.Log);

            host.Find("PlayButton")!.GetComponent<Button>()!.Interactable = false;
            Assert.False(host.Press("PlayButton"));
            Assert.False(host.Press("NoSuchButton"));
            // Made interactable again so that the last refusal can come only from the button being
            // inactive. An unknown name also gives false rather than an exception.
            host.Find("PlayButton")!.GetComponent<Button>()!.Interactable = true;
            host.Find("PlayButton")!.SetActive(false);
            Assert.False(host.Press("PlayButton"));
        }
    }

    [Fact]
    public void Buttons_pass_their_string_or_integer_argument()
    {
        var (host, clicks) = Screen(withOverlay: false);
        using (host)
        {
            var b = host.Find("PlayButton")!.GetComponent<Button>()!;
            // Binding again replaces the earlier handler: the log would otherwise hold "play" too.
            // A name with no matching method throws when it is bound, not when the button is
            // clicked.
            b.OnClick(clicks, nameof(Clicks.Level), 4);
            host.Press("PlayButton");
            b.OnClick(clicks, nameof(Clicks.Named), "Restart");
            host.Press("PlayButton");
            Assert.Equal(["level 4", "Restart"], clicks.Log);
            Assert.Throws<MissingMethodException>(() => b.OnClick(clicks, "Nope"));
        }
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas size is the window
    /// divided by it. For 1024 by 768 that is min(0.8, 1.067) = 0.8, giving 1280 by 960.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(1024, 768, 0.8f, 1280, 960)]
    [InlineData(2560, 1080, 1.5f, 1706.67f, 720)]
    public void The_canvas_fits_the_reference_screen_and_grows_on_the_longer_side(float w, float h, float scale, float cw, float ch)
    {
        Assert.Equal(scale, Canvas.ScaleFor(new Vector2(w, h)), 3);
        Vector2 size = Canvas.SizeFor(new Vector2(w, h));
        Assert.Equal(cw, size.X, 1);
        Assert.Equal(ch, size.Y, 1);
    }

    [Fact]
    public void Anchors_pivots_and_scale_place_an_element()
    {
        using var host = TestScenes.HostWith(_ => { });
        Scene scene = host.Runtime.ActiveScene!;
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        SceneObject corner = canvas.CreateChild("Corner");
        RectTransform rect = corner.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-20, 10), new Vector2(200, 50));
        // Anchor (1, 0) of a 1280 by 720 parent is the point (1280, 0), and the offset moves it to
        // (1260, 10). The pivot sits at the same corner, so the left edge is 1260 - 200 = 1060.
        Assert.Equal(new UiRect(1060, 10, 200, 50), rect.GetRect(new Vector2(1280, 720)));

        corner.Transform.LocalScale = new Vector3(1.1f, 1.1f, 0);   // scaled about the pivot (top-right)
        UiRect scaled = rect.GetScreenRect(new Vector2(1280, 720));
        // Scaling by 1.1 widens 200 to 220 while the pivot edge stays at 1260, so the growth goes
        // to the left.
        Assert.Equal(1260f, scaled.X + scaled.Width, 2);
        Assert.Equal(220f, scaled.Width, 2);
    }

    [Fact]
    public void Fill_amount_stays_within_zero_and_one()
    {
        var image = new Image { FillAmount = 1.7f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
        // NaN needs its own case, because an ordinary clamp lets it through: it compares false
        // against both bounds.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_key_press_shorter_than_a_frame_is_down_for_exactly_one_frame()
    {
        using var host = TestScenes.HostWith(_ => { });
        // The press is queued before the frame, reads as down in the first step and as released in
        // the second, so a tap between frames is not lost.
        host.Input.PressKey("Escape");
        host.Step(1);
        Assert.True(host.Input.GetKeyDown("Escape"));
        host.Step(1);
        Assert.False(host.Input.GetKey("Escape"));
        Assert.True(host.Input.GetKeyUp("Escape"));

        // A held key stays down across frames, but its down edge belongs to the first one and is
        // gone by the third.
        host.Input.HoldKey("W");
        host.Step(3);
        Assert.True(host.Input.GetKey("W"));
        Assert.False(host.Input.GetKeyDown("W"));
        host.Input.SetAxis("Mouse X", 0.5f);
        host.Step(1);
        Assert.Equal(0.5f, host.Input.GetAxis("Mouse X"));
    }
}
