/*
 * Tests how HudLayers sorts the elements of a frame into Live ones and Settled ones, the latter
 * forming a picture identified by Signature. An element settles once it has kept its look for more
 * than LiveForFrames frames in a row, and a change makes it live again. The tests feed frames
 * through the Frames helper, which calls Sort for each, and then read both lists. The layers
 * remember earlier frames, so the order of calls within a test matters.
 */
using Raylib_cs;
using Image = Townbus.Engine.UI.Image;
using Townbus.Desktop.UI;
using Townbus.Engine.UI;
using EColor = Townbus.Engine.Color;
using Item = Townbus.Desktop.UI.HudLayers.Item;

namespace Townbus.Tests.Desktop;

public class HudLayersTests
{
    // A panel with the clock on it, and a hint far away from both.
    readonly Image panel = new();
    readonly Label clock = new();
    readonly Label hint = new();
    readonly HudLayers layers = new();

    /// <summary>
    /// The state number stands for the look of an element: passing another one changes it without
    /// touching the graphic. The clock's rectangle lies inside the panel's, while the hint overlaps
    /// neither.
    /// </summary>
    Item Panel(int state = 0) => At(panel, new Rectangle(0, 0, 300, 100), state);
    Item Clock(int state = 0) => At(clock, new Rectangle(20, 20, 100, 40), state);
    Item Hint(int state = 0) => At(hint, new Rectangle(800, 600, 200, 40), state);

    static Item At(Graphic graphic, Rectangle rect, int state) => new(graphic, rect, EColor.White, state, rect);

    void Frames(int count, Func<int, Item[]> items)
    {
        for (int i = 0; i < count; i++) layers.Sort(items(i));
    }

    /// <summary>
    /// The two labels can be told apart only by their text, which is why the constructor sets
    /// "hint"; a label with other text counts as the clock.
    /// </summary>
    static string[] Names(IEnumerable<Item> items) => items.Select(i => i.Graphic switch { Image => "panel", Label l when l.Text == "hint" => "hint", _ => "clock" }).ToArray();

    public HudLayersTests() => hint.Text = "hint";

    [Fact]
    public void A_new_screen_is_live_until_it_has_stood_still_then_settles_and_keeps_its_signature()
    {
        Frames(HudLayers.LiveForFrames, _ => [Panel(), Clock(), Hint()]);
        Assert.Equal(3, layers.Live.Count);

        Frames(1, _ => [Panel(), Clock(), Hint()]);
        int settled = layers.Signature;
        Assert.Equal(3, layers.Settled.Count);
        Assert.Empty(layers.Live);
        Frames(1, _ => [Panel(), Clock(), Hint()]);
        Assert.Equal(settled, layers.Signature);
    }

    [Fact]
    public void An_element_shown_every_other_frame_stays_live_and_leaves_the_picture_alone()
    {
        Frames(HudLayers.LiveForFrames + 1, _ => [Panel(), Clock()]);
        int settled = layers.Signature;
        // The hint is shown 2 * LiveForFrames times in all but never twice running, so each gap
        // has to start its count again.
        for (int i = 0; i < 2 * HudLayers.LiveForFrames; i++)
        {
            Frames(1, _ => [Panel(), Clock(), Hint()]);
            Assert.Equal(["hint"], Names(layers.Live));
            Assert.Equal(settled, layers.Signature);
            Frames(1, _ => [Panel(), Clock()]);
            Assert.Equal(settled, layers.Signature);
        }
    }

    /// <summary>
    /// The frame that brings the new look counts as the first, so the clock is still live at
    /// LiveForFrames and settles one frame later.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(HudLayers.LiveForFrames, true)]
    [InlineData(HudLayers.LiveForFrames + 1, false)]
    public void A_changed_element_is_live_until_it_has_kept_its_look_long_enough(int framesWithTheNewLook, bool live)
    {
        Frames(HudLayers.LiveForFrames + 1, _ => [Panel(), Clock(0), Hint()]);
        Frames(framesWithTheNewLook, _ => [Panel(), Clock(1), Hint()]);

        Assert.Equal(live ? ["clock"] : [], Names(layers.Live));
        Assert.Equal(live ? ["panel", "hint"] : ["panel", "clock", "hint"], Names(layers.Settled));
    }

    [Fact]
    public void What_lies_above_a_live_element_and_overlaps_it_is_drawn_live_with_it_in_order()
    {
        // The panel changes; the clock on top of it must be drawn after it, the far hint need not.
        Frames(HudLayers.LiveForFrames + 1, _ => [Panel(0), Clock(), Hint()]);
        Frames(1, _ => [Panel(1), Clock(), Hint()]);
        // The clock has not changed, but left in the picture it would be covered by the panel
        // drawn afresh over it.
        Assert.Equal(["panel", "clock"], Names(layers.Live));
        Assert.Equal(["hint"], Names(layers.Settled));

        // A changing clock leaves the panel below it in the picture.
        Frames(HudLayers.LiveForFrames, _ => [Panel(1), Clock(), Hint()]);
        // The panel has now shown state 1 for LiveForFrames + 1 frames, counting the one in which
        // it changed, so it is settled before the clock changes.
        Frames(1, _ => [Panel(1), Clock(2), Hint()]);
        Assert.Equal(["clock"], Names(layers.Live));
        Assert.Equal(["panel", "hint"], Names(layers.Settled));
    }

    [Fact]
    public void The_signature_follows_the_settled_elements_only()
    {
        Frames(HudLayers.LiveForFrames + 1, _ => [Panel(), Clock(0), Hint()]);
        Frames(1, _ => [Panel(), Clock(1), Hint()]);
        int withClockLive = layers.Signature;

        // The clock ticking on while live leaves the picture as it is.
        Frames(30, i => [Panel(), Clock(2 + i), Hint()]);
        Assert.Equal(withClockLive, layers.Signature);

        // A hint that goes away changes the picture; when it comes back it is live until it stands still.
        Frames(1, i => [Panel(), Clock(100)]);
        // The clock is live before and after, so the missing hint is what changes the signature.
        Assert.NotEqual(withClockLive, layers.Signature);
        Frames(1, _ => [Panel(), Clock(100), Hint()]);
        Assert.Equal(["clock", "hint"], Names(layers.Live));
        // The hint has been back for one frame and the clock has shown 100 for two, so this many
        // more take both past the limit.
        Frames(HudLayers.LiveForFrames, _ => [Panel(), Clock(100), Hint()]);
        Assert.Equal(["panel", "clock", "hint"], Names(layers.Settled));
    }
}
