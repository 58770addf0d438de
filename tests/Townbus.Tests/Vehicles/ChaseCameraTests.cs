using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Vehicles;

[Collection(HostCollection.Name)]
public sealed class ChaseCameraTests
{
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
        Vector3 d = camera.Transform.Position - car.Transform.Position;
        return (-Vector3.Dot(d, car.Transform.Forward), d.Y);
    }

    [Fact]
    public void The_camera_stays_behind_and_above_the_bus_as_it_drives_and_turns()
    {
        using var track = new BusTrack();
        ChaseCamera camera = CameraOn(track);
        var (behind, above) = Offset(camera, track.Car);
        Assert.InRange(behind, 13f, 15f);
        Assert.InRange(above, 4f, 6f);

        track.Hold("W", "D");
        track.Seconds(8);
        (behind, above) = Offset(camera, track.Car);
        Assert.InRange(behind, 8f, 22f);
        Assert.InRange(above, 4f, 6f);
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
        Assert.Equal(stopView, camera.Transform.Position);

        camera.Enabled = true;
        track.Frames(1);
        Assert.True((camera.Transform.Position - stopView).Length() < 3f, "it jumped instead of gliding");
        track.Seconds(3);
        var (behind, above) = Offset(camera, track.Car);
        Assert.InRange(behind, 13f, 15f);
        Assert.InRange(above, 4.5f, 5.5f);
    }

    [Fact]
    public void C_cycles_chase_cockpit_and_top_views_and_the_cockpit_is_the_drivers_seat()
    {
        using var track = new BusTrack();
        SceneObject seat = track.Car.SceneObject.CreateChild("CockpitCamera", new Vector3(-0.6f, 2.5f, 5f));
        ChaseCamera camera = CameraOn(track);

        track.Host.Input.PressKey("C");
        track.Frames(1);
        Assert.Equal(ChaseView.Cockpit, camera.View);
        Assert.Equal(seat.Transform.Position, camera.Transform.Position);
        track.Frames(1);   // let go of C

        track.Host.Input.PressKey("C");
        track.Seconds(3);
        Assert.Equal(ChaseView.Top, camera.View);
        Assert.True(camera.Transform.Position.Y > 30f);
        Assert.True(camera.Transform.Forward.Y < -0.99f);
        track.Frames(1);

        track.Host.Input.PressKey("C");
        track.Frames(1);
        Assert.Equal(ChaseView.Chase, camera.View);
    }
}
