using System.Numerics;

namespace Townbus.Engine.Rendering;

/// <summary>How a mesh is shaded: a tint over its vertex colours, an optional generated texture
/// that can scroll, and whether it glows or is lit by the sun.</summary>
public sealed class Material
{
    public Color Tint { get; set; } = Color.White;

    /// <summary>Name of a texture the renderer generates (for example "windows", "parking"), or null.</summary>
    public string? Texture { get; set; }

    /// <summary>Offset of the main texture, in texture widths; scrolled by effects.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Unlit materials ignore the sun (lamps, sky, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after the opaque geometry, with alpha blending.</summary>
    public bool Transparent { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
