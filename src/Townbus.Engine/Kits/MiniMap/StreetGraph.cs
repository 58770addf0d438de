using System.Numerics;

namespace Townbus.Engine.Kits.MiniMap;

/// <summary>
/// The streets as a graph of points (intersections, bends, ends) joined by straight segments in
/// the ground plane, for routes that follow the roads. Points are (x, z) in metres.
/// </summary>
public sealed class StreetGraph
{
    readonly List<Vector2> nodes = new();
    readonly List<List<int>> neighbours = new();
    readonly List<(int A, int B)> edges = new();

    public IReadOnlyList<Vector2> Nodes => nodes;
    public IReadOnlyList<(int A, int B)> Edges => edges;

    /// <summary>Adds a point, or returns the existing one within 1 cm.</summary>
    public int AddNode(Vector2 point)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (Vector2.DistanceSquared(nodes[i], point) < 1e-4f) return i;
        nodes.Add(point);
        neighbours.Add(new List<int>());
        return nodes.Count - 1;
    }

    /// <summary>Joins two points by a street segment, both ways.</summary>
    public void AddStreet(Vector2 from, Vector2 to)
    {
        int a = AddNode(from), b = AddNode(to);
        if (a == b || neighbours[a].Contains(b)) return;
        neighbours[a].Add(b);
        neighbours[b].Add(a);
        edges.Add((a, b));
    }

    /// <summary>A long straight street crossed by others: split it at every point already on it.</summary>
    public void AddStreetThroughNodes(Vector2 from, Vector2 to)
    {
        Vector2 dir = to - from;
        float length = dir.Length();
        if (length < 1e-3f) return;
        dir /= length;
        var stops = new List<(float t, Vector2 p)> { (0, from), (length, to) };
        foreach (Vector2 n in nodes)
        {
            float t = Vector2.Dot(n - from, dir);
            if (t <= 0.01f || t >= length - 0.01f) continue;
            if (Vector2.Distance(from + dir * t, n) < 0.05f) stops.Add((t, n));
        }
        stops.Sort((x, y) => x.t.CompareTo(y.t));
        for (int i = 0; i + 1 < stops.Count; i++) AddStreet(stops[i].p, stops[i + 1].p);
    }

    public IReadOnlyList<int> NeighboursOf(int node) => neighbours[node];

    /// <summary>The point on the streets nearest to <paramref name="point"/>, with the segment it lies on.</summary>
    public (Vector2 Point, int EdgeIndex) NearestPointOnStreets(Vector2 point)
    {
        if (edges.Count == 0) throw new InvalidOperationException("The street graph has no streets.");
        float best = float.MaxValue;
        (Vector2, int) result = default;
        for (int i = 0; i < edges.Count; i++)
        {
            Vector2 p = ClosestOnSegment(point, nodes[edges[i].A], nodes[edges[i].B]);
            float d = Vector2.DistanceSquared(p, point);
            if (d < best) { best = d; result = (p, i); }
        }
        return result;
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-9f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
