/*
 * Runs the traffic simulation in fixed steps of a sixtieth of a second against a bus that the
 * tests place by hand, and checks that cars and walkers wait for it, go round it or are pushed
 * clear of it. The bus has no driving of its own: a moving one is handed to SetObstacles again
 * before each Step, while a standing one is set once and stays. The street tests use a single
 * straight street, the pavement tests add a small walk graph, and the junction tests share helpers
 * that build a crossroads, put the bus on its right turn and send a car through a chosen turn.
 */
using System.Numerics;
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Tests.Traffic;

/// <summary>Cars and people meeting a bus that the game feeds into the traffic as an obstacle.</summary>
public sealed class KeepingClearOfTheBusTests
{
    const float Dt = 1f / 60f;
    const float BusLength = 12f, BusWidth = 2.5f;

    /// <summary>One 200 m two-way street running north from (0, 0), its northbound lane at x = +1.75.</summary>
    sealed class Street
    {
        /// <summary>
        /// Single throws unless exactly one lane runs each way, so a change in how the grid makes
        /// lanes shows up here at once. Y grows northwards.
        /// </summary>
        public readonly TrafficSimulation Sim;
        public readonly Lane North, South;

        public Street()
        {
            var grid = new StreetGrid();
            grid.AddStreet(new Vector2(0, 0), new Vector2(0, 200));
            LaneGraph lanes = LaneGraph.FromStreetGrid(grid, TrafficFixture.Options);
            Sim = new TrafficSimulation(lanes, seed: 3);
            North = lanes.Lanes.Single(l => !l.IsConnector && l.DirectionAt(0).Y > 0);
            South = lanes.Lanes.Single(l => !l.IsConnector && l.DirectionAt(0).Y < 0);
        }

        /// <summary>
        /// The position is the middle of the bus, so its ends lie 6 m ahead of and behind it. The
        /// heading is passed on as given and should have length 1.
        /// </summary>
        public static TrafficObstacle Bus(Vector2 at, Vector2 heading, float speed = 0) => new(0, at, heading, BusLength, BusWidth, speed, HonkAt: true);

        public void Run(double seconds, Action? everyStep = null)
        {
            // Rounding matters because Dt is a float slightly above a sixtieth: 20 s divided by it
            // is about 1199.9999, which a plain cast would cut to 1199 steps. The callback runs
            // after each step and sees its result.
            for (int i = 0, n = (int)Math.Round(seconds / Dt); i < n; i++) { Sim.Step(Dt); everyStep?.Invoke(); }
        }
    }

    static bool Touches(TrafficCarState car, TrafficObstacle bus) => GroundBox.Of(bus).Overlaps(GroundBox.Of(car));

