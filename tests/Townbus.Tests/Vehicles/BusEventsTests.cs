/*
 * Drives a bus into a stop, a traffic car and a pedestrian, and checks which trigger and collision
 * events its object receives. Each test places its obstacle through the track's build callback,
 * attaches a log to the bus, and then drives with held keys. The log must be attached before the
 * bus reaches the obstacle, since it is the only record of the contacts. Counts are checked again
 * after more time has passed, so a repeated report of one contact fails.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Tests.Physics;

namespace Townbus.Tests.Vehicles;

/// <summary>What the bus's own game logic will hear while it drives through a town.</summary>
[Collection(HostCollection.Name)]
public sealed class BusEventsTests
{
    static EventLog Listen(BusTrack track) => track.Car.SceneObject.AddComponent<EventLog>();

    /// <summary>
    /// Accelerates to the given speed and then coasts. Running out of the 20 seconds raises nothing
    /// here, so the checks that follow have to show that the bus really got going.
    /// </summary>
    void DriveUntil(BusTrack track, float kmh)
    {
        track.Hold("W");
        track.SecondsUntil(() => track.Car.SpeedKmh >= kmh, 20);
        track.Release("W");
    }

    [Fact]
    public void A_bus_that_pulls_into_a_stop_and_is_parked_there_hears_one_entry_and_one_exit_when_it_leaves()
    {
        // Centred at z = 45 and 16 m long, the volume covers z 37 to 53, the same range the parked
        // position is checked against below.
        using var track = new BusTrack(build: scene => PhysicsScene.AddVolume(scene, "StopA(Clone)", new Vector3(0, 1.5f, 45), new Vector3(6, 3, 16), "BusStation"));
        EventLog log = Listen(track);
        DriveUntil(track, 30);
        track.SecondsUntil(() => track.Position.Z > 40f, 20);
        track.Hold("S");
        track.SecondsUntil(() => track.Car.Speed < 0.05f, 10);
        track.Release("S");
        Assert.InRange(track.Position.Z, 37f, 53f);

        // Parks the bus by freezing its body and taking control away. Ninety seconds inside the
        // volume must add no second entry and no false exit.
        track.Car.Rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        track.Car.CanControl = false;
        track.Seconds(90);
        Assert.Equal(new[] { "enter StopA(Clone)" }, log.TriggerLines);

        // Both locks have to be undone: a frozen body cannot move, and a bus without control
        // ignores the W key.
        track.Car.Rigidbody.Constraints = RigidbodyConstraints.None;
        track.Car.CanControl = true;
        DriveUntil(track, 25);
        track.Seconds(3);
        Assert.Equal(new[] { "enter StopA(Clone)", "exit StopA(Clone)" }, log.TriggerLines);
    }

    [Fact]
    public void Ramming_a_traffic_car_is_one_collision_that_gives_the_bus_its_speed_at_impact()
    {
        // Assigned inside the build callback, which runs while the track is being constructed, so
        // it is set before the first use below.
        Rigidbody car = null!;
        using var track = new BusTrack(build: scene =>
            car = PhysicsScene.AddBox(scene, "TrafficCar(Clone)", new Vector3(0, 0, 60), new Vector3(2f, 1.5f, 4.5f), 1400f, "TrafficCar"));
        EventLog log = Listen(track);
        DriveUntil(track, 45);
        float before = track.Car.Speed, after = before;
        // Steps one frame at a time so that, when the loop ends, before holds the speed just ahead
        // of the impact and after the speed just past it. The limit is 600 frames, ten seconds.
        for (int frame = 0; frame < 600 && log.Collisions.Count == 0; frame++)
        {
            before = track.Car.Speed;
            track.Frames(1);
            after = track.Car.Speed;
        }

        Collision hit = Assert.Single(log.Collisions);
        Assert.Equal("TrafficCar", hit.OtherTag);
        Assert.Same(car.SceneObject, hit.OtherObject);
        // The speed at the moment of contact: the frame before's, not what is left after the shove.
        Assert.InRange(hit.OwnVelocity.Length(), before - 0.3f, before + 0.05f);
        Assert.True(after < before - 0.5f, $"the impact should cost the bus speed ({before} -> {after})");
        Assert.True(hit.OwnVelocity.Length() > 10f);
        track.Seconds(3);
        Assert.Single(log.Collisions);   // shoving the car along is still the same contact
        // The car starts at z = 60, so it must have been shoved more than 2 m.
        Assert.True(car.Transform.Position.Z > 62f, "the car was not pushed");
    }

    [Fact]
    public void Running_into_a_pedestrian_is_reported_with_the_speed_and_does_not_stop_the_bus()
    {
        SceneObject walker = null!;
        using var track = new BusTrack(build: scene =>
        {
            walker = scene.CreateObject("Pedestrian");
            walker.Tag = "FemalePedestrain";
            walker.Transform.Position = new Vector3(0.5f, 0, 40);
            var shape = walker.AddComponent<BoxCollider>();
            shape.Center = new Vector3(0, 0.9f, 0);
            shape.Size = new Vector3(0.5f, 1.8f, 0.4f);
            var body = walker.AddComponent<Rigidbody>();
            // Physics does not push a kinematic body, so the walker stays put until the test moves
            // it. The speed check further down allows the bus to lose no more than 1.5 m/s over
            // the whole encounter.
            body.IsKinematic = true;
            body.IsSoft = true;
        });
        EventLog log = Listen(track);
        DriveUntil(track, 30);
        // Read after W is released, so the margin of 1 m/s below it covers coasting up to the
        // walker.
        float speed = track.Car.Speed;
        track.SecondsUntil(() => log.Collisions.Count > 0, 10);
        Collision hit = Assert.Single(log.Collisions);
        Assert.Equal("FemalePedestrain", hit.OtherTag);
        Assert.InRange(hit.OwnVelocity.Length(), speed - 1f, speed + 0.1f);

        walker.Transform.Position = new Vector3(50000, 50000, 50000);   // out of play, as the game does
        track.Seconds(1);
        Assert.InRange(track.Car.Speed, speed - 1.5f, speed + 0.1f);
        Assert.Single(log.Collisions);
        // Compared exactly: after the hit nothing may move the walker from where the game code has
        // put it.
        Assert.Equal(new Vector3(50000, 50000, 50000), walker.Transform.Position);
    }
}
