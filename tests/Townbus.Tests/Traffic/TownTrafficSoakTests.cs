/*
 * Runs the traffic of the real town in a headless host and checks what must hold in each frame,
 * whatever the bus does. The soak test steps a seeded driver and the host in turn and then
 * compares the boxes of the bus with each car and pedestrian. A component on the bus records its
 * collisions and moves struck people far away, as the game's level would. The second test borrows
 * the town's lanes for a simulation of its own and knocks a single car towards the river.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;
using Townbus.Game;

namespace Townbus.Tests.Traffic;

/// <summary>Stands in for a level's bus controller: a pedestrian the bus hits is put out of play.</summary>
public sealed class PutsStruckPeopleOutOfPlay : Component
{
    /// <summary>
    /// Far outside the town. The last check of the soak test compares positions with this exact
    /// value, so people must be moved to it and nowhere else.
    /// </summary>
    public static readonly Vector3 OutOfPlay = new(50000, 50000, 50000);
    /// <summary>
    /// Holds cars as well as people, in the order they were hit. The tag tells them apart.
    /// </summary>
    public readonly List<Collision> Hits = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.OtherTag is not (Pedestrian.MaleTag or Pedestrian.FemaleTag or TrafficCar.TagName)) return;
        Hits.Add(collision);
        // Only people are moved. A struck car stays where it is, because the traffic simulation
        // handles the knock.
        if (collision.OtherTag != TrafficCar.TagName) collision.OtherObject.Transform.Position = OutOfPlay;
    }
}

/// <summary>The whole town's traffic around a bus driven at random through its controls.</summary>
[Collection(HostCollection.Name)]
public sealed class TownTrafficSoakTests
{
    /// <summary>
    /// Feeds both the host and the driver, and is printed in each failure so that the same run can
    /// be repeated.
    /// </summary>
    const int Seed = 21;

    /// <summary>A seeded driver at the wheel: mostly on the throttle, steering this way and that,
    /// braking now and then, and backing out when it has run into something.</summary>
    sealed class RandomDriver(GameHost host, CarController bus)
    {
        /// <summary>
        /// The driver has a generator of its own, so its choices do not depend on how many numbers
        /// the host draws.
        /// </summary>
        readonly GameRandom random = new(Seed);
        /// <summary>
        /// framesLeft starts at zero, so the first call chooses at once. A steering below zero is
        /// left, above zero right, and zero is straight ahead.
        /// </summary>
        int framesLeft, stuckFrames, reverseFrames, steering;
        bool throttle;

        public void NextFrame()
        {
            // Counts frames in a row in which the bus hardly moves although the throttle is held.
            // Rolling or braking to a halt resets the count, as that is not being stuck.
            stuckFrames = bus.Speed < 0.5f && throttle ? stuckFrames + 1 : 0;
            // More than 120 frames is two seconds at 60 frames a second. Setting framesLeft to
            // zero makes the driver choose afresh as soon as the reversing is over.
            if (stuckFrames > 120) { reverseFrames = random.Range(60, 150); stuckFrames = 0; framesLeft = 0; }
            if (reverseFrames > 0)
            {
                reverseFrames--;
                // Keeps the wheel as it is in most frames and redraws it only when the draw gives
                // zero, so that the bus backs out in an arc instead of wobbling.
                Hold(throttle: false, brake: true, steer: random.Range(0, 30) == 0 ? random.Range(-1, 2) : steering);
                return;
            }
            // Holds the last choice until its time is up. With 30 frames drawn, the next 29 calls
            // return here and the 30th chooses again.
            if (--framesLeft > 0) return;
            framesLeft = random.Range(30, 180);
            int pedal = random.Range(0, 20);
            // Draws below 14 press the throttle and draws from 17 up the brake. With 14 to 16
            // neither is pressed and the bus rolls.
            Hold(throttle: pedal < 14, brake: pedal >= 17, steer: random.Range(-1, 2));
        }

        /// <summary>
        /// Sets all four keys each time, so a key held by the previous choice is let go. The
        /// throttle and the steering are remembered for the stuck count and for reversing.
        /// </summary>
        void Hold(bool throttle, bool brake, int steer)
        {
            (this.throttle, steering) = (throttle, steer);
            host.Input.SetKeyHeld("W", throttle);
            host.Input.SetKeyHeld("S", brake);
            host.Input.SetKeyHeld("A", steer < 0);
            host.Input.SetKeyHeld("D", steer > 0);
        }
    }

    /// <summary>The ground boxes of the bus's solid shapes, shrunk by a hair so that touching is not overlapping.</summary>
    static List<GroundBox> BusBoxes(SceneObject bus)
        => bus.GetComponentsInChildren<BoxCollider>().Where(b => !b.IsTrigger && b.Enabled)
            .Select(b => new GroundBox(Plane2D.Flat(b.Transform.TransformPoint(b.Center)), Plane2D.HeadingOf(b.Transform.Rotation), b.Size.Z - 0.1f, b.Size.X - 0.1f))
            .ToList();

    [Fact]
    public void Ten_minutes_of_random_driving_never_leave_a_car_or_a_person_inside_the_bus_nor_a_car_off_the_streets()
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions { Seed = Seed });
        // Set before the scene is loaded, so that the option is in place when its components
        // start.
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene("GamePlay");
        CarController bus = host.FindComponent<CarController>()!;
        TrafficSpawner traffic = host.FindComponent<TrafficSpawner>()!;
        PutsStruckPeopleOutOfPlay level = bus.SceneObject.AddComponent<PutsStruckPeopleOutOfPlay>();
        var driver = new RandomDriver(host, bus);
        // For each car, the number of frames in a row it has overlapped the bus.
        var insideFor = new Dictionary<TrafficCarState, int>();
        var overtakers = new HashSet<TrafficCarState>();
        int closeFrames = 0;
        float driven = 0;
        // 36,000 frames of one sixtieth of a second make the ten minutes.
        for (int frame = 0; frame < 10 * 60 * 60; frame++)
        {
            driver.NextFrame();
            host.Step(1);
            driven += bus.Speed * (float)GameHost.FrameSeconds;
            string when = $"seed {Seed}, frame {frame} ({frame / 60f:0.0} s), bus at {bus.Transform.Position}";
            // Taken anew after each step, because the bus has moved. The boxes are 0.1 m smaller
            // than the colliders, so mere contact does not count.
            List<GroundBox> body = BusBoxes(bus.SceneObject);
            foreach (TrafficCar car in traffic.Cars)
            {
                TrafficCarState state = car.State!;
                if (state.IsOvertaking) overtakers.Add(state);
                // The allowance is the distance a car may be shoved beyond the street's reach, so
                // a car pushed by the bus has that much room and no more.
                Assert.True(traffic.Lanes!.IsOnStreet(state.Position, CarClearance.ShoveBeyondReachMetres), $"{when}: {state} left the streets at {state.Position} (knocked {state.IsKnocked}, going round {state.IsOvertaking}, {traffic.Lanes.NearestStreetPoint(state.Position)})");
                GroundBox carBox = GroundBox.Of(state);
                // Counts cars times frames: two cars near the bus for ten frames add 20.
                if (Vector2.Distance(carBox.Centre, body[0].Centre) < 12) closeFrames++;
                // One frame of overlap is allowed, since the knock that parts the two takes effect
                // a step later. A car seen for the first time counts from zero, and a frame apart
                // starts the count again.
                int inside = body.Any(b => b.Overlaps(carBox)) ? insideFor.GetValueOrDefault(state) + 1 : 0;
                insideFor[state] = inside;
                Assert.True(inside <= 1, $"{when}: {state} has been inside the bus for {inside} frames");
            }
            foreach (Pedestrian p in traffic.Pedestrians)
            {
                if (p.State is null) continue;   // out of play, waiting to come back
                Vector2 at = Plane2D.Flat(p.Transform.Position);
                // People get no such frame of grace, but only their centre point is tested.
                Assert.False(body.Any(b => b.Contains(at)), $"{when}: {p.SceneObject.Name} stands inside the bus at {at}");
            }
        }
        Console.WriteLine($"driven {driven:0} m, {level.Hits.Count(h => h.OtherTag == TrafficCar.TagName)} cars and {level.Hits.Count(h => h.OtherTag != TrafficCar.TagName)} people hit, {overtakers.Count} cars went round the bus, {closeFrames} car-frames within 12 m");
        // Guards the checks above: with a bus that stood still or met no traffic they would pass
        // without having tested anything.
        Assert.True(driven > 500, $"the bus got about: {driven:0} m");
        Assert.True(closeFrames > 2000, $"cars came near the bus: {closeFrames} car-frames within 12 m");
        Assert.All(level.Hits, h => Assert.InRange(h.OwnVelocity.Length(), 0f, 30f));
        // A pedestrian without a state must lie exactly where the level component put it. Anywhere
        // else it would have been lost.
        Assert.All(traffic.Pedestrians, p => Assert.True(p.State is not null || p.Transform.Position == PutsStruckPeopleOutOfPlay.OutOfPlay));
    }

    [Theory]
    [InlineData(0f, 25f)]      // hit square on, straight towards the river
    [InlineData(12f, 22f)]     // hit at an angle, across the quay towards a slipway
    public void A_car_knocked_hard_towards_the_river_stops_at_the_edge_of_the_quayside_street(float sideways, float towardsRiver)
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions { Seed = Seed });
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene("GamePlay");
        LaneGraph lanes = host.FindComponent<TrafficSpawner>()!.Lanes!;
        // The river's near edge is the smallest z of the water boxes: centre minus half the depth.
        // This holds for boxes that stand along the axes at scale 1.
        float riverFrom = host.Runtime.ActiveScene!.Objects.Where(o => o.Tag == "Water").Min(o =>
        {
            BoxCollider box = o.GetComponent<BoxCollider>()!;
            return o.Transform.TransformPoint(box.Center).Z - box.Size.Z / 2;
        });
        // The quayside street is the last street before the river; drive a car along it and knock it off.
        (Lane lane, float s) = lanes.Lanes.Where(l => !l.IsConnector && MathF.Abs(l.DirectionAt(0).X) > 0.9f)
            .Select(l => (l, l.Length / 2)).MaxBy(p => p.l.PointAt(p.Item2).Y);
        // The lane must start more than 5 m from the water, or the check in the loop could fail
        // before the car has moved. The upper bound confirms that this street really runs along
        // the river.
        Assert.InRange(riverFrom - lane.PointAt(s).Y, 5, 40);
        // A fresh simulation on the town's lanes holds just this car, so no other traffic or bus
        // can stop it.
        var sim = new TrafficSimulation(lanes);
        TrafficCarState car = sim.AddCar(lane, s, 10, 5.2f, 2f)!;
        sim.Knock(car, new Vector2(sideways, towardsRiver), 2f);
        for (int i = 0; i < 60 * 12; i++)
        {
            sim.Step(1f / 60f);
            Assert.True(car.Position.Y < riverFrom - 5, $"{car} reached the river at {car.Position}");
        }
        // Asked only at the end, after 12 seconds: the car may not merely miss the water, it must
        // have come to rest on the street.
        Assert.True(lanes.IsOnStreet(car.Position, 0.01f), $"{car} left the street at {car.Position}");
        Assert.Equal(0, car.Speed, 2);
    }
}
