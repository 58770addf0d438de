using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Platform;
using Townbus.Engine.UI;

namespace Townbus.Desktop.UI;

/// <summary>
/// Draws the player's notices as short toasts at the top of the window, below the key hints and clear
/// of the driving gauges, over whatever scene is shown, each fading out at the end of its time.
/// Reads the notices, never changes them.
/// </summary>
public sealed class NoticeToast(FontCache fonts)
{
    const int MaxShown = 3;
    const float FontUnits = 20, PaddingUnits = 12, GapUnits = 8, TopUnits = 76, FadeSeconds = 0.5f, Spacing = 1;
    static readonly Color Panel = new(20, 24, 32, 225), Ink = new(255, 255, 255, 255);

    public void Draw(Notices notices, Vector2 windowSize)
    {
        float scale = Canvas.ScaleFor(windowSize);
        (Font font, float size) = fonts.Get(bold: false, FontUnits * scale);
        float padding = PaddingUnits * scale;
        float top = TopUnits * scale;
        foreach (Notice notice in notices.Visible.TakeLast(MaxShown))
        {
            Vector2 text = Raylib.MeasureTextEx(font, notice.Text, size, Spacing);
            var box = new Rectangle((windowSize.X - text.X) / 2 - padding, top, text.X + 2 * padding, text.Y + 2 * padding);
            float alpha = Math.Clamp((float)(Notices.ShowSeconds - notice.ShownSeconds) / FadeSeconds, 0, 1);
            Raylib.DrawRectangleRounded(box, 0.35f, 8, Fade(Panel, alpha));
            Raylib.DrawTextEx(font, notice.Text, new Vector2(box.X + padding, box.Y + padding), size, Spacing, Fade(Ink, alpha));
            top = box.Y + box.Height + GapUnits * scale;
        }
    }

    static Color Fade(Color color, float alpha) => color with { A = (byte)(color.A * alpha) };
}
