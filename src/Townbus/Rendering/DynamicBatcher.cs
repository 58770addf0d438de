using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Rendering;
using EColor = Townbus.Engine.Color;
using EMaterial = Townbus.Engine.Rendering.Material;
using RMesh = Raylib_cs.Mesh;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// Gathers the small moving meshes of a frame (wave tiles, signal lamps, wheels, window panes)
/// into one vertex stream per surface, moved into the world and tinted on the CPU, and draws each
/// stream at once. The software rasteriser pays a fixed price per draw call that is worth hundreds
/// of vertices, so forty wave tiles cost about as much as one.
/// </summary>
public sealed class DynamicBatcher : IDisposable
{
    /// <summary>Meshes up to this size are merged; bigger ones are cheaper drawn on their own than copied.</summary>
    public const int MaxPieceVertices = 1024;

    readonly Dictionary<BatchKey, Batch> batches = new();
    readonly List<Batch> used = new();

    /// <summary>What a batch shares: the texture and how it is shaded; a texture that scrolls keeps its material's live offset.</summary>
    internal readonly record struct BatchKey(string? Texture, bool Unlit, bool Transparent, EMaterial? LiveMaterial);

    public sealed class Batch
    {
        internal Batch(BatchKey key) => Key = key;

        internal BatchKey Key { get; }
        internal readonly List<Vector3> Positions = new();
        internal readonly List<Vector3> Normals = new();
        internal readonly List<EColor> Colors = new();
        internal readonly List<Vector2> Uvs = new();
        internal readonly List<ushort> Indices = new();
        internal readonly List<(int FirstIndex, int IndexCount, int FirstVertex, int VertexCount)> Runs = new();
        internal readonly List<StreamMesh[]> Parts = new();
        internal double DistanceSum;
        internal int Members;

        public string? Texture => Key.Texture;
        public bool Unlit => Key.Unlit;
        public bool Transparent => Key.Transparent;
        public int VertexCount => Positions.Count;
        public float MeanDistance => Members == 0 ? 0 : (float)(DistanceSum / Members);

        /// <summary>Texture scale and offset for the shader: baked into the coordinates unless the texture scrolls.</summary>
        public (Vector2 Offset, Vector2 Scale) TextureTransform
            => Key.LiveMaterial is EMaterial m ? (m.TextureOffset, m.TextureScale) : (Vector2.Zero, Vector2.One);

        internal void Clear()
        {
            Positions.Clear(); Normals.Clear(); Colors.Clear(); Uvs.Clear(); Indices.Clear(); Runs.Clear();
            DistanceSum = 0;
            Members = 0;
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
    public void Add(Engine.Rendering.Mesh mesh, EMaterial material, Matrix4x4 world, float distance)
    {
        bool live = !SurfaceKey.BakesTextureTransform(material);
        var key = new BatchKey(material.Texture, material.Unlit, material.Transparent, live ? material : null);
        if (!batches.TryGetValue(key, out Batch? batch)) batches[key] = batch = new Batch(key);
        if (batch.Members == 0) used.Add(batch);
        batch.Members++;
        batch.DistanceSum += distance;
        Append(batch, mesh, material, world, live);
    }

    /// <summary>The batches filled this frame, opaque or transparent.</summary>
    public IEnumerable<Batch> Filled(bool transparent)
    {
        foreach (Batch b in used)
            if (b.Transparent == transparent) yield return b;
    }

    static void Append(Batch batch, Engine.Rendering.Mesh mesh, EMaterial material, Matrix4x4 world, bool live)
    {
        // A run never crosses the 16-bit index limit of one part.
        int start = batch.Positions.Count;
        int partStart = batch.Runs.Count == 0 ? 0 : PartStart(batch, start);
        if (start - partStart + mesh.Vertices.Length > GpuMesh.MaxVertices) partStart = start;
        bool mirrored = world.GetDeterminant() < 0;
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        EColor tint = material.Tint;
        Vector2 uvScale = material.TextureScale, uvOffset = material.TextureOffset;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            batch.Positions.Add(Vector3.Transform(mesh.Vertices[i], world));
            Vector3 n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            batch.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            EColor c = mesh.Colors[i];
            batch.Colors.Add(new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            batch.Uvs.Add(live ? mesh.Uvs[i] : mesh.Uvs[i] * uvScale + uvOffset);
        }
        int firstIndex = batch.Indices.Count;
        int[] idx = mesh.Indices;
        int baseVertex = start - partStart;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = mirrored ? idx[t + 2] : idx[t + 1], c = mirrored ? idx[t + 1] : idx[t + 2];
            batch.Indices.Add((ushort)(baseVertex + a));
            batch.Indices.Add((ushort)(baseVertex + b));
            batch.Indices.Add((ushort)(baseVertex + c));
        }
        batch.Runs.Add((firstIndex, batch.Indices.Count - firstIndex, partStart, start + mesh.Vertices.Length - partStart));
    }

    static int PartStart(Batch batch, int start)
    {
        var last = batch.Runs[^1];
        return last.FirstVertex;
    }

    /// <summary>Uploads a batch's vertices and draws them with <paramref name="material"/>.</summary>
    public void Draw(Batch batch, Raylib_cs.Material material, DrawQueue queue)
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
            queue.Draw(stream.Mesh, material, Matrix4x4.Identity);
            part++;
            r = end + 1;
        }
    }

    public void Dispose()
    {
        foreach (Batch b in batches.Values)
            foreach (StreamMesh[] ring in b.Parts)
                foreach (StreamMesh s in ring) s.Dispose();
        batches.Clear();
        used.Clear();
    }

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
            for (int i = 0; i < vertexCount; i++)
            {
                Vector3 p = batch.Positions[firstVertex + i], n = batch.Normals[firstVertex + i];
                Vector2 t = batch.Uvs[firstVertex + i];
                EColor c = batch.Colors[firstVertex + i];
                mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
                mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
                mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = t.Y;
                mesh.Colors[i * 4] = ToByte(c.R); mesh.Colors[i * 4 + 1] = ToByte(c.G);
                mesh.Colors[i * 4 + 2] = ToByte(c.B); mesh.Colors[i * 4 + 3] = ToByte(c.A);
            }
            for (int i = 0; i < indexCount; i++) mesh.Indices[i] = batch.Indices[firstIndex + i];
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, vertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, vertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, indexCount * sizeof(ushort), 0);
            mesh.TriangleCount = indexCount / 3;
        }

        // raylib keeps a mesh's index buffer in slot 6 of its buffer list.
        const int IndexBuffer = 6;

        unsafe void Allocate(int vertices, int indices)
        {
            Dispose();
            vertexCapacity = Math.Min(Math.Max(vertices, 256), GpuMesh.MaxVertices);
            indexCapacity = Math.Max(indices, 768);
            mesh = new RMesh
            {
                VertexCount = vertexCapacity,
                TriangleCount = indexCapacity / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 2 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(vertexCapacity * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(indexCapacity * sizeof(ushort))),
            };
            Raylib.UploadMesh(ref mesh, true);
        }

        static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        public unsafe void Dispose()
        {
            if (mesh.Vertices is null) return;
            Raylib.UnloadMesh(mesh);
            mesh = default;
            vertexCapacity = indexCapacity = 0;
        }
    }
}
