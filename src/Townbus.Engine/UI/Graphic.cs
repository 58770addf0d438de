using Townbus.Engine.Scenes;

namespace Townbus.Engine.UI;

/// <summary>A visible user-interface element with a colour; it can catch pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true, a press on this element stops here and does not reach what lies beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
