using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Rendering;
using EColor = Townbus.Engine.Color;
using EMaterial = Townbus.Engine.Rendering.Material;
using RMesh = Raylib_cs.Mesh;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// Gathers the moving meshes of a frame (the bus, cars, people, wave tiles, signal lamps, wheels)
/// into one vertex stream per surface, moved into the world and tinted on the CPU, and draws each
/// stream at once. The software rasteriser pays a fixed price per draw call that is worth hundreds
/// of vertices, so forty wave tiles cost about as much as one; and it spends its per-vertex work on
/// every triangle it is given, so those facing away from the camera are left out here.
/// </summary>
public sealed class DynamicBatcher : IDisposable
{
    /// <summary>
    /// Meshes up to this size are merged, the bus's body among them: copying its vertices costs less than the
    /// triangles facing away that the copy leaves out. Bigger ones are cheaper drawn on their own.
    /// </summary>
    public const int MaxPieceVertices = 8192;

    readonly Dictionary<BatchKey, Batch> batches = new();
    readonly List<Batch> used = new();

    /// <summary>What a batch shares: the texture and how it is shaded (a texture that scrolls keeps its material's live offset),
    /// and whether it is near the camera.</summary>
    internal readonly record struct BatchKey(string? Texture, bool Unlit, bool Transparent, EMaterial? LiveMaterial, bool Near);

    public sealed class Batch
    {
        internal Batch(BatchKey key) => Key = key;

        internal BatchKey Key { get; }

        // Vertices are kept the way the driver takes them (flat floats, colour bytes), so a frame's
        // batch goes to the GPU straight from here without another copy.
        internal float[] PositionData = new float[3 * 256];
        internal float[] NormalData = new float[3 * 256];
        internal float[] UvData = new float[2 * 256];
        internal byte[] ColorData = new byte[4 * 256];
        internal ushort[] IndexData = new ushort[768];
        internal int IndexCount;
        internal readonly List<(int FirstIndex, int IndexCount, int FirstVertex, int VertexCount)> Runs = new();
        internal readonly List<StreamMesh[]> Parts = new();
        internal double DistanceSum;
        internal int Members;

        public string? Texture => Key.Texture;
        public bool Unlit => Key.Unlit;
        public bool Transparent => Key.Transparent;
        public bool Near => Key.Near;
        public int VertexCount { get; internal set; }
        public float MeanDistance => Members == 0 ? 0 : (float)(DistanceSum / Members);

        // Copies of the vertices as values, for tests and checks; the renderer reads the arrays.
        internal IReadOnlyList<Vector3> Positions => Enumerable.Range(0, VertexCount).Select(i => new Vector3(PositionData[3 * i], PositionData[3 * i + 1], PositionData[3 * i + 2])).ToList();
        internal IReadOnlyList<Vector3> Normals => Enumerable.Range(0, VertexCount).Select(i => new Vector3(NormalData[3 * i], NormalData[3 * i + 1], NormalData[3 * i + 2])).ToList();
        internal IReadOnlyList<Vector2> Uvs => Enumerable.Range(0, VertexCount).Select(i => new Vector2(UvData[2 * i], UvData[2 * i + 1])).ToList();
        internal IReadOnlyList<EColor> Colors => Enumerable.Range(0, VertexCount).Select(i => new EColor(ColorData[4 * i] / 255f, ColorData[4 * i + 1] / 255f, ColorData[4 * i + 2] / 255f, ColorData[4 * i + 3] / 255f)).ToList();
        internal IReadOnlyList<ushort> Indices => new ArraySegment<ushort>(IndexData, 0, IndexCount);

        /// <summary>Texture scale and offset for the shader: baked into the coordinates unless the texture scrolls.</summary>
        public (Vector2 Offset, Vector2 Scale) TextureTransform
            => Key.LiveMaterial is EMaterial m ? (m.TextureOffset, m.TextureScale) : (Vector2.Zero, Vector2.One);

        internal void Clear()
        {
            VertexCount = 0;
            IndexCount = 0;
            Runs.Clear();
            DistanceSum = 0;
            Members = 0;
        }

        internal void Reserve(int vertices, int indices)
        {
            int v = VertexCount + vertices;
            if (v * 3 > PositionData.Length)
            {
                int capacity = Math.Max(v, VertexCount * 2);
                Array.Resize(ref PositionData, capacity * 3);
                Array.Resize(ref NormalData, capacity * 3);
                Array.Resize(ref UvData, capacity * 2);
                Array.Resize(ref ColorData, capacity * 4);
            }
            if (IndexCount + indices > IndexData.Length) Array.Resize(ref IndexData, Math.Max(IndexCount + indices, IndexData.Length * 2));
        }
    }

