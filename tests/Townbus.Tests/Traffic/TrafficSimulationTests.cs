/*
 * Checks how single cars behave in the traffic simulation without a host or physics: at lights, in
 * a queue, behind a bus, after a knock and at the end of a road. Most tests take the straight road
 * of RoadWithLight, add cars, let Run step the time and then read speed, lane and position. S is
 * how far the car's front has come along its lane, while Position is the centre of its body. The
 * last test runs a small town twice and compares the outcome.
 */
using System.Numerics;
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Tests.Traffic;

public sealed class TrafficSimulationTests
{
    const float Dt = 1f / 60f;

    static void Run(TrafficSimulation sim, double seconds, Action? everyStep = null)
    {
        // Rounded because the float 1/60 is a touch too large: 30 seconds come to 1799.9999 steps,
        // which a plain cast would cut to 1799.
        int steps = (int)Math.Round(seconds / Dt);
        // The callback runs after each step, so it sees the state that step has left.
        for (int i = 0; i < steps; i++) { sim.Step(Dt); everyStep?.Invoke(); }
    }

    /// <summary>A single straight road of two lanes joined end to start, the first ending at a light.</summary>
    static (TrafficSimulation Sim, Lane Approach) RoadWithLight(Func<LightAspect> light)
    {
        var graph = new LaneGraph();
        Lane approach = graph.AddLane([new(0, 0), new(0, 200)], 14f);
        Lane onward = graph.AddLane([new(0, 200), new(0, 400)], 14f);
        // Without this link the first lane would lead nowhere, and a car would stop at its end
        // even on green.
        graph.Connect(approach, onward);
        approach.Signal = TrafficSignals.FromFunc(light);
        return (new TrafficSimulation(graph), approach);
    }

    [Fact]
    public void A_car_stops_before_a_red_stop_line_and_drives_off_on_green()
    {
        // The lambda captures the variable, so setting it later changes the light for the running
        // simulation.
        var aspect = LightAspect.Red;
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => aspect);
        TrafficCarState car = sim.AddCar(approach, 60, 13)!;
        Run(sim, 30);
        Assert.Equal(0, car.Speed, 2);
        Assert.Same(approach, car.Lane);
        // The car must stop short of the line and not over it, but no more than 3 m away.
        Assert.InRange(approach.Length - car.S, 0, 3);
        Assert.True(car.IsBraking);

