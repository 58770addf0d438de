using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// The directed lanes cars drive on, joined end to start. Lanes through an intersection carry
/// their turn and the list of other ways through it they conflict with; approaches may end at a
/// signal. Build one by hand (<see cref="AddLane"/>, <see cref="Connect"/>) or from street centre
/// lines with <see cref="FromStreetGrid"/>.
/// </summary>
public sealed class LaneGraph
{
    readonly List<Lane> lanes = new();
    readonly List<SignalApproach> approaches = new();
    LaneIndex? index;
    float streetReachMetres = 4f;

    public IReadOnlyList<Lane> Lanes => lanes;

    /// <summary>Every lane that ends at an intersection's stop line, for plugging in the lights.</summary>
    public IReadOnlyList<SignalApproach> Approaches => approaches;

    /// <summary>How far from the middle of its nearest lane a point still counts as on the street:
    /// the road and the near half of its pavement. Nothing the traffic moves goes further.</summary>
    public float StreetReachMetres
    {
        get => streetReachMetres;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "The street must reach beyond its lanes.");
            streetReachMetres = value;
            index = null;
        }
    }

    /// <summary>Right-hand two-lane traffic on every street of <paramref name="grid"/>, with a way
    /// through each intersection for every turn (no U-turns except at dead ends).</summary>
    public static LaneGraph FromStreetGrid(StreetGrid grid, StreetGridOptions? options = null)
        => new StreetGridLanes(grid, options ?? new StreetGridOptions()).Build();

    public Lane AddLane(IReadOnlyList<Vector2> polyline, float speedLimitMs, TurnKind turn = TurnKind.None, int intersection = -1)
    {
        var lane = new Lane(lanes.Count, polyline, speedLimitMs, turn, intersection);
        lanes.Add(lane);
        index = null;
        return lane;
    }

    /// <summary>Lets cars drive from the end of <paramref name="from"/> onto the start of <paramref name="to"/>.</summary>
    public void Connect(Lane from, Lane to) => from.Connect(to);

    /// <summary>Makes two lanes of one street, side by side and running opposite ways, each other's oncoming lane.</summary>
    public void PairOncoming(Lane a, Lane b)
    {
        a.Oncoming = b;
        b.Oncoming = a;
    }

    /// <summary>Marks two ways through an intersection as never to be driven at once.</summary>
    public void AddConflict(Lane a, Lane b)
    {
        a.AddConflict(b);
        b.AddConflict(a);
    }

    /// <summary>The signal for every approach, from the town's own lookup (null keeps no light).</summary>
    public void PlugSignals(Func<SignalApproach, ITrafficSignal?> signalFor)
    {
        foreach (SignalApproach approach in approaches) approach.Lane.Signal = signalFor(approach);
    }

    internal void AddApproach(SignalApproach approach) => approaches.Add(approach);

    /// <summary>The lane (not a way through an intersection) nearest to <paramref name="point"/>
    /// whose direction is within about 45 degrees of <paramref name="heading"/>, if one lies within
    /// <paramref name="maxDistance"/>.</summary>
    public (Lane Lane, float S)? NearestLane(Vector2 point, Vector2 heading, float maxDistance)
    {
        (Lane, float)? best = null;
        float bestDistance = maxDistance;
        foreach (Lane lane in lanes)
        {
            if (lane.IsConnector) continue;
            (float s, float d) = lane.Project(point);
            if (d > bestDistance) continue;
            if (heading != Vector2.Zero && Vector2.Dot(lane.DirectionAt(s), Vector2.Normalize(heading)) < 0.7f) continue;
            bestDistance = d;
            best = (lane, s);
        }
        return best;
    }

    /// <summary>The nearest point of any lane (ways through intersections included) and how far away
    /// it is, when <paramref name="point"/> lies within <see cref="StreetReachMetres"/> and a little more of one.</summary>
    public (Vector2 Point, float Distance)? NearestStreetPoint(Vector2 point)
    {
        index ??= new LaneIndex(lanes, streetReachMetres + 2f);
        return index.Nearest(point);
    }

    /// <summary>True when <paramref name="point"/> lies on the street: within <see cref="StreetReachMetres"/> of a lane.</summary>
    public bool IsOnStreet(Vector2 point, float tolerance = 0)
        => NearestStreetPoint(point) is { } near && near.Distance <= streetReachMetres + tolerance;

    /// <summary>Smallest rectangle holding every lane point.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (lanes.Count == 0) return (Vector2.Zero, Vector2.Zero);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Lane lane in lanes)
            foreach (Vector2 p in lane.Points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }
}
