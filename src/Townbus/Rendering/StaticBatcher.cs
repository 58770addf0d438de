using System.Numerics;
using Townbus.Engine.Rendering;
using EColor = Townbus.Engine.Color;
using EMesh = Townbus.Engine.Rendering.Mesh;

namespace Townbus.Desktop.Rendering;

/// <summary>How merged geometry is shaded; the tint is baked into the vertices, so it is not part of it.</summary>
public readonly record struct SurfaceKey(string? Texture, bool Unlit, bool Transparent, Vector2 TextureScale, Vector2 TextureOffset, bool CastsShadow)
{
    public static SurfaceKey Of(Material m, bool castsShadow)
        => BakesTextureTransform(m)
            ? new(m.Texture, m.Unlit, m.Transparent, Vector2.One, Vector2.Zero, castsShadow)
            : new(m.Texture, m.Unlit, m.Transparent, m.TextureScale, m.TextureOffset, castsShadow);

    /// <summary>
    /// Textures that effects scroll keep their offset live; every other texture's scale and offset
    /// go into the merged texture coordinates, so tiles of any size share one chunk.
    /// </summary>
    public static bool BakesTextureTransform(Material m) => m.Texture is not (TextureNames.Water or TextureNames.Parking or TextureNames.Clouds);
}

/// <summary>
/// Merges the static geometry of a scene into chunks of <see cref="ChunkMetres"/> square per
/// surface, draw distances and visibility region, with the world transform and the tint baked in, each small enough
/// for 16-bit indices.
/// Pure CPU work, done once when a scene loads.
/// </summary>
public static class StaticBatcher
{
    public const float ChunkMetres = 100f;

    /// <summary>Pieces up to this size across stay in one chunk; bigger ones are cut along the cells.</summary>
    public const float WholePieceMetres = 2 * ChunkMetres;

    /// <param name="DrawDistanceMetres">How far from the camera the chunk is drawn; 0 is as far as the camera sees.</param>
    /// <param name="DrawFromMetres">How near the camera it is still drawn; nearer, a detailed version stands in its place.</param>
    /// <param name="Region">The visibility region it belongs to; -1 is seen from everywhere.</param>
    public sealed record Chunk(SurfaceKey Surface, Material Material, MeshData Data, float DrawDistanceMetres = 0f, float DrawFromMetres = 0f, int Region = -1);

    public readonly record struct Piece(EMesh Mesh, Matrix4x4 World, Material Material, bool CastsShadow = true, float DrawDistanceMetres = 0f, float DrawFromMetres = 0f, int Region = -1);

    public static List<Chunk> Build(IEnumerable<Piece> pieces)
    {
        var open = new Dictionary<(SurfaceKey, float, float, int, int, int), Chunk>();
        var done = new List<Chunk>();
        foreach (Piece piece in pieces)
        {
            if (piece.Mesh.Indices.Length == 0) continue;
            Append(piece, open, done);
        }
        done.AddRange(open.Values);
        return Gather(done);
    }

    /// <summary>Chunks under this many triangles are merged with their neighbours' by <see cref="GatherMetres"/> squares.</summary>
    public const int GatherBelowTriangles = 64;
    public const float GatherMetres = 3 * ChunkMetres;

