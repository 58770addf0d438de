/*
 * Copies engine meshes and MeshData into raylib meshes that live on the GPU. Both From overloads
 * pass flat arrays to Fill, which builds one part, or several when the vertices exceed the 16-bit
 * limit; each part goes through Allocate, CopyVertices and an upload. Refresh compares versions
 * and then either rewrites the vertex buffers or unloads and fills again. The instance owns its
 * parts until Unload releases them, so a part taken from Parts must not be used after a rebuild or
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Townbus.Engine.Color;
using EMesh = Townbus.Engine.Rendering.Mesh;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// Geometry on the GPU, in as many raylib meshes as it takes: raylib indexes vertices with 16 bits,
/// so a part holds at most <see cref="MaxVertices"/> of them.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    /// <summary>
    /// Stays below the 65,536 values a ushort can hold, so the highest index in a full part is
    /// 64,999. DynamicBatcher splits its runs by the same limit.
    /// </summary>
    public const int MaxVertices = 65_000;

    readonly List<Mesh> parts = new();

    public IReadOnlyList<Mesh> Parts => parts;
    /// <summary>
    /// The source mesh's version at the last copy, which Refresh compares against; it stays 0 for
    /// geometry built from MeshData.
    /// </summary>
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>
    /// Counts the source's vertices, not those of the parts: a split repeats vertices shared across
    /// parts, and a mesh without indices has a count but no part.
    /// </summary>
    public int VertexCount { get; private set; }

    public static GpuMesh From(EMesh mesh)
    {
        var gpu = new GpuMesh();
        gpu.Fill(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Uvs, mesh.Indices, dynamic: mesh.Version > 0);
        gpu.Version = mesh.Version;
        gpu.BoundsMin = mesh.BoundsMin;
        gpu.BoundsMax = mesh.BoundsMax;
        return gpu;
    }

    public static GpuMesh From(MeshData data)
    {
        var gpu = new GpuMesh();
        gpu.Fill(data.Vertices.ToArray(), data.Normals.ToArray(), data.Colors.ToArray(), data.Uvs.ToArray(), data.Indices.ToArray(), dynamic: false);
        (gpu.BoundsMin, gpu.BoundsMax) = (data.BoundsMin, data.BoundsMax);
        return gpu;
    }

    /// <summary>The bounds of geometry that lies in a <see cref="ChunkStack"/>'s buffers instead: no parts of its own.</summary>
    public static GpuMesh BoundsOf(MeshData data) => new() { BoundsMin = data.BoundsMin, BoundsMax = data.BoundsMax, VertexCount = data.VertexCount };

    /// <summary>Brings the GPU copy up to date with a mesh whose vertices moved: in place when the layout is the same.</summary>
    public unsafe void Refresh(EMesh mesh)
    {
        if (mesh.Version == Version) return;
        // Rewriting in place needs a single part with equal vertex and index counts, since the
        // buffers keep their size. Only vertex data is sent; the index buffer keeps the triangles
        // it was built with.
        if (parts.Count == 1 && parts[0].VertexCount == mesh.Vertices.Length && mesh.Indices.Length == parts[0].TriangleCount * 3)
        {
            // Mesh is a struct, but its copy holds the same pointers, so CopyVertices writes into
            // the arrays the stored part also points to.
            Mesh part = parts[0];
            CopyVertices(part, 0, mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Uvs);
            Raylib.UpdateMeshBuffer(part, 0, part.Vertices, part.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part, 1, part.TexCoords, part.VertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part, 2, part.Normals, part.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part, 3, part.Colors, part.VertexCount * 4, 0);
        }
        else
        {
            Unload();
            Fill(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Uvs, mesh.Indices, dynamic: true);
        }
        Version = mesh.Version;
        BoundsMin = mesh.BoundsMin;
        BoundsMax = mesh.BoundsMax;
    }

    void Fill(Vector3[] v, Vector3[] n, EColor[] c, Vector2[] uv, int[] indices, bool dynamic)
    {
        VertexCount = v.Length;
        if (v.Length <= MaxVertices)
        {
            if (indices.Length > 0) parts.Add(Build(v, n, c, uv, indices, 0, v.Length, dynamic));
            return;
        }
        // Too many for one part: split by triangles, each part with its own vertices.
        var remap = new Dictionary<int, int>();
        var data = new MeshData();
        for (int t = 0; t < indices.Length; t += 3)
        {
            // The check assumes three new vertices, even if the triangle's corners are already in
            // the part: at 64,997 it still fits, at 64,998 a new part begins. The remap is cleared
            // too, because its indices count within one part only.
            if (data.VertexCount + 3 > MaxVertices) { parts.Add(BuildFrom(data, dynamic)); data = new MeshData(); remap.Clear(); }
            for (int k = 0; k < 3; k++)
            {
                int i = indices[t + k];
                if (!remap.TryGetValue(i, out int j)) { j = data.AddVertex(v[i], n[i], c[i], uv[i]); remap[i] = j; }
                data.Indices.Add(j);
            }
        }
        if (data.Indices.Count > 0) parts.Add(BuildFrom(data, dynamic));
    }

    static Mesh BuildFrom(MeshData d, bool dynamic)
        => Build(d.Vertices.ToArray(), d.Normals.ToArray(), d.Colors.ToArray(), d.Uvs.ToArray(), d.Indices.ToArray(), 0, d.VertexCount, dynamic);

    /// <summary>A raylib mesh with room for <paramref name="vertices"/> and <paramref name="indices"/>, not yet uploaded.</summary>
    internal static unsafe Mesh Allocate(int vertices, int indices) => new()
    {
        VertexCount = vertices,
        TriangleCount = indices / 3,
        Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
        TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
        Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
        Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4)),
        Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort))),
    };

    static unsafe Mesh Build(Vector3[] v, Vector3[] n, EColor[] c, Vector2[] uv, int[] indices, int start, int count, bool dynamic)
    {
        Mesh mesh = Allocate(count, indices.Length);
        CopyVertices(mesh, 0, v.AsSpan(start, count), n.AsSpan(start, count), c.AsSpan(start, count), uv.AsSpan(start, count));
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)(indices[i] - start);
        // The upload writes the GPU buffer ids into the struct, so it must come before the mesh is
        // returned and copied into the list.
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>Writes the vertices into <paramref name="mesh"/>'s arrays from its vertex <paramref name="at"/> on, as raylib takes them.</summary>
    internal static unsafe void CopyVertices(Mesh mesh, int at, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<EColor> c, ReadOnlySpan<Vector2> uv)
    {
        // The length of v sets the count, so the other spans must be at least as long. With at =
        // 10 the first vertex fills floats 30 to 32, coordinates 20 and 21, and colour bytes 40 to
        // 43.
        for (int i = 0, j = at; i < v.Length; i++, j++)
        {
            Vector3 p = v[i], q = n[i];
            Vector2 t = uv[i];
            EColor col = c[i];
            mesh.Vertices[j * 3] = p.X; mesh.Vertices[j * 3 + 1] = p.Y; mesh.Vertices[j * 3 + 2] = p.Z;
            mesh.Normals[j * 3] = q.X; mesh.Normals[j * 3 + 1] = q.Y; mesh.Normals[j * 3 + 2] = q.Z;
            mesh.TexCoords[j * 2] = t.X; mesh.TexCoords[j * 2 + 1] = t.Y;
            mesh.Colors[j * 4] = ToByte(col.R); mesh.Colors[j * 4 + 1] = ToByte(col.G);
            mesh.Colors[j * 4 + 2] = ToByte(col.B); mesh.Colors[j * 4 + 3] = ToByte(col.A);
        }
    }

    /// <summary>
    /// Clamps after rounding, so a colour outside 0..1 saturates instead of wrapping in the cast:
    /// 1.2 gives 306, then 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void Unload()
    {
        foreach (Mesh m in parts) Raylib.UnloadMesh(m);
        // Emptying the list lets Refresh fill it anew and makes a second Dispose harmless, as no
        // mesh is unloaded twice.
        parts.Clear();
    }

    public void Dispose() => Unload();
}
