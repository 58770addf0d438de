using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Collects the town's static geometry into chunks, one mesh per material per region of
/// <see cref="TownRegions"/> (a block, a stretch of street, a junction), so the renderer draws a
/// few large meshes and leaves out whole regions that are out of view or hidden behind blocks.
/// Off the regions, chunks are squares. A chunk's mesh is split before it could pass the 16-bit
/// index limit. What belongs to no region (a mesh reaching well beyond its region, the small pieces
/// gathered by square, the ground off the regions) is a sight group of its own, numbered after the
/// regions: the visibility table tells for each group, as for each region, where it can be seen from.
/// </summary>
internal sealed class StaticChunks(RegionGrid regions)
{
    /// <summary>Under the size the renderer keeps in one piece (two of its 100 m cells), with room for
    /// props that stand over a chunk's edge; bigger meshes would be cut into many small draws.</summary>
    public const float ChunkMetres = 180f;
    public const int MaxVerticesPerMesh = 60000;

    /// <summary>Props are gathered more coarsely: there are few of them per cell, and the renderer cuts
    /// large meshes into its own cells anyway, which is what it culls by distance.</summary>
    public const float PropChunkMetres = 2 * ChunkMetres;

    public const float TreesDrawDistanceMetres = 240f;
    /// <summary>Where a tree's detailed crown has given way to its far stand-in (the two dissolve into each other over the last quarter): past it the crown is a few dozen pixels.</summary>
    public const float TreeDetailMetres = 70f;
    /// <summary>Lamps, signal poles and shopfronts dissolve over their last quarter, so they can go well before the fog would hide them.</summary>
    public const float StreetDrawDistanceMetres = 130f;
    public const float CloseDrawDistanceMetres = 70f;

    /// <summary>Buildings over a quarter block's edge, props and awnings reach this far beyond their region and still belong to it.</summary>
    const float RegionOverhangMetres = 20f;

    readonly Dictionary<(int, int, int, Material, DrawRange), List<MeshBuilder>> parts = new();
    readonly List<(int Region, Mesh Mesh)> emitted = new();
    int sightGroups;

    /// <summary>Every mesh <see cref="Emit"/> made, with its region or, past the regions' numbers, its sight group.</summary>
    public IReadOnlyList<(int Region, Mesh Mesh)> Emitted => emitted;

    public static float DrawDistanceMetres(DrawRange range) => range switch
    {
        DrawRange.Trees => TreesDrawDistanceMetres,
        DrawRange.TreeDetail => TreeDetailMetres,
        DrawRange.Street => StreetDrawDistanceMetres,
        DrawRange.Close => CloseDrawDistanceMetres,
        _ => 0f,
    };

    /// <summary>How near the camera a chunk of <paramref name="range"/> is still drawn; 0 is right up to it.</summary>
    public static float DrawFromMetres(DrawRange range) => range == DrawRange.Trees ? TreeDetailMetres : 0f;

    /// <summary>The builder for geometry of <paramref name="material"/> around <paramref name="position"/>.</summary>
    public MeshBuilder At(Vector3 position, Material material, DrawRange range = DrawRange.Town)
    {
        int region = regions.At(position.X, position.Z);
        float cell = range == DrawRange.Town ? ChunkMetres : PropChunkMetres;
        var key = region >= 0
            ? (region, 0, 0, material, range)
            : (-1, (int)MathF.Floor(position.X / cell), (int)MathF.Floor(position.Z / cell), material, range);
        if (!parts.TryGetValue(key, out List<MeshBuilder>? list)) parts[key] = list = [new MeshBuilder()];
        if (list[^1].VertexCount > MaxVerticesPerMesh - 2000) list.Add(new MeshBuilder());
        return list[^1];
    }

    public MeshBuilder At(float x, float z, Material material, DrawRange range = DrawRange.Town) => At(new Vector3(x, 0, z), material, range);

    public int VertexCount => parts.Values.Sum(l => l.Sum(b => b.VertexCount));

