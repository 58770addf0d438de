/*
 * Breaks a label's text into lines that fit a rectangle's width, centres the block vertically, and
 * draws or measures it. Draw and Bounds both call Wrap, which refills the shared list of lines,
 * and then repeat the same height and alignment arithmetic, so a change to one must be made in the
 * other. Because that list is shared, an instance can serve only one call at a time.
 */
using System.Numerics;
using Raylib_cs;
using Townbus.Engine.UI;
using EColor = Townbus.Engine.Color;

namespace Townbus.Desktop.UI;

/// <summary>Lays a label's text out in its rectangle: explicit line breaks, word wrap, alignment, shadow.</summary>
public sealed class TextLayout(FontCache fonts)
{
    const float LineSpacing = 1.15f;
    readonly List<string> lines = new();

    public void Draw(Label label, Rectangle rect, EColor color, float scale)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        (Font font, float size) = fonts.Get(label.Bold, label.FontSize * scale);
        Wrap(label.Text, font, size, rect.Width);
        float lineHeight = size * LineSpacing;
        // The last line counts at its bare size, without the extra spacing: three lines at size 20
        // take 2 * 23 + 20 = 66 pixels, so in a rectangle 100 high the first starts 17 down.
        float total = lineHeight * (lines.Count - 1) + size;
        float y = rect.Y + (rect.Height - total) / 2;
        Raylib_cs.Color main = UiRenderer.ToRaylib(color);
        foreach (string line in lines)
        {
            float width = Raylib.MeasureTextEx(font, line, size, 0).X;
            float x = LineLeft(label.Alignment, rect, width);
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding errors do not add up from line to line.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (label.Shadow) DrawShadow(font, line, at, size, color.A);
            Raylib.DrawTextEx(font, line, at, size, 0, main);
            y += lineHeight;
        }
    }

    /// <summary>The box the label's text covers in its rectangle, shadow included.</summary>
    public Rectangle Bounds(Label label, Rectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(label.Text)) return new Rectangle(rect.X, rect.Y, 0, 0);
        (Font font, float size) = fonts.Get(label.Bold, label.FontSize * scale);
        Wrap(label.Text, font, size, rect.Width);
        float lineHeight = size * LineSpacing;
        float total = lineHeight * (lines.Count - 1) + size;
        float top = rect.Y + (rect.Height - total) / 2;
        float left = float.MaxValue, right = float.MinValue;
        foreach (string line in lines)
        {
            float width = Raylib.MeasureTextEx(font, line, size, 0).X;
            float x = LineLeft(label.Alignment, rect, width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        // Must match the farthest copy in DrawShadow, 1.5 offsets down: at size 40 the offset is
        // 2, so 3 pixels are added to both width and height.
        float shadow = label.Shadow ? MathF.Max(1, MathF.Round(size * 0.05f)) * 1.5f : 0f;
        return new Rectangle(left, top, right - left + shadow, total + shadow);
    }

    /// <summary>Where a line <paramref name="width"/> wide starts in <paramref name="rect"/> for its alignment.</summary>
    static float LineLeft(TextAlignment alignment, Rectangle rect, float width) => alignment switch
    {
        TextAlignment.Left => rect.X,
        TextAlignment.Right => rect.X + rect.Width - width,
        _ => rect.X + (rect.Width - width) / 2,
    };

    static void DrawShadow(Font font, string line, Vector2 at, float size, float alpha)
    {
        float offset = MathF.Max(1, MathF.Round(size * 0.05f));
        var soft = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(70 * alpha));
        Raylib.DrawTextEx(font, line, at + new Vector2(offset, offset * 1.5f), size, 0, soft);
        Raylib.DrawTextEx(font, line, at + new Vector2(offset * 0.5f, offset), size, 0, soft);
        Raylib.DrawTextEx(font, line, at + new Vector2(0, offset * 0.5f), size, 0, soft);
    }

    void Wrap(string text, Font font, float size, float width)
    {
        lines.Clear();
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            // An empty paragraph is kept as an empty line, so blank lines still take up height.
            if (Raylib.MeasureTextEx(font, paragraph, size, 0).X <= width) { lines.Add(paragraph); continue; }
            string current = "";
            foreach (string word in paragraph.Split(' '))
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                // An empty line takes its first word without measuring, so a word wider than the
                // rectangle gets a line of its own and overflows it.
                if (current.Length > 0 && Raylib.MeasureTextEx(font, attempt, size, 0).X > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = attempt;
            }
            lines.Add(current);
        }
    }
}
