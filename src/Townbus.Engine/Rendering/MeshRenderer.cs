using Townbus.Engine.Scenes;

namespace Townbus.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();

    /// <summary>Static geometry never moves after the scene is built; the renderer merges it into chunks.</summary>
    public bool IsStatic { get; set; }

    public bool CastsShadow { get; set; } = true;

    /// <summary>Beyond this distance from the camera the mesh is not drawn; 0 draws it as far as the camera sees.
    /// Small props use it: far away they cost the rasteriser as much as a house and show as a few pixels.</summary>
    public float DrawDistanceMetres { get; set; }

    /// <summary>Beyond this distance the mesh's <see cref="Rendering.Mesh.CoarseIndices"/> are drawn; 0 never.</summary>
    public float CoarseFromMetres { get; set; }

    /// <summary>Nearer than this the mesh is not drawn: the far stand-in of something drawn in detail up close.</summary>
    public float DrawFromMetres { get; set; }

    /// <summary>The region of the scene's <see cref="VisibilityTable"/> that holds this static mesh; -1 is drawn from everywhere.</summary>
    public int VisibilityRegion { get; set; } = -1;
}
