/*
 * Checks the traffic spawner in a running scene: how many cars and people it keeps near a bus,
 * where they appear, how they look and what they do when hit or held up. Each test builds a Town,
 * which sets up streets, lights and bus, hangs the spawner under the bus and runs one step. The
 * test then places the bus anew or lets the host run, and reads the spawner's lists, its
 * simulation and the town's record of appearances. Nothing in the town drives the bus, so it stays
 * where a test last put it.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Traffic;

[Collection(HostCollection.Name)]
public sealed class TrafficSpawnerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const float BusLength = 12f, BusWidth = 2.5f;

    /// <summary>A 600 m town of 5 x 5 lit intersections, a bus tagged "Bus" and the spawner riding on it.</summary>
    sealed class Town : IDisposable
    {
        public readonly GameHost Host;
        public SceneObject Bus = null!;
        public TrafficSpawner Spawner = null!;
        public readonly StreetGrid Grid = TrafficFixture.Grid(5, 5, 150);
        /// <summary>
        /// Distance and visibility are stored as they were when the object appeared, since the bus
        /// and the object may both have moved by the time a test looks.
        /// </summary>
        public readonly List<(SceneObject Obj, Vector3 At, bool Hidden, float Distance)> Appearances = new();

        public Town(Vector2 busAt, Vector2 busHeading, TrafficSettings? settings = null)
        {
            Host = TestScenes.HostWith(scene =>
            {
                LaneGraph lanes = LaneGraph.FromStreetGrid(Grid, TrafficFixture.Options);
                // The lights read the scene's clock through the lambda each time they need it, so
                // they keep step with the host's frames.
                new TimetableLights(() => scene.Runtime.Clock.Time).PlugInto(lanes);
                Bus = scene.CreateObject("Bus");
                Bus.Tag = "Bus";
                BoxCollider box = Bus.AddComponent<BoxCollider>();
                box.Size = new Vector3(BusWidth, 3, BusLength);
                box.Center = new Vector3(0, 1.5f, 0);
                Place(busAt, busHeading);
                // As a child of the bus the spawner moves and turns with it, which is why its own
                // transform serves as the viewpoint in the Appeared handler.
                Spawner = Bus.CreateChild("TrafficSpawner").AddComponent<TrafficSpawner>();
                Spawner.Lanes = lanes;
                Spawner.Walks = WalkGraph.FromStreetGrid(Grid, TrafficFixture.Options, lanes);
                Spawner.Settings = settings ?? new TrafficSettings();
                // A fixed seed keeps the random choices the same from run to run, which the exact
                // counts and thresholds in the tests lean on.
                Spawner.Seed = 11;
            });
            // Subscribed before the first step, so that an appearance reported during that step is
            // recorded too.
            Spawner.Appeared += obj =>
            {
                Vector2 at = Plane2D.Flat(obj.Transform.Position), from = Plane2D.Flat(Spawner.Transform.Position);
                Appearances.Add((obj, obj.Transform.Position, SpawnView.IsHidden(at, from, Plane2D.HeadingOf(Spawner.Transform.Rotation), Spawner.Settings), Vector2.Distance(at, from)));
            };
            // Tests may read cars and people straight after construction; this step gives the
            // spawner its first frame to fill the town.
            Host.Step(1);
        }

        /// <summary>
        /// Sets the pose at once, with no speed or physics behind it. The plane's Y is the world's
        /// Z, so a heading of UnitY points along +Z.
        /// </summary>
        public void Place(Vector2 at, Vector2 heading)
        {
            Bus.Transform.Position = Plane2D.Lift(at);
            Bus.Transform.Rotation = Plane2D.Yaw(heading);
        }

        /// <summary>
        /// Counts centres within the radius, measured flat on the ground from where the bus is now.
        /// </summary>
        public int CarsWithin(float radius) => Spawner.Cars.Count(c => Vector2.Distance(Plane2D.Flat(c.Transform.Position), BusAt) <= radius);
        public int PedestriansWithin(float radius) => Spawner.Pedestrians.Count(p => Vector2.Distance(Plane2D.Flat(p.Transform.Position), BusAt) <= radius);
        public Vector2 BusAt => Plane2D.Flat(Bus.Transform.Position);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_section_of_the_bus_with_a_body_of_its_own_is_kept_clear_of_as_well()
    {
        // The bus stands 1.75 m to the right of the street line at x = 300, which puts it in the
        // northbound lane.
        using var town = new Town(new Vector2(301.75f, 20), Vector2.UnitY);
        // The rear section of an articulated bus, bent 30 degrees behind the front.
        SceneObject rear = town.Bus.CreateChild("Rear section", new Vector3(0, 0, -BusLength / 2));
        // 0.52 rad is 29.8 degrees; the heading is built as (sin, cos) because zero yaw looks
        // along the plane's Y.
        rear.Transform.LocalRotation = Plane2D.Yaw(new Vector2(MathF.Sin(0.52f), MathF.Cos(0.52f)));
        // The rigidbody makes the section a body apart from the front of the bus; being kinematic,
        // it is not moved by forces or gravity.
        rear.AddComponent<Rigidbody>().IsKinematic = true;
        BoxCollider box = rear.AddComponent<BoxCollider>();
        (box.Size, box.Center) = (new Vector3(BusWidth, 3, 8), new Vector3(0, 1.5f, -4));
        town.Host.RunSeconds(2);   // past the spawner's next look at the bus's shape

        var bus = town.Spawner.Simulation!.AllObstacles.Where(o => o.Kind == ObstacleKind.External).ToList();
        Assert.Equal(2, bus.Count);
        // The length tells the two obstacles apart: the section's box is 8 m long, the front's 12
        // m. Single also fails if both or neither are under 9 m.
        TrafficObstacle section = bus.Single(o => o.Length < 9f);
        // The obstacle has to stand at the middle of the box, not at the joint. The joint is at
        // (301.75, 14) and the box's centre 4 m behind it along the bent heading, so about (299.8,
        // 10.5).
        Vector2 expected = Plane2D.Flat(rear.Transform.TransformPoint(box.Center));
        Assert.True(Vector2.Distance(expected, section.Position) < 0.1f, $"the section stands at {section.Position}, not {expected}");
        // A dot product of unit vectors above 0.99 allows about 8 degrees of error.
        Assert.True(Vector2.Dot(Vector2.Normalize(section.Heading), Plane2D.HeadingOf(rear.Transform.Rotation)) > 0.99f);
    }

    [Fact]
    public void The_spawner_keeps_cars_and_pedestrians_around_a_moving_bus_and_never_pops_them_into_view()
    {
        using var town = new Town(new Vector2(301.75f, 20), Vector2.UnitY);
        Assert.True(town.CarsWithin(180) >= 25 && town.PedestriansWithin(180) >= 30, "filled from the first frame");
        var samples = new List<(int Cars, int People)>();
        // 56 seconds at 10 m/s carry the bus 560 m, from y = 20 to 580, still inside the 600 m
        // town.
        for (int frame = 1; frame <= 56 * 60; frame++)
        {
            town.Place(town.BusAt + new Vector2(0, 10f / 60f), Vector2.UnitY);   // 10 m/s up a street
            town.Host.Step(1);
            // One sample a second is enough to catch a spell of thin traffic that a check at the
            // end would miss.
            if (frame % 60 == 0) samples.Add((town.CarsWithin(180), town.PedestriansWithin(180)));
        }
        Assert.True(town.BusAt.Y > 570);
        Assert.All(samples, s => Assert.True(s.Cars >= 25 && s.People >= 30, $"{s.Cars} cars, {s.People} people"));
        // Without a minimum count the check on appearances below would pass on an empty list.
        Assert.True(town.Appearances.Count > 20, "the bus drove into new streets");
        Assert.All(town.Appearances, a => Assert.True(a.Hidden && a.Distance >= 60, $"{a.Obj.Name} appeared {a.Distance:0} m away in view"));
        // One metre of slack over the 180 m used for the samples.
        Assert.All(town.Spawner.Cars, c => Assert.True(Vector2.Distance(Plane2D.Flat(c.Transform.Position), town.BusAt) <= 181));
    }

    // A new car or person builds its parts and makes the scene list its components again in the frame it appears.
    [Fact]
    public void Cars_and_people_taken_away_wait_out_of_sight_and_come_back_as_the_next_ones_to_appear()
    {
        using var town = new Town(new Vector2(301.75f, 20), Vector2.UnitY);
        Scene scene = town.Host.Runtime.ActiveScene!;
        // Taken from the scene and not from the spawner's lists, so the sets hold the switched-off
        // spares as well; the two checks that follow make sure there are some.
        var people = scene.FindComponents<Pedestrian>().ToHashSet();
        var cars = scene.FindComponents<TrafficCar>().ToHashSet();
        Assert.Contains(people, p => !p.SceneObject.ActiveSelf);
        Assert.Contains(cars, c => !c.SceneObject.ActiveSelf);
        for (int frame = 1; frame <= 30 * 60; frame++)
        {
            town.Place(town.BusAt + new Vector2(0, 10f / 60f), Vector2.UnitY);
            town.Host.Step(1);
        }
        Assert.True(town.Appearances.Count > 20, "the bus drove into new streets");
        // The first argument is the expected superset: each pedestrian in the scene now must have
        // been there at the start, so none was built during the drive.
        Assert.Subset(people, scene.FindComponents<Pedestrian>().ToHashSet());
        // Cars get a little leeway: up to four may be built after the start, while the other
        // arrivals must reuse existing objects.
        int newCars = scene.FindComponents<TrafficCar>().Count(c => !cars.Contains(c));
        output.WriteLine($"{town.Appearances.Count} appeared, {newCars} new cars");
        Assert.True(newCars <= 4, $"{newCars} cars were made anew");
        Assert.All(town.Spawner.Cars, c => Assert.True(c.SceneObject.ActiveSelf && c.State is not null));
        // A car object missing from the spawner's list is a spare and has to be switched off, or
        // it would be left standing in the street.
        Assert.All(scene.FindComponents<TrafficCar>().Where(c => !town.Spawner.Cars.Contains(c)), c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Every_street_near_the_bus_has_cars_or_people_on_it()
    {
        using var town = new Town(new Vector2(301.75f, 300), Vector2.UnitY);
        town.Host.RunSeconds(20);
        // Measures to the middle of each street. With nodes every 150 m this takes the four
        // streets meeting at the bus's intersection and eight around them, the farthest about
        // 169.3 m away, so the limit of 170 is a close fit.
        var nearStreets = town.Grid.Streets.Where(s => Vector2.Distance((town.Grid.Nodes[s.A] + town.Grid.Nodes[s.B]) / 2, town.BusAt) < 170).ToList();
        Assert.Equal(12, nearStreets.Count);
        var positions = town.Spawner.Cars.Select(c => Plane2D.Flat(c.Transform.Position))
            .Concat(town.Spawner.Pedestrians.Select(p => Plane2D.Flat(p.Transform.Position))).ToList();
        foreach ((int a, int b) in nearStreets)
        {
            Vector2 pa = town.Grid.Nodes[a], pb = town.Grid.Nodes[b];
            // Ten metres either side takes in the lanes and the pavements. Someone at an
            // intersection counts for each street that meets there.
            Assert.True(positions.Any(p => DistanceToSegment(p, pa, pb) < 10), $"the street {pa}–{pb} is empty");
        }
    }

    [Fact]
    public void A_pedestrian_knocked_out_of_play_is_back_in_the_town_within_seconds_out_of_the_buses_view()
    {
        using var town = new Town(new Vector2(301.75f, 300), Vector2.UnitY);
        town.Host.RunSeconds(2);
        Pedestrian victim = town.Spawner.Pedestrians.OrderBy(p => Vector2.Distance(Plane2D.Flat(p.Transform.Position), town.BusAt)).First();
        string tag = victim.SceneObject.Tag;
        // A position far outside the town stands for a pedestrian knocked out of play. The spawner
        // has to notice this from the transform, as nothing else tells it.
        victim.Transform.Position = new Vector3(50000, 50000, 50000);
        town.Host.Step(1);
        Assert.Equal(new Vector3(50000, 50000, 50000), victim.Transform.Position);   // stays out of play for a moment
        town.Host.RunSeconds(3);
        Vector3 back = victim.Transform.Position;
        (Vector2 min, Vector2 max) = town.Spawner.Walks!.Bounds();
        // The bounds are on the plane, so their Y is compared with the world's Z.
        Assert.InRange(back.X, min.X, max.X);
        Assert.InRange(back.Z, min.Y, max.Y);
        Assert.Equal(tag, victim.SceneObject.Tag);
        // Exactly one appearance for this object in the town's whole record: it came back once and
        // did not flicker in and out.
        var returned = Assert.Single(town.Appearances, a => a.Obj == victim.SceneObject);
        Assert.True(returned.Hidden && returned.Distance >= 60, $"came back {returned.Distance:0} m away in view");
        Assert.NotNull(victim.State);
    }

    [Fact]
    public void A_car_stopped_behind_a_standing_bus_honks_then_drives_round_it_without_touching_it()
    {
        // The bus stands in the northbound lane in the middle of a block.
        using var town = new Town(new Vector2(301.75f, 370), Vector2.UnitY);
        var horns = new List<(TrafficCar Car, HornEvent Horn)>();
        // Holds states and not car objects, because an object can be taken away and come back as
        // another car, which would then go uncounted.
        var wentRound = new HashSet<TrafficCarState>();
        town.Spawner.Honked += (car, horn) => horns.Add((car, horn));
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            town.Host.Step(1);
            foreach (TrafficCar car in town.Spawner.Cars)
            {
                TrafficCarState s = car.State!;
                if (s.IsOvertaking) wentRound.Add(s);
                // Checked in each frame with the full boxes of bus and car, since a brush while
                // pulling out or in may last a few frames.
                Assert.False(TrafficFixture.BoxesOverlap(town.BusAt, Vector2.UnitY, BusLength, BusWidth, s.Position, s.Heading, s.Length, s.Width), $"{s} touches the bus");
                Assert.False(s.IsKnocked, $"{s} was knocked");
            }
        }
        Assert.True(wentRound.Count >= 3, $"{wentRound.Count} cars went round the bus");
        // Grouping keeps the order of the honks, so first and last bound each car's wait; a single
        // honk gives 0. An empty list would pass, hence the check after it, which also guards
        // horns[0].
        Assert.All(horns.GroupBy(h => h.Car), g => Assert.InRange(g.Last().Horn.Time - g.First().Horn.Time, 0, 40));   // a wait of seconds, not minutes
        Assert.NotEmpty(horns);
        (TrafficCar honker, HornEvent first) = horns[0];
        Assert.Equal(0, first.ObstacleId);
        Assert.True(honker.Horn.PlayCount >= 1);
        Assert.Same(HornSound.Clip, honker.Horn.LastPlayed);
        Vector2 behind = town.BusAt - first.Position;
        // The bus faces +Y, so a positive Y here means the horn sounded behind it. Half the bus is
        // 6 m, so the range of 6 to 18 puts the horn at most 12 m behind the rear end.
        Assert.InRange(behind.Y, BusLength / 2, BusLength / 2 + 12);
        // Less than a metre to the side means the honker was still in the bus's lane and had not
        // begun to pull out.
        Assert.InRange(MathF.Abs(behind.X), 0, 1);
    }

    [Fact]
    public void Cars_and_people_look_the_part()
    {
        using var town = new Town(new Vector2(301.75f, 300), Vector2.UnitY, new TrafficSettings { Cars = 60, Pedestrians = 40, PavementHeightMetres = 0.15f });
        town.Host.RunSeconds(10);
        var cars = town.Spawner.Cars.ToList();
        Assert.All(cars, c => Assert.Equal("TrafficCar", c.SceneObject.Tag));
        Assert.True(cars.Select(c => c.Style).Distinct().Count() >= 6);
        Assert.True(cars.Select(c => c.Paint).Distinct().Count() >= 6);
        TrafficCar any = cars[0];
        Assert.Equal(4, new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }.Count(n => any.Transform.Find(n) is not null));
        Assert.NotNull(any.SceneObject.GetComponent<BoxCollider>());
        Assert.All(cars, c => Assert.Equal(c.State!.IsBraking, c.BrakeLightsOn));
        // Both cases must occur among the cars, or the comparison above could pass with the lights
        // stuck on or off.
        Assert.Contains(cars, c => c.BrakeLightsOn);
        Assert.Contains(cars, c => !c.BrakeLightsOn);

        // Steering is positive to the right and negative to the left, so the largest and the
        // smallest angle are kept, each from cars on connectors of that turn.
        float right = 0, left = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            town.Host.Step(1);
            foreach (TrafficCar car in town.Spawner.Cars)
            {
                if (car.State!.Lane.Turn == TurnKind.Right) right = MathF.Max(right, car.SteerRadians);
                if (car.State.Lane.Turn == TurnKind.Left) left = MathF.Min(left, car.SteerRadians);
            }
        }
        Assert.True(right > 0.15f && left < -0.1f, $"front wheels steer into turns: right {right:0.00}, left {left:0.00}");

        var people = town.Spawner.Pedestrians;
        Assert.Contains(people, p => p.SceneObject.Tag == "Pedestrain" && !p.IsFemale);
        Assert.Contains(people, p => p.SceneObject.Tag == "FemalePedestrain" && p.IsFemale);
        // Compares two booleans, so it fails for a woman without a skirt as well as for a man with
        // one.
        Assert.All(people, p => Assert.Equal(p.IsFemale, p.Transform.Find("Skirt") is not null));
        Assert.All(people, p => Assert.NotNull(p.SceneObject.GetComponent<BoxCollider>()));
        Assert.All(people, p => Assert.Equal(p.State!.IsOnRoad ? 0f : 0.15f, p.Transform.Position.Y, 4));   // up on the pavement, down off the kerb on crossings
        // A waiting pedestrian's legs need not move, so one who is walking is picked; 15 frames
        // give a quarter of a second of stride.
        Pedestrian walker = people.First(p => !p.State!.IsWaiting);
        Quaternion legBefore = walker.Transform.Find("LegL")!.LocalRotation;
        town.Host.Step(15);
        Assert.NotEqual(legBefore, walker.Transform.Find("LegL")!.LocalRotation);
    }

    [Fact]
    public void A_car_hit_by_the_bus_is_knocked_aside_and_then_drives_on_or_is_replaced_out_of_sight()
    {
        using var town = new Town(new Vector2(301.75f, 300), Vector2.UnitY);
        town.Host.RunSeconds(3);
        // Takes cars that are rolling along a plain lane, more than 20 m from its start, so that
        // neither hit happens inside an intersection.
        var moving = town.Spawner.Cars.Where(c => c.State is { Speed: > 2, IsKnocked: false } && !c.State.Lane.IsConnector && c.State.S > 20).ToList();
        TrafficCar nudged = moving[0], wrecked = moving[1];
        // The states are kept apart from the car objects, because a removed wreck's object may
        // carry a different state later.
        TrafficCarState nudgedState = nudged.State!, wreckedState = wrecked.State!;
        Vector3 nudgedFrom = nudged.Transform.Position;
        Vector3 push = Plane2D.Lift(nudgedState.Heading) * 3000;            // a shove from behind along the lane
        // The push acts 2 m behind the car's centre and along its heading, so it drives the car
        // forward without twisting it.
        nudged.OnHitByVehicle(push, nudgedFrom - Plane2D.Lift(nudgedState.Heading) * 2);
        // Four times the other push, sideways and 2 m ahead of the centre, so it spins the car as
        // well as shoving it off its lane.
        Vector2 side = Plane2D.Right(wreckedState.Heading) * 12000;          // a hard hit on the front corner
        wrecked.OnHitByVehicle(Plane2D.Lift(side), wrecked.Transform.Position + Plane2D.Lift(wreckedState.Heading) * 2);
        town.Host.RunSeconds(1);
        Assert.True(nudgedState.IsKnocked && wreckedState.IsKnocked);
        Assert.True(Vector3.Distance(nudgedFrom, nudged.Transform.Position) > 1, "slides on");

        town.Host.RunSeconds(6);
        Assert.False(nudgedState.IsKnocked, $"{nudgedState} at {nudgedState.Position} heading {nudgedState.Heading} replace {nudgedState.NeedsReplacement}");
        // The same state shows that the car recovered by itself and was not swapped for a fresh
        // one.
        Assert.Same(nudgedState, nudged.State);
        town.Host.RunSeconds(5);
        Assert.True(nudgedState.Speed > 2, "drives on");

        Assert.True(wreckedState.NeedsReplacement);
        // Two outcomes are right here: the wreck has already gone, or it is still there because
        // the bus can see it. In the second case the bus is moved 250 m on, to y = 550, and the
        // wreck must then go.
        if (wrecked.State == wreckedState)
        {
            Assert.False(SpawnView.IsHidden(wreckedState.Position, town.BusAt, Vector2.UnitY, town.Spawner.Settings), "kept only while in view");
            town.Place(town.BusAt + new Vector2(0, 250), Vector2.UnitY);
            town.Host.RunSeconds(1);
        }
        Assert.DoesNotContain(wreckedState, town.Spawner.Simulation!.Cars);
        Assert.True(wrecked.State != wreckedState, "the wreck is taken away; its object may come back as another car");
    }

    [Fact]
    public void Density_is_a_setting()
    {
        // The braces dispose of this town's host before the next town is built.
        using (var quiet = new Town(new Vector2(301.75f, 300), Vector2.UnitY, new TrafficSettings().WithDensity(0.5f)))
        {
            quiet.Host.RunSeconds(5);
            // Half of the default 34 cars and 40 pedestrians, the full numbers checked further
            // down.
            Assert.Equal(17, quiet.Spawner.Cars.Count);
            Assert.Equal(20, quiet.Spawner.Pedestrians.Count);
        }
        using var town = new Town(new Vector2(301.75f, 300), Vector2.UnitY, new TrafficSettings().WithDensity(0));
        town.Host.RunSeconds(5);
        Assert.Empty(town.Spawner.Cars);
        Assert.Empty(town.Spawner.Pedestrians);

        // Settings can be replaced while the scene runs; the spawner has to fill an empty town
        // from here.
        town.Spawner.Settings = new TrafficSettings();
        town.Host.RunSeconds(10);
        Assert.Equal(34, town.Spawner.Cars.Count);
        Assert.Equal(40, town.Spawner.Pedestrians.Count);

        // A plain circle of 90 m whichever way the bus faces, simpler than the spawner's own view
        // test.
        bool InSight(Vector3 p) => Vector2.Distance(Plane2D.Flat(p), town.BusAt) < 90;
        var near = town.Spawner.Cars.Where(c => InSight(c.Transform.Position)).ToList();
        int peopleInSight = town.Spawner.Pedestrians.Count(p => InSight(p.Transform.Position));
        town.Spawner.Settings = new TrafficSettings { Cars = 10, Pedestrians = 10 };
        town.Host.RunSeconds(2);
        // Cars near the bus must not vanish before its eyes, so the count may stay above the new
        // setting: with 14 cars near, up to 14 may remain, with 6 near at most 10.
        Assert.InRange(town.Spawner.Cars.Count, 0, Math.Max(10, near.Count));
        Assert.InRange(town.Spawner.Pedestrians.Count, 0, Math.Max(10, peopleInSight));
        Assert.All(near, c => Assert.Contains(c, town.Spawner.Cars));
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends: for a = (0, 0), b = (0, 150), p = (5, 180),
    /// t is 1.2, cut to 1, and the distance to b is 30.4. The ends must differ, or 0/0 makes the
    /// result NaN.
    /// </summary>
    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
