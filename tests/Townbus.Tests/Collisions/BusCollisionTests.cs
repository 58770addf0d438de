/*
 * Drives a bus into poles, walls, buildings, a lamp post and a kerb, and checks where it ends up
 * and what the player is shown. Each test builds its own CrashRig, launches the bus a short gap
 * from a target, holds fixed controls with Drive and lets simulated seconds pass. Aim and
 * Buildings find targets in the loaded town, so the tests depend on its layout around the start
 * street. Positions and speeds go to the test output to help explain a failing case.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Game.Bus;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;
using Xunit.Abstractions;

namespace Townbus.Tests.Collisions;

/// <summary>The bus driven into the town's hard things: it glances off, drives away without reversing, and never leaves the town.</summary>
[Collection(HostCollection.Name)]
public sealed class BusCollisionTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("signal pole", 30f)]
    [InlineData("signal pole", 60f)]
    [InlineData("building corner at 30 degrees", 30f)]
    [InlineData("building corner at 30 degrees", 60f)]
    [InlineData("edge wall head-on", 30f)]
    [InlineData("edge wall head-on", 60f)]
    public void A_bus_driven_into_it_drives_away_within_two_seconds_without_reversing(string target, float kmh)
    {
        using var rig = new CrashRig();
        (Vector3 aim, Vector3 heading, float steerAway) = Aim(rig, target);
        // The gap is short so that the hit comes early: 4 m takes about 0.48 s at 30 km/h and 0.24
        // s at 60, leaving about two of the next 2.5 seconds for pushing against the target.
        rig.LaunchNoseAt(aim, heading, kmh, gapM: 4f);
        rig.Drive(0f, 1f);
        rig.Seconds(2.5);     // into it and pushing on
        Vector3 stopped = rig.Bus.Position;
        output.WriteLine($"{target} at {kmh} km/h: after the hit at {stopped}, {rig.Car.SpeedKmh:F1} km/h");

        // Away from what was hit: the side of the bus it now lies on, as seen from the driver's seat.
        Vector3 toAim = aim - rig.Bus.Position;
        // The second vector points to the bus's right: heading +Z it is +X. A positive result
        // therefore means the target lies on the right and the bus must steer left, which is -1.
        float side = Vector3.Dot(toAim, new Vector3(rig.Bus.Forward.Z, 0, -rig.Bus.Forward.X));
        // Within half a metre of the centre line the side is too unclear to trust, so the default
        // direction from Aim stays.
        if (MathF.Abs(side) > 0.5f) steerAway = side > 0 ? -1f : 1f;
        rig.Drive(steerAway, 1f);
        bool driving = false;
        // Eight steps of 0.25 s make up the two seconds allowed, and the loop ends as soon as the
        // bus is away.
        for (int i = 0; i < 8 && !driving; i++)
        {
            rig.Seconds(0.25);
            output.WriteLine($"    {rig.Bus.Position} heading {rig.Bus.Forward} ahead at {rig.Car.ForwardSpeed:F2} m/s");
            // Both parts are needed: forward speed rules out rolling backwards, and the distance
            // rules out wheels or body moving on the spot.
            driving = rig.Car.ForwardSpeed > 0.55f && Vector3.Distance(rig.Bus.Position, stopped) > 1f;
        }
        Assert.True(driving, $"{target} at {kmh} km/h: still held, {rig.Car.SpeedKmh:F1} km/h, {Vector3.Distance(rig.Bus.Position, stopped):F2} m from where it stopped");
        Assert.InRange(rig.Bus.Position.Y, -0.3f, 0.6f);
        // A recovery would also carry the bus away from the obstacle, so the escape counts only if
        // none took place.
        Assert.Equal(0, rig.Recovery.ResetCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void Held_straight_on_at_the_edge_the_bus_stays_in_the_town(float headingDeg)
    {
        using var rig = new CrashRig();
        var b = rig.Town.Bounds;
        // Turning +Z about the Y axis gives +Z at 0 degrees, +X at 90, -Z at 180 and -X at 270, so
        // the four cases try all four sides.
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathF.PI / 180f));
        // From the middle of the edge street, straight at the edge, at full speed and held there.
        Vector3 edge = new(heading.X * b.MaxX, 0, heading.Z * b.MaxZ);
        if (headingDeg == 0f) edge = new Vector3(0, 0, rig.Town.Water.MaxZ);   // north: across the river to the far bank
        rig.LaunchNoseAt(edge, heading, 70f, gapM: 6f);
        rig.Drive(0f, 1f);
        rig.Seconds(15);
        Vector3 p = rig.Bus.Position;
        Assert.InRange(p.X, b.MinX, b.MaxX);
        // The northern limit is the far bank of the water rather than the town bounds, because the
        // run at 0 degrees is aimed across the river.
        Assert.InRange(p.Z, b.MinZ, rig.Town.Water.MaxZ);
        // The bus may end up on the river bed, so the height limit is set from the bed and only a
        // fall through it fails.
        Assert.True(p.Y > rig.Town.Water.BedHeight - 1f, $"fell to {p}");
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(0f, 80f)]
    [InlineData(30f, 80f)]
    [InlineData(60f, 80f)]
    public void At_any_speed_it_reaches_the_bus_never_ends_inside_a_building(float angleDeg, float kmh)
    {
        using var rig = new CrashRig("RCCBus6");
        // The west face of the first building east of the start street, met across the pavement.
        BoxCollider building = Buildings(rig).MinBy(c => c.Transform.Position.X - c.Size.X / 2)!;
        var face = new Vector3(building.Transform.Position.X - building.Size.X / 2, 0, building.Transform.Position.Z);
        float a = angleDeg * MathF.PI / 180f;
        // Here the angle is measured from +X, square to the west face: 0 degrees is head-on, and
        // 60 gives (0.5, 0, 0.87), a glancing run along the wall.
        Vector3 heading = new(MathF.Cos(a), 0, MathF.Sin(a));
        rig.LaunchNoseAt(face, heading, kmh, gapM: 2f);
        rig.Drive(0f, 1f);
        rig.Seconds(3);
        // Full brake for a second, so that the position checked is a resting place and not a
        // moment within the impact.
        rig.Drive(0f, 0f, 1f);
        rig.Seconds(1);
        Vector3 p = rig.Bus.Position;
        output.WriteLine($"{angleDeg} degrees at {kmh} km/h: ends at {p}, face at x {face.X}");
        Assert.InRange(p.Y, -0.3f, 0.6f);
        // Probes around the middle of the bus with a box turned to match it. Colliders attached to
        // a rigidbody are left out, which excludes the bus itself, and the 5 m height limit leaves
        // out kerbs and other low boxes.
        var inside = rig.Scene.Physics.OverlapBox(p + new Vector3(0, 1.8f, 0), new Vector3(1.5f, 1f, 6f), rig.Bus.Rotation,
            c => c.AttachedRigidbody is null && c is BoxCollider { Size.Y: > 5f });
        Assert.Empty(inside.Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// Tells buildings from other static boxes by size: taller than 5 m and between 5 and 60 m on
    /// each ground side. The second filter keeps those whose west face is east of x = -54 and whose
    /// centre lies between z = -170 and -70, beside the start street.
    /// </summary>
    static IEnumerable<BoxCollider> Buildings(CrashRig rig)
        => rig.Colliders()
            .Where(c => c.Size.Y > 5f && c.Size.X > 5f && c.Size.Z > 5f && c.Size.X < 60f && c.Size.Z < 60f)
            .Where(c => c.Transform.Position.X - c.Size.X / 2 > -54f && c.Transform.Position.Z < -70f && c.Transform.Position.Z > -170f);

    [Fact]
    public void A_knocked_lamp_post_falls_stays_down_while_seen_and_comes_back_out_of_sight()
    {
        using var rig = new CrashRig();
        KnockableProp lamp = rig.Furniture.Props.Where(p => p.SceneObject.Name == "Lamp post")
            .MinBy(p => Vector3.Distance(p.Standing.Transform.Position, rig.Bus.Position))!;
        // Kept from before the hit, because the post must later stand at exactly this position
        // again.
        Vector3 foot = lamp.Standing.Transform.Position;
        // The sideways shift places the bus 0.8 m to the left of the post, so the post meets the
        // nose right of its centre.
        rig.LaunchNoseAt(foot, Vector3.UnitZ, 30f, gapM: 3f, sideways: 0.8f);
        rig.Drive(0f, 0.5f);
        rig.Seconds(3);

        Assert.True(lamp.IsDown, "the bus went through without knocking the lamp post");
        Assert.False(lamp.Standing.ActiveInHierarchy);
        // An up vector with Y below 0.5 leans more than 60 degrees from upright.
        Assert.True(lamp.Fallen!.Transform.Up.Y < 0.5f, $"the post still stands: up {lamp.Fallen.Transform.Up}");
        Assert.True(rig.Car.SpeedKmh > 15f, $"the lamp post stopped the bus: {rig.Car.SpeedKmh:F1} km/h");
        Assert.True(rig.Impacts.Impacts >= 1 && rig.Impacts.Audio.PlayCount >= 1, "no sound");

        // Parked beside it, looking at it: it stays down past its time.
        rig.Drive(0f, 0f, 1f);
        rig.Seconds(StreetFurniture.DownSeconds + 5);
        Assert.True(lamp.IsDown, "stood up under the player's eyes");

        // Driven far away: it is back, standing where it was, its fallen body gone.
        rig.Launch(new Vector3(-57.25f, 0, 200f), Vector3.UnitZ, 0f);
        rig.Seconds(3);
        Assert.False(lamp.IsDown);
        Assert.True(lamp.Standing.ActiveInHierarchy);
        Assert.Equal(foot, lamp.Standing.Transform.Position);
        Assert.Null(lamp.Fallen);
    }

    [Fact]
    public void A_hard_knock_plays_a_loud_crash_and_shakes_the_camera_and_a_kerb_is_felt()
    {
        using var rig = new CrashRig();
        var b = rig.Town.Bounds;
        // 50 km/h is 13.9 m/s, so the 3 m gap closes in about 0.2 s and the half second below
        // takes in the hit and its first effects.
        rig.LaunchNoseAt(new Vector3(0, 0, b.MinZ), -Vector3.UnitZ, 50f, gapM: 3f);
        rig.Drive(0f, 1f);
        rig.Seconds(0.5);
        Assert.True(rig.Impacts.LastImpactMps > 8f, $"closing {rig.Impacts.LastImpactMps}");
        Assert.True(rig.Impacts.Audio.Volume > 0.8f, $"volume {rig.Impacts.Audio.Volume}");
        Assert.True(rig.Camera.ShakeStrength > 0.2f, $"shake {rig.Camera.ShakeStrength}");
        rig.Seconds(2);
        // The shake must end at exactly zero, not merely fade to something small.
        Assert.Equal(0f, rig.Camera.ShakeStrength);

        // Across the lane and up the kerb onto the pavement at an angle.
        int strikes = rig.Car.KerbStrikes;
        Vector3 heading = Vector3.Normalize(new Vector3(1f, 0, 1.5f));
        // At 20 km/h on this heading the bus moves about 4.6 m east in 1.5 s, from x = -59 to
        // around -54.4, far enough to meet the kerb.
        rig.Launch(new Vector3(-59f, 0, -100f), heading, 20f);
        rig.Drive(0f, 0.3f);
        rig.Seconds(1.5);
        Assert.True(rig.Car.KerbStrikes > strikes, "the kerb went unnoticed");
    }

    /// <summary>
    /// Turns a target's name into a ground point, a direction to approach it from and a default
    /// steering direction, used when the bus ends up almost square to the target. A name with no
    /// case of its own gets the southern edge wall.
    /// </summary>
    static (Vector3 Aim, Vector3 Heading, float SteerAway) Aim(CrashRig rig, string target)
    {
        Vector3 bus = rig.Bus.Position;
        switch (target)
        {
            case "signal pole":
            {
                Vector3 pole = rig.Furniture.Props.Where(p => p.SceneObject.Name == "Signal pole")
                    .Select(p => p.Standing.Transform.Position).MinBy(p => Vector3.Distance(p, bus));
                // The run comes from a point 25 m south of the pole on the line x = -57.25, so it
                // meets the pole at a slight angle from the street.
                return (pole, Vector3.Normalize(pole - new Vector3(-57.25f, 0, pole.Z - 25f)) with { Y = 0 }, -1f);
            }
            case "building corner at 30 degrees":
            {
                // The south-west corner of the building nearest the east kerb of the start street.
                BoxCollider building = Buildings(rig).MinBy(c => c.Transform.Position.X - c.Size.X / 2)!;
                var corner = new Vector3(building.Transform.Position.X - building.Size.X / 2, 0, building.Transform.Position.Z - building.Size.Z / 2);
                // Measured from +Z, the street's direction, so the heading is (0.5, 0, 0.87) and
                // the bus clips the corner.
                float a = 30f * MathF.PI / 180f;
                return (corner, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), -1f);
            }
            default:
            {
                var b = rig.Town.Bounds;
                return (new Vector3(0, 0, b.MinZ), -Vector3.UnitZ, 1f);
            }
        }
    }
}
