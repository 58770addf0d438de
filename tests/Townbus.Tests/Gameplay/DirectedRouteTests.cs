/*
 * Checks the routes planned for a bus on a small street grid: they must set off the way the bus
 * faces and never double back. Plan is tested with stops on either side of the street, where the
 * direction of arrival matters, and Leaving with plain points, where it doesn't. The routes are
 * pure geometry, so no host is started.
 */
using System.Numerics;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Gameplay;

public sealed class DirectedRouteTests
{
    /// <summary>A grid of 100 m blocks, streets at 0, 100 and 200 each way; the bus drives north up x = 100.</summary>
    static StreetGraph Grid()
    {
        var graph = new StreetGraph();
        for (int x = 0; x <= 200; x += 100)
            for (int y = 0; y <= 200; y += 100)
            {
                // Each junction adds only its street to the east and its street to the north, so
                // none is added twice. The checks against 200 keep the streets inside the grid, 12
                // in all.
                if (x < 200) graph.AddStreet(new Vector2(x, y), new Vector2(x + 100, y));
                if (y < 200) graph.AddStreet(new Vector2(x, y), new Vector2(x, y + 100));
            }
        return graph;
    }

    /// <summary>
    /// 2.75 m east of the street's centre line puts a northbound bus in the right-hand lane,
    /// between the junctions at y = 0 and y = 100.
    /// </summary>
    static readonly Vector2 Bus = new(102.75f, 20f), North = Vector2.UnitY;

    /// <summary>
    /// The last value is the heading of the final leg, or null where the route must be a single
    /// straight leg.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2?> Stops() => new()
    {
        // Ahead on the bus's own side: straight there.
        { "ahead on its side", new Vector2(104f, 60f), null },
        // Ahead across the street: round the block, so as to come down the street southbound.
        { "ahead across the street", new Vector2(96f, 60f), -Vector2.UnitY },
        // Behind on its side: round the block, to come up the street again northbound.
        { "behind on its side", new Vector2(104f, 10f), Vector2.UnitY },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void The_route_leaves_the_way_the_bus_faces_and_reaches_the_stop_along_its_side_of_the_street(string _, Vector2 stop, Vector2? lastLeg)
    {
        List<Vector2> route = DirectedRoute.Plan(Grid(), Bus, North, stop);

        Assert.True(Vector2.Dot(route[1] - route[0], North) > 0f, "the bus sets off the way it faces");
        // For unit vectors the dot product is 0 at a right-angle corner and -1 at a U-turn. The
        // limit of -0.5 allows bends of up to 120 degrees.
        for (int i = 1; i + 1 < route.Count; i++)
            Assert.True(Vector2.Dot(Vector2.Normalize(route[i] - route[i - 1]), Vector2.Normalize(route[i + 1] - route[i])) > -0.5f, $"it turns round at {route[i]}");
        Vector2 arrival = Vector2.Normalize(route[^1] - route[^2]);
        if (lastLeg is Vector2 way) Assert.True(Vector2.Dot(arrival, way) > 0.99f, $"it arrives heading {arrival}");
        else Assert.Equal(2, route.Count);
    }

    /// <summary>
    /// Three of the four points lie behind the bus, where the shortest way would be to turn round
    /// on the spot.
    /// </summary>
    public static TheoryData<string, Vector2> Points() => new()
    {
        { "ahead on its street", new Vector2(100f, 70f) },
        { "behind on its street", new Vector2(100f, 5f) },
        { "behind on a street across", new Vector2(50f, 0f) },
        { "a junction behind", new Vector2(100f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_route_to_a_point_arriving_either_way_leaves_the_way_the_bus_faces_and_never_turns_round(string _, Vector2 point)
    {
        List<Vector2> route = DirectedRoute.Leaving(Grid(), Bus, North, point);

        Assert.True(Vector2.Dot(route[1] - route[0], North) > 0f, "the bus sets off the way it faces");
        for (int i = 1; i + 1 < route.Count; i++)
        {
            // A leg of no length has no direction: normalising it gives NaN, and the next check
            // would then report a turn that isn't there.
            Assert.True(Vector2.Distance(route[i], route[i - 1]) > 0.01f, $"a leg of no length at {route[i]}");
            Assert.True(Vector2.Dot(Vector2.Normalize(route[i] - route[i - 1]), Vector2.Normalize(route[i + 1] - route[i])) > -0.5f, $"it turns round at {route[i]}");
        }
        Assert.True(Vector2.Distance(route[^1], point) < 0.01f, $"it ends at {route[^1]}");
    }
}
