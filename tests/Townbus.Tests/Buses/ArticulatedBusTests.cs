/*
 * Drives the hinged bus in a physics scene and checks how far it bends, how closely its two
 * sections stay joined and what paths its axles take. The driving tests build an ArticulatedDrive,
 * give a pace and steering through Cruise, then run the clock with Seconds or Frames while a
 * callback samples the bus after each frame. A Cruise command holds until the next one, so it must
 * come before the stretch it governs. The helpers at the end reduce the samples to gaps, headings,
 * circle widths and path distances, ignoring height.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Tests.Physics;
using Xunit.Abstractions;

namespace Townbus.Tests.Buses;

/// <summary>The articulated bus drives as two bodies hinged at the bellows.</summary>
[Collection(HostCollection.Name)]
public sealed class ArticulatedBusTests(ITestOutputHelper output)
{
    /// <summary>
    /// Largest gap, in metres over the ground, that counts as a closed joint in ordinary driving.
    /// The crash test allows a wider one while the bus is hitting the wall.
    /// </summary>
    const float JointHeldM = 0.05f;

    [Fact]
    public void Only_the_bus_with_a_joint_bends()
    {
        foreach (string name in new[] { "RCCBus1", "RCCBus2", "RCCBus4", "RCCBus5", "RCCBus6" })
        {
            using var rigid = new ArticulatedDrive(name);
            Assert.False(rigid.Model.IsArticulated, $"{name} has a rear section");
            // A body on the bus root is allowed; one on a child object would mean a second section
            // moving by itself.
            Assert.DoesNotContain(rigid.Bus.GetComponentsInChildren<Rigidbody>(), b => b.SceneObject != rigid.Bus);
        }
        using var drive = new ArticulatedDrive();
        Assert.True(drive.Model.IsArticulated);
        Assert.True(drive.Joint!.IsConnected);
        Rigidbody front = drive.Car.Rigidbody, rear = drive.Rear!.SceneObject.GetComponent<Rigidbody>()!;
        // Zero decimals means both sides are rounded to whole units, so float error in the sum of
        // the two masses does not matter.
        Assert.Equal(17100f, front.Mass + rear.Mass, 0);
        Assert.True(front.Mass > rear.Mass, "the longer front section is the heavier");
        // The search climbs from each wheel to its nearest body, so this counts the wheels the
        // rear section carries: one axle, left and right.
        Assert.Equal(2, drive.Model.Wheels.Count(w => w.SceneObject.GetComponentInParent<Rigidbody>() == rear));
    }

    [Fact]
    public void At_full_lock_and_walking_pace_the_front_turns_tight_and_the_rear_tracks_inside_it()
    {
        using var drive = new ArticulatedDrive();
        drive.Cruise(5f, -1f);
        // The first 20 s go unrecorded, so that the way into the turn does not widen the measured
        // circles.
        drive.Seconds(20);
        var front = new List<Vector3>();
        var rear = new List<Vector3>();
        var corner = new List<Vector3>();
        float maxBend = 0f, maxGap = 0f;
        drive.Seconds(40, () =>
        {
            front.Add(drive.FrontAxle);
            rear.Add(drive.RearAxle);
            corner.Add(drive.OuterFrontCorner);
            maxBend = MathF.Max(maxBend, MathF.Abs(drive.Bend));
            maxGap = MathF.Max(maxGap, JointGap(drive));
        });
        float frontCircle = Diameter(front), rearCircle = Diameter(rear);
        output.WriteLine($"front axle {frontCircle:0.00} m, rear axle {rearCircle:0.00} m, outer front corner {Diameter(corner):0.00} m, bend {maxBend:0.0}°, joint gap {maxGap:0.000} m");
        // The same bus as one rigid body: front axle 24.4 m, and its tail swung outside the front's circle.
        Assert.InRange(frontCircle, 19f, 22.5f);
        // On a steady turn the rear axle must run at least 2 m inside the front axle on each side,
        // which is 4 m off the diameter.
        Assert.True(rearCircle < frontCircle - 4f, $"the rear axle runs a {rearCircle:0.0} m circle, not well inside the front's {frontCircle:0.0} m");
        // The lower bound proves the joint really bends in the turn; the upper one lets it press
        // 1° past its stop.
        Assert.InRange(maxBend, 30f, BusDrivingParts.MaxBendDegrees + 1f);
        Assert.True(maxGap < JointHeldM, $"the joint opened by {maxGap:0.000} m");
    }

    [Fact]
    public void Round_a_right_angle_the_rear_axle_cuts_inside_the_front_axle_path()
    {
        using var drive = new ArticulatedDrive();
        var front = new List<Vector3>();
        var rear = new List<Vector3>();
        // Samples both axles in the same frame, straight, corner and exit alike, so the two lists
        // describe one continuous drive.
        void Track() { front.Add(drive.FrontAxle); rear.Add(drive.RearAxle); }
        drive.Cruise(8f, 0f);
        drive.Seconds(6, Track);
        drive.Cruise(6f, -1f);
        // At 60 frames a second this allows 2400 frames, or 40 s. A bus that never reaches 88°
        // leaves the loop and fails the checks below instead of hanging the test.
        int guard = 0;
        while (HeadingDegrees(drive) < 88f && guard++ < 60 * 40) drive.Frames(1, Track);
        drive.Cruise(6f, 0f);
        drive.Seconds(12, Track);
        // The front axle came down the same straight line before the test began.
        front.Insert(0, front[0] - Vector3.UnitZ * 30f);
        // Takes the rear axle sample that lies furthest from the front axle's path. Without the 30
        // m run-in added above, the first rear samples would be measured to the path's starting
        // point, and the distance between the axles would pass for off-tracking.
        float offTracking = rear.Max(p => DistanceToPath(p, front));
        output.WriteLine($"off-tracking of the rear axle in a 90° corner at full lock: {offTracking:0.00} m");
        Assert.InRange(offTracking, 1.5f, 5f);
        Assert.InRange(MathF.Abs(drive.Bend), 0f, 3f);   // straight again behind the bus
    }

    [Fact]
    public void At_50_kmh_the_joint_stays_calm_straight_and_through_a_lane_change()
    {
        using var drive = new ArticulatedDrive();
        drive.Cruise(50f, 0f);
        // The bus starts from rest, so it gets 25 s to reach the pace before anything is measured;
        // the speed check then guards the rest of the test against running too slowly.
        drive.Seconds(25);
        Assert.InRange(drive.SpeedKmh, 47f, 53f);
        float straightBend = 0f, maxGap = 0f, laneChangeBend = 0f;
        drive.Seconds(5, () => { straightBend = MathF.Max(straightBend, MathF.Abs(drive.Bend)); maxGap = MathF.Max(maxGap, JointGap(drive)); });

        // The bus has been driving along +Z, so the change in X is its movement across the lane.
        float startX = drive.Bus.Transform.Position.X;
        drive.Cruise(50f, 0.35f);
        drive.Seconds(1.2, () => laneChangeBend = MathF.Max(laneChangeBend, MathF.Abs(drive.Bend)));
        // Steers the opposite way for the same 1.2 s, to take back the heading gained in the first
        // half.
        drive.Cruise(50f, -0.35f);
        drive.Seconds(1.2, () => laneChangeBend = MathF.Max(laneChangeBend, MathF.Abs(drive.Bend)));
        drive.Cruise(50f, 0f);
        // Gets one sample per frame, 480 over the 8 s, so that a position in the list can be read
        // as a time.
        var settling = new List<float>();
        drive.Seconds(8, () => { settling.Add(MathF.Abs(drive.Bend)); maxGap = MathF.Max(maxGap, JointGap(drive)); });
        float moved = MathF.Abs(drive.Bus.Transform.Position.X - startX);
        output.WriteLine($"straight bend {straightBend:0.00}°, lane change bend {laneChangeBend:0.00}°, last 2 s {settling.TakeLast(120).Max():0.00}°, moved across {moved:0.0} m, joint gap {maxGap:0.000} m");

        Assert.True(straightBend < 0.5f, $"the rear section wanders {straightBend:0.00}° on the straight");
        Assert.True(moved > 1f, "the lane change moved the bus across");
        Assert.InRange(laneChangeBend, 0.2f, 10f);
        // Each second of settling swings less than the one before: no oscillation that grows.
        float[] perSecond = Enumerable.Range(0, 8).Select(s => settling.Skip(s * 60).Take(60).Max()).ToArray();
        // Compares the last second with the second one, allowing 0.05° of slack. The first is
        // passed over because it still holds the end of the steering movement.
        Assert.True(perSecond[^1] < 0.5f && perSecond[^1] <= perSecond[1] + 0.05f, $"bend per second after the lane change: {string.Join(", ", perSecond.Select(b => b.ToString("0.00")))}");
        Assert.True(maxGap < JointHeldM, $"the joint opened by {maxGap:0.000} m");
    }

    [Fact]
    public void Backing_straight_stays_straight_and_backing_at_full_lock_stops_at_the_joint_limit()
    {
        using var drive = new ArticulatedDrive();
        Vector3 start = drive.Bus.Transform.Position;
        float straightBend = 0f, maxGap = 0f;
        drive.Cruise(-12f, 0f);
        drive.Seconds(8, () => { straightBend = MathF.Max(straightBend, MathF.Abs(drive.Bend)); maxGap = MathF.Max(maxGap, JointGap(drive)); });
        // Projecting on -Z makes the distance backed positive and leaves sideways drift out.
        // Holding 12 km/h for all 8 s would give about 26.7 m, so 15 m leaves room for getting
        // under way.
        float backed = Vector3.Dot(drive.Bus.Transform.Position - start, -Vector3.UnitZ);
        Assert.True(backed > 15f, $"backed only {backed:0.0} m");
        Assert.True(straightBend < 2f, $"backing straight bent the bus {straightBend:0.00}°");

        float lockedBend = 0f;
        drive.Cruise(-12f, 1f);
        // The largest gap carries on from the straight stretch, so the final joint check covers
        // both.
        drive.Seconds(25, () => { lockedBend = MathF.Max(lockedBend, MathF.Abs(drive.Bend)); maxGap = MathF.Max(maxGap, JointGap(drive)); });
        output.WriteLine($"backing straight {backed:0.0} m, bend {straightBend:0.00}°; at full lock the bend reached {lockedBend:0.0}°, joint gap {maxGap:0.000} m");
        Assert.True(lockedBend > 20f, "backing at full lock folds the bus");
        // The joint may give up to 2° beyond its limit, twice the allowance of the forward turn.
        Assert.True(lockedBend < BusDrivingParts.MaxBendDegrees + 2f, $"the joint let the bus fold to {lockedBend:0.0}°");
        Assert.True(maxGap < JointHeldM, $"the joint opened by {maxGap:0.000} m");
    }

    [Fact]
    public void A_crash_keeps_the_sections_together_and_the_reset_puts_them_back_straight()
    {
        using var drive = new ArticulatedDrive(build: scene =>
        {
            // The wall stands on the ground across the bus's path: 3 m high around a centre at 1.5
            // m, with its near face at Z 59.5.
            SceneObject wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1.5f, 60f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        });
        drive.Cruise(40f, 0f);
        float maxGap = 0f;
        drive.Seconds(12, () => maxGap = MathF.Max(maxGap, JointGap(drive)));
        Assert.True(drive.Bus.GetComponent<BusImpacts>()!.Impacts > 0, "the bus hit the wall");
        // Three times the usual limit, since this maximum includes the frames of the impact
        // itself.
        Assert.True(maxGap < 0.15f, $"the crash pulled the joint {maxGap:0.000} m apart");

        drive.Cruise(0f, 0f);
        Assert.True(drive.Bus.GetComponent<BusRecovery>()!.ResetBus());
        drive.Seconds(1.5);
        Assert.True(MathF.Abs(drive.Bend) < 0.5f, $"after the reset the bus is bent {drive.Bend:0.00}°");
        Assert.True(JointGap(drive) < JointHeldM);
        // The rear section has its own body and so its own velocity; putting only the front at
        // rest would leave this one moving.
        Assert.True(drive.Rear!.SceneObject.GetComponent<Rigidbody>()!.Speed < 0.3f, "the rear section stands still after the reset");

        // Without a town the bus is put back where it last drove well: just short of the wall.
        drive.Cruise(-10f, 0f);
        drive.Seconds(5);
        Assert.True(drive.SpeedKmh > 7f, "the bus backs off after the reset");
        Assert.True(MathF.Abs(drive.Bend) < 1f);
    }

    [Fact]
    public void The_rear_section_meets_the_world_as_part_of_the_bus()
    {
        // Filled by the build callback, which runs inside the ArticulatedDrive constructor, so it
        // is set before the first use below.
        Rigidbody box = null!;
        // A crate a few metres behind the tail: only the rear section can reach it.
        using var drive = new ArticulatedDrive(build: scene => box = PhysicsScene.AddBox(scene, "Crate", new Vector3(0f, 0f, -16f), new Vector3(1.5f, 1.5f, 1.5f), 400f, tag: "Car"));
        // Read after the constructor has let the bus settle, so knocks from that time are not
        // taken for the crate's.
        int before = drive.Bus.GetComponent<BusImpacts>()!.Impacts;
        drive.Cruise(-10f, 0f);
        drive.Seconds(4);
        // The crate starts at Z -16 and must have been pushed more than half a metre further back.
        Assert.True(box.Transform.Position.Z < -16.5f, $"the crate was not pushed: {box.Transform.Position}");
        // The impact counter sits on the bus root while the contact is on the rear section's body,
        // so a rise shows that the knock is passed on.
        Assert.True(drive.Bus.GetComponent<BusImpacts>()!.Impacts > before, "the bus did not feel the rear section's knock");
    }

    [Fact]
    public void Two_drives_with_the_same_inputs_leave_the_rear_section_bit_identical()
    {
        (Vector3, Quaternion) Run()
        {
            // Each run builds and disposes its own world, so nothing carries over from the first
            // to the second.
            using var drive = new ArticulatedDrive();
            drive.Cruise(30f, 0f);
            drive.Seconds(5);
            drive.Cruise(20f, 0.6f);
            drive.Seconds(4);
            drive.Cruise(-5f, -1f);
            drive.Seconds(4);
            return (drive.Rear!.Position, drive.Rear.Rotation);
        }
        // Compares the floats without any tolerance, so the smallest difference between the runs
        // fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_passenger_seated_behind_the_joint_and_the_rear_door_swing_with_the_rear_section()
    {
        using var stop = new Townbus.Tests.Bus.PassengerStop("RCCBus3");
        BusModel model = stop.Model;
        Transform seat = model.Seats.Last();
        // The last seat must belong to the rear section, or turning that section below would prove
        // nothing about the rider.
        Assert.Same(model.RearSection, model.SectionOf(seat));
        stop.Passenger.MovePassanger(seat, stop.Bus.Transform, Townbus.Tests.Bus.PassengerStop.PickUp, stop.Spot);
        stop.WalkUntilArrived();
        Vector3 doorBefore = BusDoorway.Outside(stop.Bus.Transform, "RearDoor")!.Value;

        // Turns the section directly through its transform, without driving; the two steps that
        // follow give the seated passenger time to move along.
        model.RearSection!.LocalRotation = Transform.Euler(0, 20f, 0);
        stop.Host.Step(2);
        Assert.True(Vector3.Distance(seat.Position, stop.Me.Position) < 1e-3f, $"the rider sits at {stop.Me.Position}, the seat is at {seat.Position}");
        Vector3 doorAfter = BusDoorway.Outside(stop.Bus.Transform, "RearDoor")!.Value;
        Assert.True(Vector3.Distance(doorBefore, doorAfter) > 0.5f, "the kerb outside the rear door moved with the rear section");
    }

    /// <summary>
    /// Distance over the ground between the hinge point as the front section places it and the rear
    /// section's origin; a height difference is not counted. Ends 0.03 m apart in X and 0.04 m in Z
    /// give 0.05 m, which already fails a check against JointHeldM.
    /// </summary>
    static float JointGap(ArticulatedDrive drive)
    {
        var (front, rear) = drive.JointEnds;
        return Vector2.Distance(new(front.X, front.Z), new(rear.X, rear.Z));
    }

    /// <summary>
    /// Angle between the bus's nose and +Z, from 0 to 180° and without a side: facing -X gives
    /// atan2(-1, 0), or -90°, returned as 90°.
    /// </summary>
    static float HeadingDegrees(ArticulatedDrive drive)
    {
        Vector3 f = drive.Bus.Transform.Forward;
        return MathF.Abs(MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Width of the track along X alone. It equals the circle's diameter only when the samples
    /// reach both its leftmost and rightmost points.
    /// </summary>
    static float Diameter(List<Vector3> points) => points.Max(v => v.X) - points.Min(v => v.X);

    /// <summary>
    /// Shortest distance over the ground from a point to the line joining the path's samples. A
    /// path of fewer than two points has no segment and returns float.MaxValue.
    /// </summary>
    static float DistanceToPath(Vector3 p, List<Vector3> path)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            Vector2 a = new(path[i].X, path[i].Z), b = new(path[i + 1].X, path[i + 1].Z);
            Vector2 ab = b - a;
            // Fraction of the segment at which the nearest point lies, clamped to stay between its
            // ends. From (0, 0) to (0, 10) with q at (3, 4) it is 40 / 100 = 0.4, so the nearest
            // point is (0, 4) and the distance 3. Samples of a bus at rest coincide, and the
            // length test keeps them from dividing by zero.
            float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
