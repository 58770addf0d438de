using System.Numerics;
using Townbus.Engine.Kits.MiniMap;

namespace Townbus.Game.Gameplay;

/// <summary>
/// A route along the streets that a bus can drive as it stands: it leaves the way it faces, and it reaches a stop
/// travelling the way the stop's side of the street runs, round the block if need be. The shortest route over the
/// street graph alone would turn the bus round in the middle of the street, or take it across the oncoming lane
/// to a stop on the far side.
/// </summary>
public static class DirectedRoute
{
    public static List<Vector2> Plan(StreetGraph graph, Vector2 here, Vector2 heading, Vector2 station)
    {
        var (start, startEdge) = graph.NearestPointOnStreets(here);
        var (goal, goalEdge) = graph.NearestPointOnStreets(station);
        int ahead = NodeAlong(graph, startEdge, heading);
        Vector2 arriving = Arriving(graph, goalEdge, station);
        if (startEdge == goalEdge && Vector2.Dot(arriving, heading) > 0f && Vector2.Dot(goal - start, arriving) > 0f) return [start, goal];
        int upstream = NodeAlong(graph, goalEdge, -arriving);
        List<int>? nodes = ahead == upstream && startEdge == goalEdge ? RoundTheBlock(graph, ahead, goalEdge) : Between(graph, ahead, upstream, [startEdge, goalEdge]);
        if (nodes is null) return RoutePlanner.Plan(graph, here, station);
        List<Vector2> route = Through(graph, start, nodes);
        route.Add(goal);
        return route;
    }

    /// <summary>
    /// A route that leaves the way the bus faces to the point of the streets nearest <paramref name="to"/>, arriving
    /// along that street either way: the way to a fuel station's approach, which the station's own rules check.
    /// </summary>
    public static List<Vector2> Leaving(StreetGraph graph, Vector2 here, Vector2 heading, Vector2 to)
    {
        var (start, startEdge) = graph.NearestPointOnStreets(here);
        var (goal, goalEdge) = graph.NearestPointOnStreets(to);
        int ahead = NodeAlong(graph, startEdge, heading);
        if (startEdge == goalEdge && Vector2.Dot(goal - start, heading) > 0f) return [start, goal];
        List<Vector2>? best = null;
        float bestLength = float.MaxValue;
        (int a, int b) = graph.Edges[goalEdge];
        foreach (int end in new[] { a, b })
        {
            // Back into its own street from the junction ahead would turn the bus round there.
            if (startEdge == goalEdge && end == ahead) continue;
            if (Between(graph, ahead, end, [startEdge, goalEdge]) is not List<int> nodes) continue;
            List<Vector2> route = Through(graph, start, nodes);
            if (Vector2.DistanceSquared(route[^1], goal) > 1e-4f) route.Add(goal);
            float length = RoutePlanner.Length(route);
            if (length < bestLength) (best, bestLength) = (route, length);
        }
        return best ?? RoutePlanner.Plan(graph, here, to);
    }

    /// <summary>The route from <paramref name="start"/> through the junctions <paramref name="nodes"/>.</summary>
    static List<Vector2> Through(StreetGraph graph, Vector2 start, List<int> nodes)
    {
        var route = new List<Vector2> { start };
        route.AddRange(nodes.Select(n => graph.Nodes[n]));
        return route;
    }

    /// <summary>The way traffic runs on the stop's side of its street: the stop is on its right.</summary>
    static Vector2 Arriving(StreetGraph graph, int edge, Vector2 station)
    {
        (int a, int b) = graph.Edges[edge];
        Vector2 along = Vector2.Normalize(graph.Nodes[b] - graph.Nodes[a]), right = new(along.Y, -along.X);
        return Vector2.Dot(station - graph.Nodes[a], right) > 0f ? along : -along;
    }

    /// <summary>The end of <paramref name="edge"/> that lies in the direction <paramref name="way"/>.</summary>
    static int NodeAlong(StreetGraph graph, int edge, Vector2 way)
    {
        (int a, int b) = graph.Edges[edge];
        return Vector2.Dot(graph.Nodes[b] - graph.Nodes[a], way) > 0f ? b : a;
    }

    /// <summary>The shortest chain of nodes from <paramref name="from"/> to <paramref name="to"/> that drives along none
    /// of the banned streets: the one the bus is on (that would turn it round), the stop's own (it is driven last).</summary>
    static List<int>? Between(StreetGraph graph, int from, int to, IEnumerable<int> bannedEdges, (int, int)? bannedToo = null)
    {
        var banned = bannedEdges.Select(e => Key(graph.Edges[e])).ToHashSet();
        if (bannedToo is { } extra) banned.Add(Key(extra));
        var cost = new Dictionary<int, float> { [from] = 0f };
        var previous = new Dictionary<int, int>();
        var open = new PriorityQueue<int, float>();
        open.Enqueue(from, 0f);
        while (open.TryDequeue(out int node, out float c))
        {
            if (node == to) break;
            if (c > cost[node]) continue;
            foreach (int next in graph.NeighboursOf(node))
            {
                if (banned.Contains(Key((node, next)))) continue;
                float through = c + Vector2.Distance(graph.Nodes[node], graph.Nodes[next]);
                if (cost.TryGetValue(next, out float known) && known <= through) continue;
                cost[next] = through;
                previous[next] = node;
                open.Enqueue(next, through);
            }
        }
        if (!cost.ContainsKey(to)) return null;
        var chain = new List<int> { to };
        while (chain[^1] != from) chain.Add(previous[chain[^1]]);
        chain.Reverse();
        return chain;
    }

    /// <summary>Facing the far side's stop down its own street: out of the junction by another street and back into
    /// it by a third, the shortest way round.</summary>
    static List<int>? RoundTheBlock(StreetGraph graph, int junction, int goalEdge)
    {
        List<int>? best = null;
        float bestLength = float.MaxValue;
        foreach (int first in graph.NeighboursOf(junction))
        {
            if (Key((junction, first)) == Key(graph.Edges[goalEdge])) continue;
            if (Between(graph, first, junction, [goalEdge], (junction, first)) is not List<int> back) continue;
            var loop = new List<int> { junction };
            loop.AddRange(back);
            float length = RoutePlanner.Length(loop.Select(n => graph.Nodes[n]).ToList());
            if (length < bestLength) (best, bestLength) = (loop, length);
        }
        return best;
    }

    static (int, int) Key((int A, int B) edge) => edge.A < edge.B ? (edge.A, edge.B) : (edge.B, edge.A);
}
