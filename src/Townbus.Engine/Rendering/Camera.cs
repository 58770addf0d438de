using Townbus.Engine.Scenes;

namespace Townbus.Engine.Rendering;

/// <summary>A view into the scene from its object's transform, looking along its forward (+Z) axis.</summary>
public sealed class Camera : Component
{
    public float FieldOfViewDegrees { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;

    /// <summary>Clears to the sky when true, to <see cref="BackgroundColor"/> when false.</summary>
    public bool ClearWithSky { get; set; } = true;

    public Color BackgroundColor { get; set; } = new(0.2f, 0.3f, 0.45f);

    /// <summary>Only the main camera draws the world; the renderer picks the first enabled one.</summary>
    public bool IsMain { get; set; } = true;
}
