using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// Where pedestrians walk: pavement corners (x, z in metres) joined by pavements along the
/// streets and by crossings over them at intersections. Edges are walked both ways.
/// </summary>
public sealed class WalkGraph
{
    readonly List<Vector2> nodes = new();
    readonly List<WalkEdge> edges = new();
    readonly List<List<WalkEdge>> edgesAt = new();

    public IReadOnlyList<Vector2> Nodes => nodes;
    public IReadOnlyList<WalkEdge> Edges => edges;
    public IReadOnlyList<WalkEdge> EdgesAt(int node) => edgesAt[node];

    /// <summary>Pavements on both sides of every street of <paramref name="grid"/> and crossings over
    /// each arm of every intersection. With <paramref name="lanes"/> (built from the same grid and
    /// options), a crossing may be used while the lights hold the cars of the street it crosses.</summary>
    public static WalkGraph FromStreetGrid(StreetGrid grid, StreetGridOptions? options = null, LaneGraph? lanes = null)
        => new StreetGridPavements(grid, options ?? new StreetGridOptions(), lanes).Build();

    public int AddNode(Vector2 point)
    {
        nodes.Add(point);
        edgesAt.Add(new List<WalkEdge>());
        return nodes.Count - 1;
    }

    public WalkEdge AddEdge(int from, int to, bool isCrossing = false)
    {
        if ((uint)from >= (uint)nodes.Count || (uint)to >= (uint)nodes.Count || from == to)
            throw new ArgumentOutOfRangeException(nameof(from), $"Walk edge {from}–{to} needs two different existing nodes.");
        var edge = new WalkEdge(edges.Count, from, to, Vector2.Distance(nodes[from], nodes[to]), isCrossing);
        edges.Add(edge);
        edgesAt[from].Add(edge);
        edgesAt[to].Add(edge);
        return edge;
    }

    /// <summary>The point at <paramref name="distance"/> along an edge walked from <paramref name="fromNode"/>.</summary>
    public Vector2 PointOn(WalkEdge edge, int fromNode, float distance)
    {
        Vector2 a = nodes[fromNode], b = nodes[edge.OtherEnd(fromNode)];
        return edge.Length < 1e-6f ? a : Vector2.Lerp(a, b, Math.Clamp(distance / edge.Length, 0, 1));
    }

    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (nodes.Count == 0) return (Vector2.Zero, Vector2.Zero);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 p in nodes) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }
}
