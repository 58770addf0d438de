using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// The town's opaque chunks that are drawn alike (one surface, one material, the same draw distances) in
/// one buffer, drawn with the driver's own calls, which set only what the town's shader reads, instead of
/// raylib's; a chunk that follows another of its stack in the frame's near-to-far order goes in the same
/// call, as a range of it. On the software rasteriser raylib's draw of a mesh (which sets every matrix and
/// binds and unbinds the program, textures and arrays each time) cost some 8 µs a call; a range of a call
/// that draws many costs under a microsecond (measured with 200 of each).
/// </summary>
public sealed partial class ChunkStack : IDisposable
{
    /// <summary>Where one chunk lies in its stack's buffers.</summary>
    public readonly record struct Slot(ChunkStack Stack, int Index);

    /// <summary>The key chunks are stacked by: whatever decides how they are drawn.</summary>
    readonly record struct Look(SurfaceKey Surface, Engine.Rendering.Material Material, float DrawDistanceMetres, float DrawFromMetres);

    RMesh mesh;
    readonly int[] firstIndex, indexCount, baseVertex;
    readonly int[] counts, bases;
    readonly nint[] offsets;
    int pending, pendingTriangles;

    /// <summary>A chunk of the stack, for the surface and material they all share.</summary>
    public StaticBatcher.Chunk Sample { get; }

    /// <summary>The triangles of the chunks waiting for <see cref="Draw"/>.</summary>
    public int PendingTriangles => pendingTriangles;

    /// <summary>
    /// Stacks the opaque chunks that share their look with at least one other; the rest are left to be
    /// drawn on their own. Each chunk already fits sixteen-bit indices, and keeps them, counted from its own first vertex.
    /// </summary>
    public static (List<ChunkStack> Stacks, Dictionary<StaticBatcher.Chunk, Slot> Slots) Build(IEnumerable<StaticBatcher.Chunk> chunks)
    {
        var stacks = new List<ChunkStack>();
        var slots = new Dictionary<StaticBatcher.Chunk, Slot>(ReferenceEqualityComparer.Instance);
        foreach (List<StaticBatcher.Chunk> members in Groups(chunks))
        {
            var stack = new ChunkStack(members);
            stacks.Add(stack);
            for (int i = 0; i < members.Count; i++) slots[members[i]] = new Slot(stack, i);
        }
        return (stacks, slots);
    }

    /// <summary>The chunks <see cref="Build"/> stacks together: opaque ones of one look, two or more of them.</summary>
    internal static IEnumerable<List<StaticBatcher.Chunk>> Groups(IEnumerable<StaticBatcher.Chunk> chunks)
        => chunks
            .Where(c => !c.Surface.Transparent && c.Data.VertexCount is > 0 and <= GpuMesh.MaxVertices)
            .GroupBy(c => new Look(c.Surface, c.Material, c.DrawDistanceMetres, c.DrawFromMetres))
            .Select(g => g.ToList())
            .Where(members => members.Count >= 2);

    unsafe ChunkStack(List<StaticBatcher.Chunk> members)
    {
        Sample = members[0];
        int n = members.Count;
        (firstIndex, indexCount, baseVertex) = (new int[n], new int[n], new int[n]);
        (counts, bases, offsets) = (new int[n], new int[n], new nint[n]);
        int vertices = members.Sum(c => c.Data.VertexCount), indices = members.Sum(c => c.Data.Indices.Count);
        mesh = GpuMesh.Allocate(vertices, indices);
        int v = 0, k = 0;
        for (int m = 0; m < n; m++)
        {
            MeshData d = members[m].Data;
            (firstIndex[m], indexCount[m], baseVertex[m]) = (k, d.Indices.Count, v);
            GpuMesh.CopyVertices(mesh, v, CollectionsMarshal.AsSpan(d.Vertices), CollectionsMarshal.AsSpan(d.Normals), CollectionsMarshal.AsSpan(d.Colors), CollectionsMarshal.AsSpan(d.Uvs));
            v += d.VertexCount;
            foreach (int i in d.Indices) mesh.Indices[k++] = (ushort)i;
        }
        Raylib.UploadMesh(ref mesh, false);
    }

    /// <summary>Puts the chunk in <paramref name="index"/> on the list for the next <see cref="Draw"/>.</summary>
    public void Add(int index)
    {
        counts[pending] = indexCount[index];
        offsets[pending] = firstIndex[index] * sizeof(ushort);
        bases[pending] = baseVertex[index];
        pending++;
        pendingTriangles += indexCount[index] / 3;
    }

    /// <summary>
    /// Draws the chunks put on the list, in the order they were put there, with <paramref name="material"/>'s
    /// program and textures, seen through <paramref name="viewProjection"/> (System.Numerics layout; the chunks
    /// stand in the world as they are); then empties the list. Leaves no program, texture or vertex array bound.
    /// </summary>
    public unsafe void Draw(RMaterial material, Matrix4x4 viewProjection)
    {
        if (pending == 0) return;
        Shader shader = material.Shader;
        glUseProgram(shader.Id);
        SetMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        SetMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
        SetMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);
        Raylib_cs.Color tint = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        int diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0) glUniform4f(diffuse, tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
        uint shadow = material.Maps[LitShader.ShadowTextureUnit].Texture.Id;
        BindTexture(LitShader.ShadowTextureUnit, shadow);
        BindTexture(0, material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
        glBindVertexArray(mesh.VaoId);
        fixed (int* c = counts, b = bases)
        fixed (nint* o = offsets)
            glMultiDrawElementsBaseVertex(GlTriangles, c, GlUnsignedShort, o, pending, b);
        glBindVertexArray(0);
        if (shadow != 0) BindTexture(LitShader.ShadowTextureUnit, 0);
        BindTexture(0, 0);
        glUseProgram(0);
        pending = 0;
        pendingTriangles = 0;
    }

    static unsafe void SetMatrix(int location, Matrix4x4 m)
    {
        // A System.Numerics matrix for row vectors lies in memory as OpenGL's column-major one for column vectors.
        if (location >= 0) glUniformMatrix4fv(location, 1, 0, (float*)&m);
    }

    static void BindTexture(int unit, uint texture)
    {
        glActiveTexture(GlTexture0 + (uint)unit);
        glBindTexture(GlTexture2D, texture);
        if (unit != 0) glActiveTexture(GlTexture0);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(mesh);
        mesh = default;
    }

    const uint GlTriangles = 0x0004, GlUnsignedShort = 0x1403, GlTexture0 = 0x84C0, GlTexture2D = 0x0DE1;

    [LibraryImport("libGL.so.1")] private static partial void glUseProgram(uint program);
    [LibraryImport("libGL.so.1")] private static partial void glBindVertexArray(uint array);
    [LibraryImport("libGL.so.1")] private static partial void glActiveTexture(uint unit);
    [LibraryImport("libGL.so.1")] private static partial void glBindTexture(uint target, uint texture);
    [LibraryImport("libGL.so.1")] private static unsafe partial void glUniformMatrix4fv(int location, int count, byte transpose, float* value);
    [LibraryImport("libGL.so.1")] private static partial void glUniform4f(int location, float x, float y, float z, float w);
    [LibraryImport("libGL.so.1")] private static unsafe partial void glMultiDrawElementsBaseVertex(uint mode, int* count, uint type, nint* indices, int drawCount, int* baseVertex);
}
