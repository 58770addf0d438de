using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// One directed lane: a polyline in the ground plane (points are x, z in metres) driven from its
/// first point to its last. A lane through an intersection (<see cref="Turn"/> not None) joins the
/// end of an approach lane to the start of an exit lane. An approach may end at a stop line with a
/// <see cref="Signal"/>; the stop line is the lane's last point.
/// </summary>
public sealed class Lane
{
    readonly Vector2[] points;
    readonly float[] distances;
    readonly List<Lane> next = new();
    readonly List<Lane> previous = new();
    readonly List<Lane> conflicts = new();

    internal Lane(int id, IReadOnlyList<Vector2> polyline, float speedLimitMs, TurnKind turn, int intersection)
    {
        if (polyline.Count < 2) throw new ArgumentException("A lane needs at least two points.", nameof(polyline));
        if (!(speedLimitMs > 0)) throw new ArgumentOutOfRangeException(nameof(speedLimitMs), speedLimitMs, "A lane's speed limit must be above zero.");
        Id = id;
        points = polyline.ToArray();
        distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            distances[i] = distances[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        if (distances[^1] < 0.01f) throw new ArgumentException("A lane must be longer than 1 cm.", nameof(polyline));
        SpeedLimitMs = speedLimitMs;
        Turn = turn;
        Intersection = intersection;
    }

    public int Id { get; }
    public IReadOnlyList<Vector2> Points => points;
    public float Length => distances[^1];
    public float SpeedLimitMs { get; }
    public TurnKind Turn { get; }

    /// <summary>True for the ways through an intersection box, where cars never wait for a light.</summary>
    public bool IsConnector => Turn != TurnKind.None;

    /// <summary>Index of the street-grid node this lane passes through or ends at, −1 when none.</summary>
    public int Intersection { get; }

    /// <summary>The signal at this lane's end; null: no light here.</summary>
    public ITrafficSignal? Signal { get; set; }

    /// <summary>The lane beside this one on the same street that runs the other way: where a car
    /// pulls out to pass something standing in its own lane. Null when there is none.</summary>
    public Lane? Oncoming { get; internal set; }

    public IReadOnlyList<Lane> Next => next;
    public IReadOnlyList<Lane> Previous => previous;

    /// <summary>Ways through the same intersection that cross or merge with this one: only one of
    /// them is driven at a time.</summary>
    public IReadOnlyList<Lane> Conflicts => conflicts;

    public Vector2 Start => points[0];
    public Vector2 End => points[^1];

    /// <summary>The point at distance <paramref name="s"/> from the start, clamped to the lane.</summary>
    public Vector2 PointAt(float s)
    {
        int i = SegmentAt(s);
        float span = distances[i + 1] - distances[i];
        float t = span < 1e-6f ? 0 : Math.Clamp((s - distances[i]) / span, 0, 1);
        return Vector2.Lerp(points[i], points[i + 1], t);
    }

    /// <summary>Unit direction of travel at distance <paramref name="s"/>.</summary>
    public Vector2 DirectionAt(float s)
    {
        int i = SegmentAt(s);
        return Vector2.Normalize(points[i + 1] - points[i]);
    }

    /// <summary>The distance along the lane of the point nearest to <paramref name="p"/>, and how far away it is.</summary>
    public (float S, float Distance) Project(Vector2 p)
    {
        float bestS = 0, best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = points[i], ab = points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            float d = Vector2.Distance(a + ab * t, p);
            if (d < best) { best = d; bestS = distances[i] + t * (distances[i + 1] - distances[i]); }
        }
        return (bestS, best);
    }

    internal void Connect(Lane to)
    {
        if (next.Contains(to)) return;
        next.Add(to);
        to.previous.Add(this);
    }

    internal void AddConflict(Lane other)
    {
        if (other != this && !conflicts.Contains(other)) conflicts.Add(other);
    }

    int SegmentAt(float s)
    {
        int i = Array.BinarySearch(distances, s);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, points.Length - 2);
    }

    public override string ToString() => $"lane {Id} ({Turn}, {Length:0.#} m)";
}
