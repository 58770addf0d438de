/*
 * Builds a mesh as parallel lists, one entry per vertex in each; AddVertex widens the bounds as it
 * appends, but leaves Indices to its caller.
 */
using System.Numerics;
using EColor = Townbus.Engine.Color;

namespace Townbus.Desktop.Rendering;

/// <summary>Vertices gathered on the CPU before they go to the GPU, with their bounds.</summary>
public sealed class MeshData
{
    public List<Vector3> Vertices { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<EColor> Colors { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<int> Indices { get; } = new();
    /// <summary>
    /// Starts inside out, so the first vertex sets both corners; while empty, min exceeds max.
    /// </summary>
    public Vector3 BoundsMin { get; private set; } = new(float.MaxValue);
    public Vector3 BoundsMax { get; private set; } = new(float.MinValue);
    public int VertexCount => Vertices.Count;

    /// <summary>
    /// Returns the new vertex's position in the lists, for use in Indices: the first call gives 0.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, EColor color, Vector2 uv)
    {
        Vertices.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        Uvs.Add(uv);
        BoundsMin = Vector3.Min(BoundsMin, position);
        BoundsMax = Vector3.Max(BoundsMax, position);
        return Vertices.Count - 1;
    }
}
