using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using RMaterial = Raylib_cs.Material;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// Soft dark patches under moving vehicles and people (the objects made from templates), which
/// the baked sun shadow cannot show. Each patch follows its object's footprint and heading.
/// </summary>
public sealed class BlobShadows : IDisposable
{
    const float FootprintGrowth = 1.3f, LiftMetres = 0.1f, Darkness = 0.6f;
    const string TemplateSuffix = "(Clone)";

    readonly GpuMesh quad;
    RMaterial material;
    readonly List<MeshRenderer> parts = new();

    public BlobShadows(LitShader shader)
    {
        quad = GpuMesh.From(SoftPatch());
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>A unit patch, dark in the middle and fading to nothing at its edge through its vertex alpha.</summary>
    internal static MeshData SoftPatch()
    {
        const float inner = 0.3f, outer = 0.5f;
        var data = new MeshData();
        Vector3 up = Vector3.UnitY;
        var solid = new Engine.Color(1, 1, 1, 1);
        var clear = new Engine.Color(1, 1, 1, 0);
        // Inner corners 0..3 and outer corners 4..7, counter-clockwise seen from above.
        Vector2[] corners = [new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)];
        foreach (Vector2 c in corners) data.AddVertex(new Vector3(c.X * inner, 0, c.Y * inner), up, solid, Vector2.Zero);
        foreach (Vector2 c in corners) data.AddVertex(new Vector3(c.X * outer, 0, c.Y * outer), up, clear, Vector2.Zero);
        data.Indices.AddRange([0, 1, 2, 0, 2, 3]);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            data.Indices.AddRange([i, 4 + i, 4 + j, i, 4 + j, j]);
        }
        return data;
    }

    /// <summary>Draws the patches; call with blending on and depth writes off, after the opaque world.</summary>
    public unsafe void Draw(DrawQueue queue, Scene scene, LitShader shader, Frustum frustum, Vector3 eye, float far)
    {
        shader.SetSurface(isUnlit: true, Vector2.Zero, Vector2.One);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(255 * Darkness));
        foreach (SceneObject root in scene.Objects)
        {
            if (root.Transform.Parent is not null || !root.ActiveInHierarchy || !root.Name.EndsWith(TemplateSuffix, StringComparison.Ordinal)) continue;
            if (Footprint(root) is not Matrix4x4 world) continue;
            (Vector3 min, Vector3 max) = Bounds.Transform(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), world);
            if (Vector3.DistanceSquared(eye, (min + max) / 2) > far * far || !frustum.Intersects(min, max + new Vector3(0, 0.1f, 0))) continue;
            foreach (Raylib_cs.Mesh part in quad.Parts) queue.Draw(part, material, Matrix4x4.Transpose(world));
        }
    }

    // The patch in the root's own frame: the footprint of every mesh below it, at the lowest point.
    Matrix4x4? Footprint(SceneObject root)
    {
        Matrix4x4 rootWorld = root.Transform.WorldMatrix;
        if (!Matrix4x4.Invert(rootWorld, out Matrix4x4 toRoot)) return null;
        parts.Clear();
        parts.AddRange(root.GetComponentsInChildren<MeshRenderer>());
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (MeshRenderer r in parts)
        {
            if (r.Mesh is null || !r.Enabled || r.Material.Transparent) continue;
            (Vector3 a, Vector3 b) = Bounds.Transform(r.Mesh.BoundsMin, r.Mesh.BoundsMax, r.Transform.WorldMatrix * toRoot);
            lo = Vector3.Min(lo, a);
            hi = Vector3.Max(hi, b);
        }
        if (lo.X > hi.X) return null;
        Vector3 size = hi - lo;
        return Matrix4x4.CreateScale(size.X * FootprintGrowth, 1, size.Z * FootprintGrowth)
             * Matrix4x4.CreateTranslation((lo.X + hi.X) / 2, lo.Y + LiftMetres, (lo.Z + hi.Z) / 2)
             * rootWorld;
    }

    public unsafe void Dispose()
    {
        Raylib.MemFree(material.Maps);
        quad.Dispose();
    }
}