    /// <summary>
    /// Creates one static renderer object per mesh below <paramref name="parent"/>. Pieces that
    /// reach far past their region (a kerb along a whole block) go into a mesh of their own that is
    /// drawn from everywhere, so they neither vanish with their region nor make it seen from afar.
    /// </summary>
    public void Emit(SceneObject parent, Func<Material, bool> castsShadow)
    {
        var small = new Dictionary<(int, int, Material, DrawRange), MeshBuilder>();
        foreach (var ((region, cx, cz, material, range), builders) in parts.OrderBy(p => p.Key.Item5).ThenBy(p => p.Key.Item1).ThenBy(p => p.Key.Item2).ThenBy(p => p.Key.Item3))
            for (int i = 0; i < builders.Count; i++)
            {
                if (builders[i].VertexCount == 0) continue;
                string where = region >= 0 ? $"region {region}" : $"{cx},{cz}";
                string name = $"Chunk {where} {Kind(material, range)} {i}";
                Mesh mesh = builders[i].Build(name);
                if (region < 0 || Within(region, mesh.BoundsMin, mesh.BoundsMax)) { Place(mesh, region, material, range); continue; }
                (Mesh? inside, Mesh? wide) = Split(mesh, region);
                if (inside is not null) Place(inside, region, material, range);
                if (wide is not null) Place(wide, -1, material, range);
            }
        foreach (var ((cx, cz, material, range), builder) in small)
            Add(parent, $"Chunk {cx},{cz} {Kind(material, range)} gathered", builder.Build($"Chunk {cx},{cz} gathered"), -1, material, range, castsShadow);

        // A draw call costs the driver about as much as 150 triangles: a region's few kerb stones or
        // window panes are gathered by square with their neighbours', and the square is left out where the table cannot see it.
        // Trees keep their regions, so a near tree and its far stand-in always share their bounds.
        void Place(Mesh mesh, int region, Material material, DrawRange range)
        {
            bool gather = mesh.Indices.Length / 3 < GatheredBelowTriangles && range is not (DrawRange.Trees or DrawRange.TreeDetail);
            if (!gather) { Add(parent, mesh.Name, mesh, region, material, range, castsShadow); return; }
            const float cell = GatheredCellMetres;
            Vector3 middle = (mesh.BoundsMin + mesh.BoundsMax) / 2;
            var key = ((int)MathF.Floor(middle.X / cell), (int)MathF.Floor(middle.Z / cell), material, range);
            if (!small.TryGetValue(key, out MeshBuilder? builder)) small[key] = builder = new MeshBuilder();
            builder.AddMesh(mesh, Matrix4x4.Identity);
        }
    }

    /// <summary>Meshes with fewer triangles than this are gathered rather than given a region of their own.</summary>
    public const int GatheredBelowTriangles = 100;

    /// <summary>
    /// Small enough that what is gathered stays under the size the renderer keeps whole, which it would cut
    /// again; each square is a sight group, and at 50 m rather than 100 m a street's view sends a third fewer
    /// of them for a score more draws.
    /// </summary>
    const float GatheredCellMetres = 50f;

    static string Kind(Material material, DrawRange range)
        => (material.Texture ?? (material.Unlit ? "glow" : "plain")) + (range == DrawRange.Town ? "" : " " + range.ToString().ToLowerInvariant());

    void Add(SceneObject parent, string name, Mesh mesh, int region, Material material, DrawRange range, Func<Material, bool> castsShadow)
    {
        if (region < 0) region = regions.Count + sightGroups++;
        SceneObject obj = parent.CreateChild(name);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = true;
        renderer.CastsShadow = castsShadow(material);
        renderer.DrawDistanceMetres = DrawDistanceMetres(range);
        renderer.DrawFromMetres = DrawFromMetres(range);
        renderer.VisibilityRegion = region;
        emitted.Add((region, mesh));
    }

    /// <summary>The mesh's triangles that stay near its region, and those that reach well past it.</summary>
    (Mesh? Inside, Mesh? Wide) Split(Mesh mesh, int region)
    {
        var inside = new List<int>();
        var wide = new List<int>();
        int[] idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[idx[t]], b = mesh.Vertices[idx[t + 1]], c = mesh.Vertices[idx[t + 2]];
            bool fits = Within(region, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            (fits ? inside : wide).AddRange([idx[t], idx[t + 1], idx[t + 2]]);
        }
        return (Part(mesh, inside, mesh.Name), Part(mesh, wide, mesh.Name + " wide"));
    }

    static Mesh? Part(Mesh mesh, List<int> indices, string name)
    {
        if (indices.Count == 0) return null;
        var remap = new Dictionary<int, int>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Engine.Color>();
        var uvs = new List<Vector2>();
        var local = new int[indices.Count];
        for (int i = 0; i < indices.Count; i++)
        {
            int v = indices[i];
            if (!remap.TryGetValue(v, out int n))
            {
                n = vertices.Count;
                remap[v] = n;
                vertices.Add(mesh.Vertices[v]); normals.Add(mesh.Normals[v]); colors.Add(mesh.Colors[v]); uvs.Add(mesh.Uvs[v]);
            }
            local[i] = n;
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), local);
    }

    bool Within(int region, Vector3 min, Vector3 max)
    {
        var r = regions.Rect(region);
        const float m = RegionOverhangMetres;
        return min.X >= r.MinX - m && min.Z >= r.MinZ - m && max.X <= r.MaxX + m && max.Z <= r.MaxZ + m;
    }
}
