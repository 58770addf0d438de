/*
 * Snaps both ends to their nearest street segments, then searches from the two ends of the start
 * segment towards the two ends of the goal segment. Plan keeps no state between calls, and a graph
 * without streets makes NearestPointOnStreets throw. The winning chain of nodes is read backwards,
 * reversed and stripped of repeated points.
 */
using System.Numerics;

namespace Townbus.Engine.Kits.MiniMap;

/// <summary>Shortest routes along the streets, from any point to any point (A* over the street graph).</summary>
public static class RoutePlanner
{
    /// <summary>
    /// The route from <paramref name="from"/> to <paramref name="to"/>: the nearest street point to
    /// each, joined along the streets. Points are (x, z). A route between unconnected streets is empty.
    /// </summary>
    public static List<Vector2> Plan(StreetGraph graph, Vector2 from, Vector2 to)
    {
        var (start, startEdge) = graph.NearestPointOnStreets(from);
        var (goal, goalEdge) = graph.NearestPointOnStreets(to);
        // On a shared segment the straight line is the route, so no node is visited.
        if (startEdge == goalEdge) return [start, goal];

        var (sa, sb) = graph.Edges[startEdge];
        var (ga, gb) = graph.Edges[goalEdge];
        int n = graph.Nodes.Count;
        var cost = new float[n];
        var previous = new int[n];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(previous, -1);
        var open = new PriorityQueue<int, float>();
        // The route may leave by either end: 3 m along a 10 m segment, the ends start at costs 3
        // and 7.
        foreach (int s in new[] { sa, sb })
        {
            cost[s] = Vector2.Distance(start, graph.Nodes[s]);
            open.Enqueue(s, cost[s] + Vector2.Distance(graph.Nodes[s], goal));
        }

        float bestTotal = float.PositiveInfinity;
        int bestEnd = -1;
        while (open.TryDequeue(out int node, out float priority))
        {
            // Straight-line distance never exceeds the streets still to travel, so no node left in
            // the queue can beat bestTotal.
            if (priority >= bestTotal) break;
            if (node == ga || node == gb)
            {
                float total = cost[node] + Vector2.Distance(graph.Nodes[node], goal);
                if (total < bestTotal) { bestTotal = total; bestEnd = node; }
            }
            foreach (int next in graph.NeighboursOf(node))
            {
                float c = cost[node] + Vector2.Distance(graph.Nodes[node], graph.Nodes[next]);
                // A node is queued again when its cost drops; its older entry then finds nothing
                // to improve here.
                if (c >= cost[next]) continue;
                cost[next] = c;
                previous[next] = node;
                open.Enqueue(next, c + Vector2.Distance(graph.Nodes[next], goal));
            }
        }
        if (bestEnd < 0) return [];

        var route = new List<Vector2> { goal };
        // The -1 left in previous at a seeded node ends the walk.
        for (int node = bestEnd; node >= 0; node = previous[node]) route.Add(graph.Nodes[node]);
        route.Add(start);
        route.Reverse();
        return RemoveRepeats(route);
    }

    public static float Length(IReadOnlyList<Vector2> route)
    {
        float length = 0;
        for (int i = 1; i < route.Count; i++) length += Vector2.Distance(route[i - 1], route[i]);
        return length;
    }

    static List<Vector2> RemoveRepeats(List<Vector2> route)
    {
        // Points within 1 mm of the last kept one are dropped, as when start lies on a node.
        var clean = new List<Vector2>(route.Count);
        foreach (Vector2 p in route)
            if (clean.Count == 0 || Vector2.DistanceSquared(clean[^1], p) > 1e-6f) clean.Add(p);
        return clean;
    }
}
