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
}
