/*
 * Tests the camera that follows the bus in chase, cockpit and top views. Each test builds a
 * settled bus track, attaches a camera to the bus, and compares the camera's pose with the bus's
 * after some frames. Attaching puts the camera at its resting place at once, while later changes
 * in the chase view are eased in over time. Anything the first placement depends on, such as a
 * wall, a tuning, a launch option or the bus's heading, must therefore be set up before the camera
 * is attached.
 */
using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Vehicles;

[Collection(HostCollection.Name)]
public sealed class ChaseCameraTests
{
    /// <summary>
    /// The scene owns the new object, so it goes away with the track. Callers read the position
    /// straight after this without stepping a frame, which relies on setting the target to place
    /// the camera.
    /// </summary>
    static ChaseCamera CameraOn(BusTrack track)
    {
        SceneObject obj = track.Scene.CreateObject("Main Camera");
        obj.AddComponent<Camera>();
        var chase = obj.AddComponent<ChaseCamera>();
        chase.SetTarget(track.Car.Transform);
        return chase;
    }

    /// <summary>Metres the camera is behind the bus along its heading, and above it.</summary>
    static (float Behind, float Above) Offset(ChaseCamera camera, CarController car)
    {
        // The offset is projected on the bus's heading and negated, so behind counts as positive.
        // Sideways drift is not part of either number.
        Vector3 d = camera.Transform.Position - car.Transform.Position;
        return (-Vector3.Dot(d, car.Transform.Forward), d.Y);
    }

    /// <summary>From the bus's origin to where the chase view rests: the 12 m test bus's rear is 6 m back.</summary>
    static float RestingBehind(ChaseCamera camera) => 6f + camera.BehindRearM;

