using System.Numerics;
using Townbus.Engine.Timing;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// Moves pedestrians along the walk graph: on at a steady pace, a random way at each corner (not
/// straight back), waiting at the kerb until a crossing may be used and the bus is not about to
/// drive over it, stopping short of the bus, turning back if it stays in the way, and stepping
/// aside out of where it is heading. Nobody is ever left standing inside it.
/// </summary>
internal sealed class PedestrianWalking
{
    const float LookAheadMetres = 0.9f;
    const float ClearanceMetres = 0.4f;
    const float GivesUpSeconds = 5f;
    const float CrossingWatchSeconds = 3f;
    const float CrossingMarginMetres = 1.5f;
    const float DodgeLookSeconds = 1.2f;
    const float DodgeLookMetres = 5f;
    const float DodgeMarginMetres = 0.3f;
    const float DodgeSpeedMs = 3f;
    const float BodyClearanceMetres = 0.35f;
    const float StandingBusMs = 0.5f;

    readonly WalkGraph walks;
    readonly GameRandom random;
    readonly IReadOnlyList<TrafficObstacle> external;

    public PedestrianWalking(WalkGraph walks, GameRandom random, IReadOnlyList<TrafficObstacle> external)
    {
        this.walks = walks;
        this.random = random;
        this.external = external;
    }

    public void Step(WalkerState w, float dt)
    {
        Walk(w, dt);
        StepAside(w, dt);
    }

    void Walk(WalkerState w, float dt)
    {
        if (w.Distance <= 0 && w.Edge.IsCrossing && (w.Edge.MayCross is { } mayCross && !mayCross() || BusAboutToCross(w)))
        {
            w.IsWaiting = true;
            return;
        }
        if (BlockedByObstacle(w))
        {
            w.IsWaiting = true;
            w.BlockedSeconds += dt;
            if (w.BlockedSeconds >= GivesUpSeconds) TurnRoundWhereStanding(w);
            return;
        }
        w.IsWaiting = false;
        w.BlockedSeconds = 0;
        float step = w.Speed * dt;
        w.Distance += step;
        w.WalkedMetres += step;
        while (w.Distance >= w.Edge.Length)
        {
            w.Distance -= w.Edge.Length;
            int node = w.Edge.OtherEnd(w.FromNode);
            w.Edge = ChooseWalk(node, w.Edge);
            w.FromNode = node;
            if (w.Edge.IsCrossing) { w.Distance = 0; break; }
        }
        Place(w);
    }

    /// <summary>People do not walk into the bus: they stop short of it.</summary>
    bool BlockedByObstacle(WalkerState w)
    {
        if (external.Count == 0) return false;
        Vector2 ahead = w.Position + w.Heading * LookAheadMetres;
        for (int k = 0; k < external.Count; k++)
            if (external[k].Covers(ahead, ClearanceMetres, ClearanceMetres)) return true;
        return false;
    }

    /// <summary>At the kerb: the bus stands on the crossing or will be on it within a few seconds.</summary>
    bool BusAboutToCross(WalkerState w)
    {
        if (external.Count == 0) return false;
        Vector2 a = walks.Nodes[w.FromNode], b = walks.Nodes[w.Edge.OtherEnd(w.FromNode)];
        foreach (TrafficObstacle o in external)
            if (GroundBox.Of(o.Swept(CrossingWatchSeconds)).Grown(CrossingMarginMetres).Crosses(a, b)) return true;
        return false;
    }

