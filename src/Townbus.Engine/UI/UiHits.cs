using System.Numerics;

namespace Townbus.Engine.UI;

/// <summary>
/// One frame's answers about what lies on top: the element that catches a press at a point, and
/// whether a button can be reached at all (shown, pressable and not under a dialog).
/// </summary>
public sealed class UiHits
{
    readonly List<Graphic> graphics;

    public UiHits(List<Graphic> graphics, Vector2 canvasSize)
    {
        this.graphics = graphics;
        CanvasSize = canvasSize;
    }

    public Vector2 CanvasSize { get; }

    /// <summary>The top-most element at a point that catches presses, or null.</summary>
    public Graphic? At(Vector2 point)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            if (!g.RaycastTarget || g.Color.A <= 0.001f && g is not Image) continue;
            if (g.SceneObject.GetComponent<RectTransform>() is not RectTransform rect) continue;
            if (rect.GetScreenRect(CanvasSize).Contains(point)) return g;
        }
        return null;
    }

    /// <summary>The button's rectangle as drawn, or null when it has none.</summary>
    public UiRect? RectOf(Button button)
        => button.SceneObject.GetComponent<RectTransform>()?.GetScreenRect(CanvasSize);

    /// <summary>True when the button can be pressed and nothing else lies over its middle.</summary>
    public bool CanReach(Button button)
    {
        if (!button.CanPress || RectOf(button) is not UiRect rect) return false;
        Graphic? top = At(rect.Center);
        return top is null || top.SceneObject.GetComponentInParent<Button>() == button;
    }
}