        aspect = LightAspect.Green;
        Run(sim, 10);
        Assert.NotSame(approach, car.Lane);
        Assert.False(car.IsBraking);
    }

    /// <summary>
    /// At 13 m/s a car 50 m from the line needs 13 * 13 / (2 * 50) = 1.7 m/s² to stop. With only 8
    /// m left it would need 10.6 m/s².
    /// </summary>
    [Theory]
    [InlineData(150f, true)]    // amber far from the line: brakes comfortably and stops
    [InlineData(192f, false)]   // amber 8 m before the line at 13 m/s: too late to stop comfortably, goes on
    public void Amber_stops_only_a_car_that_can_stop_comfortably(float frontAt, bool stops)
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Amber);
        TrafficCarState car = sim.AddCar(approach, frontAt, 13)!;
        Run(sim, 20);
        // Twenty seconds are plenty to pass the line, so a car still on the approach has stopped
        // for the light.
        Assert.Equal(stops, car.Lane == approach);
    }

    [Fact]
    public void Cars_queue_behind_each_other_at_a_safe_gap()
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Red);
        // Listed from the front of the queue to the back, with fronts at 150, 125, 100, 75 and 50
        // m.
        var queue = Enumerable.Range(0, 5).Select(i => sim.AddCar(approach, 150 - i * 25, 12)!).ToList();
        Run(sim, 40);
        for (int i = 1; i < queue.Count; i++)
        {
            // From the rear of the car ahead, which is its front less its length, to the front of
            // the follower.
            float gap = queue[i - 1].S - queue[i - 1].Length - queue[i].S;
            Assert.InRange(gap, 1, 4);
            Assert.Equal(0, queue[i].Speed, 2);
        }
    }

    [Fact]
    public void A_car_behind_a_standing_bus_stops_honks_after_waiting_and_again_now_and_then()
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Green);
        TrafficCarState car = sim.AddCar(approach, 40, 12)!;
        var bus = new TrafficObstacle(99, new Vector2(0.5f, 120), Vector2.UnitY, 12, 2.5f, 0, HonkAt: true);
        sim.SetObstacles([bus]);
        var horns = new List<HornEvent>();
        sim.Honked += horns.Add;
        double stoppedAt = double.NaN;
        // Notes only the first moment of standing, and only beyond 80 m, so that it is the halt
        // behind the bus that is timed.
        Run(sim, 40, () => { if (double.IsNaN(stoppedAt) && car.Speed < 0.3f && car.S > 80) stoppedAt = sim.Time; });

        Assert.Equal(0, car.Speed, 2);
        // The bus is 12 m long with its centre at 120, so its rear is at 114.
        float gapToBus = 120 - 6 - car.S;
        Assert.InRange(gapToBus, 2, 8);
        Assert.True(horns.Count >= 3, $"{horns.Count} horns");
        Assert.All(horns, h => Assert.Equal((car.Id, 99), (h.CarId, h.ObstacleId)));
        Assert.InRange(horns[0].Time - stoppedAt, 1.4, 2.0);
        // Pairs each horn with the next one to check the wait between them.
        Assert.All(horns.Zip(horns.Skip(1)), p => Assert.InRange(p.Second.Time - p.First.Time, 3, 7));

        // An empty list takes the bus away. The horns noted so far are cleared, so that the next
        // check hears only new ones.
        sim.SetObstacles([]);
        horns.Clear();
        Run(sim, 5);
        Assert.Empty(horns);
        Assert.True(car.Speed > 3);
    }

    [Fact]
    public void A_car_waits_for_a_bus_crossing_its_lane_but_not_for_one_in_the_next_lane()
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Green);
        TrafficCarState car = sim.AddCar(approach, 20, 10)!;
        // The bus is 2.5 m wide and covers x from -4.75 to -2.25, which leaves the car's lane
        // round x = 0 free.
        sim.SetObstacles([new TrafficObstacle(1, new Vector2(-3.5f, 100), Vector2.UnitY, 12, 2.5f, 0, true)]);
        Run(sim, 15);
        // A car held by the bus would have stopped before its rear at 94. Passing 120, or reaching
        // the next lane, proves that it drove by.
        Assert.True(car.S > 120 || car.Lane != approach, "a bus in the oncoming lane does not hold the car");
    }

    [Fact]
    public void A_knocked_car_slides_to_a_stop_and_rejoins_its_lane()
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Green);
        TrafficCarState car = sim.AddCar(approach, 50, 0)!;
        TrafficCarState behind = sim.AddCar(approach, 30, 0)!;
        // The vector is the velocity given to the car, mostly forwards and a little to the right,
        // and the last value is its spin.
        sim.Knock(car, new Vector2(1.5f, 4f), 0.2f);
        Assert.True(car.IsKnocked);
        Run(sim, 1);
        Assert.True(car.IsKnocked);
        Assert.True(car.Position.Y > 48, "slid forward");
        // The knocked car is off its lane's course, so its rear is worked out from the centre. The
        // follower must still treat it as being in the way.
        Assert.True(behind.S < car.Position.Y - car.Length / 2, "the car behind holds back from the knocked car");
        Run(sim, 6);
        Assert.False(car.IsKnocked);
        Assert.False(car.NeedsReplacement);
        Run(sim, 10);
        Assert.True(car.Speed > 3, "drives on after rejoining");
    }

    [Theory]
    [InlineData(-1f, 0.0)]   // the bus that bumped it stands right behind it and waits: the car moves off
    [InlineData(1f, 15.0)]   // a bus stands just ahead of it past the car's patience, then goes: the car rejoins all the same
    public void A_knocked_car_at_rest_in_its_lane_drives_on_once_nothing_stands_in_front_of_it(float side, double busStaysSeconds)
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Green);
        TrafficCarState car = sim.AddCar(approach, 50, 0)!;
        // A knock without speed or spin leaves the car where it is, but it must now find its way
        // back to its lane.
        sim.Knock(car, Vector2.Zero, 0);
        const float busLength = 12f;
        // Places the bus with a gap of 0.3 m, ahead of the car for side 1 and behind it for -1.
        // The centres are half of each length plus the gap apart.
        float busY = car.Position.Y + side * (car.Length / 2 + 0.3f + busLength / 2);
        var bus = new TrafficObstacle(1, new Vector2(0, busY), Vector2.UnitY, busLength, 2.5f, 0, true);
        sim.SetObstacles([bus]);
        // With zero seconds this runs no step at all, and the case with the bus behind goes
        // straight to the 12 seconds below.
        Run(sim, busStaysSeconds, () => sim.SetObstacles([bus]));
        if (busStaysSeconds > 0)
        {
            // The request for a replacement is not final: once the bus has gone the car rejoins,
            // and the flag must be cleared again.
            Assert.True(car.IsKnocked && car.NeedsReplacement, "held by the bus in front");
            sim.SetObstacles([]);
            Run(sim, 12);
        }
        else Run(sim, 12, () => sim.SetObstacles([bus]));
        Assert.False(car.IsKnocked);
        Assert.False(car.NeedsReplacement);
        Assert.True(car.Speed > 3 || car.Lane != approach, "drives on");
    }

    [Theory]
    [InlineData(70f)]
    [InlineData(180f)]
    public void A_wreck_left_askew_in_the_road_is_turned_back_along_its_lane_and_drives_on(float degrees)
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Green);
        TrafficCarState car = sim.AddCar(approach, 50, 0)!;
        sim.Knock(car, Vector2.Zero, 0);
        float radians = degrees * MathF.PI / 180f;
        // Sets the heading directly, as no knock would give an exact angle. At 70 degrees it is
        // about (-0.94, 0.34), nearly across the road, and at 180 the car faces against its lane.
        car.Heading = Vector2.Transform(Vector2.UnitY, Matrix3x2.CreateRotation(radians));
        car.Position += new Vector2(1.2f, 0);
        Run(sim, 25);
        Assert.False(car.IsKnocked, $"still askew, heading {car.Heading}");
        Run(sim, 10);
        Assert.True(car.Speed > 3 || car.Lane != approach, "drives on");
    }

    [Fact]
    public void A_car_knocked_hard_towards_the_roadside_stops_at_the_edge_of_the_street_and_waits_to_be_replaced()
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Green);
        TrafficCarState car = sim.AddCar(approach, 50, 0)!;
        sim.Knock(car, new Vector2(25f, 0), 3f);   // enough for 50 m of slide on open ground
        // The lane runs along x = 0, so x is the distance from it. The greatest value is kept, in
        // case the car goes out further and comes back before the end.
        float furthest = 0;
        Run(sim, 6, () => furthest = MathF.Max(furthest, car.Position.X));
        Assert.True(car.IsKnocked);
        // Six seconds after the knock it still has time to recover. After twelve it must ask to be
        // replaced.
        Assert.False(car.NeedsReplacement, "it is given time to find its way back");
        Run(sim, 6);
        Assert.True(car.IsKnocked);
        Assert.True(car.NeedsReplacement);
        // The slide must end at the street's reach to within a centimetre. Less would mean that
        // the push was too weak to test the edge.
        Assert.InRange(furthest, sim.Lanes.StreetReachMetres - 0.01f, sim.Lanes.StreetReachMetres + 0.01f);   // stopped there as at a kerb
        Assert.True(car.Position.X > 1);
        Assert.True(sim.Lanes.IsOnStreet(car.Position, 0.01f));
    }

    [Fact]
    public void A_car_at_the_end_of_a_road_that_leads_nowhere_stops_there_and_waits_to_be_replaced()
    {
        var graph = new LaneGraph();
        // The lane is connected to nothing, so its end is the end of the road.
        Lane lane = graph.AddLane([new(0, 0), new(0, 100)], 12f);
        var sim = new TrafficSimulation(graph);
        TrafficCarState car = sim.AddCar(lane, 20, 12)!;
        Run(sim, 20);
        Assert.Equal(0, car.Speed, 2);
        Assert.InRange(lane.Length - car.S, 0, 4);
        // The car was never knocked: having nowhere to go is enough to ask for a replacement.
        Assert.True(car.NeedsReplacement);
    }

    [Fact]
    public void No_car_is_placed_on_top_of_another()
    {
        (TrafficSimulation sim, Lane approach) = RoadWithLight(() => LightAspect.Green);
        Assert.NotNull(sim.AddCar(approach, 50, 0));
        // AddCar answers with null where a body would overlap one already there, whether the new
        // car is 2 m ahead or 2 m behind. At 60 there is room for it.
        Assert.Null(sim.AddCar(approach, 52, 0));
        Assert.Null(sim.AddCar(approach, 48, 0));
        Assert.NotNull(sim.AddCar(approach, 60, 0));
    }

    [Fact]
    public void The_same_seed_gives_the_same_traffic()
    {
        // Builds the town, the lights and the cars anew on each call, so nothing carries over from
        // the first run to the second.
        string Fingerprint()
        {
            TrafficSimulation sim = TrafficFixture.WithLights(TrafficFixture.Grid(3, 3), seed: 3);
            TrafficFixture.Populate(sim, 20);
            Run(sim, 30);
            // Lane and distance of each car to the millimetre, in the simulation's own order, so a
            // change of order shows as well.
            return string.Join(";", sim.Cars.Select(c => $"{c.Lane.Id}:{c.S:0.000}"));
        }
        Assert.Equal(Fingerprint(), Fingerprint());
    }
}
