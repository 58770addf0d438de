/*
 * Turns a scene's interface graphics into pixels once per frame. Gather converts each visible
 * graphic to an item with its pixel rectangle, button-adjusted colour, state digest and bounds;
 * the cache takes that list and calls back into DrawItem, which sends images and labels to their
 * own painters. PrepareFrame fills the list and Draw consumes it, running PrepareFrame itself if
 * needed, then adds the focus ring on top. Prepare belongs before a scene's first frame or after a
 * change of window size, since it loads fonts and drops remembered measurements. The scale and
 * window area are kept in fields because the callback receives only an item.
 */
using System.Numerics;
using Raylib_cs;
using Image = Townbus.Engine.UI.Image;
using Townbus.Desktop.Rendering;
using Townbus.Engine.Platform;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using EColor = Townbus.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Townbus.Desktop.UI;

/// <summary>
/// Draws every active canvas of a scene over the world, in the user interface's own order,
/// scaled from canvas units to window pixels. Reads the interface, never changes it.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    const float HoverLighten = 0.12f, PressDarken = 0.82f, DisabledAlpha = 0.45f, OutlineUnits = 2f;
    const float FocusGapUnits = 5f, FocusRingUnits = 4f, FocusShadowUnits = 2f;

    // Bright against the dark cards and the pale sky alike, with a dark rim outside it.
    static readonly RColor focusRing = new(255, 214, 64, 255);
    static readonly RColor focusShadow = new(8, 14, 24, 200);

    readonly FontCache fonts;

    /// <summary>The interface's fonts, for other things that write on the screen.</summary>
    public FontCache Fonts => fonts;
    readonly TextLayout text;
    readonly TextureLibrary textures;
    readonly Log log;
    /// <summary>
    /// Names already reported, so a missing picture is logged once and not on every frame.
    /// </summary>
    readonly HashSet<string> unknownSprites = new(StringComparer.Ordinal);
    readonly HudCache cache = new();
    readonly FlatFill flat = new();
    /// <summary>
    /// Window area in pixels, set by Gather and compared with a panel's rectangle in FlatFill.Pays.
    /// </summary>
    float windowPixels;
    /// <summary>
    /// Refilled by Gather and needed until Draw has finished with the cache, which is why
    /// PrepareFrame leaves it filled.
    /// </summary>
    readonly List<HudLayers.Item> items = new();
    /// <summary>
    /// One delegate made in the constructor, so passing DrawItem to the cache allocates nothing per
    /// frame.
    /// </summary>
    readonly Action<HudLayers.Item> drawItem;
    float drawScale;

    public UiRenderer(Log log, TextureLibrary textures)
    {
        this.log = log;
        this.textures = textures;
        fonts = new FontCache(log);
        text = new TextLayout(fonts);
        drawItem = DrawItem;
    }

    /// <summary>Loads the font sizes the scene's labels use at this window size, so no text waits for a font mid-game.</summary>
    public void Prepare(Scene scene, Vector2 windowSize)
    {
        cache.Forget();
        // Forces every label to be measured afresh and lets go of the labels of the scene shown
        // before.
        textBounds.Clear();
        float scale = Canvas.ScaleFor(windowSize);
        foreach (Label label in scene.FindComponents<Label>())
        {
            // Called only for its loading effect. The size must be computed just as TextLayout
            // computes it, or the font loaded here is not the one asked for when drawing.
            fonts.Get(label.Bold, label.FontSize * scale);
            if (label.Shadow) fonts.Get(label.Bold, label.FontSize * scale);
        }
    }

    /// <summary>
    /// True when an opaque, square-cornered panel fills the whole window: the world behind it
    /// cannot be seen, so it need not be drawn.
    /// </summary>
    public static bool CoversWindow(Scene scene, Vector2 windowSize)
    {
        Vector2 canvasSize = Canvas.SizeFor(windowSize);
        foreach (Graphic graphic in UiTree.Graphics(scene))
        {
            if (graphic is not Image { Sprite: null, FillAmount: >= 0.999f } image || image.CornerRadius > 0.01f) continue;
            // Both ends of a gradient have to be opaque, as the panel's colour is the bottom end
            // and GradientTop the other.
            if (image.Color.A < 0.999f || image.GradientTop is EColor top && top.A < 0.999f) continue;
            // ButtonFeedback draws everything under a disabled button at 45% alpha, so the world
            // would show through even an opaque panel.
            if (graphic.SceneObject.GetComponentInParent<Button>() is Button { Interactable: false }) continue;
            if (graphic.SceneObject.GetComponent<RectTransform>() is not RectTransform rt) continue;
            UiRect r = rt.GetScreenRect(canvasSize);
            // Half a canvas unit of slack on each side absorbs rounding in the layout.
            if (r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= canvasSize.X - 0.5f && r.Y + r.Height >= canvasSize.Y - 0.5f) return true;
        }
        return false;
    }

    /// <summary>
    /// Gathers the frame's elements and paints the picture of the settled ones if they changed; call before the
    /// world is drawn, where a repaint's read back does not wait for the town's pixels. <see cref="Draw"/> does it
    /// itself when it was not called.
    /// </summary>
    public void PrepareFrame(Scene scene, EventSystem events, Vector2 windowSize)
    {
        Gather(scene, events, windowSize);
        cache.Prepare(items, windowSize, drawItem);
        prepared = true;
    }

    /// <summary>
    /// True between PrepareFrame and the Draw that uses it. Draw resets it, so one preparation
    /// serves one frame and the next Draw gathers again.
    /// </summary>
    bool prepared;

    public void Draw(Scene scene, EventSystem events, Vector2 windowSize)
    {
        if (!prepared) PrepareFrame(scene, events, windowSize);
        prepared = false;
        cache.DrawPrepared(drawItem);
        items.Clear();
        float scale = Canvas.ScaleFor(windowSize);
        // Drawn straight to the screen after the cache, so a change of focus need not be part of
        // any item's state.
        if (events.FocusShown && events.Focused is Button focused) DrawFocusRing(focused, Canvas.SizeFor(windowSize), scale);
    }

    void Gather(Scene scene, EventSystem events, Vector2 windowSize)
    {
        items.Clear();
        float scale = Canvas.ScaleFor(windowSize);
        Vector2 canvasSize = Canvas.SizeFor(windowSize);
        foreach (Graphic graphic in UiTree.Graphics(scene))
        {
            if (graphic.SceneObject.GetComponent<RectTransform>() is not RectTransform rt) continue;
            UiRect r = rt.GetScreenRect(canvasSize);
            var rect = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            // An element without area is left out here, so the later divisions by a rectangle's
            // shorter side never meet zero for an item.
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            EColor color = ButtonFeedback(graphic, events);
            // About half of one step in 255, below which the colour would be practically
            // invisible.
            if (color.A <= 0.002f) continue;
            // Computed from the adjusted colour, so hovering, pressing or disabling a button
            // changes the state of the graphics it recolours.
            int state = StateOf(graphic, rect, color);
            items.Add(new HudLayers.Item(graphic, rect, color, state, BoundsOf(graphic, rect, state, scale)));
        }
        drawScale = scale;
        windowPixels = windowSize.X * windowSize.Y;
    }

    void DrawItem(HudLayers.Item item)
    {
        switch (item.Graphic)
        {
            case Image image: DrawImage(image, item.Rect, item.Color, drawScale); break;
            case Label label: text.Draw(label, item.Rect, item.Color, drawScale); break;
        }
    }

    /// <summary>The pixels an element may touch: a text's own box, an image's rectangle (a turned one's whole sweep). A text's box is measured again only when its look changes.</summary>
    Rectangle BoundsOf(Graphic graphic, Rectangle rect, int state, float scale)
    {
        // Three canvas units, but at least 2 pixels, so the margin does not vanish in a small
        // window.
        float edge = MathF.Max(2f, EdgeUnits * scale);
        switch (graphic)
        {
            case Label label:
                // The stored box holds only for the state it was measured in; wrapping and
                // measuring the text again is the cost this avoids.
                if (textBounds.TryGetValue(label, out var known) && known.State == state) return known.Bounds;
                Rectangle box = Inset(text.Bounds(label, rect, scale), -edge);
                textBounds[label] = (state, box);
                return box;
            case Image image when TurnDegrees(image) != 0f:
                // Half the diagonal reaches the corners at any angle, so the box need not follow
                // the turn: a 60 by 80 image at scale 1 gives 50 + 3 = 53, a square 106 wide
                // around its centre.
                float reach = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) / 2 + edge;
                return new Rectangle(rect.X + rect.Width / 2 - reach, rect.Y + rect.Height / 2 - reach, 2 * reach, 2 * reach);
            default:
                return Inset(rect, -edge);
        }
    }

    /// <summary>How far drawing may stray outside an element's box: text shadows, antialiased edges, icons' strokes.</summary>
    const float EdgeUnits = 3f;

    /// <summary>
    /// Keyed by object identity, so two labels with the same content keep separate boxes. Entries
    /// stay until Prepare clears them.
    /// </summary>
    readonly Dictionary<Label, (int State, Rectangle Bounds)> textBounds = new(ReferenceEqualityComparer.Instance);

    /// <summary>A digest of everything that decides how an element looks this frame.</summary>
    static int StateOf(Graphic graphic, Rectangle rect, EColor color)
    {
        // Any new property that affects drawing has to be added here, otherwise changing it leaves
        // the state the same, and BoundsOf would go on returning a label's old box.
        var hash = new HashCode();
        hash.Add(rect.X);
        hash.Add(rect.Y);
        hash.Add(rect.Width);
        hash.Add(rect.Height);
        hash.Add(color);
        switch (graphic)
        {
            case Image image:
                hash.Add(image.FillAmount);
                hash.Add(image.CornerRadius);
                hash.Add(image.Sprite);
                hash.Add(image.Outline);
                hash.Add(image.GradientTop);
                hash.Add(TurnDegrees(image));
                break;
            case Label label:
                hash.Add(label.Text);
                hash.Add(label.FontSize);
                hash.Add(label.Alignment);
                hash.Add(label.Bold);
                hash.Add(label.Shadow);
                break;
        }
        return hash.ToHashCode();
    }

    /// <summary>A rounded ring just outside the focused button, drawn over everything so no card hides it.</summary>
    static void DrawFocusRing(Button button, Vector2 canvasSize, float scale)
    {
        if (button.SceneObject.GetComponent<RectTransform>() is not RectTransform rt) return;
        UiRect r = rt.GetScreenRect(canvasSize);
        float gap = FocusGapUnits * scale, ring = MathF.Max(2f, FocusRingUnits * scale), shadow = MathF.Max(1f, FocusShadowUnits * scale);
        var inner = new Rectangle(r.X * scale - gap, r.Y * scale - gap, r.Width * scale + 2 * gap, r.Height * scale + 2 * gap);
        Image? face = button.TargetGraphic ?? button.SceneObject.GetComponent<Image>();
        // The gap is added to the face's corner radius so the ring runs parallel to the corner: a
        // radius of 8 at scale 1 becomes 13. Half the shorter side is the limit, where the ends
        // are full half circles.
        float radius = MathF.Min((face?.CornerRadius ?? 0f) * scale + gap, MathF.Min(inner.Width, inner.Height) / 2);
        Rectangle outer = Inset(inner, -ring);
        // The dark rim goes first and lies outside the ring. At scale 1 the button's edge grows by
        // 5 to inner, by 7 to the ring's rectangle, by 9 to outer and by 10 to the rim's
        // rectangle.
        Raylib.DrawRectangleRoundedLinesEx(Inset(outer, -shadow / 2), Roundness(outer, radius + ring), 16, shadow, focusShadow);
        Raylib.DrawRectangleRoundedLinesEx(Inset(inner, -ring / 2), Roundness(inner, radius + ring / 2), 16, ring, focusRing);
    }

    static EColor ButtonFeedback(Graphic graphic, EventSystem events)
    {
        EColor color = graphic.Color;
        Button? button = graphic.SceneObject.GetComponentInParent<Button>();
        if (button is null) return color;
        // Tested before the target check, so labels and icons inside a disabled button are greyed
        // and faded along with its face.
        if (!button.Interactable) return Desaturate(color).WithAlpha(color.A * DisabledAlpha);
        // The button's named target reacts to the pointer; if none is named, the Image on the
        // button's own object does. Other graphics inside the button keep their colour.
        bool isTarget = button.TargetGraphic == graphic || button.TargetGraphic is null && graphic is Image && graphic.SceneObject == button.SceneObject;
        if (!isTarget) return color;
        // Pressed is tested before hovered, because a button under the pointer can be both.
        if (events.Pressed == button) return color.Scaled(PressDarken);
        // White is given the colour's own alpha, so hovering lightens a translucent button without
        // making it more solid.
        if (events.Hovered == button) return color.Lerp(EColor.White.WithAlpha(color.A), HoverLighten);
        return color;
    }

    void DrawImage(Image image, Rectangle rect, EColor color, float scale)
    {
        bool cropped = image.FillAmount < 0.999f;
        // Leaves before the scissor is opened, so each BeginScissorMode below is met by its
        // EndScissorMode.
        if (image.FillAmount <= 0.001f) return;
        // A partly filled image is drawn at full size and cut from the right, so its corners and
        // gradient are not squeezed: 200 pixels at a fill of 0.25 show the left 50. The extra row
        // makes up for flooring the top edge.
        if (cropped) Raylib.BeginScissorMode((int)rect.X, (int)MathF.Floor(rect.Y), (int)MathF.Round(rect.Width * image.FillAmount), (int)MathF.Ceiling(rect.Height) + 1);
        if (image.Sprite is string sprite) DrawSprite(sprite, rect, color, TurnDegrees(image));
        else if (FlatFill.Pays(rect, windowPixels))
        {
            flat.Begin();
            DrawPanel(image, rect, color, scale);
            flat.End();
        }
        else DrawPanel(image, rect, color, scale);
        if (cropped) Raylib.EndScissorMode();
    }

    /// <summary>How far an element is turned about the screen's normal (a dragged steering wheel), clockwise on screen.</summary>
    static float TurnDegrees(Image image)
    {
        System.Numerics.Quaternion q = image.Transform.LocalRotation;
        // Takes the angle from a rotation about Z: Z and W both 0.7071 give 2 * 45 = 90 degrees.
        // An unturned image returns exactly 0, which BoundsOf relies on in its comparison.
        return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    void DrawSprite(string sprite, Rectangle rect, EColor color, float turnDegrees = 0f)
    {
        // Painted icons are tried first, so an icon takes precedence over a texture of the same
        // name.
        if (IconPainter.Draw(sprite, rect, ToRaylib(color), turnDegrees)) return;
        if (textures.Contains(sprite))
        {
            Texture2D t = textures.Get(sprite)!.Value;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0, ToRaylib(color));
            return;
        }
        if (unknownSprites.Add(sprite)) log.Write($"ui: no picture named \"{sprite}\"; it is not drawn");
    }

    static void DrawPanel(Image image, Rectangle rect, EColor color, float scale)
    {
        float radius = MathF.Min(image.CornerRadius * scale, MathF.Min(rect.Width, rect.Height) / 2);
        // The top colour takes only its alpha from the adjusted colour, so it fades with a
        // disabled button: 1 becomes 0.45.
        EColor? top = image.GradientTop?.WithAlpha(image.GradientTop.Value.A * color.A);
        if (top is EColor gradientTop)
        {
            if (radius < 0.5f) Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), ToRaylib(gradientTop), ToRaylib(color));
            else RoundedGradient(rect, radius, gradientTop, color);
        }
        else if (radius < 0.5f) Raylib.DrawRectangleRec(rect, ToRaylib(color));
        else Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), 12, ToRaylib(color));

        // Drawn after the fill so that the fill does not cover it, and faded by the same alpha.
        if (image.Outline is EColor outline)
        {
            float thick = MathF.Max(1f, OutlineUnits * scale);
            RColor c = ToRaylib(outline.WithAlpha(outline.A * color.A));
            if (radius < 0.5f) Raylib.DrawRectangleLinesEx(rect, thick, c);
            else Raylib.DrawRectangleRoundedLinesEx(Inset(rect, thick / 2), Roundness(rect, radius), 12, thick, c);
        }
    }

    // A rounded panel with a vertical gradient: horizontal strips, each as wide as the corners allow.
    static void RoundedGradient(Rectangle rect, float radius, EColor top, EColor bottom)
    {
        // Strips are about 2 pixels high, so a panel 100 high gets 50. Beyond 96 strips they grow
        // taller instead of more numerous.
        int strips = Math.Clamp((int)(rect.Height / 2), 2, 96);
        float h = rect.Height / strips;
        for (int i = 0; i < strips; i++)
        {
            float y0 = i * h, y1 = y0 + h, mid = (y0 + y1) / 2;
            float inset = 0;
            float fromEdge = MathF.Min(mid, rect.Height - mid);
            // Follows the corner's circle at the strip's middle: with radius 10 and a middle 1
            // pixel from the edge, the inset is 10 - sqrt(100 - 81), about 5.6. Max keeps a
            // rounding error from putting a negative number under the root.
            if (fromEdge < radius) inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - (radius - fromEdge) * (radius - fromEdge)));
            EColor c = top.Lerp(bottom, (mid) / rect.Height);
            // The extra half pixel of height overlaps the next strip, so fractional edges leave no
            // gap between them.
            Raylib.DrawRectangleRec(new Rectangle(rect.X + inset, rect.Y + y0, rect.Width - 2 * inset, h + 0.5f), ToRaylib(c));
        }
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: 8 in a 100 by 40 rectangle
    /// gives 16 / 40 = 0.4.
    /// </summary>
    static float Roundness(Rectangle rect, float radius) => Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    /// <summary>
    /// A negative amount grows the rectangle, which the bounds and the focus ring use.
    /// </summary>
    static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    static EColor Desaturate(EColor c)
    {
        // Weighted by how bright each channel looks. Pure red gives 0.3, and moving 60% towards it
        // yields 0.58, 0.18, 0.18.
        float grey = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return c.Lerp(new EColor(grey, grey, grey, c.A), 0.6f);
    }

    /// <summary>
    /// Channels run from 0 to 1. Clamping comes before the cast, so a colour brightened past 1
    /// becomes 255 and does not wrap round.
    /// </summary>
    public static RColor ToRaylib(EColor c)
        => new((byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
               (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    /// <summary>
    /// Releases what this class created; the texture library and the log were passed in and are
    /// left to their owner.
    /// </summary>
    public void Dispose()
    {
        cache.Dispose();
        flat.Dispose();
        fonts.Dispose();
    }
}