    public static bool Accepts(Engine.Rendering.Mesh mesh) => mesh.Vertices.Length <= MaxPieceVertices && mesh.Indices.Length > 0;

    /// <summary>
    /// Each part has a buffer per frame in flight: the rasteriser may still be drawing the last
    /// frame when this one is written, and rewriting a buffer it still reads makes the writer wait.
    /// </summary>
    const int FramesInFlight = 3;
    int frame;

    public void Begin()
    {
        frame++;
        foreach (Batch b in used) b.Clear();
        used.Clear();
    }

    /// <summary>Adds a mesh at its world transform; <see cref="Accepts"/> must hold for it.</summary>
    /// <param name="indices">The triangles to draw; the mesh's own when null.</param>
    /// <param name="viewer">Where the frame is seen from: triangles facing away from it are left out, as the GPU would cull
    /// them, but before the driver has spent its per-vertex work on them. Null keeps them all.</param>
    /// <param name="near">Puts the mesh in a batch of its own surface that holds only what is near the camera, so it can be
    /// drawn before the town.</param>
    public void Add(Engine.Rendering.Mesh mesh, EMaterial material, Matrix4x4 world, float distance, int[]? indices = null, Vector3? viewer = null, bool near = false)
    {
        bool live = !SurfaceKey.BakesTextureTransform(material);
        var key = new BatchKey(material.Texture, material.Unlit, material.Transparent, live ? material : null, near);
        if (!batches.TryGetValue(key, out Batch? batch)) batches[key] = batch = new Batch(key);
        if (batch.Members == 0) used.Add(batch);
        batch.Members++;
        batch.DistanceSum += distance;
        Append(batch, mesh, indices ?? mesh.Indices, material, world, live, viewer);
    }

    /// <summary>The batches filled this frame, opaque or transparent.</summary>
    public IEnumerable<Batch> Filled(bool transparent)
    {
        foreach (Batch b in used)
            if (b.Transparent == transparent) yield return b;
    }

    /// <summary>The batches filled this frame, opaque or transparent, of what is near the camera or the rest.</summary>
    public IEnumerable<Batch> Filled(bool transparent, bool near)
    {
        foreach (Batch b in used)
            if (b.Transparent == transparent && b.Near == near) yield return b;
    }

