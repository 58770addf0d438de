/*
 * Tests the driving behaviour of the bus controller: pace, braking, reversing, steering,
 * stability, parking, wheel models, repeatability and tuning limits. Nearly all of them build a
 * bus track, which lets the bus settle first, then hold or release keys and step the simulation at
 * 60 frames a second. Keys stay held until they are released, so the order of holds and releases
 * decides which pedals act together. Results are read from the controller and its transform,
 * mostly against ranges rather than exact values.
 */
using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;

namespace Townbus.Tests.Vehicles;

[Collection(HostCollection.Name)]
public sealed class CarControllerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Each_rating_pulls_to_50_brakes_firmly_and_tops_out_at_its_own_speed(float rating)
    {
        var tuning = new VehicleTuning { SpeedRating = rating, HandlingRating = rating, BrakesRating = rating };
        using var track = new BusTrack(tuning);
        // The lights are built inactive and must still be off after settling, before any pedal is
        // touched.
        SceneObjectAssert.Hidden(track.Car, "BrakeLights");

        track.Hold("W");
        double toFifty = track.SecondsUntil(() => track.Car.SpeedKmh >= 50f, 30);
        // A timeout returns NaN, which sorts below all other numbers, so this range check fails in
        // that case too.
        Assert.InRange(toFifty, 6.0, 12.0);

        track.Release("W");
        track.Hold("S");
        Vector3 brakingFrom = track.Position;
        double toRest = track.SecondsUntil(() => track.Car.Speed < 0.05f, 10);
        float distance = (track.Position - brakingFrom).Length();
        // From 50 km/h, about 13.9 m/s, stopping within 11 to 24 m means a mean deceleration of
        // roughly 8.8 down to 4 m/s².
        Assert.InRange(distance, 11f, 24f);
        Assert.InRange(toRest, 1.5, 3.5);
        track.Release("S");

        track.Hold("W");
        track.Seconds(45);
        // Ties the speed reached to the tuning's own top speed, while the next check keeps that
        // speed inside a fixed band whatever the rating.
        Assert.InRange(track.Car.SpeedKmh, tuning.TopSpeedKmh - 1.5f, tuning.TopSpeedKmh + 0.5f);
        Assert.InRange(track.Car.SpeedKmh, 58f, 80.5f);
    }

    [Fact]
    public void The_brake_pedal_stops_a_moving_bus_first_and_then_reverses_slowly()
    {
        using var track = new BusTrack();
        track.Hold("W");
        track.SecondsUntil(() => track.Car.SpeedKmh >= 30f, 20);
        track.Release("W");

        track.Hold("S");
        float slowest = float.MaxValue;
        bool lightsWhileBraking = false;
        // Watches at most one second of braking and stops near 1 m/s, before reverse is allowed to
        // engage. A sudden jump from forward to backward speed would show up as a slowest value
        // below zero.
        for (int f = 0; f < 60 && track.Car.ForwardSpeed > 1f; f++)
        {
            track.Frames(1);
            slowest = Math.Min(slowest, track.Car.ForwardSpeed);
            lightsWhileBraking |= track.Car.IsBraking && SceneObjectAssert.IsShown(track.Car, "BrakeLights");
        }
        Assert.True(lightsWhileBraking);
        Assert.True(slowest > 0f, "the bus went into reverse before it had stopped");

        // S is still held, so the same pedal now carries the bus through standstill into reverse.
        // The lower bound of 13.5 km/h equals 3.75 m/s.
        track.Seconds(10);
        Assert.True(track.Car.ForwardSpeed < -3.5f, $"reversing at {track.Car.ForwardSpeed} m/s");
        Assert.InRange(-track.Car.ForwardSpeed * 3.6f, 13.5f, VehicleTuning.ReverseTopSpeedKmh + 0.3f);
        Assert.True(track.Car.IsReversing);
        Assert.True(SceneObjectAssert.IsShown(track.Car, "BrakeLights"), "reversing lights stay on");
    }

    [Fact]
    public void A_full_lock_slalom_at_top_speed_never_tips_the_bus()
    {
        using var track = new BusTrack(new VehicleTuning { SpeedRating = 1f, HandlingRating = 1f });
        track.Hold("W");
        track.Seconds(30);
        // Both start at their best possible value, full upright and four wheels down, so a single
        // bad frame is enough to change them.
        float lowestUp = 1f;
        int fewestWheels = 4;
        // Twelve swings of 75 frames, 1.25 s each, alternate left and right for 15 seconds with W
        // held throughout.
        for (int swing = 0; swing < 12; swing++)
        {
            string key = swing % 2 == 0 ? "A" : "D";
            track.Hold(key);
            for (int f = 0; f < 75; f++)
            {
                track.Frames(1);
                lowestUp = Math.Min(lowestUp, track.Car.Transform.Up.Y);
                fewestWheels = Math.Min(fewestWheels, track.Car.WheelsOnGround);
            }
            track.Release(key);
        }
        // The vertical part of the up vector is the cosine of the lean, so 0.9998 allows only
        // about 1.1 degrees.
        Assert.True(lowestUp > 0.9998f, $"the bus leaned to up.y = {lowestUp}");
        Assert.Equal(4, fewestWheels);
        Assert.InRange(track.Position.Y, -0.2f, 0.2f);
        Assert.True(track.Car.SpeedKmh > 30f, "the slalom should not have stopped the bus");
    }

    [Fact]
    public void Steering_turns_the_bus_towards_the_held_side_opens_slowly_and_narrows_with_speed()
    {
        using var track = new BusTrack();
        track.Hold("D");
        track.Frames(1);
        // One frame may open the steering by no more than a sixtieth of its rate per second; the
        // small extra is for rounding. After a further second at standstill it has reached the
        // full low-speed lock.
        Assert.InRange(track.Car.SteerAngleDegrees, 0.1f, track.Car.Tuning.SteerRateDegPerSec / 60f + 0.01f);
        track.Seconds(1);
        Assert.Equal(track.Car.Tuning.MaxSteerLowSpeedDeg, track.Car.SteerAngleDegrees, 2);

        track.Hold("W");
        track.Seconds(4);
        Assert.True(track.Car.Transform.Forward.X > 0.3f, $"held right, heading {track.Car.Transform.Forward}");
        track.Release("D");
        track.Hold("A");
        track.Seconds(40);
        Assert.True(track.Car.SpeedKmh > 50f);
        // Left is negative. At over 50 km/h the lock is limited by the speed-dependent maximum, so
        // the angle must lie between that limit and -4 degrees.
        Assert.InRange(track.Car.SteerAngleDegrees, -track.Car.Tuning.MaxSteerDegAt(track.Car.SpeedKmh) - 0.5f, -4f);
    }

    [Fact]
    public void Without_control_the_bus_ignores_the_pedals_and_brakes_to_a_stand()
    {
        using var track = new BusTrack();
        // W stays held to the end of the test. This shows that the pedal is ignored while control
        // is off, and that driving resumes without a new press once it is back.
        track.Hold("W");
        track.SecondsUntil(() => track.Car.SpeedKmh >= 30f, 20);
        track.Car.CanControl = false;
        track.Seconds(0.2);
        Assert.True(track.Car.IsBraking);
        track.Seconds(5);
        Assert.True(track.Car.Speed < 0.1f);
        Vector3 held = track.Position;
        track.Seconds(5);
        // Checks position as well as speed, because a slow creep could stay under the speed limit
        // above and still add up over five seconds.
        Assert.True((track.Position - held).Length() < 0.01f, "the bus crept while nobody could drive it");
        Assert.Equal(0f, track.Car.Throttle);

        track.Car.CanControl = true;
        track.Seconds(2);
        Assert.True(track.Car.SpeedKmh > 5f);
    }

    [Fact]
    public void A_parked_frozen_bus_keeps_its_pose_while_its_wheels_keep_working_and_drives_off_when_released()
    {
        using var track = new BusTrack();
        track.Car.CanControl = false;
        track.Car.Rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        // Setting the transform directly still moves a frozen body; the constraints only stop the
        // simulation from moving it. The pose to compare with is read one frame later, once the
        // move has been taken in.
        track.Car.Transform.Position = new Vector3(5, track.Position.Y, 5);   // snapped to the parking point
        track.Frames(1);
        Vector3 parked = track.Position;
        Quaternion turned = track.Car.Transform.Rotation;
        track.Hold("W");
        track.Seconds(20);
        // Exact equality: 20 seconds with W held must not shift the pose by even a rounding error.
        Assert.Equal(parked, track.Position);
        Assert.Equal(turned, track.Car.Transform.Rotation);

        track.Car.Rigidbody.Constraints = RigidbodyConstraints.None;
        track.Car.CanControl = true;
        track.Seconds(3);
        Assert.True(track.Position.Z > parked.Z + 1f);
        Assert.InRange(track.Car.Transform.Up.Y, 0.9999f, 1f);   // released, it still cannot roll
    }

    [Fact]
    public void Wheel_models_spin_with_the_road_and_the_front_ones_steer()
    {
        using var track = new BusTrack();
        var front = track.Car.Transform.Find("WheelFL")!;
        var rear = track.Car.Transform.Find("WheelRR")!;
        track.Hold("W", "A");
        track.Seconds(1.3);
        // The wheel's own X axis is its axle. Steering left swings that axle towards +Z, and a Z
        // part above 0.3 means more than about 17 degrees of turn.
        Vector3 frontAxle = Vector3.Transform(Vector3.UnitX, front.LocalRotation);
        Vector3 rearAxle = Vector3.Transform(Vector3.UnitX, rear.LocalRotation);
        Assert.True(frontAxle.Z > 0.3f, $"front wheel turned left shows its axle at {frontAxle}");
        // Rolling turns the wheel about X and leaves that axis in place, so an X part near 1 shows
        // that the rear wheel does not steer.
        Assert.InRange(rearAxle.X, 0.999f, 1.001f);
        // Follows a point on the tread, whose Z part is the sine of the roll angle. It comes back
        // near zero after each half turn, so changing the drive time or the acceleration can upset
        // the check below even though the wheel rolls.
        Vector3 rearTread = Vector3.Transform(Vector3.UnitY, rear.LocalRotation);
        Assert.True(MathF.Abs(rearTread.Z) > 0.05f, "the rear wheel model never rolled");
    }

    [Fact]
    public void Two_headless_drives_with_the_same_seed_and_inputs_end_bit_identical()
    {
        // Being static, the function can capture nothing from the test, and each call builds and
        // disposes its own track. The two results are compared with no tolerance, so any
        // dependence on clock time or leftover state would show.
        static (Vector3, Quaternion, Vector3) Drive()
        {
            using var track = new BusTrack(seed: 7);
            track.Hold("W");
            track.Seconds(6);
            track.Hold("D");
            track.Seconds(3);
            track.Release("D");
            track.Hold("A", "Space");
            track.Seconds(2);
            track.Release("W", "A", "Space");
            track.Hold("S");
            track.Seconds(4);
            return (track.Position, track.Car.Transform.Rotation, track.Car.Rigidbody.Velocity);
        }
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void A_tuning_out_of_range_is_refused_with_the_field_named()
    {
        // Ratings run from 0 to 1. The values are refused by Validate, and the message must name
        // the field so that a bad tuning can be traced.
        var e = Assert.Throws<ArgumentException>(() => new VehicleTuning { BrakesRating = 1.5f }.Validate());
        Assert.Contains("BrakesRating", e.Message);
        e = Assert.Throws<ArgumentException>(() => new VehicleTuning { WheelbaseM = 14f }.Validate());
        Assert.Contains("WheelbaseM", e.Message);
    }
}
