using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using EMaterial = Townbus.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// Soft dark patches under traffic cars, people and whatever was made from a template (the bus),
/// which the baked sun shadow cannot show. Each patch follows its object's footprint and heading.
/// </summary>
public sealed class BlobShadows : IDisposable
{
    const float FootprintGrowth = 1.3f, LiftMetres = 0.1f, Darkness = 0.6f;
    const string TemplateSuffix = "(Clone)";

    static readonly Engine.Rendering.Mesh patch = ToMesh(SoftPatch());
    static readonly EMaterial shade = new() { Tint = new Engine.Color(0, 0, 0, Darkness), Unlit = true, Transparent = true };

    // Every patch of a frame goes into one stream, drawn at once: there is one per car and person.
    readonly DynamicBatcher batcher = new();
    RMaterial material;
    readonly List<MeshRenderer> parts = new();

    // A footprint in its object's own frame hardly changes (wheels turn, arms swing), so it is measured once.
    readonly Dictionary<SceneObject, Matrix4x4?> footprints = new();

    public BlobShadows(LitShader shader)
    {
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

    static Engine.Rendering.Mesh ToMesh(MeshData d)
        => new("Blob shadow", d.Vertices.ToArray(), d.Normals.ToArray(), d.Colors.ToArray(), d.Uvs.ToArray(), d.Indices.ToArray());

    /// <summary>Forgets the last scene's footprints and roots.</summary>
    public void Prepare()
    {
        footprints.Clear();
        roots.Clear();
        rootsScene = null;
    }

    /// <summary>Draws the patches; call with blending on and depth writes off, after the opaque world.</summary>
    public void Draw(DrawQueue queue, Scene scene, LitShader shader, Frustum frustum, Vector3 eye, float far)
    {
        batcher.Begin();
        int standing = 0;
        foreach (SceneObject root in RootsOf(scene))
        {
            if (!root.ActiveInHierarchy || !StandsOnTheGround(root)) continue;
            standing++;
            if (FootprintOf(root) is not Matrix4x4 local) continue;
            Matrix4x4 world = local * root.Transform.WorldMatrix;
            (Vector3 min, Vector3 max) = Bounds.Transform(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), world);
            if (Vector3.DistanceSquared(eye, (min + max) / 2) > far * far || !frustum.Intersects(min, max + new Vector3(0, 0.1f, 0))) continue;
            batcher.Add(patch, shade, world, 0);
        }
        // Traffic comes and goes: the footprints of removed cars and people are let go now and then.
        if (footprints.Count > 2 * standing + 64)
            foreach (SceneObject gone in footprints.Keys.Where(o => o.IsDestroyed).ToList()) footprints.Remove(gone);
        shader.SetSurface(isUnlit: true, Vector2.Zero, Vector2.One);
        material.Shader = shader.Shader;
        foreach (DynamicBatcher.Batch batch in batcher.Filled(transparent: true)) batcher.Draw(batch, material, queue, "blob shadows");
    }

    /// <summary>
    /// The scene's objects at the top of their trees. A town holds thousands of objects, and looking through
    /// them all every frame for the hundred or so at the top cost half a millisecond; they are picked out
    /// again only when objects come, go or change parent.
    /// </summary>
    IReadOnlyList<SceneObject> RootsOf(Scene scene)
    {
        if (ReferenceEquals(scene, rootsScene) && scene.HierarchyVersion == rootsVersion) return roots;
        rootsScene = scene;
        rootsVersion = scene.HierarchyVersion;
        roots.Clear();
        foreach (SceneObject o in scene.Objects)
            if (o.Transform.Parent is null) roots.Add(o);
        return roots;
    }

    readonly List<SceneObject> roots = new();
    Scene? rootsScene;
    int rootsVersion;

    static bool StandsOnTheGround(SceneObject root)
        => root.Tag is TrafficCar.TagName or Pedestrian.MaleTag or Pedestrian.FemaleTag || root.Name.EndsWith(TemplateSuffix, StringComparison.Ordinal);

    Matrix4x4? FootprintOf(SceneObject root)
    {
        if (!footprints.TryGetValue(root, out Matrix4x4? footprint))
        {
            footprint = Footprint(root);
            footprints[root] = footprint;
        }
        return footprint;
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
             * Matrix4x4.CreateTranslation((lo.X + hi.X) / 2, lo.Y + LiftMetres, (lo.Z + hi.Z) / 2);
    }

    public unsafe void Dispose()
    {
        Raylib.MemFree(material.Maps);
        batcher.Dispose();
    }
}
