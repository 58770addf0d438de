/*
 * Checks how simulated pedestrians move, stepping the simulation directly without a scene. The
 * first two tests put walkers on a small street grid and look at each of them after each step, for
 * crossing against the lights and for straying onto the road. The third builds a single pavement
 * by hand and blocks it with a bus-sized obstacle.
 */
using System.Numerics;
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Tests.Traffic;

public sealed class WalkingTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Pedestrians_wait_at_the_kerb_while_the_street_has_green_and_cross_when_its_cars_are_held()
    {
        TrafficSimulation sim = TrafficFixture.WithLights(TrafficFixture.Grid(3, 3), walks: true);
        WalkGraph walks = sim.Walks!;
        // Crossings without a MayCross rule are left out, as there is no light to obey there.
        var crossings = walks.Edges.Where(e => e.IsCrossing && e.MayCross is not null).ToList();
        foreach (WalkEdge c in crossings) sim.AddWalker(c, c.From, 0, 1.3f);
        var steppedOnWhileBarred = new List<int>();
        var crossed = new HashSet<int>();
        // Walkers count as waiting before the first step, so one who sets off at once against the
        // light is caught too.
        var wasWaiting = sim.Walkers.ToDictionary(w => w.Id, _ => true);
        for (int i = 0; i < 60 * 60; i++)
        {
            sim.Step(Dt);
            foreach (WalkerState w in sim.Walkers)
            {
                if (wasWaiting[w.Id] && w.IsOnCrossing && !w.Edge.MayCross!()) steppedOnWhileBarred.Add(w.Id);
                // Past the middle counts as crossed; a walker may leave the edge between two looks
                // at its end.
                if (w.IsOnCrossing && w.Distance > w.Edge.Length / 2) crossed.Add(w.Id);
                wasWaiting[w.Id] = w.IsWaiting;
            }
        }
        Assert.Empty(steppedOnWhileBarred);
        Assert.Equal(crossings.Count, crossed.Count);
    }

    [Fact]
    public void Pedestrians_keep_to_the_pavements_and_crossings()
    {
        StreetGrid grid = TrafficFixture.Grid(3, 3);
        TrafficSimulation sim = new(LaneGraph.FromStreetGrid(grid), WalkGraph.FromStreetGrid(grid), seed: 5);
        WalkGraph walks = sim.Walks!;
        foreach (WalkEdge e in walks.Edges.Where(e => !e.IsCrossing).Take(20)) sim.AddWalker(e, e.From, 1, 1.3f, 0.4f);
        // One lane runs on each side of the street's centre line, so a lane's width is also half
        // the road's.
        float road = new StreetGridOptions().LaneWidthMetres;
        for (int i = 0; i < 60 * 120; i++)
        {
            sim.Step(Dt);
            foreach (WalkerState w in sim.Walkers)
            {
                if (w.IsOnCrossing) continue;
                float toStreet = grid.Streets.Min(s => Vector2.Distance(w.Position, ClosestOnSegment(w.Position, grid.Nodes[s.A], grid.Nodes[s.B])));
                Assert.True(toStreet > road, $"{w} is on the road at {w.Position}");
            }
        }
        // 120 seconds at 1.3 m/s make 156 m, which leaves about 12 seconds for waiting at kerbs.
        Assert.All(sim.Walkers, w => Assert.True(w.WalkedMetres > 140));
    }

    [Fact]
    public void A_pedestrian_stops_short_of_a_bus_across_the_pavement_and_after_a_while_turns_back()
    {
        var walks = new WalkGraph();
        WalkEdge pavement = walks.AddEdge(walks.AddNode(new Vector2(0, 0)), walks.AddNode(new Vector2(0, 100)));
        var lanes = new LaneGraph();
        lanes.AddLane([new Vector2(10, 0), new Vector2(10, 100)], 10);
        var sim = new TrafficSimulation(lanes, walks);
        WalkerState w = sim.AddWalker(pavement, pavement.From, 10, 1.3f);
        sim.SetObstacles([new TrafficObstacle(0, new Vector2(0, 30), Vector2.UnitX, 12, 2.5f, 0, true)]);
        for (int i = 0; i < 60 * 20 && !w.IsWaiting; i++) sim.Step(Dt);
        Assert.True(w.IsWaiting);
        // The bus lies across the pavement, so its near side is half its width before y = 30, at
        // 28.75. The walker must stand between 27.25 and 28.45.
        Assert.InRange(30 - 1.25f - w.Position.Y, 0.3f, 1.5f);
        for (int i = 0; i < 60 * 7; i++) sim.Step(Dt);
        Assert.False(w.IsWaiting);
        Assert.True(w.Position.Y < 25, "walked back the way it came");
        Assert.Equal(-1, MathF.Sign(w.Heading.Y));
    }

    /// <summary>
    /// Clamping t keeps the point between a and b. The two must differ, since a zero length gives
    /// NaN.
    /// </summary>
    static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return a + ab * t;
    }
}
