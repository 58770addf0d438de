using System.Numerics;

namespace Townbus.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals, colours and texture coordinates. Built once by the game;
/// a mesh whose vertices change (waves) calls <see cref="MarkChanged"/> so the renderer uploads it again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh \"{name}\": every vertex needs a normal, a colour and a texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh \"{name}\": indices must come in threes.");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh \"{name}\": index {i} is past the {vertices.Length} vertices.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    /// <summary>The same vertices joined by fewer, larger triangles, drawn instead of <see cref="Indices"/> far from the camera; null when there is none.</summary>
    public int[]? CoarseIndices { get; init; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped whenever the vertices changed after the mesh was built.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (Vector3 v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }
}