    /// <summary>Steps out of the way of the bus coming at the walker and back onto the walking line
    /// once it has gone; one the bus has already driven into is pushed clear of its body.</summary>
    void StepAside(WalkerState w, float dt)
    {
        if (w.Dodge == Vector2.Zero && !AnyBodyNear(w.Position)) return;
        Vector2 line = w.Position - w.Dodge;
        if (Threat(line + w.Dodge) is { } threat)
        {
            Vector2 wanted = w.Dodge + threat.WayOut(line + w.Dodge, DodgeMarginMetres, sidewaysOnly: true);
            w.Dodge += Towards(wanted - w.Dodge, DodgeSpeedMs * dt);
        }
        else if (w.Dodge != Vector2.Zero)
        {
            Vector2 back = w.Dodge + Towards(-w.Dodge, w.Speed * dt);
            if (Threat(line + back) is null) w.Dodge = back;
        }
        // The bus has already touched anyone standing in its body this step, so the hit is
        // reported; now the walker is thrown clear instead of being left inside.
        foreach (TrafficObstacle o in external)
        {
            GroundBox body = GroundBox.Of(o);
            if (body.Contains(line + w.Dodge)) w.Dodge += body.WayOut(line + w.Dodge, DodgeMarginMetres, sidewaysOnly: MathF.Abs(o.Speed) > StandingBusMs);
        }
        w.Position = line + w.Dodge;
    }

    bool AnyBodyNear(Vector2 at)
    {
        foreach (TrafficObstacle o in external)
        {
            float reach = (o.Length + o.Width) / 2 + DodgeLookMetres + DodgeMarginMetres + 1;
            if (Vector2.DistanceSquared(o.Position, at) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>Where a body will be in a moment, when <paramref name="at"/> lies in it: people see a bus
    /// coming only a few metres off, so a fast one still catches them.</summary>
    GroundBox? Threat(Vector2 at)
    {
        foreach (TrafficObstacle o in external)
        {
            float look = MathF.Min(DodgeLookSeconds, DodgeLookMetres / MathF.Max(MathF.Abs(o.Speed), 0.1f));
            GroundBox swept = GroundBox.Of(o.Swept(look)).Grown(BodyClearanceMetres);
            if (swept.Contains(at)) return swept;
        }
        return null;
    }

    static Vector2 Towards(Vector2 offset, float most)
    {
        float length = offset.Length();
        return length <= most || length < 1e-6f ? offset : offset * (most / length);
    }

    /// <summary>
    /// Turns back the way the walker came, where it stands: its side of the line is now the other one, and it steps
    /// across to it as it walks off, once the bus beside it leaves the room. Put straight onto the other side, a
    /// walker standing close beside the bus would land in it.
    /// </summary>
    void TurnRoundWhereStanding(WalkerState w)
    {
        Vector2 standing = w.Position;
        TurnBack(w);
        Place(w);
        w.Dodge += standing - w.Position;
        w.Position = standing;
    }

    static void TurnBack(WalkerState w)
    {
        w.FromNode = w.Edge.OtherEnd(w.FromNode);
        w.Distance = MathF.Max(0, w.Edge.Length - w.Distance);
        w.BlockedSeconds = 0;
        w.IsWaiting = false;
    }

    WalkEdge ChooseWalk(int node, WalkEdge cameFrom)
    {
        IReadOnlyList<WalkEdge> options = walks.EdgesAt(node);
        if (options.Count == 1) return options[0];
        int pick = random.Range(0, options.Count - 1);
        foreach (WalkEdge e in options)
        {
            if (e == cameFrom) continue;
            if (pick-- == 0) return e;
        }
        return options[0];
    }

    /// <summary>Sets a walker's position and heading from where it is on its edge.</summary>
    public void Place(WalkerState w)
    {
        Vector2 a = walks.Nodes[w.FromNode], b = walks.Nodes[w.Edge.OtherEnd(w.FromNode)];
        Vector2 d = b - a;
        if (d.LengthSquared() > 1e-8f) w.Heading = Vector2.Normalize(d);
        float side = w.Edge.IsCrossing ? w.SideOffset * 0.5f : w.SideOffset;
        w.Position = walks.PointOn(w.Edge, w.FromNode, w.Distance) + Plane2D.Right(w.Heading) * side + w.Dodge;
    }
}