    [Fact]
    public void A_car_queued_behind_a_standing_bus_drives_round_it_on_the_clear_oncoming_lane_and_back_into_its_own()
    {
        var street = new Street();
        TrafficObstacle bus = Street.Bus(new Vector2(1.75f, 100), Vector2.UnitY);
        street.Sim.SetObstacles([bus]);
        TrafficCarState car = street.Sim.AddCar(street.North, 40, 10)!;
        // NaN stands for not yet, so each moment is caught once, when it first happens. If it
        // never happens, the range checks below fail, because NaN sorts below every number.
        double stoppedAt = double.NaN, pulledOutAt = double.NaN;
        float furthestOver = 0, gapToBus = float.NaN;
        Vector2? backIn = null;
        street.Run(20, () =>
        {
            // The gap runs from the car's front bumper to the tail of the bus. The tail is at y =
            // 94, so a 4 m car stopped with its middle at 87 leaves 94 - 87 - 2 = 5 m.
            if (double.IsNaN(stoppedAt) && car.Speed < 0.3f) (stoppedAt, gapToBus) = (street.Sim.Time, bus.Position.Y - BusLength / 2 - car.Position.Y - car.Length / 2);
            if (double.IsNaN(pulledOutAt) && car.IsOvertaking) pulledOutAt = street.Sim.Time;
            if (!double.IsNaN(pulledOutAt) && !car.IsOvertaking) backIn ??= car.Position;
            furthestOver = MathF.Max(furthestOver, 1.75f - car.Position.X);
            Assert.False(Touches(car, bus), $"{car} touches the bus at {street.Sim.Time:0.00} s");
            Assert.False(car.IsKnocked);
        });
        Assert.InRange(gapToBus, 4, 8);   // stopped with room to pull out
        Assert.InRange(pulledOutAt - stoppedAt, 2, 4.5);   // waits a moment, not minutes
        // The car's own lane is at x = 1.75, so 3.5 m over puts it at -1.75, the same distance on
        // the other side of the centre line.
        Assert.InRange(furthestOver, 3.3f, 3.6f);                          // over in the oncoming lane
        Assert.NotNull(backIn);
        // The nose of the bus is at y = 106. Being a further car length on when it is back in lane
        // means it did not cut in close.
        Assert.True(backIn.Value.Y > bus.Position.Y + BusLength / 2 + car.Length, $"back in its lane ahead of the bus at {backIn}");
        Assert.Equal(1.75f, backIn.Value.X, 1);
    }

    [Fact]
    public void A_car_behind_the_bus_waits_while_oncoming_cars_come_and_goes_round_after_them_without_making_them_brake()
    {
        var street = new Street();
        TrafficObstacle bus = Street.Bus(new Vector2(1.75f, 100), Vector2.UnitY);
        street.Sim.SetObstacles([bus]);
        TrafficCarState car = street.Sim.AddCar(street.North, 80, 0)!;
        var oncoming = new[] { street.Sim.AddCar(street.South, 10, 10)!, street.Sim.AddCar(street.South, 40, 10)! };
        double pulledOutAt = double.NaN;
        float hardestBraking = 0;
        street.Run(30, () =>
        {
            if (double.IsNaN(pulledOutAt) && car.IsOvertaking)
            {
                pulledOutAt = street.Sim.Time;
                // Checked at the very step the car pulls out: both oncoming cars must already be
                // more than a car length behind it.
                Assert.All(oncoming, o => Assert.True(o.Position.Y < car.Position.Y - car.Length, $"{o} was still to come at {pulledOutAt:0.0} s"));
            }
            // Braking counts only on the stretch beside the bus and the waiting car. Below y = 60
            // the oncoming cars have left both behind, and slowing down there has nothing to do
            // with the overtaking.
            foreach (TrafficCarState o in oncoming)
                if (o.Lane == street.South && o.Position.Y > 60) hardestBraking = MathF.Min(hardestBraking, o.Acceleration);
            Assert.False(Touches(car, bus));
        });
        // If the car never pulls out, the time is still NaN and this comparison is false, so the
        // test fails in that case too.
        Assert.True(pulledOutAt > 4, $"pulled out at {pulledOutAt:0.0} s, before the oncoming cars had gone by");
        Assert.True(hardestBraking > -0.5f, $"an oncoming car braked at {hardestBraking:0.0} m/s²");
        Assert.True(car.Position.Y > 110, $"went round in the end: {car}");
    }

    /// <summary>
    /// In the first case the bus reaches from about x = -5.6 to 6.6 and so closes both lanes. In
    /// the second its nose is at y = 188, only 12 m before the street ends at 200.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100f, 1f, 0.35f, "it stands slewed across both lanes")]
    [InlineData(1.75f, 182f, 0f, 1f, "it stands too near the end of the street to get back in before it")]
    public void A_car_does_not_go_round_a_bus_it_cannot_pass(float x, float y, float headingX, float headingY, string why)
    {
        var street = new Street();
        TrafficObstacle bus = Street.Bus(new Vector2(x, y), Vector2.Normalize(new Vector2(headingX, headingY)));
        street.Sim.SetObstacles([bus]);
        TrafficCarState car = street.Sim.AddCar(street.North, y - 50, 10)!;
        street.Run(30, () => Assert.False(car.IsOvertaking, why));
        // After 30 s the car must have come to rest, not merely have stayed in its lane.
        Assert.Equal(0, car.Speed, 2);
        Assert.False(Touches(car, bus));
    }

