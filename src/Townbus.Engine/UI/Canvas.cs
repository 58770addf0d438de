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

    /// <summary>Canvases with a higher order draw on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>How many window pixels one canvas unit takes.</summary>
    public static float ScaleFor(Vector2 windowSize)
        => Math.Max(0.01f, Math.Min(windowSize.X / ReferenceWidth, windowSize.Y / ReferenceHeight));

    /// <summary>The canvas size in canvas units for a window.</summary>
    public static Vector2 SizeFor(Vector2 windowSize) => windowSize / ScaleFor(windowSize);
}
