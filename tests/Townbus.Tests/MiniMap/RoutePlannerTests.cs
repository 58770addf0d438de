/*
 * Checks route planning over a small street graph: a route must stay on the streets, be the
 * shortest one along them, and come back empty when the streets don't connect. Two tests plan on
 * fresh copies of the same grid, where one missing block forces a detour, and the last builds two
 * separate streets. Legs are compared with the graph's own edges, so the planner isn't asked to
 * confirm itself.
 */
using System.Numerics;
using Townbus.Engine.Kits.MiniMap;

namespace Townbus.Tests.MiniMap;

public sealed class RoutePlannerTests
{
    /// <summary>A 4 x 4 grid of streets 100 m apart, with the street x = 100 missing between z = 0 and 100.</summary>
    static StreetGraph Grid()
    {
        var g = new StreetGraph();
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                g.AddNode(new Vector2(i * 100, j * 100));
        for (int i = 0; i < 4; i++)
        {
            g.AddStreetThroughNodes(new Vector2(0, i * 100), new Vector2(300, i * 100));
            if (i == 1)
            {
                // Added block by block from z = 100 up, so the crossing (100, 0) hangs on the
                // bottom street alone.
                g.AddStreet(new Vector2(100, 100), new Vector2(100, 200));
                g.AddStreet(new Vector2(100, 200), new Vector2(100, 300));
            }
            else
            {
                g.AddStreetThroughNodes(new Vector2(i * 100, 0), new Vector2(i * 100, 300));
            }
        }
        return g;
    }

    static bool OnSomeStreet(StreetGraph g, Vector2 a, Vector2 b)
    {
        // Both ends and the middle must lie on one and the same edge; a leg that cuts a corner has
        // its ends on two different streets and fails.
        Vector2 mid = (a + b) / 2;
        return g.Edges.Any(e =>
            Vector2.Distance(StreetGraph.ClosestOnSegment(a, g.Nodes[e.A], g.Nodes[e.B]), a) < 0.01f
            && Vector2.Distance(StreetGraph.ClosestOnSegment(b, g.Nodes[e.A], g.Nodes[e.B]), b) < 0.01f
            && Vector2.Distance(StreetGraph.ClosestOnSegment(mid, g.Nodes[e.A], g.Nodes[e.B]), mid) < 0.01f);
    }

    [Theory]
    [InlineData(5, 3, 295, 297)]       // corner to far corner
    [InlineData(50, 2, 150, -4)]       // along the bottom street
    [InlineData(120, 40, 100, 50)]     // the missing piece of street forces a detour
    [InlineData(210, 180, 210, 180)]   // from a point to itself
    public void Every_leg_of_a_route_runs_along_a_street(float fx, float fz, float tx, float tz)
    {
        StreetGraph g = Grid();
        List<Vector2> route = RoutePlanner.Plan(g, new Vector2(fx, fz), new Vector2(tx, tz));
        Assert.NotEmpty(route);
        for (int i = 1; i < route.Count; i++)
            Assert.True(OnSomeStreet(g, route[i - 1], route[i]), $"leg {route[i - 1]} → {route[i]} leaves the streets");
        // The target is pulled onto the streets: (295, 297) ends at (295, 300), 3 m away, rather
        // than on x = 300, 5 m away.
        Assert.Equal(g.NearestPointOnStreets(new Vector2(tx, tz)).Point, route[^1]);
    }

    [Fact]
    public void The_route_is_the_shortest_along_the_streets()
    {
        List<Vector2> route = RoutePlanner.Plan(Grid(), new Vector2(0, 0), new Vector2(300, 300));
        Assert.Equal(600f, RoutePlanner.Length(route), 2);

        // The street x = 100 is missing between z = 0 and 100: round the block, 100 + 100 + 100.
        List<Vector2> detour = RoutePlanner.Plan(Grid(), new Vector2(100, 100), new Vector2(100, 0));
        Assert.Equal(300f, RoutePlanner.Length(detour), 2);
    }

    [Fact]
    public void Unconnected_streets_give_no_route()
    {
        var g = new StreetGraph();
        g.AddStreet(new Vector2(0, 0), new Vector2(100, 0));
        g.AddStreet(new Vector2(0, 500), new Vector2(100, 500));
        // Both points lie exactly on a street, so it is the lacking connection that leaves the
        // route empty.
        Assert.Empty(RoutePlanner.Plan(g, new Vector2(10, 0), new Vector2(10, 500)));
    }
}
