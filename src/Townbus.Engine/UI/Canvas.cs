using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.UI;

/// <summary>
/// The root of a user interface, laid out for a 1280 x 720 reference screen. In another window
/// the canvas scales so that the reference fits, and grows along the longer side, so anchored
/// elements stay at their edges and stretched ones fill the window.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const float MinUiScale = 0.75f, MaxUiScale = 1f;

    static Canvas() => Hosting.ProcessStatics.Register(() => uiScale = 1f);
    static float uiScale = 1f;

    /// <summary>
    /// The player's interface size on top of the fit to the window, <see cref="MinUiScale"/> … <see cref="MaxUiScale"/>.
    /// The screens are laid out for the whole reference at the least (the largest corner map and the next-stop line
    /// just pass each other there), so the interface may shrink below its fit but not grow beyond it.
    /// </summary>
    public static float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinUiScale, MaxUiScale);
    }

    /// <summary>Canvases with a higher order draw on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>How many window pixels one canvas unit takes.</summary>
    public static float ScaleFor(Vector2 windowSize)
        => Math.Max(0.01f, Math.Min(windowSize.X / ReferenceWidth, windowSize.Y / ReferenceHeight) * uiScale);

    /// <summary>The canvas size in canvas units for a window.</summary>
    public static Vector2 SizeFor(Vector2 windowSize) => windowSize / ScaleFor(windowSize);
}