    /// <summary>
    /// A draw call costs the driver about as much as a hundred and fifty triangles: a cell's few
    /// triangles of road or grass are drawn together with the cells around them. Chunks of a
    /// visibility region stay apart, since they are left out on their own, and so do props.
    /// </summary>
    static List<Chunk> Gather(List<Chunk> chunks)
    {
        var result = new List<Chunk>();
        var gathered = new Dictionary<(SurfaceKey, float, float, int, int), Chunk>();
        foreach (Chunk chunk in chunks)
        {
            // Chunks with draw distances keep their own bounds: a near tree and its far stand-in hand over by them.
            bool own = chunk.Region >= 0 || chunk.DrawDistanceMetres > 0 || chunk.DrawFromMetres > 0;
            if (own || chunk.Data.Indices.Count / 3 >= GatherBelowTriangles) { result.Add(chunk); continue; }
            Vector3 middle = (chunk.Data.BoundsMin + chunk.Data.BoundsMax) / 2;
            var key = (chunk.Surface, chunk.DrawDistanceMetres, chunk.DrawFromMetres, (int)MathF.Floor(middle.X / GatherMetres), (int)MathF.Floor(middle.Z / GatherMetres));
            if (!gathered.TryGetValue(key, out Chunk? into) || into.Data.VertexCount + chunk.Data.VertexCount > GpuMesh.MaxVertices)
            {
                if (into is not null) result.Add(into);
                into = chunk with { Data = new MeshData() };
                gathered[key] = into;
            }
            MeshData from = chunk.Data, to = into.Data;
            int first = to.VertexCount;
            for (int v = 0; v < from.VertexCount; v++) to.AddVertex(from.Vertices[v], from.Normals[v], from.Colors[v], from.Uvs[v]);
            foreach (int i in from.Indices) to.Indices.Add(first + i);
        }
        result.AddRange(gathered.Values);
        return result;
    }

    // A piece of ordinary size goes whole to the cell of its middle: cutting it would only add
    // vertices on the seams. One that spans the town (a whole street, a river) is cut triangle by
    // triangle, so it is culled part by part like everything else.
    static void Append(Piece piece, Dictionary<(SurfaceKey, float, float, int, int, int), Chunk> open, List<Chunk> done)
    {
        EMesh mesh = piece.Mesh;
        SurfaceKey surface = SurfaceKey.Of(piece.Material, piece.CastsShadow);
        Matrix4x4 world = piece.World;
        // A mirroring transform turns the triangles inside out; flip them back.
        bool mirrored = world.GetDeterminant() < 0;
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        EColor tint = piece.Material.Tint;
        bool bakeUv = SurfaceKey.BakesTextureTransform(piece.Material);
        Vector2 uvScale = piece.Material.TextureScale, uvOffset = piece.Material.TextureOffset;
        var positions = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = Vector3.Transform(mesh.Vertices[i], world);

        (Vector3 boundsMin, Vector3 boundsMax) = Bounds.Transform(mesh.BoundsMin, mesh.BoundsMax, world);
        Vector3 extent = boundsMax - boundsMin;
        bool cut = MathF.Max(extent.X, extent.Z) > WholePieceMetres;
        Vector3 pieceMiddle = (boundsMin + boundsMax) / 2;
        var remaps = new Dictionary<Chunk, int[]>();
        int[] idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = mirrored ? idx[t + 2] : idx[t + 1], c = mirrored ? idx[t + 1] : idx[t + 2];
            Vector3 middle = cut ? (positions[a] + positions[b] + positions[c]) / 3 : pieceMiddle;
            var key = (surface, piece.DrawDistanceMetres, piece.DrawFromMetres, piece.Region, (int)MathF.Floor(middle.X / ChunkMetres), (int)MathF.Floor(middle.Z / ChunkMetres));
            if (!open.TryGetValue(key, out Chunk? chunk) || chunk.Data.VertexCount + 3 > GpuMesh.MaxVertices)
            {
                if (chunk is not null) done.Add(chunk);
                chunk = new Chunk(surface, piece.Material, new MeshData(), piece.DrawDistanceMetres, piece.DrawFromMetres, piece.Region);
                open[key] = chunk;
            }
            if (!remaps.TryGetValue(chunk, out int[]? remap))
            {
                remap = new int[positions.Length];
                Array.Fill(remap, -1);
                remaps[chunk] = remap;
            }
            foreach (int v in (ReadOnlySpan<int>)[a, b, c])
            {
                if (remap[v] < 0)
                {
                    Vector3 n = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                    EColor col = mesh.Colors[v];
                    remap[v] = chunk.Data.AddVertex(positions[v], n, new EColor(col.R * tint.R, col.G * tint.G, col.B * tint.B, col.A * tint.A), bakeUv ? mesh.Uvs[v] * uvScale + uvOffset : mesh.Uvs[v]);
                }
                chunk.Data.Indices.Add(remap[v]);
            }
        }
    }
}