    [Fact]
    public void The_camera_stays_behind_and_above_the_bus_as_it_drives_and_turns()
    {
        using var track = new BusTrack();
        ChaseCamera camera = CameraOn(track);
        var (behind, above) = Offset(camera, track.Car);
        Assert.Equal(RestingBehind(camera), behind, 1);
        Assert.Equal(camera.ChaseHeightM, above, 1);

        track.Hold("W", "D");
        track.Seconds(8);
        (behind, above) = Offset(camera, track.Car);
        // The distance may stretch or shrink while the bus accelerates and turns, hence the wide
        // range; the height must stay within a metre.
        Assert.InRange(behind, 8f, 24f);
        Assert.InRange(above, camera.ChaseHeightM - 1f, camera.ChaseHeightM + 1f);
        Vector3 towardsBus = Vector3.Normalize(track.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, towardsBus) > 0.9f, "the camera looks away from the bus");
    }

    [Fact]
    public void Disabled_it_leaves_the_camera_where_the_game_puts_it_and_enabled_it_glides_back()
    {
        using var track = new BusTrack();
        ChaseCamera camera = CameraOn(track);
        camera.Enabled = false;
        var stopView = new Vector3(30, 3, 10);
        camera.Transform.Position = stopView;
        track.Seconds(5);
        // An exact match after five seconds shows that the disabled component does not write to
        // the transform at all.
        Assert.Equal(stopView, camera.Transform.Position);

        camera.Enabled = true;
        track.Frames(1);
        // One frame may cover less than 3 m of the long way back, yet three more seconds must
        // bring the camera to its resting place.
        Assert.True((camera.Transform.Position - stopView).Length() < 3f, "it jumped instead of gliding");
        track.Seconds(3);
        var (behind, above) = Offset(camera, track.Car);
        Assert.Equal(RestingBehind(camera), behind, 0);
        Assert.Equal(camera.ChaseHeightM, above, 0);
    }

    [Theory]
    [InlineData(12f, 3.2f)]
    [InlineData(18f, 3.0f)]
    [InlineData(11.2f, 4.3f)]
    public void A_longer_bus_is_followed_from_further_back_and_a_taller_one_from_higher_up(float length, float height)
    {
        using var track = new BusTrack(new VehicleTuning { LengthM = length, HeightM = height });
        ChaseCamera camera = CameraOn(track);
        float roofFront = length / 2f;
        // The line from the lens to the road 20 m beyond the nose passes over the front of the roof.
        Vector3 lens = camera.Transform.Position - track.Position;
        var ahead = new Vector3(0, 1f, roofFront + 20f);
        // The share of the way from lens to aim point at which the sight line crosses the front of
        // the roof. For the 12 m bus the lens rests at z = -13.6 and the aim point is at 26, so t
        // = 19.6 / 39.6, about 0.49.
        float t = (roofFront - lens.Z) / (ahead.Z - lens.Z);
        float overRoof = lens.Y + (ahead.Y - lens.Y) * t;
        Assert.InRange(overRoof - height, 0.3f, 1f);
        // The gap behind the rear grows with length as 4 + 0.3 * length: 7.6 m for a 12 m bus and
        // 9.4 m for an 18 m one.
        Assert.InRange(camera.BehindRearM, 4f + 0.3f * length - 0.01f, 4f + 0.3f * length + 0.01f);
    }

    [Fact]
    public void A_wall_behind_the_bus_pulls_the_camera_in_at_once_and_it_eases_back_out_when_the_wall_goes()
    {
        SceneObject? wall = null;
        using var track = new BusTrack(build: scene =>
        {
            // The wall is 1 m thick about z = -10, so its near face is at -9.5. The camera would
            // otherwise rest at about z = -13.6, on the far side of it.
            wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 5f, -10f);
            wall.AddComponent<Townbus.Engine.Physics.BoxCollider>().Size = new Vector3(30f, 10f, 1f);
        });
        ChaseCamera camera = CameraOn(track);
        Assert.True(camera.Transform.Position.Z > -9.5f, $"the camera starts in the wall: {camera.Transform.Position}");
        // Only colliders without a rigidbody count, which leaves out the bus itself and keeps the
        // wall and the ground.
        Assert.True(track.Scene.Physics.OverlapBox(camera.Transform.Position, new Vector3(0.3f), Quaternion.Identity,
            c => c.AttachedRigidbody is null).Count == 0);

        wall!.SetActive(false);
        track.Frames(1);
        // The first frame after the wall goes must not carry the camera all the way to its resting
        // place; pulling in is immediate, but moving out takes time.
        Assert.True(camera.Transform.Position.Z > -10f, "it jumped back out instead of easing");
        track.Seconds(3);
        Assert.Equal(RestingBehind(camera), Offset(camera, track.Car).Behind, 0);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("false", false)]
    public void The_top_view_turns_with_the_bus_or_keeps_north_up(string? option, bool headingUp)
    {
        using var track = new BusTrack();
        // Set before the camera is created, so the option is already there when the component
        // starts. With no option the view turns with the bus.
        if (option is not null) track.Host.Runtime.LaunchOptions[ChaseCamera.TopViewHeadingUpOption] = option;
        // Facing the bus along +X puts its heading at right angles to north, +Z, so the two modes
        // cannot pass for each other.
        track.Car.Transform.Rotation = Transform.Euler(0, 90, 0);
        ChaseCamera camera = CameraOn(track);
        camera.SetView(ChaseView.Top);
        track.Seconds(1);
        Assert.Equal(headingUp, camera.TopViewHeadingUp);
        // Looking straight down, the camera's up vector lies flat and gives the direction shown at
        // the top of the screen. Both vectors are flattened and normalised so that a slight tilt
        // does not matter.
        Vector3 screenUp = camera.Transform.Up;
        Vector3 expected = headingUp ? track.Car.Transform.Forward with { Y = 0 } : Vector3.UnitZ;
        Assert.True(Vector3.Dot(Vector3.Normalize(screenUp with { Y = 0 }), Vector3.Normalize(expected)) > 0.99f, $"up is {screenUp}");
    }

    [Fact]
    public void C_cycles_chase_cockpit_and_top_views_and_the_cockpit_is_the_drivers_seat()
    {
        using var track = new BusTrack();
        // The cockpit view takes its position from this child of the bus, found by its name, so it
        // is created before the camera.
        SceneObject seat = track.Car.SceneObject.CreateChild("CockpitCamera", new Vector3(-0.6f, 2.5f, 5f));
        ChaseCamera camera = CameraOn(track);

        track.Host.Input.PressKey("C");
        track.Frames(1);
        Assert.Equal(ChaseView.Cockpit, camera.View);
        // An exact match after a single frame: the switch to the cockpit is immediate, with no
        // glide.
        Assert.Equal(seat.Transform.Position, camera.Transform.Position);
        track.Frames(1);   // let go of C

        track.Host.Input.PressKey("C");
        // The top view is reached by gliding, so it gets three seconds before its height and
        // downward gaze are checked.
        track.Seconds(3);
        Assert.Equal(ChaseView.Top, camera.View);
        Assert.True(camera.Transform.Position.Y > 30f);
        Assert.True(camera.Transform.Forward.Y < -0.99f);
        track.Frames(1);

        track.Host.Input.PressKey("C");
        track.Frames(1);
        // The third press wraps round to the first view.
        Assert.Equal(ChaseView.Chase, camera.View);
    }
}
