using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>Turns street centre lines into right-hand lanes and the ways through each node.</summary>
internal sealed class StreetGridLanes
{
    const float BendSetbackMetres = 4f;
    const float DeadEndSetbackMetres = 2f;
    const float UTurnReachMetres = 6f;
    const float MinimumTurnSpeedMs = 3f;
    const int CurveSegments = 10;

    readonly StreetGrid grid;
    readonly StreetGridOptions options;
    readonly LaneGraph graph = new();
    readonly List<(Lane Lane, int From, int To)> streetLanes = new();

    public StreetGridLanes(StreetGrid grid, StreetGridOptions options)
    {
        options.Validate();
        this.grid = grid;
        this.options = options;
    }

    float SpeedLimitMs => options.SpeedLimitKmh / 3.6f;

    public LaneGraph Build()
    {
        foreach ((int a, int b) in grid.Streets)
        {
            graph.PairOncoming(AddStreetLane(a, b), AddStreetLane(b, a));
        }
        for (int node = 0; node < grid.Nodes.Count; node++) JoinAt(node);
        graph.StreetReachMetres = options.PavementOffsetMetres - options.LaneWidthMetres / 2;
        return graph;
    }

    float Setback(int node) => grid.Degree(node) switch
    {
        >= 3 => options.IntersectionHalfSizeMetres,
        2 => BendSetbackMetres,
        _ => DeadEndSetbackMetres,
    };

    Lane AddStreetLane(int from, int to)
    {
        Vector2 a = grid.Nodes[from], b = grid.Nodes[to];
        Vector2 d = Vector2.Normalize(b - a);
        Vector2 offset = Plane2D.Right(d) * (options.LaneWidthMetres / 2);
        Vector2 start = a + d * Setback(from) + offset, end = b - d * Setback(to) + offset;
        if (Vector2.Dot(end - start, d) < 1f)
            throw new ArgumentException($"The street from node {from} to node {to} is too short for its intersections.");
        Lane lane = graph.AddLane([start, end], SpeedLimitMs);
        streetLanes.Add((lane, from, to));
        return lane;
    }

    void JoinAt(int node)
    {
        var incoming = streetLanes.Where(l => l.To == node).ToList();
        var outgoing = streetLanes.Where(l => l.From == node).ToList();
        bool intersection = grid.Degree(node) >= 3;
        var connectors = new List<Lane>();
        foreach (var inLane in incoming)
        {
            foreach (var outLane in outgoing)
            {
                bool uTurn = outLane.To == inLane.From;
                if (uTurn && outgoing.Count > 1) continue;
                Lane connector = AddConnector(inLane.Lane, outLane.Lane, node, uTurn);
                graph.Connect(inLane.Lane, connector);
                graph.Connect(connector, outLane.Lane);
                connectors.Add(connector);
            }
            if (intersection)
                graph.AddApproach(new SignalApproach(node, inLane.Lane.DirectionAt(inLane.Lane.Length), inLane.Lane));
        }
        for (int i = 0; i < connectors.Count; i++)
            for (int j = i + 1; j < connectors.Count; j++)
                if (connectors[i].Next[0] == connectors[j].Next[0] || Plane2D.MinimumDistance(connectors[i], connectors[j]) < options.ConflictDistanceMetres)
                    graph.AddConflict(connectors[i], connectors[j]);
    }

    Lane AddConnector(Lane from, Lane to, int node, bool uTurn)
    {
        Vector2 p0 = from.End, p3 = to.Start;
        Vector2 dIn = from.DirectionAt(from.Length), dOut = to.DirectionAt(0);
        TurnKind turn = uTurn ? TurnKind.UTurn : TurnOf(dIn, dOut);
        float chord = Vector2.Distance(p0, p3);
        if (turn == TurnKind.Straight && Vector2.Dot(dIn, dOut) > 0.999f)
            return graph.AddLane([p0, p3], from.SpeedLimitMs, turn, node);
        // Round the near kerb the handles are longer: the car keeps to its lane longer and turns late and tight, so its
        // side stays off a rounded corner that begins well before the stop line's end of the lane.
        float reach = uTurn ? UTurnReachMetres : chord * (turn == TurnKind.Right ? 0.5f : 0.39f);
        List<Vector2> curve = Plane2D.Bezier(p0, p0 + dIn * reach, p3 - dOut * reach, p3, CurveSegments);
        return graph.AddLane(curve, TurnSpeed(curve, Math.Min(from.SpeedLimitMs, to.SpeedLimitMs)), turn, node);
    }

    /// <summary>The speed at which the tightest bend of a curve gives the accepted sideways pull.</summary>
    float TurnSpeed(List<Vector2> curve, float limitMs)
    {
        float tightest = float.MaxValue;
        for (int i = 1; i + 1 < curve.Count; i++)
        {
            Vector2 a = curve[i] - curve[i - 1], b = curve[i + 1] - curve[i];
            float turnAngle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1, 1));
            if (turnAngle < 1e-4f) continue;
            tightest = MathF.Min(tightest, (a.Length() + b.Length()) / 2 / turnAngle);
        }
        if (tightest == float.MaxValue) return limitMs;
        return Math.Clamp(MathF.Sqrt(options.TurnLateralAccelerationMs2 * tightest), MinimumTurnSpeedMs, limitMs);
    }

    static TurnKind TurnOf(Vector2 dIn, Vector2 dOut)
    {
        float side = Vector2.Dot(dOut, Plane2D.Right(dIn));
        if (side > 0.5f) return TurnKind.Right;
        if (side < -0.5f) return TurnKind.Left;
        return Vector2.Dot(dIn, dOut) > 0 ? TurnKind.Straight : TurnKind.UTurn;
    }
}