    [Fact]
    public void A_bus_driving_into_a_car_from_behind_or_the_side_pushes_it_out_and_never_leaves_it_inside()
    {
        var street = new Street();
        TrafficCarState car = street.Sim.AddCar(street.North, 60, 0)!;
        // Starts the bus in front of the car, facing the same way, with 1 m between its tail and
        // the car's front bumper.
        Vector2 busAt = new(1.75f, car.Position.Y + car.Length / 2 + 1 + BusLength / 2);
        int touchingSteps = 0;
        void Drive(Vector2 velocity, double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds / Dt); i++)
            {
                // The bus moves first and may end up overlapping the car; the step must then push
                // the car out, so the touch is counted only after it. The speed handed over is the
                // part along the heading, negative in reverse.
                busAt += velocity * Dt;
                TrafficObstacle bus = Street.Bus(busAt, Vector2.UnitY, velocity.Y);
                street.Sim.SetObstacles([bus]);
                street.Sim.Step(Dt);
                if (Touches(car, bus)) touchingSteps++;
            }
        }
        // 2 m/s for 4 s is 8 m. The first metre closes the gap and the other seven push, which
        // takes the car from about y = 60 to 53, hence the limit of 54 below.
        Drive(new Vector2(0, -2f), 4);    // reversing down the lane into it
        Assert.True(car.IsKnocked, "pushed back by the reversing bus");
        Assert.True(car.Position.Y < 54, $"pushed along: {car.Position}");
        Drive(new Vector2(-3f, 0), 3);    // swinging across into its side
        Assert.Equal(0, touchingSteps);
        Assert.True(street.Sim.Lanes.IsOnStreet(car.Position, 0.01f), $"still on the street at {car.Position}");
    }

    [Fact]
    public void A_pedestrian_at_a_crossing_waits_for_the_bus_to_go_by_before_stepping_out()
    {
        // The crossing spans the street from x = -6 to 6 at y = 50, with a stretch of pavement
        // joined to each end so that the walker can go on after it.
        var walks = new WalkGraph();
        WalkEdge crossing = walks.AddEdge(walks.AddNode(new Vector2(-6, 50)), walks.AddNode(new Vector2(6, 50)), isCrossing: true);
        walks.AddEdge(crossing.To, walks.AddNode(new Vector2(6, 80)));
        walks.AddEdge(walks.AddNode(new Vector2(-6, 20)), crossing.From);
        // Only the lanes of the street are borrowed. The walkers need a simulation of their own
        // that is given the walk graph as well.
        var sim = new TrafficSimulation(new Street().Sim.Lanes, walks);
        WalkerState w = sim.AddWalker(crossing, crossing.From, 0, 1.3f);
        Vector2 busAt = new(1.75f, 20);
        double steppedOutAt = double.NaN, busPastAt = double.NaN;
        float furthest = -6;
        // The tail of the bus passes y = 50 after 36 m, at 4.5 s. Twelve metres at 1.3 m/s take
        // just over 9 s more, so 15 s is enough to wait and cross.
        for (int i = 0; i < 60 * 15; i++)
        {
            busAt += new Vector2(0, 8f) * Dt;
            var bus = Street.Bus(busAt, Vector2.UnitY, 8f);
            sim.SetObstacles([bus]);
            sim.Step(Dt);
            if (double.IsNaN(steppedOutAt) && w.Distance > 0) steppedOutAt = sim.Time;
            if (double.IsNaN(busPastAt) && busAt.Y - BusLength / 2 > 50) busPastAt = sim.Time;
            furthest = MathF.Max(furthest, w.Position.X);
            Assert.False(GroundBox.Of(bus).Contains(w.Position), $"{w} stands in the bus at {sim.Time:0.00} s");
        }
        // The walker may set off up to 0.3 s before the tail has passed the crossing line, as the
        // bus is by then almost clear. Never stepping out leaves NaN and fails.
        Assert.True(steppedOutAt >= busPastAt - 0.3, $"stepped out at {steppedOutAt:0.0} s, the bus was past at {busPastAt:0.0} s");
        Assert.True(furthest > 5, "crossed after the bus");
    }

    [Theory]
    [InlineData(2f, true)]     // a bus creeping along the pavement: people step aside in time
    [InlineData(12f, false)]   // too fast to get away: it hits them, and they are never left inside it
    public void A_pedestrian_steps_aside_from_a_bus_coming_along_the_pavement_and_back_once_it_has_gone(float busSpeed, bool escapes)
    {
        var walks = new WalkGraph();
        WalkEdge pavement = walks.AddEdge(walks.AddNode(new Vector2(8, 0)), walks.AddNode(new Vector2(8, 200)));
        var sim = new TrafficSimulation(new Street().Sim.Lanes, walks);
        WalkerState w = sim.AddWalker(pavement, pavement.To, 100, 1.3f);   // walking south from y = 100
        // The bus is centred on the walking line and comes head on, its nose 34 m from the walker.
        // They close at 3.3 m/s in the slow case, about 10 s, and at 13.3 m/s in the fast one,
        // about 2.6 s.
        Vector2 busAt = new(8, 60);
        bool hit = false;
        for (int i = 0; i < 60 * 30; i++)
        {
            busAt += new Vector2(0, busSpeed) * Dt;
            var bus = Street.Bus(busAt, Vector2.UnitY, busSpeed);
            sim.SetObstacles([bus]);
            // Taken after the bus has moved and before the step: being inside now means the bus
            // drove onto the walker. The step must then put them outside, as checked right after
            // it.
            bool wasInside = GroundBox.Of(bus).Contains(w.Position);
            sim.Step(Dt);
            hit |= wasInside;
            Assert.False(GroundBox.Of(bus).Contains(w.Position), $"{w} left in the bus at {sim.Time:0.00} s");
        }
        Assert.Equal(escapes, !hit);
        // Stepping aside must be undone by the end: no sideways offset remains and the walker is
        // back on the line at x = 8. In 30 s they cover at most 39 of the 100 m, so the pavement's
        // end plays no part.
        Assert.Equal(Vector2.Zero, w.Dodge);
        Assert.Equal(8f, w.Position.X, 2);
    }

    [Fact]
    public void A_pedestrian_walking_past_a_standing_bus_at_an_angle_never_brushes_it_nor_steps_into_it_turning_back()
    {
        // A bus standing across the pavement (pulling out of a forecourt) at an angle: the walking line passes its corners
        // at every distance, and some walkers stand waiting close beside its side until they turn back.
        var touches = new List<string>();
        // Six angles, 73 positions across and two sides of the line make 876 short simulations.
        // The angle is measured from the direction of the pavement, so 5 degrees is nearly along
        // it and 75 nearly square across.
        foreach (float degrees in new[] { 5f, 10f, 20f, 35f, 55f, 75f })
            for (float across = -9f; across <= 9f; across += 0.25f)
            foreach (float side in new[] { -0.6f, 0.6f })
            {
                var walks = new WalkGraph();
                WalkEdge pavement = walks.AddEdge(walks.AddNode(new Vector2(8, 0)), walks.AddNode(new Vector2(8, 200)));
                var sim = new TrafficSimulation(new Street().Sim.Lanes, walks);
                WalkerState w = sim.AddWalker(pavement, pavement.From, 45, 1.3f, side);   // walking north from y = 45, off to one side of the line
                float a = degrees * MathF.PI / 180f;
                TrafficObstacle bus = Street.Bus(new Vector2(8 + across, 60), new Vector2(MathF.Sin(a), MathF.Cos(a)));
                sim.SetObstacles([bus]);
                // 40 s at 1.3 m/s is 52 m, enough to get from y = 45 well past the bus at 60.
                // After five touches the remaining cases are set up but not stepped, which keeps a
                // failing run short.
                for (int i = 0; i < 60 * 40 && touches.Count < 5; i++)
                {
                    sim.Step(Dt);
                    // The walker counts as a box of 0.4 by 0.55 m turned with their heading, not
                    // as a point, so turning on the spot beside the bus can also make them touch
                    // it.
                    if (GroundBox.Of(bus).Overlaps(new GroundBox(w.Position, w.Heading, 0.4f, 0.55f))) { touches.Add($"bus at {degrees} deg, {across} m across, walker {side} m aside: {w} touched it"); break; }
                }
            }
        Assert.Empty(touches);
    }

    /// <summary>A town junction with rounded corners at the origin, with the town's lane, crossing and corner measures.</summary>
    static LaneGraph TownJunction()
    {
        // Two streets of 300 m cross at the origin. The helpers below rely on these measures:
        // lanes 5.5 m wide have their middle 2.75 m from the centre line, and the junction begins
        // 18.2 m out.
        var grid = StreetGrid.FromCentreLines([(new Vector2(-150, 0), new Vector2(150, 0)), (new Vector2(0, -150), new Vector2(0, 150))]);
        var options = new StreetGridOptions { LaneWidthMetres = 5.5f, PavementOffsetMetres = 7f, CrossingSetbackMetres = 15.1f, CrossAtCorners = true, CornerRadiusMetres = 7f, IntersectionHalfSizeMetres = 18.2f };
        return LaneGraph.FromStreetGrid(grid, options);
    }

    /// <summary>The bus standing on its right turn from the northbound lane into the eastbound one, <paramref name="share"/> of the way round.</summary>
    static TrafficObstacle BusOnItsRightTurn(float share, float pivotBehindCentre)
    {
        // The pivot follows a quarter circle round the junction's south-east corner with radius
        // 15.45 m. Share 0 gives (2.75, -18.2) heading north, and share 1 gives (18.2, -2.75)
        // heading east. The centre of the bus is then set pivotBehindCentre metres ahead of the
        // pivot.
        Vector2 turnCentre = new(18.2f, -18.2f);
        float radius = 18.2f - 2.75f, angle = MathF.PI - share * MathF.PI / 2f;
        Vector2 pivot = turnCentre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), heading = new(MathF.Sin(angle), -MathF.Cos(angle));
        return new TrafficObstacle(0, pivot + heading * pivotBehindCentre, heading, BusLength, 2.55f, 0, HonkAt: true);
    }

    /// <summary>
    /// Puts a car on the lane leading into the turn, the given distance before its end. Its route
    /// is replaced by the turn and the lane after it, so the test and not the simulation decides
    /// where it goes.
    /// </summary>
    static TrafficCarState TurningCar(TrafficSimulation sim, Lane turn, float beforeTheJunction = 10, float speed = 5)
    {
        Lane approach = turn.Previous[0];
        TrafficCarState car = sim.AddCar(approach, approach.Length - beforeTheJunction, speed)!;
        car.Route.Clear();
        car.Route.AddRange([turn, turn.Next[0]]);
        return car;
    }

    [Fact]
    public void Cars_turning_left_across_a_junction_keep_off_a_bus_standing_anywhere_on_its_right_turn()
    {
        // The bus's right turn swings its nose and tail across the lanes that cars turning left from every side drive through.
        LaneGraph lanes = TownJunction();
        List<Lane> leftTurns = lanes.Lanes.Where(l => l.Turn == TurnKind.Left).ToList();
        Assert.Equal(4, leftTurns.Count);
        var touched = new List<string>();
        // Eleven places along the turn, three pivots (0, 3 and 6 m behind the middle) and four
        // left turns make 132 runs, each with a fresh simulation on the same lanes.
        for (int step = 0; step <= 10; step++)
            for (float pivotBehindCentre = 0; pivotBehindCentre <= 6; pivotBehindCentre += 3)
            {
                TrafficObstacle bus = BusOnItsRightTurn(step / 10f, pivotBehindCentre);
                foreach (Lane turn in leftTurns)
                {
                    var sim = new TrafficSimulation(lanes, seed: 3);
                    sim.SetObstacles([bus]);
                    TrafficCarState car = TurningCar(sim, turn);
                    for (int i = 0; i < 60 * 20; i++)
                    {
                        sim.Step(Dt);
                        // Being knocked counts as well as overlapping, because the step may
                        // already have pushed the car clear and left no overlap to find.
                        if (!car.IsKnocked && !Touches(car, bus)) continue;
                        touched.Add($"bus at {bus.Position} heading {bus.Heading}: the car on {turn} touched it at {car.Position}, {car.Speed:0.0} m/s");
                        break;
                    }
                }
            }
        Assert.Empty(touched);
    }

    [Fact]
    public void A_car_waits_at_its_stop_line_while_the_bus_is_still_on_its_way_through_the_junction_and_goes_once_it_has_gone()
    {
        LaneGraph lanes = TownJunction();
        // Picks the left turn that starts out heading south. It leads into the eastbound lane, the
        // same one the bus is turning into.
        Lane turn = lanes.Lanes.Single(l => l.Turn == TurnKind.Left && l.DirectionAt(0).Y < -0.9f);   // from the north into the bus's way out
        var sim = new TrafficSimulation(lanes, seed: 3);
        sim.SetObstacles([BusOnItsRightTurn(0.6f, 0)]);
        TrafficCarState car = TurningCar(sim, turn, beforeTheJunction: 30);
        for (int i = 0; i < 60 * 15; i++) sim.Step(Dt);
        Lane approach = turn.Previous[0];
        Assert.Equal(approach, car.Lane);
        Assert.InRange(approach.Length - car.S, 0f, 3.5f);   // at the line, not short of it
        // With the obstacle list emptied, nothing but the bus's absence has changed, so the car's
        // leaving the approach lane shows that the bus was what held it.
        sim.SetObstacles([]);
        for (int i = 0; i < 60 * 10; i++) sim.Step(Dt);
        Assert.NotEqual(approach, car.Lane);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_at_its_line_lets_the_bus_coming_into_the_junction_go_first_and_turns_after_it(bool lookingFarEnough)
    {
        // The bus comes up to the junction at a turning pace and swings round its right turn; a car from the east turns
        // left across its way. Pulling in just ahead of the bus, the car would be caught in the junction by the bus's
        // swinging body, each waiting for the other.
        LaneGraph lanes = TownJunction();
        Lane turn = lanes.Lanes.Single(l => l.Turn == TurnKind.Left && l.DirectionAt(0).X < -0.9f);
        // The second case is a control: with a shorter look ahead at the line the car must get
        // caught. If it no longer does, the bus's timing has stopped testing anything, and the
        // first case would pass for the wrong reason.
        DriverModel model = lookingFarEnough ? new DriverModel() : new DriverModel { BusSweepAtTheLineSeconds = 1.2f, BusSweepAtTheLineMetres = 0 };
        var sim = new TrafficSimulation(lanes, seed: 3, model: model);
        TrafficCarState car = TurningCar(sim, turn, beforeTheJunction: 14, speed: 4);
        const float busSpeed = 3f, arc = (18.2f - 2.75f) * MathF.PI / 2f;
        bool turned = false, caughtInTheJunction = false;
        for (int i = 0; i < 60 * 40; i++)
        {
            // The place of the bus is worked out from the step number in three joined pieces:
            // straight up to the junction, round the arc of about 24.3 m, then straight out
            // eastwards. At 3 m/s it enters the junction after about 1.7 s and leaves the arc at
            // about 9.8 s.
            float travelled = i * Dt * busSpeed - 5f;   // the pivot reaches the junction after 5 m
            TrafficObstacle bus = travelled < 0 ? new TrafficObstacle(0, new Vector2(2.75f, -18.2f + travelled), Vector2.UnitY, BusLength, BusWidth, busSpeed, HonkAt: true)
                : travelled < arc ? BusOnItsRightTurn(travelled / arc, 0) with { Speed = busSpeed }
                : new TrafficObstacle(0, new Vector2(18.2f + travelled - arc, -2.75f), Vector2.UnitX, BusLength, BusWidth, busSpeed, HonkAt: true);
            sim.SetObstacles([bus]);
            sim.Step(Dt);
            // Caught means held up while on the turn itself; waiting on the approach lane is what
            // the car should do and does not count.
            caughtInTheJunction |= car.Lane == turn && car.BlockedSeconds > 0;
            turned |= car.Lane == turn.Next[0];
        }
        if (!lookingFarEnough) { Assert.True(caughtInTheJunction, "the fixture no longer shows the car caught by the bus"); return; }
        Assert.False(caughtInTheJunction, "the car pulled in ahead of the bus and was caught in the junction by it");
        Assert.True(turned, "the car never turned after the bus had gone");
    }

    [Fact]
    public void A_car_the_bus_comes_to_stand_across_backs_off_a_few_metres_to_let_it_by_but_never_into_the_car_behind_it()
    {
        // The car from the north has pulled into its left turn when the bus, late through the junction, comes to stand
        // across its way half round its own turn: the bus waits for the car's nose to clear its way, and the car, left alone, would wait
        // for the bus for good.
        LaneGraph lanes = TownJunction();
        Lane turn = lanes.Lanes.Single(l => l.Turn == TurnKind.Left && l.DirectionAt(0).Y < -0.9f);
        TrafficObstacle bus = BusOnItsRightTurn(0.6f, 0);
        // The same scene is played twice: first with free road behind the car, then with a second
        // car following 6 m back on the same route.
        foreach (bool carBehind in new[] { false, true })
        {
            var sim = new TrafficSimulation(lanes, seed: 3);
            TrafficCarState car = TurningCar(sim, turn, speed: 3);
            TrafficCarState? behind = carBehind ? TurningCar(sim, turn, 16, speed: 3) : null;
            while (car.Lane != turn || car.S < 9) sim.Step(Dt);
            // The bus appears only once the car is well into its turn. Set from the start, it
            // would keep the car at its stop line and the standoff would not arise.
            sim.SetObstacles([bus]);
            Vector2? heldAt = null;
            for (int i = 0; i < 60 * 20; i++)
            {
                sim.Step(Dt);
                // Keeps the place where the car was first held up, from which the distance backed
                // is measured below.
                if (car.BlockedSeconds > 0) heldAt ??= car.Position;
                Assert.False(Touches(car, bus) || car.IsKnocked || behind?.IsKnocked == true);
                if (behind is not null) Assert.False(GroundBox.Of(car).Overlaps(GroundBox.Of(behind)), "backed into the car behind");
            }
            Assert.True(heldAt.HasValue, "the bus stands in the car's way");
            // This is the straight line between the two places, slightly shorter than the way
            // along the curve, so the range below starts at 5 for a car that backs six metres.
            float backed = Vector2.Distance(heldAt.Value, car.Position);
            Assert.InRange(backed, carBehind ? 0.5f : 5f, 6.1f);   // six metres along its curve
            // Bumper to bumper is as far as it goes: a metre short of the car queued behind it.
            if (behind is not null) Assert.True(Vector2.Distance(car.Position, behind.Position) - car.Length > 0.9f, $"{car} backed to {behind}");
        }
    }
}