    void Append(Batch batch, Engine.Rendering.Mesh mesh, int[] idx, EMaterial material, Matrix4x4 world, bool live, Vector3? viewer)
    {
        // A run never crosses the 16-bit index limit of one part.
        int start = batch.VertexCount;
        int partStart = batch.Runs.Count == 0 ? 0 : PartStart(batch, start);
        int count = mesh.Vertices.Length;
        if (start - partStart + count > GpuMesh.MaxVertices) partStart = start;
        bool mirrored = world.GetDeterminant() < 0;
        // A rigid move keeps unit normals unit: no inverse and no square root per vertex.
        bool rigid = IsRigid(world);
        Matrix4x4 normalMatrix = world;
        if (!rigid && Matrix4x4.Invert(world, out Matrix4x4 inverse)) normalMatrix = Matrix4x4.Transpose(inverse);
        batch.Reserve(count, idx.Length);
        SurfaceAttributes surface = SurfaceOf(mesh, material, live);
        surface.Uvs.CopyTo(batch.UvData.AsSpan(2 * start, 2 * count));
        surface.Colors.CopyTo(batch.ColorData.AsSpan(4 * start, 4 * count));
        ReadOnlySpan<Vector3> sourcePositions = mesh.Vertices, sourceNormals = mesh.Normals;
        Span<float> positions = batch.PositionData.AsSpan(3 * start, 3 * count), normals = batch.NormalData.AsSpan(3 * start, 3 * count);
        for (int i = 0; i < count; i++)
        {
            Vector3 p = Vector3.Transform(sourcePositions[i], world);
            positions[3 * i] = p.X; positions[3 * i + 1] = p.Y; positions[3 * i + 2] = p.Z;
            Vector3 n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
            if (!rigid) n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            normals[3 * i] = n.X; normals[3 * i + 1] = n.Y; normals[3 * i + 2] = n.Z;
        }
        batch.VertexCount = start + count;
        int firstIndex = batch.IndexCount;
        ushort[] indices = batch.IndexData;
        int baseVertex = start - partStart, k = firstIndex;
        bool cull = viewer.HasValue;
        Vector3 eye = viewer.GetValueOrDefault();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = mirrored ? idx[t + 2] : idx[t + 1], c = mirrored ? idx[t + 1] : idx[t + 2];
            if (cull && FacesAway(positions, a, b, c, eye)) continue;
            indices[k++] = (ushort)(baseVertex + a);
            indices[k++] = (ushort)(baseVertex + b);
            indices[k++] = (ushort)(baseVertex + c);
        }
        batch.IndexCount = k;
        batch.Runs.Add((firstIndex, k - firstIndex, partStart, start + count - partStart));
    }

    /// <summary>
    /// A mesh's colours times a material's tint, as the driver takes them, and its texture coordinates with the
    /// material's scale and offset in them. Neither depends on where the mesh stands, so they are worked out when
    /// the mesh or the material changes, not for every vertex of every frame.
    /// </summary>
    sealed class SurfaceAttributes
    {
        public int MeshVersion;
        public EColor Tint;
        public Vector2 UvScale, UvOffset;
        public float[] Uvs = [];
        public byte[] Colors = [];

        public bool Matches(Engine.Rendering.Mesh mesh, EColor tint, Vector2 uvScale, Vector2 uvOffset)
            => MeshVersion == mesh.Version && Tint == tint && UvScale == uvScale && UvOffset == uvOffset && Colors.Length == 4 * mesh.Vertices.Length;

        public void Fill(Engine.Rendering.Mesh mesh, EColor tint, Vector2 uvScale, Vector2 uvOffset)
        {
            (MeshVersion, Tint, UvScale, UvOffset) = (mesh.Version, tint, uvScale, uvOffset);
            int count = mesh.Vertices.Length;
            if (Colors.Length != 4 * count) (Uvs, Colors) = (new float[2 * count], new byte[4 * count]);
            var tint255 = new Vector4(tint.R, tint.G, tint.B, tint.A) * 255f;
            for (int i = 0; i < count; i++)
            {
                Vector2 t = mesh.Uvs[i] * uvScale + uvOffset;
                Uvs[2 * i] = t.X; Uvs[2 * i + 1] = t.Y;
                EColor c = mesh.Colors[i];
                Vector4 b = Vector4.Clamp(new Vector4(c.R, c.G, c.B, c.A) * tint255 + new Vector4(0.5f), Vector4.Zero, new Vector4(255f));
                Colors[4 * i] = (byte)b.X; Colors[4 * i + 1] = (byte)b.Y; Colors[4 * i + 2] = (byte)b.Z; Colors[4 * i + 3] = (byte)b.W;
            }
        }
    }

    readonly Dictionary<(Engine.Rendering.Mesh, EMaterial), SurfaceAttributes> surfaces = new();

    /// <summary>A scene's pairs of mesh and material are a few thousand at most; more means meshes made and dropped, whose entries are let go.</summary>
    const int MaxSurfaces = 8192;

    SurfaceAttributes SurfaceOf(Engine.Rendering.Mesh mesh, EMaterial material, bool live)
    {
        Vector2 uvScale = live ? Vector2.One : material.TextureScale, uvOffset = live ? Vector2.Zero : material.TextureOffset;
        if (!surfaces.TryGetValue((mesh, material), out SurfaceAttributes? surface))
        {
            if (surfaces.Count >= MaxSurfaces) surfaces.Clear();
            surfaces[(mesh, material)] = surface = new SurfaceAttributes();
        }
        if (!surface.Matches(mesh, material.Tint, uvScale, uvOffset)) surface.Fill(mesh, material.Tint, uvScale, uvOffset);
        return surface;
    }

    /// <summary>
    /// True for a triangle (moved into the world, wound as drawn) whose front faces away from <paramref name="eye"/> by
    /// more than a sliver: the GPU culls it anyway. One seen all but edge-on is kept, whichever way the rounding goes.
    /// </summary>
    static bool FacesAway(ReadOnlySpan<float> positions, int a, int b, int c, Vector3 eye)
    {
        var pa = new Vector3(positions[3 * a], positions[3 * a + 1], positions[3 * a + 2]);
        var pb = new Vector3(positions[3 * b], positions[3 * b + 1], positions[3 * b + 2]);
        var pc = new Vector3(positions[3 * c], positions[3 * c + 1], positions[3 * c + 2]);
        Vector3 normal = Vector3.Cross(pb - pa, pc - pa), toEye = eye - pa;
        float facing = Vector3.Dot(normal, toEye);
        return facing < 0 && facing * facing > EdgeOnShare * EdgeOnShare * normal.LengthSquared() * toEye.LengthSquared();
    }

    /// <summary>The sine of the angle under which a triangle still counts as seen edge-on (about a tenth of a degree).</summary>
    const float EdgeOnShare = 2e-3f;

    /// <summary>True when the matrix only turns and moves (a mirror counts): its axes are unit length and square to each other.</summary>
    static bool IsRigid(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float tolerance = 1e-4f;
        return MathF.Abs(x.LengthSquared() - 1) < tolerance && MathF.Abs(y.LengthSquared() - 1) < tolerance && MathF.Abs(z.LengthSquared() - 1) < tolerance
            && MathF.Abs(Vector3.Dot(x, y)) < tolerance && MathF.Abs(Vector3.Dot(y, z)) < tolerance && MathF.Abs(Vector3.Dot(z, x)) < tolerance;
    }

    static int PartStart(Batch batch, int start)
    {
        var last = batch.Runs[^1];
        return last.FirstVertex;
    }

    /// <summary>Uploads a batch's vertices and draws them with <paramref name="material"/>.</summary>
    public void Draw(Batch batch, Raylib_cs.Material material, DrawQueue queue, string kind)
    {
        // Consecutive runs that share a first vertex belong to one part.
        int part = 0, r = 0;
        while (r < batch.Runs.Count)
        {
            int firstVertex = batch.Runs[r].FirstVertex, firstIndex = batch.Runs[r].FirstIndex;
            int end = r, vertexEnd = firstVertex + batch.Runs[r].VertexCount;
            while (end + 1 < batch.Runs.Count && batch.Runs[end + 1].FirstVertex == firstVertex)
            {
                end++;
                vertexEnd = firstVertex + batch.Runs[end].VertexCount;
            }
            int indexEnd = batch.Runs[end].FirstIndex + batch.Runs[end].IndexCount;
            if (part == batch.Parts.Count) batch.Parts.Add([new StreamMesh(), new StreamMesh(), new StreamMesh()]);
            StreamMesh stream = batch.Parts[part][frame % FramesInFlight];
            stream.Fill(batch, firstVertex, vertexEnd - firstVertex, firstIndex, indexEnd - firstIndex);
            queue.Draw(stream.Mesh, material, Matrix4x4.Identity, kind);
            part++;
            r = end + 1;
        }
    }

    /// <summary>
    /// Lets go of every batch and its buffers. A new scene brings its own materials, so the old scene's batches would
    /// never be drawn again; batches are made afresh as the new scene's meshes come.
    /// </summary>
    public void Clear()
    {
        foreach (Batch b in batches.Values)
            foreach (StreamMesh[] ring in b.Parts)
                foreach (StreamMesh s in ring) s.Dispose();
        batches.Clear();
        used.Clear();
        surfaces.Clear();
    }

    public void Dispose() => Clear();

    /// <summary>A raylib mesh whose buffers are rewritten every frame; it grows when a frame needs more room.</summary>
    internal sealed class StreamMesh : IDisposable
    {
        RMesh mesh;
        int vertexCapacity, indexCapacity;

        public RMesh Mesh => mesh;

        public unsafe void Fill(Batch batch, int firstVertex, int vertexCount, int firstIndex, int indexCount)
        {
            if (vertexCount > vertexCapacity || indexCount > indexCapacity)
                Allocate(Math.Max(vertexCount, vertexCapacity * 2), Math.Max(indexCount, indexCapacity * 2));
            fixed (float* positions = &batch.PositionData[3 * firstVertex])
            fixed (float* uvs = &batch.UvData[2 * firstVertex])
            fixed (float* normals = &batch.NormalData[3 * firstVertex])
            fixed (byte* colors = &batch.ColorData[4 * firstVertex])
            fixed (ushort* indices = &batch.IndexData[firstIndex])
            {
                Raylib.UpdateMeshBuffer(mesh, 0, positions, vertexCount * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, 1, uvs, vertexCount * 2 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, 2, normals, vertexCount * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, 3, colors, vertexCount * 4, 0);
                Raylib.UpdateMeshBuffer(mesh, IndexBuffer, indices, indexCount * sizeof(ushort), 0);
            }
            mesh.TriangleCount = indexCount / 3;
        }

        // raylib keeps a mesh's index buffer in slot 6 of its buffer list.
        const int IndexBuffer = 6;

        unsafe void Allocate(int vertices, int indices)
        {
            Dispose();
            vertexCapacity = Math.Min(Math.Max(vertices, 256), GpuMesh.MaxVertices);
            indexCapacity = Math.Max(indices, 768);
            mesh = GpuMesh.Allocate(vertexCapacity, indexCapacity);
            Raylib.UploadMesh(ref mesh, true);
        }

        public unsafe void Dispose()
        {
            if (mesh.Vertices is null) return;
            Raylib.UnloadMesh(mesh);
            mesh = default;
            vertexCapacity = indexCapacity = 0;
        }
    }
}
