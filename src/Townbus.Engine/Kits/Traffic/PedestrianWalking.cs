using System.Numerics;
using Townbus.Engine.Timing;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// Moves pedestrians along the walk graph: on at a steady pace, a random way at each corner (not
/// straight back), waiting at the kerb until a crossing may be used, and stopping short of the
/// bus, turning back if it stays in the way.
/// </summary>
internal sealed class PedestrianWalking
{
    const float LookAheadMetres = 0.9f;
    const float ClearanceMetres = 0.4f;
    const float GivesUpSeconds = 5f;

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
        if (w.Distance <= 0 && w.Edge.IsCrossing && w.Edge.MayCross is { } mayCross && !mayCross())
        {
            w.IsWaiting = true;
            return;
        }
        if (BlockedByObstacle(w))
        {
            w.IsWaiting = true;
            w.BlockedSeconds += dt;
            if (w.BlockedSeconds >= GivesUpSeconds) { TurnBack(w); Place(w); }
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
        w.Position = walks.PointOn(w.Edge, w.FromNode, w.Distance) + Plane2D.Right(w.Heading) * side;
    }
}
