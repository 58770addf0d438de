using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// The segments of every lane sorted into square cells, so the nearest bit of street to a point is
/// found among a few segments instead of all of them. Each cell lists the segments that pass
/// within <c>reach</c> of it; a point further than that from every lane finds nothing.
/// </summary>
internal sealed class LaneIndex
{
    const float CellMetres = 16f;

    readonly Dictionary<(int, int), List<(Vector2 A, Vector2 B)>> cells = new();
    readonly float reach;

    public LaneIndex(IReadOnlyList<Lane> lanes, float reach)
    {
        this.reach = reach;
        foreach (Lane lane in lanes)
            for (int i = 0; i + 1 < lane.Points.Count; i++) Add(lane.Points[i], lane.Points[i + 1]);
    }

    void Add(Vector2 a, Vector2 b)
    {
        Vector2 min = Vector2.Min(a, b) - new Vector2(reach), max = Vector2.Max(a, b) + new Vector2(reach);
        (int x0, int z0) = Cell(min);
        (int x1, int z1) = Cell(max);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new();
                list.Add((a, b));
            }
    }

    static (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / CellMetres), (int)MathF.Floor(p.Y / CellMetres));

    /// <summary>The nearest point of any lane within reach of <paramref name="p"/>, or null.</summary>
    public (Vector2 Point, float Distance)? Nearest(Vector2 p)
    {
        if (!cells.TryGetValue(Cell(p), out var list)) return null;
        Vector2 best = default;
        float bestDistance = float.MaxValue;
        foreach ((Vector2 a, Vector2 b) in list)
        {
            Vector2 ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            Vector2 q = a + ab * t;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestDistance) { bestDistance = d; best = q; }
        }
        return (best, MathF.Sqrt(bestDistance));
    }
}
