using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.UI;

/// <summary>
/// Where a user-interface element sits inside its parent's rectangle. Canvas units, y down:
/// anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right. With both anchors
/// equal the element has a fixed <see cref="SizeDelta"/>; with them apart it stretches, and
/// <see cref="SizeDelta"/> is added to the stretched size. The pivot is where the anchored
/// position points and where scaling is centred.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Fixed-size element placed at an anchor point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Element that fills its parent, less an inset on each side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The element's rectangle in canvas units before its own scale, given the canvas size.</summary>
    public UiRect GetRect(Vector2 canvasSize)
    {
        UiRect parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>() is RectTransform p
            ? p.GetRect(canvasSize)
            : new UiRect(0, 0, canvasSize.X, canvasSize.Y);
        float minX = parent.X + parent.Width * AnchorMin.X, maxX = parent.X + parent.Width * AnchorMax.X;
        float minY = parent.Y + parent.Height * AnchorMin.Y, maxY = parent.Y + parent.Height * AnchorMax.Y;
        float width = maxX - minX + SizeDelta.X;
        float height = maxY - minY + SizeDelta.Y;
        float pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        float pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        return new UiRect(pivotX - width * Pivot.X, pivotY - height * Pivot.Y, width, height);
    }

    /// <summary>The rectangle as drawn: scaled about the pivot by this element's and its parents' scales.</summary>
    public UiRect GetScreenRect(Vector2 canvasSize)
    {
        UiRect rect = GetRect(canvasSize);
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>() is not RectTransform r) break;
            Vector3 s = t.LocalScale;
            if (s.X == 1f && s.Y == 1f) continue;
            UiRect own = r.GetRect(canvasSize);
            float px = own.X + own.Width * r.Pivot.X, py = own.Y + own.Height * r.Pivot.Y;
            rect = new UiRect(px + (rect.X - px) * s.X, py + (rect.Y - py) * s.Y, rect.Width * s.X, rect.Height * s.Y);
        }
        return rect;
    }
}
