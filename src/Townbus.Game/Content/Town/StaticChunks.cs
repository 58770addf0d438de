using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Collects the town's static geometry into chunks, one mesh per material per region of
/// <see cref="TownRegions"/> (a block, a stretch of street, a junction), so the renderer draws a
/// few large meshes and leaves out whole regions that are out of view or hidden behind blocks.
/// Off the regions, chunks are squares. A chunk's mesh is split before it could pass the 16-bit
/// index limit; a mesh reaching well beyond its region is drawn from everywhere.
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
    /// <summary>Where a tree's detailed crown gives way to its far stand-in: past it the crown is a few dozen pixels.</summary>
    public const float TreeDetailMetres = 70f;
    public const float StreetDrawDistanceMetres = 170f;
    public const float CloseDrawDistanceMetres = 90f;

    /// <summary>Props and awnings reach this far over their region's edge and still belong to it.</summary>
    const float RegionOverhangMetres = 12f;

    readonly Dictionary<(int, int, int, Material, DrawRange), List<MeshBuilder>> parts = new();
    readonly List<(int Region, Mesh Mesh)> emitted = new();

    /// <summary>Every mesh <see cref="Emit"/> made, with its region (-1: drawn from everywhere).</summary>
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

    /// <summary>Creates one static renderer object per mesh below <paramref name="parent"/>.</summary>
    public void Emit(SceneObject parent, Func<Material, bool> castsShadow)
    {
        foreach (var ((region, cx, cz, material, range), builders) in parts.OrderBy(p => p.Key.Item5).ThenBy(p => p.Key.Item1).ThenBy(p => p.Key.Item2).ThenBy(p => p.Key.Item3))
            for (int i = 0; i < builders.Count; i++)
            {
                if (builders[i].VertexCount == 0) continue;
                string kind = range == DrawRange.Town ? "" : " " + range.ToString().ToLowerInvariant();
                string where = region >= 0 ? $"region {region}" : $"{cx},{cz}";
                string name = $"Chunk {where} {material.Texture ?? (material.Unlit ? "glow" : "plain")}{kind} {i}";
                SceneObject obj = parent.CreateChild(name);
                MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
                Mesh mesh = builders[i].Build(name);
                renderer.Mesh = mesh;
                renderer.Material = material;
                renderer.IsStatic = true;
                renderer.CastsShadow = castsShadow(material);
                renderer.DrawDistanceMetres = DrawDistanceMetres(range);
                renderer.DrawFromMetres = DrawFromMetres(range);
                renderer.VisibilityRegion = region >= 0 && WithinRegion(region, mesh) ? region : -1;
                emitted.Add((renderer.VisibilityRegion, mesh));
            }
    }

    bool WithinRegion(int region, Mesh mesh)
    {
        var r = regions.Rect(region);
        const float m = RegionOverhangMetres;
        return mesh.BoundsMin.X >= r.MinX - m && mesh.BoundsMin.Z >= r.MinZ - m && mesh.BoundsMax.X <= r.MaxX + m && mesh.BoundsMax.Z <= r.MaxZ + m;
    }
}
