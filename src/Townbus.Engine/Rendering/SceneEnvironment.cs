using System.Numerics;

namespace Townbus.Engine.Rendering;

/// <summary>The light and air of a scene: sun, ambient light, fog and sky.</summary>
public sealed class SceneEnvironment
{
    /// <summary>Direction the sunlight travels (pointing down into the scene).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.9f);

    /// <summary>Density of exponential-squared fog per metre; 0 for clear air.</summary>
    public float FogDensity { get; set; } = 0.0025f;

    public Color SkyTop { get; set; } = new(0.36f, 0.56f, 0.86f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.95f);

    /// <summary>Draws a sky; when false the camera clears to its background colour.</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>A <see cref="Rendering.CloudDome"/> that is drawn as part of the sky while its object is active, or null.</summary>
    public MeshRenderer? CloudDome { get; set; }
}
