using System.Numerics;
using Townbus.Engine.Rendering;
using EColor = Townbus.Engine.Color;
using EMesh = Townbus.Engine.Rendering.Mesh;

namespace Townbus.Desktop.Rendering;

/// <summary>How merged geometry is shaded; the tint is baked into the vertices, so it is not part of it.</summary>
public readonly record struct SurfaceKey(string? Texture, bool Unlit, bool Transparent, Vector2 TextureScale, Vector2 TextureOffset, bool CastsShadow)
{
    public static SurfaceKey Of(Material m, bool castsShadow) => new(m.Texture, m.Unlit, m.Transparent, m.TextureScale, m.TextureOffset, castsShadow);
}

/// <summary>
/// Merges the static geometry of a scene into chunks of about <see cref="ChunkMetres"/> square per
/// surface, with the world transform and the tint baked in, each small enough for 16-bit indices.
/// Pure CPU work, done once when a scene loads.
/// </summary>
public static class StaticBatcher
{
    public const float ChunkMetres = 100f;

    public sealed record Chunk(SurfaceKey Surface, Material Material, MeshData Data);

    public readonly record struct Piece(EMesh Mesh, Matrix4x4 World, Material Material, bool CastsShadow = true);

    public static List<Chunk> Build(IEnumerable<Piece> pieces)
    {
        var open = new Dictionary<(SurfaceKey, int, int), Chunk>();
        var done = new List<Chunk>();
        foreach (Piece piece in pieces)
        {
            EMesh mesh = piece.Mesh;
            if (mesh.Indices.Length == 0) continue;
            Vector3 center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2, piece.World);
            var key = (SurfaceKey.Of(piece.Material, piece.CastsShadow), (int)MathF.Floor(center.X / ChunkMetres), (int)MathF.Floor(center.Z / ChunkMetres));
            if (!open.TryGetValue(key, out Chunk? chunk) || chunk.Data.VertexCount + mesh.Vertices.Length > GpuMesh.MaxVertices)
            {
                if (chunk is not null) done.Add(chunk);
                chunk = new Chunk(key.Item1, piece.Material, new MeshData());
                open[key] = chunk;
            }
            Append(chunk.Data, mesh, piece.World, piece.Material.Tint);
        }
        done.AddRange(open.Values);
        return done;
    }

    static void Append(MeshData data, EMesh mesh, Matrix4x4 world, EColor tint)
    {
        int start = data.VertexCount;
        // A mirroring transform turns the triangles inside out; flip them back.
        bool mirrored = world.GetDeterminant() < 0;
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vector3 n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            EColor c = mesh.Colors[i];
            data.AddVertex(Vector3.Transform(mesh.Vertices[i], world), n, new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A), mesh.Uvs[i]);
        }
        int[] idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            data.Indices.Add(start + idx[t]);
            data.Indices.Add(start + (mirrored ? idx[t + 2] : idx[t + 1]));
            data.Indices.Add(start + (mirrored ? idx[t + 1] : idx[t + 2]));
        }
    }
}
