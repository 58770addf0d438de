using System.Numerics;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Physics;
using Townbus.Tests.Physics;
using Townbus.Tests.Vehicles;

namespace Townbus.Tests.Traffic;

/// <summary>Traffic meeting the real bus in the physics world.</summary>
[Collection(HostCollection.Name)]
public sealed class TrafficPhysicsTests
{
    [Fact]
    public void A_bus_ramming_a_crawling_car_is_told_once_knocks_it_ahead_loses_some_speed_and_the_car_drives_on()
    {
        TrafficSpawner spawner = null!;
        using var track = new BusTrack(build: scene =>
        {
            var lanes = new LaneGraph();
            lanes.AddLane([new Vector2(0, 40), new Vector2(0, 400)], 1f);
            spawner = scene.CreateObject("Traffic").AddComponent<TrafficSpawner>();
            spawner.Lanes = lanes;
            spawner.Settings = new TrafficSettings { Cars = 1, Pedestrians = 0 };
            spawner.Seed = 3;
        });
        EventLog log = track.Car.SceneObject.AddComponent<EventLog>();
        TrafficCar car = Assert.Single(spawner.Cars);
        TrafficCarState state = car.State!;
        Assert.True(car.Body.IsKinematic && car.Body.IsSoft);

        track.Hold("W");
        float before = 0;
        double hitAfter = track.SecondsUntil(() => { bool hit = log.Collisions.Count > 0; if (!hit) before = track.Car.Speed; return hit; }, 40);
        track.Release("W");
        Assert.False(double.IsNaN(hitAfter), "the bus reached the car");
        Collision hit = Assert.Single(log.Collisions);
        Assert.Equal("TrafficCar", hit.OtherTag);
        Assert.Same(car.SceneObject, hit.OtherObject);
        Assert.InRange(hit.OwnVelocity.Length(), before - 0.5f, before + 0.5f);   // the damage reads the speed before the knock

        track.Frames(2);
        Assert.True(state.IsKnocked);
        Assert.True(track.Car.Speed < before - 0.3f, $"the knock costs the bus speed ({before} -> {track.Car.Speed})");
        track.Hold("S");
        track.Seconds(1);
        float busNose = track.Position.Z + 6;
        Assert.True(car.Transform.Position.Z - state.Length / 2 > busNose, "the car was knocked clear ahead");
        track.Seconds(6);
        track.Release("S");
        Assert.False(state.IsKnocked);
        Assert.Single(log.Collisions);
        Assert.Same(state, car.State);
    }
}
