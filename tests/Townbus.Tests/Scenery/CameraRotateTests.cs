/*
 * Drives the orbiting camera through simulated mouse and key input and measures where it ends up:
 * pitch, yaw and distance to its target. Start places the camera so that the target is exactly 5 m
 * ahead, which gives the expected values a known base. The camera eases towards its goal, so the
 * tests step many frames before they read a settled value. It also starts to turn by itself when
 * left alone, so tests that need a steady view hold a mouse button or set rotateOnOff to 0.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Scenery;

[Collection(HostCollection.Name)]
public sealed class CameraRotateTests
{
    /// <summary>A camera 5 m behind a target at the origin, pitched down by <paramref name="pitch"/>, turned by <paramref name="yaw"/>.</summary>
    static (GameHost host, CameraRotate orbit, Transform target) Start(float pitch = 20f, float yaw = 30f, Action<CameraRotate>? configure = null, bool withTarget = true)
    {
        CameraRotate? orbit = null;
        Transform? target = null;
        GameHost host = TestScenes.HostWith(scene =>
        {
            Quaternion rotation = Transform.Euler(pitch, yaw, 0);
            SceneObject camera = scene.CreateObject("Camera");
            camera.Transform.Rotation = rotation;
            // Stepping back 5 m along the view direction puts the origin straight ahead; at 20
            // degrees of pitch the camera stands about 1.71 m up.
            camera.Transform.Position = -Vector3.Transform(Vector3.UnitZ, rotation) * 5f;
            orbit = camera.AddComponent<CameraRotate>();
            if (withTarget)
            {
                target = scene.CreateObject("Target").Transform;
                orbit.targetObject = target;
            }
            configure?.Invoke(orbit);
        });
        // With withTarget false there is no target to hand out yet, so that caller ignores the
        // third value and reads targetObject after a step.
        return (host, orbit!, target ?? orbit!.targetObject!);
    }

    /// <summary>
    /// Positive means looking down, hence the minus sign; the result lies between -90 and 90
    /// degrees.
    /// </summary>
    static float Pitch(CameraRotate orbit) => MathF.Asin(-orbit.Transform.Forward.Y) * 180f / MathF.PI;

    /// <summary>
    /// Zero looks along +Z and 90 along +X. The result jumps from 180 to -180, so differences hold
    /// only between readings on the same side of that jump.
    /// </summary>
    static float Yaw(CameraRotate orbit) => MathF.Atan2(orbit.Transform.Forward.X, orbit.Transform.Forward.Z) * 180f / MathF.PI;

    static float Distance(CameraRotate orbit, Transform target) => Vector3.Distance(orbit.Transform.Position, target.Position);

    [Fact]
    public void Without_a_target_it_orbits_a_new_point_five_metres_ahead()
    {
        var (host, orbit, _) = Start(withTarget: false);
        using (host)
        {
            // Worked out before the step, from the pose in which the camera will look for its
            // missing target.
            Vector3 ahead = orbit.Transform.Position + orbit.Transform.Forward * 5f;
            host.Step(1);
            SceneObject made = host.Find("Cam Target")!;
            Assert.Same(made.Transform, orbit.targetObject);
            Assert.True(Vector3.Distance(ahead, made.Transform.Position) < 1e-4f);
            Assert.Single(host.Runtime.ActiveScene!.Objects, o => o.Name == "Cam Target");
            Assert.Equal(5f, Distance(orbit, made.Transform), 3);
        }
    }

    [Theory]
    [InlineData(-1f, 80f)]    // the pointer moving down tips the view down, as far as the upper limit
    [InlineData(1f, -80f)]
    public void Dragging_stops_at_the_pitch_limits(float mouseY, float limit)
    {
        var (host, orbit, target) = Start();
        using (host)
        {
            host.Input.SetMouseButtonHeld(0, true);
            host.Input.SetAxis("Mouse Y", mouseY);
            host.Step(300);
            Assert.Equal(limit, Pitch(orbit), 1);
            Assert.Equal(5f, Distance(orbit, target), 3);
            // With the pointer at rest but the button still down, a second more must neither
            // overshoot the limit nor spring back from it.
            host.Input.SetAxis("Mouse Y", 0);
            host.Step(60);
            Assert.Equal(limit, Pitch(orbit), 1);
        }
    }

    [Fact]
    public void Dragging_sideways_orbits_round_the_target_at_the_same_distance()
    {
        var (host, orbit, target) = Start(yaw: 30f);
        using (host)
        {
            host.Input.SetMouseButtonHeld(0, true);
            host.Input.SetAxisForOneFrame("Mouse X", 10f);   // +40 degrees of yaw
            // The turn is given in one frame and eased in over the following ones: 30 + 40 = 70
            // degrees, with pitch and distance left as they were.
            host.Step(120);
            Assert.Equal(70f, Yaw(orbit), 1);
            Assert.Equal(20f, Pitch(orbit), 1);
            Assert.Equal(5f, Distance(orbit, target), 3);
        }
    }

    [Fact]
    public void Scrolling_zooms_in_proportion_to_the_distance_and_stops_at_the_limits()
    {
        var (host, orbit, target) = Start(configure: o => o.rotateOnOff = 0f);
        using (host)
        {
            host.Input.SetAxisForOneFrame("Mouse ScrollWheel", 0.5f);
            host.Step(200);
            // One notch of 0.5 takes off 0.5 * 0.02 * 40 = 0.4 of the current distance, so 5 m
            // becomes 3 m.
            Assert.Equal(5f * (1 - 0.5f * 0.02f * 40), Distance(orbit, target), 2);   // 3 m

            // SetAxis lasts until it is set again, so this scrolls in every frame and runs into
            // the near limit of 0.6 m; the negative value further down runs out to 20 m in the
            // same way.
            host.Input.SetAxis("Mouse ScrollWheel", 5f);
            host.Step(200);
            Assert.Equal(0.6f, Distance(orbit, target), 3);
            host.Step(10);
            Assert.Equal(0.6f, Distance(orbit, target), 3);

            host.Input.SetAxis("Mouse ScrollWheel", -5f);
            host.Step(300);
            Assert.Equal(20f, Distance(orbit, target), 2);
        }
    }

    [Fact]
    public void A_middle_drag_with_alt_and_control_zooms_without_turning()
    {
        var (host, orbit, target) = Start(configure: o => o.rotateOnOff = 0f);
        using (host)
        {
            Quaternion before = orbit.Transform.Rotation;
            host.Input.SetMouseButtonHeld(2, true);
            host.Input.HoldKey("LeftAlt");
            host.Input.HoldKey("LeftControl");
            // The same 0.5 as in the scroll test, and the same result of 3 m: this drag shares the
            // wheel's proportion.
            host.Input.SetAxisForOneFrame("Mouse Y", 0.5f);
            host.Step(200);
            Assert.Equal(3f, Distance(orbit, target), 2);
            Assert.True(Quaternion.Dot(before, orbit.Transform.Rotation) > 0.99999f);
        }
    }

    [Fact]
    public void Left_alone_it_starts_turning_in_the_51st_idle_frame_and_eases_up_to_0_2_degrees_a_frame()
    {
        var (host, orbit, _) = Start(yaw: 30f);
        using (host)
        {
            // 49 frames and one more make 50 idle frames with the rotation exactly unchanged; the
            // next one is the 51st.
            host.Step(49);
            Quaternion still = orbit.Transform.Rotation;
            host.Step(1);
            Assert.Equal(still, orbit.Transform.Rotation);
            Assert.Equal(30f, Yaw(orbit), 3);
            host.Step(1);
            Assert.NotEqual(still, orbit.Transform.Rotation);
            host.Step(50);
            Assert.True(Yaw(orbit) > 30.0005f);

            // Long enough for the easing to reach full speed, after which 10 frames turn 10 * 0.2
            // = 2 degrees.
            host.Step(1000);
            float a = Yaw(orbit);
            host.Step(10);
            Assert.Equal(2f, Yaw(orbit) - a, 2);

            host.Input.SetMouseButtonHeld(0, true);   // any drag starts the wait again
            host.Step(1);
            host.Input.SetMouseButtonHeld(0, false);
            // 50 of these frames are the new wait and the rest ease in again. The turn per frame
            // is then still at most 0.05 degrees, far from 0.2, which proves that the speed
            // started over as well.
            host.Step(200);
            float b = Yaw(orbit);
            host.Step(1);
            Assert.InRange(Yaw(orbit) - b, 0.0001f, 0.05f);
        }
    }

    [Fact]
    public void With_rotate_on_off_at_zero_it_never_turns_by_itself()
    {
        var (host, orbit, _) = Start(yaw: 30f, configure: o => o.rotateOnOff = 0f);
        using (host)
        {
            host.Step(2000);
            Assert.Equal(30f, Yaw(orbit), 3);
            Assert.Equal(20f, Pitch(orbit), 3);
        }
    }

    /// <summary>
    /// A full turn is added or taken off before the limits apply: -400 becomes -40 and 370 becomes
    /// 10, while 100 needs no turn and is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 80f, 30f)]
    [InlineData(-400f, -80f, 80f, -40f)]
    [InlineData(370f, -80f, 80f, 10f)]
    [InlineData(100f, -80f, 80f, 80f)]
    [InlineData(-100f, -80f, 80f, -80f)]
    public void ClampAngle_wraps_one_turn_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CameraRotate.ClampAngle(angle, min, max), 4);
}
