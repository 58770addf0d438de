using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// The town's streets as the traffic sees them: nodes (intersections, bends, dead ends) on the
/// ground plane (x, z in metres) joined by straight two-way streets along their centre lines.
/// A node where three or more streets meet is an intersection.
/// </summary>
public sealed class StreetGrid
{
    readonly List<Vector2> nodes = new();
    readonly List<(int A, int B)> streets = new();

    public IReadOnlyList<Vector2> Nodes => nodes;
    public IReadOnlyList<(int A, int B)> Streets => streets;

    /// <summary>Adds a node, or returns the one already within 1 cm.</summary>
    public int AddNode(Vector2 point)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (Vector2.DistanceSquared(nodes[i], point) < 1e-4f) return i;
        nodes.Add(point);
        return nodes.Count - 1;
    }

    /// <summary>A two-way street between two nodes (added if new).</summary>
    public void AddStreet(Vector2 from, Vector2 to) => AddStreet(AddNode(from), AddNode(to));

    public void AddStreet(int a, int b)
    {
        if ((uint)a >= (uint)nodes.Count || (uint)b >= (uint)nodes.Count)
            throw new ArgumentOutOfRangeException(nameof(a), $"Street {a}–{b} names a node that does not exist.");
        if (a == b) throw new ArgumentException($"Street {a}–{b} starts and ends at the same node.");
        if (streets.Any(s => (s.A == a && s.B == b) || (s.A == b && s.B == a))) return;
        streets.Add((a, b));
    }

    /// <summary>Number of streets that meet at a node.</summary>
    public int Degree(int node) => streets.Count(s => s.A == node || s.B == node);

    /// <summary>A rectangular block grid: <paramref name="columns"/> x <paramref name="rows"/> nodes,
    /// <paramref name="spacingMetres"/> apart, the first at <paramref name="origin"/>.</summary>
    public static StreetGrid Rectangular(int columns, int rows, float spacingMetres, Vector2 origin = default)
    {
        if (columns < 1 || rows < 1 || columns * rows < 2) throw new ArgumentOutOfRangeException(nameof(columns), "A grid needs at least two nodes.");
        var grid = new StreetGrid();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                grid.AddNode(origin + new Vector2(c, r) * spacingMetres);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                if (c + 1 < columns) grid.AddStreet(i, i + 1);
                if (r + 1 < rows) grid.AddStreet(i, i + columns);
            }
        return grid;
    }

    /// <summary>Streets from long straight centre lines that cross or touch each other, as a town
    /// plan lists them: each line is split into streets at every point where another meets it.</summary>
    public static StreetGrid FromCentreLines(IEnumerable<(Vector2 From, Vector2 To)> lines)
    {
        var list = lines.ToList();
        var cuts = list.Select(_ => new List<float> { 0f, 1f }).ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (Meet(list[i], list[j]) is (float t, float u)) { cuts[i].Add(t); cuts[j].Add(u); }
        var grid = new StreetGrid();
        for (int i = 0; i < list.Count; i++)
        {
            (Vector2 from, Vector2 to) = list[i];
            float length = Vector2.Distance(from, to);
            if (length < 0.01f) throw new ArgumentException($"Centre line {i} from {from} to {to} has no length.");
            int previous = -1;
            foreach (float t in cuts[i].Order())
            {
                int node = grid.AddNode(Vector2.Lerp(from, to, t));
                if (previous >= 0 && previous != node) grid.AddStreet(previous, node);
                previous = node;
            }
        }
        return grid;
    }

    /// <summary>Where two segments meet, as fractions along each; null when they do not (or run side by side).</summary>
    static (float T, float U)? Meet((Vector2 From, Vector2 To) a, (Vector2 From, Vector2 To) b)
    {
        Vector2 r = a.To - a.From, q = b.To - b.From, w = b.From - a.From;
        float denominator = r.X * q.Y - r.Y * q.X;
        if (MathF.Abs(denominator) < 1e-6f) return null;
        float t = (w.X * q.Y - w.Y * q.X) / denominator, u = (w.X * r.Y - w.Y * r.X) / denominator;
        float slackA = 0.01f / r.Length(), slackB = 0.01f / q.Length();
        if (t < -slackA || t > 1 + slackA || u < -slackB || u > 1 + slackB) return null;
        return (Math.Clamp(t, 0, 1), Math.Clamp(u, 0, 1));
    }
}
