/*
 * Draws each named icon out of raylib circles, rings, rectangles, lines and triangles, without
 * textures. Draw fits a square into the caller's rectangle, wraps it in a Pen and hands that to
 * the icon's own method, which works in units of the square's side. The Pen turns those units into
 * screen pixels and multiplies the palette colour by the tint. Names starting with "scheme-" go to
 * SchemeTile, which paints a tile and calls Draw again for the picture on it. Within an icon order
 * matters: later shapes cover earlier ones, and holes are dark shapes painted on top.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Townbus.Desktop.UI;

/// <summary>
/// The game's icons drawn as shapes, so they stay sharp at every size. Each icon has its own
/// palette; the image's colour multiplies it, so white shows the icon as designed.
/// </summary>
public static class IconPainter
{
    static readonly RColor Gold = new(255, 201, 40, 255), GoldDark = new(196, 136, 16, 255), GoldLight = new(255, 234, 140, 255);
    static readonly RColor Red = new(232, 57, 70, 255), White = new(255, 255, 255, 255), Dark = new(40, 44, 52, 255);

    /// <summary>
    /// Draw does not consult this list; it goes by its switch and by SchemeTile, so a new icon has
    /// to be added in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
        ["coin", "lock", "arrow-left", "arrow-right", "play", "back", "close", "gear", "star", "cart", "pause", "fuel", "heart", "map", "door", "light", "wheel",
         "sliders", "pedal-throttle", "pedal-brake", "tilt", "hand",
         "scheme-buttons", "scheme-buttons-on", "scheme-wheel", "scheme-wheel-on", "scheme-tilt", "scheme-tilt-on"];

    /// <summary>Draws the icon into the rectangle; false when there is no icon of that name.</summary>
    /// <summary>Draws the icon into the rectangle, turned clockwise by <paramref name="turnDegrees"/>; false when there is no icon of that name.</summary>
    public static bool Draw(string name, Rectangle rect, RColor tint, float turnDegrees = 0f)
    {
        // The shorter side sets the size and the icon is centred: a 200 by 100 rectangle gives a
        // 100 pixel square with 50 pixels free on the left and right.
        float s = MathF.Min(rect.Width, rect.Height);
        var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var p = new Pen(c, s, tint, turnDegrees * MathF.PI / 180f);
        if (name.StartsWith("scheme-", StringComparison.Ordinal)) return SchemeTile(name, c, s, tint);
        switch (name)
        {
            case "coin": Coin(p); break;
            case "lock": Lock(p); break;
            case "arrow-left": Arrow(p, -1); break;
            case "arrow-right": Arrow(p, 1); break;
            case "play": p.Triangle(new(-0.28f, -0.36f), new(-0.28f, 0.36f), new(0.38f, 0f), White); break;
            case "back": Back(p); break;
            case "close": p.Line(new(-0.3f, -0.3f), new(0.3f, 0.3f), 0.13f, White); p.Line(new(-0.3f, 0.3f), new(0.3f, -0.3f), 0.13f, White); break;
            case "gear": Gear(p); break;
            case "sliders": Sliders(p); break;
            case "star": Star(p, Gold, 0.46f); break;
            case "cart": Cart(p); break;
            case "pause": p.Rect(-0.28f, -0.34f, 0.19f, 0.68f, White); p.Rect(0.09f, -0.34f, 0.19f, 0.68f, White); break;
            case "fuel": Fuel(p); break;
            case "heart": Heart(p); break;
            case "map": Map(p); break;
            case "door": Door(p); break;
            case "light": Light(p); break;
            case "wheel": Wheel(p); break;
            case "pedal-throttle": Pedal(p, new RColor(46, 204, 113, 255), tall: true); break;
            case "pedal-brake": Pedal(p, Red, tall: false); break;
            case "tilt": Tilt(p); break;
            case "hand": Hand(p); break;
            // Reached before anything is drawn, so the caller can still put something else in the
            // rectangle.
            default: return false;
        }
        return true;
    }

    static void Coin(Pen p)
    {
        // The gold disc of 0.4 over this one of 0.46 leaves a dark rim 0.06 wide.
        p.Circle(0, 0, 0.46f, GoldDark);
        p.Circle(0, 0, 0.4f, Gold);
        p.Ring(0, 0, 0.3f, 0.34f, GoldDark);
        p.Rect(-0.06f, -0.2f, 0.12f, 0.4f, GoldDark);
        p.Circle(-0.16f, -0.18f, 0.07f, GoldLight);
    }

    static void Lock(Pen p)
    {
        // With y pointing down, 180 to 360 degrees is the upper half of the ring. The legs below
        // have the ring's own width, 0.27 - 0.17 = 0.1, and start 0.01 above its centre, so no
        // seam shows.
        p.Ring(0, -0.14f, 0.17f, 0.27f, White, 180, 360);
        p.Rect(-0.27f, -0.15f, 0.1f, 0.15f, White);
        p.Rect(0.17f, -0.15f, 0.1f, 0.15f, White);
        p.RoundRect(-0.36f, -0.02f, 0.72f, 0.5f, 0.25f, White);
        p.Circle(0, 0.18f, 0.07f, Dark);
        p.Rect(-0.03f, 0.2f, 0.06f, 0.13f, Dark);
    }

    /// <summary>
    /// A dir of 1 points right and -1 points left. The shaft's round end, radius 0.07 at x = 0.3,
    /// just stays inside the head, whose slanted edges pass about 0.071 from that point.
    /// </summary>
    static void Arrow(Pen p, float dir)
    {
        p.Line(new(-0.32f * dir, 0), new(0.3f * dir, 0), 0.14f, White);
        p.Triangle(new(0.4f * dir, 0), new(0.06f * dir, -0.34f * dir), new(0.06f * dir, 0.34f * dir), White);
    }

    static void Back(Pen p)
    {
        // 270 to 450 degrees runs from the top through the right side to the bottom. The ring's
        // upper end spans y -0.3 to -0.18, exactly the height of the small rectangle that carries
        // it on to the arrowhead.
        p.Ring(0.02f, 0.04f, 0.22f, 0.34f, White, 270, 450);
        p.Rect(-0.08f, -0.3f, 0.1f, 0.12f, White);
        p.Triangle(new(-0.34f, -0.24f), new(-0.06f, -0.44f), new(-0.06f, -0.04f), White);
    }

    static void Gear(Pen p)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The teeth start at 0.22, inside the hub of 0.33 drawn after them, so their inner
            // ends are hidden.
            p.Line(dir * 0.22f, dir * 0.45f, 0.15f, White);
        }
        p.Circle(0, 0, 0.33f, White);
        p.Circle(0, 0, 0.13f, Dark);
    }

    // Three mixer faders, their knobs at different heights of the scale.
    static void Sliders(Pen p)
    {
        // One x position for each bar, from the top down; the loop below draws as many bars as
        // there are entries.
        float[] knobs = [-0.12f, 0.18f, -0.26f];
        for (int i = 0; i < 3; i++)
        {
            float y = -0.3f + i * 0.3f;
            p.Line(new(-0.4f, y), new(0.4f, y), 0.08f, White);
            p.Circle(knobs[i], y, 0.11f, White);
        }
    }

    static void Star(Pen p, RColor color, float outer)
    {
        float inner = outer * 0.45f;
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, with even points on the outer radius and odd
            // ones on the inner.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            // The lower tips reach only 0.81 of the radius down, so the star is moved by 0.04:
            // with outer 0.46 it then spans about -0.42 to 0.41.
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.04f);
        }
        for (int i = 0; i < 10; i += 2)
        {
            // (i + 9) % 10 is the point before i, and gives 9 for i = 0. i + 1 needs no wrapping,
            // as i stops at 8.
            p.Triangle(Vector2.Zero with { Y = 0.04f }, points[(i + 9) % 10], points[i], color);
            p.Triangle(Vector2.Zero with { Y = 0.04f }, points[i], points[i + 1], color);
        }
    }

    static void Cart(Pen p)
    {
        p.Line(new(-0.44f, -0.3f), new(-0.3f, -0.3f), 0.08f, White);
        p.Triangle(new(-0.3f, -0.22f), new(-0.18f, 0.14f), new(0.4f, -0.22f), White);
        p.Triangle(new(-0.18f, 0.14f), new(0.3f, 0.14f), new(0.4f, -0.22f), White);
        p.Circle(-0.12f, 0.3f, 0.08f, White);
        p.Circle(0.24f, 0.3f, 0.08f, White);
    }

    static void Fuel(Pen p)
    {
        p.RoundRect(-0.34f, -0.4f, 0.44f, 0.8f, 0.2f, White);
        p.Rect(-0.26f, -0.3f, 0.28f, 0.22f, Dark);
        p.Line(new(0.1f, -0.12f), new(0.3f, -0.12f), 0.07f, White);
        p.Line(new(0.3f, -0.12f), new(0.3f, 0.22f), 0.07f, White);
        p.Line(new(0.3f, -0.12f), new(0.38f, -0.3f), 0.07f, White);
    }

    static void Heart(Pen p)
    {
        p.Circle(-0.18f, -0.1f, 0.22f, Red);
        p.Circle(0.18f, -0.1f, 0.22f, Red);
        // The upper corners lie about 0.221 from the lobes' centres, almost on their edge of 0.22,
        // so the sides run on from the lobes without a step.
        p.Triangle(new(-0.39f, -0.03f), new(0f, 0.42f), new(0.39f, -0.03f), Red);
        p.Rect(-0.18f, -0.1f, 0.36f, 0.12f, Red);
    }

    static void Map(Pen p)
    {
        RColor fold = new(200, 210, 220, 255);
        // Neighbouring panels share both corners of their fold at x = -0.14 and 0.14; move one and
        // its twin must follow, or a gap opens.
        p.Quad(new(-0.42f, -0.3f), new(-0.14f, -0.4f), new(-0.14f, 0.3f), new(-0.42f, 0.4f), White);
        p.Quad(new(-0.14f, -0.4f), new(0.14f, -0.3f), new(0.14f, 0.4f), new(-0.14f, 0.3f), fold);
        p.Quad(new(0.14f, -0.3f), new(0.42f, -0.4f), new(0.42f, 0.3f), new(0.14f, 0.4f), White);
        p.Circle(0.02f, -0.08f, 0.09f, Red);
    }

    static void Door(Pen p)
    {
        p.Rect(-0.3f, -0.44f, 0.6f, 0.88f, White);
        // The two panes end at -0.02 and start at 0.02, leaving a white post 0.04 wide between
        // them.
        p.Rect(-0.22f, -0.36f, 0.2f, 0.72f, Dark);
        p.Rect(0.02f, -0.36f, 0.2f, 0.72f, Dark);
        p.Line(new(-0.12f, 0), new(-0.42f, 0), 0.06f, White);
        p.Line(new(0.12f, 0), new(0.42f, 0), 0.06f, White);
    }

    static void Light(Pen p)
    {
        p.Circle(-0.12f, 0, 0.24f, White);
        p.Rect(-0.12f, -0.24f, 0.12f, 0.48f, White);
        for (int i = -1; i <= 1; i++)
            p.Line(new(0.1f, i * 0.17f), new(0.42f, i * 0.22f), 0.07f, White);
    }

    static void Wheel(Pen p)
    {
        p.Ring(0, 0, 0.32f, 0.44f, White);
        p.Circle(0, 0, 0.1f, White);
        for (int i = 0; i < 3; i++)
        {
            // The first spoke points straight down, the others up to the left and right. They end
            // at 0.36, within the ring's band of 0.32 to 0.44.
            float a = MathF.PI / 2 + i * MathF.Tau / 3;
            p.Line(Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.36f, 0.09f, White);
        }
    }

    static void Pedal(Pen p, RColor color, bool tall)
    {
        float h = tall ? 0.9f : 0.7f, w = tall ? 0.5f : 0.62f;
        p.RoundRect(-w / 2, -h / 2, w, h, 0.35f, Dark);
        p.RoundRect(-w / 2 + 0.05f, -h / 2 + 0.05f, w - 0.1f, h - 0.1f, 0.35f, color);
        for (int i = 0; i < 4; i++)
        {
            // Spreads four bars evenly, 0.16 in from both ends: for a height of 0.9 they run from
            // -0.29 to 0.29 in steps of about 0.193.
            float y = -h / 2 + 0.16f + i * (h - 0.32f) / 3f;
            p.Line(new(-w / 2 + 0.12f, y), new(w / 2 - 0.12f, y), 0.05f, Dark);
        }
    }

    static void Tilt(Pen p)
    {
        p.RoundRect(-0.42f, -0.2f, 0.84f, 0.4f, 0.4f, Dark);
        p.RoundRect(-0.38f, -0.16f, 0.76f, 0.32f, 0.4f, White);
        p.Triangle(new(-0.3f, 0f), new(-0.14f, -0.1f), new(-0.14f, 0.1f), Dark);
        p.Triangle(new(0.3f, 0f), new(0.14f, -0.1f), new(0.14f, 0.1f), Dark);
    }

    static readonly RColor TileFill = new(33, 58, 87, 255), TileFillOn = new(47, 106, 154, 255), TileEdge = new(53, 89, 127, 255);

    /// <summary>A control-scheme tile: a rounded square with the scheme's picture; the chosen look is brighter, rimmed in gold and ticked.</summary>
    static bool SchemeTile(string name, Vector2 c, float s, RColor tint)
    {
        bool on = name.EndsWith("-on", StringComparison.Ordinal);
        // "scheme-wheel-on" gives "wheel", and so does "scheme-wheel". The check that follows
        // comes before any drawing, so an unknown scheme leaves the screen untouched.
        string scheme = on ? name["scheme-".Length..^"-on".Length] : name["scheme-".Length..];
        if (scheme is not ("buttons" or "wheel" or "tilt")) return false;
        var p = new Pen(c, s, tint);
        p.RoundRect(-0.5f, -0.5f, 1f, 1f, 0.25f, on ? Gold : TileEdge);
        float rim = on ? 0.05f : 0.02f;
        p.RoundRect(-0.5f + rim, -0.5f + rim, 1f - 2 * rim, 1f - 2 * rim, 0.25f, on ? TileFillOn : TileFill);
        // Half the tile's side, so the tile reaches from -g to g round its centre.
        float g = s * 0.5f;
        if (scheme == "buttons")
        {
            // The two arrows' boxes overlap by 0.1 g, but an arrow's tail ends 0.39 of its box
            // from the middle, so a gap of 0.12 g stays between them.
            Draw("arrow-left", new Rectangle(c.X - g * 0.95f, c.Y - g / 2, g, g), tint);
            Draw("arrow-right", new Rectangle(c.X - g * 0.05f, c.Y - g / 2, g, g), tint);
        }
        else
        {
            Draw(scheme == "wheel" ? "wheel" : "tilt", new Rectangle(c.X - g * 0.6f, c.Y - g * 0.6f, g * 1.2f, g * 1.2f), tint);
        }
        if (on)
        {
            // The badge comes last so that it lies over the scheme's picture.
            p.Circle(0.32f, -0.32f, 0.11f, Gold);
            p.Line(new(0.27f, -0.32f), new(0.31f, -0.28f), 0.04f, Dark);
            p.Line(new(0.31f, -0.28f), new(0.38f, -0.37f), 0.04f, Dark);
        }
        return true;
    }

    /// <summary>A hand pointing up with its index finger; lines and circles only, so it turns with the image.</summary>
    static void Hand(Pen p)
    {
        // The whole hand is drawn dark and 0.07 thicker first, then white over it, which leaves an
        // outline 0.035 wide. Finishing one colour before the next keeps outlines from showing
        // between the fingers.
        HandShape(p, 0.07f, Dark);
        HandShape(p, 0f, White);
        p.Line(new(-0.12f, 0.42f), new(0.2f, 0.42f), 0.12f, Gold);
    }

    static void HandShape(Pen p, float grow, RColor c)
    {
        p.Line(new(0f, -0.4f), new(0f, 0.04f), 0.16f + grow, c);
        p.Line(new(-0.08f, 0.16f), new(0.18f, 0.16f), 0.3f + grow, c);
        p.Line(new(0.11f, -0.02f), new(0.11f, 0.08f), 0.14f + grow, c);
        p.Line(new(0.23f, 0.02f), new(0.23f, 0.12f), 0.12f + grow, c);
        p.Line(new(-0.16f, 0.14f), new(-0.3f, -0.04f), 0.12f + grow, c);
        p.Line(new(-0.06f, 0.3f), new(0.16f, 0.3f), 0.2f + grow, c);
    }

    /// <summary>Draws in icon units: the icon's square runs from −0.5 to 0.5, y down, turned by <c>turn</c> radians.</summary>
    readonly struct Pen(Vector2 center, float size, RColor tint, float turn = 0f)
    {
        Vector2 At(Vector2 v)
        {
            if (turn == 0f) return center + v * size;
            (float sin, float cos) = MathF.SinCos(turn);
            // With y down a positive angle turns clockwise: at 90 degrees (0, -0.4), straight up,
            // becomes (0.4, 0), to the right.
            return center + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos) * size;
        }
        /// <summary>
        /// Each product is at most 255 * 255 / 255 = 255, so the casts cannot overflow; the
        /// division rounds down.
        /// </summary>
        RColor Tinted(RColor c) => new((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

        public void Circle(float x, float y, float r, RColor c) => Raylib.DrawCircleV(At(new(x, y)), r * size, Tinted(c));
        /// <summary>
        /// Angles are in degrees, clockwise from the right, and may pass 360 to cross that point in
        /// one sweep.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, RColor c, float from = 0, float to = 360)
            => Raylib.DrawRing(At(new(x, y)), inner * size, outer * size, from, to, 36, Tinted(c));
        /// <summary>
        /// x and y give the upper left corner, not the centre as in Circle. Only that corner goes
        /// through At while the sides stay level, so shapes meant to turn use Line, Circle or
        /// Triangle.
        /// </summary>
        public void Rect(float x, float y, float w, float h, RColor c) => Raylib.DrawRectangleRec(new Rectangle(At(new(x, y)), w * size, h * size), Tinted(c));
        public void RoundRect(float x, float y, float w, float h, float round, RColor c)
            => Raylib.DrawRectangleRounded(new Rectangle(At(new(x, y)), w * size, h * size), round, 8, Tinted(c));
        public void Line(Vector2 a, Vector2 b, float thick, RColor c)
        {
            Raylib.DrawLineEx(At(a), At(b), thick * size, Tinted(c));
            // The discs round off both ends and fill the notch where two strokes meet; they also
            // lengthen the stroke by half its thickness at each end.
            Raylib.DrawCircleV(At(a), thick * size / 2, Tinted(c));
            Raylib.DrawCircleV(At(b), thick * size / 2, Tinted(c));
        }

        /// <summary>Raylib fills triangles given counter-clockwise on screen; either order works here.</summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
        {
            Vector2 pa = At(a), pb = At(b), pc = At(c);
            // Positive means clockwise on screen, y being down: (0,0), (1,0), (0,1) gives 1.
            // Swapping two corners then reverses the order, since raylib would cull the triangle
            // otherwise.
            float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (cross > 0) Raylib.DrawTriangle(pa, pc, pb, Tinted(color));
            else Raylib.DrawTriangle(pa, pb, pc, Tinted(color));
        }

        /// <summary>
        /// Corners must follow one another round the edge, as the shape is split along the line
        /// from a to c.
        /// </summary>
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
        {
            Triangle(a, b, c, color);
            Triangle(a, c, d, color);
        }
    }
}
