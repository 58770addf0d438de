/*
 * Puts the bus into each kind of trouble that BusRecovery handles and checks that it is reset
 * once, for the right reason and with a visible fade. A second test covers the cases where no
 * automatic reset may happen: a frozen body and a bus the driver does not control. Both finish in
 * AssertOnALane, which works out from the town's street data whether the final pose suits
 * right-hand traffic. Launch sets its own height and rotation, so a pose that differs must be
 * written after it.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Game.Bus;
using Townbus.Game.Content.Town;

namespace Townbus.Tests.Collisions;

/// <summary>A bus that can no longer drive is put back on the nearest lane, facing along it, after a short fade.</summary>
[Collection(HostCollection.Name)]
public sealed class BusRecoveryTests
{
    [Theory]
    [InlineData("below the ground")]
    [InlineData("outside the town")]
    [InlineData("in the river")]
    [InlineData("tipped over")]
    [InlineData("stuck")]
    [InlineData("requested")]
    public void A_bus_that_cannot_drive_is_put_back_on_a_lane(string trouble)
    {
        using var rig = new CrashRig();
        Vector3 near = new(-40f, 0f, -100f);
        switch (trouble)
        {
            case "below the ground":
                rig.Launch(near, Vector3.UnitX, 0f);
                // Launch always puts the bus at y = 0.05, so the depth has to be set afterwards.
                rig.Bus.Position = near with { Y = -30f };
                break;
            case "outside the town":
                rig.Launch(new Vector3(900f, 0f, -100f), Vector3.UnitX, 0f);
                break;
            case "in the river":
                rig.Launch(new Vector3(0f, 0f, 400f), Vector3.UnitX, 0f);
                rig.Bus.Position = new Vector3(0f, rig.Town.Water.BedHeight + 0.1f, 400f);
                break;
            case "tipped over":
                rig.Launch(near, Vector3.UnitZ, 0f);
                // Half a turn about Z leaves the bus on its roof.
                rig.Bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                break;
            case "stuck":
                // Nose against the town's edge, pushing straight on.
                rig.LaunchNoseAt(new Vector3(0, 0, rig.Town.Bounds.MinZ), -Vector3.UnitZ, 5f, gapM: 0.5f);
                rig.Drive(0f, 1f);
                break;
            default:
                // The heading is about 17 degrees off the X axis, so the lane check passes only if
                // the reset really straightens the bus.
                rig.Launch(near, Vector3.Normalize(new Vector3(1f, 0, 0.3f)), 0f);
                rig.Host.Input.PressKey(Townbus.Engine.Input.KeyBindings.Defaults.KeyOf(Townbus.Engine.Input.KeyBindings.ResetBus));
                break;
        }
        // Being stuck is recognised only after StuckSeconds, so that case waits longer, and the
        // river case gets 6 s. The others should be noticed almost at once.
        double limit = trouble switch { "stuck" => BusRecovery.StuckSeconds + 2, "in the river" => 6, _ => 1.5 };
        bool faded = false;
        for (double t = 0; t < limit && rig.Recovery.ResetCount == 0; t += 0.05)
        {
            rig.Seconds(0.05);
            // The fade is over by the time of the final checks, so it is sampled every 0.05 s and
            // remembered if it was ever more than half.
            faded |= rig.Recovery.FadeShare > 0.5f;
        }
        Assert.Equal(1, rig.Recovery.ResetCount);
        // The case name doubles as the reason expected, so the two texts must stay identical.
        Assert.Equal(trouble, rig.Recovery.LastReason);
        Assert.True(faded, "no fade");
        // Lets go of the controls, as the stuck case still has full throttle and would drive off
        // the lane before the check. The second that follows lets the fade finish.
        rig.Drive(0f, 0f);
        rig.Seconds(1);
        Assert.False(rig.Recovery.IsResetting);
        Assert.Equal(0f, rig.Recovery.FadeShare);
        AssertOnALane(rig);
    }

    [Fact]
    public void A_bus_frozen_at_a_stop_or_out_of_the_drivers_hands_is_left_alone()
    {
        using var rig = new CrashRig();
        rig.Car.Rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        // A frozen bus under full throttle does not move and so looks stuck, and the reset key is
        // pressed as well; neither may cause a reset.
        rig.Host.Input.PressKey(Townbus.Engine.Input.KeyBindings.Defaults.KeyOf(Townbus.Engine.Input.KeyBindings.ResetBus));
        rig.Drive(0f, 1f);
        rig.Seconds(BusRecovery.StuckSeconds + 2);
        Assert.Equal(0, rig.Recovery.ResetCount);

        rig.Car.Rigidbody.Constraints = RigidbodyConstraints.None;
        rig.Car.CanControl = false;
        rig.Launch(new Vector3(-40f, 0f, -100f), Vector3.UnitX, 0f);
        // Deep enough to trigger a reset in the other test, but here the driver has no control.
        rig.Bus.Position = new Vector3(-40f, -30f, -100f);
        rig.Seconds(2);
        Assert.Equal(0, rig.Recovery.ResetCount);

        rig.Car.CanControl = true;
        rig.Drive(0f, 0f);
        // Once control is back, a direct request works, and the bus still being below ground must
        // not add a second reset.
        rig.Recovery.ResetBus();
        rig.Seconds(1.5);
        Assert.Equal(1, rig.Recovery.ResetCount);
        AssertOnALane(rig);
    }

    /// <summary>Upright at road height, in the middle of a lane between junctions, heading along its street the way its traffic goes.</summary>
    static void AssertOnALane(CrashRig rig)
    {
        Vector3 p = rig.Bus.Position;
        Assert.InRange(p.Y, -0.2f, 0.4f);
        Assert.True(rig.Bus.Up.Y > 0.99f, $"not upright: {rig.Bus.Up}");
        TownData town = rig.Town;
        var point = new Vector2(p.X, p.Z);
        // Finds the street whose lane centre, half of HalfWidth from the middle, is within 0.6 m
        // of the bus. Single throws if no street or more than one matches, so a bus placed inside
        // a junction of two streets can fail here.
        TownStreet street = town.Streets.Single(s => MathF.Abs(MathF.Abs(s.Across(point)) - town.Road.HalfWidth / 2f) < 0.6f && s.Spans(s.Along(point)));
        Vector3 along = street.Axis == StreetAxis.NorthSouth ? Vector3.UnitZ : Vector3.UnitX;
        // Either direction along the street is accepted, to within about 8 degrees; the side of
        // the road is checked separately.
        float dot = Vector3.Dot(rig.Bus.Forward, along);
        Assert.True(MathF.Abs(dot) > 0.99f, $"not along {street.Name}: {rig.Bus.Forward}");
        // Right-hand traffic: the kerb is on the bus's right.
        Vector3 right = new(rig.Bus.Forward.Z, 0, -rig.Bus.Forward.X);
        float across = street.Across(point);
        // Turns the signed offset into a world vector. Going north the bus's right is +X, so the
        // offset must be positive; going south it must be negative.
        Vector3 fromCentre = street.Axis == StreetAxis.NorthSouth ? new Vector3(across, 0, 0) : new Vector3(0, 0, across);
        Assert.True(Vector3.Dot(fromCentre, right) > 0f, $"on the wrong side of {street.Name}");
        Assert.True(rig.Car.Speed < 1f);
    }
}
