/*
 * Drives a physical bus into a car and into a pedestrian run by the traffic simulation, and checks
 * both sides of the hit. Each test builds its lanes and its spawner in the callback of BusTrack,
 * holds the throttle until an EventLog on the bus records a collision, and then follows what
 * becomes of the one that was struck. The speed is noted frame by frame up to the hit, because the
 * collision itself changes it.
 */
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
        // Filled by the build callback, which runs while the track is being constructed, so it is
        // set by the time the next statements use it.
        TrafficSpawner spawner = null!;
        using var track = new BusTrack(build: scene =>
        {
            var lanes = new LaneGraph();
            // The lane lies straight ahead of the bus with a limit of 1 m/s, so the car crawls and
            // the bus is sure to catch it.
            lanes.AddLane([new Vector2(0, 40), new Vector2(0, 400)], 1f);
            spawner = scene.CreateObject("Traffic").AddComponent<TrafficSpawner>();
            spawner.Lanes = lanes;
            spawner.Settings = new TrafficSettings { Cars = 1, Pedestrians = 0 };
            spawner.Seed = 3;
        });
        EventLog log = track.Car.SceneObject.AddComponent<EventLog>();
        TrafficCar car = Assert.Single(spawner.Cars);
        TrafficCarState state = car.State!;
        // A kinematic body is moved by the simulation and not by forces, so the knock must come
        // from the traffic code.
        Assert.True(car.Body.IsKinematic && car.Body.IsSoft);

        track.Hold("W");
        float before = 0;
        // The condition is tried again and again and stores the speed only while nothing was hit.
        // When it ends, before holds the last speed ahead of the collision. The result is NaN if
        // 40 seconds pass without one.
        double hitAfter = track.SecondsUntil(() => { bool hit = log.Collisions.Count > 0; if (!hit) before = track.Car.Speed; return hit; }, 40);
        track.Release("W");
        Assert.False(double.IsNaN(hitAfter), "the bus reached the car");
        Collision hit = Assert.Single(log.Collisions);
        Assert.Equal("TrafficCar", hit.OtherTag);
        Assert.Same(car.SceneObject, hit.OtherObject);
        Assert.InRange(hit.OwnVelocity.Length(), before - 0.5f, before + 0.5f);   // the damage reads the speed before the knock

        // The collision is reported first, and the knock and the loss of speed show in the frames
        // after it.
        track.Frames(2);
        Assert.True(state.IsKnocked);
        Assert.True(track.Car.Speed < before - 0.3f, $"the knock costs the bus speed ({before} -> {track.Car.Speed})");
        track.Hold("S");
        track.Seconds(1);
        // The bus is 12 m long and its position is its centre, so the nose is 6 m ahead. The car's
        // rear is likewise half a length behind its centre.
        float busNose = track.Position.Z + 6;
        Assert.True(car.Transform.Position.Z - state.Length / 2 > busNose, "the car was knocked clear ahead");
        track.Seconds(6);
        track.Release("S");
        Assert.False(state.IsKnocked);
        // Still a single collision after seven more seconds: the bus did not run into the car
        // again while it was sliding or rejoining.
        Assert.Single(log.Collisions);
        // The same state object shows that the car recovered by itself and was not replaced by a
        // fresh one.
        Assert.Same(state, car.State);
    }

    [Fact]
    public void A_bus_driving_into_a_pedestrian_is_told_with_the_tag_and_its_speed_and_the_pedestrian_put_out_of_play_comes_back()
    {
        TrafficSpawner spawner = null!;
        WalkEdge pavement = null!;
        using var track = new BusTrack(build: scene =>
        {
            var lanes = new LaneGraph();
            // The spawner is given a lane although it has no cars. It lies 60 m to the side, out
            // of the way of the bus.
            lanes.AddLane([new Vector2(60, 0), new Vector2(60, 400)], 10f);
            var walks = new WalkGraph();
            // The pavement runs along the path of the bus from z = 30 to z = 400, so the walker
            // cannot be missed.
            pavement = walks.AddEdge(walks.AddNode(new Vector2(0, 30)), walks.AddNode(new Vector2(0, 400)));
            spawner = scene.CreateObject("Traffic").AddComponent<TrafficSpawner>();
            spawner.Lanes = lanes;
            spawner.Walks = walks;
            spawner.Settings = new TrafficSettings { Cars = 0, Pedestrians = 1 };
            spawner.Seed = 3;
        });
        EventLog log = track.Car.SceneObject.AddComponent<EventLog>();
        PutsStruckPeopleOutOfPlay level = track.Car.SceneObject.AddComponent<PutsStruckPeopleOutOfPlay>();
        Pedestrian victim = Assert.Single(spawner.Pedestrians);
        // The distance counts from the end the walker comes from, here the To node at z = 400. The
        // edge is 370 m long, so the walker has covered 320 m and stands at 400 - 320 = 80.
        spawner.Simulation!.MoveWalker(victim.State!, pavement, pavement.To, pavement.Length - 50);   // at z = 80, walking towards the bus

        track.Hold("W");
        float before = 0;
        double hitAfter = track.SecondsUntil(() =>
        {
            bool hit = log.Collisions.Count > 0;
            if (!hit) before = track.Car.Speed;
            // The box is slightly smaller than the bus, so a person touching the nose is not yet
            // inside.
            var body = new GroundBox(Plane2D.Flat(track.Position), Plane2D.HeadingOf(track.Car.Transform.Rotation), 11.9f, 2.4f);
            // Checked in each frame up to the hit. Once the person is out of play the state is
            // null and the position no longer means anything.
            if (victim.State is not null) Assert.False(body.Contains(Plane2D.Flat(victim.Transform.Position)), "the pedestrian stands inside the bus");
            return hit;
        }, 20);
        track.Release("W");
        Assert.False(double.IsNaN(hitAfter), "the bus reached the pedestrian");
        Collision hit = Assert.Single(log.Collisions);
        Assert.Contains(hit.OtherTag, new[] { Pedestrian.MaleTag, Pedestrian.FemaleTag });
        Assert.Same(victim.SceneObject, hit.OtherObject);
        Assert.True(before > 8, $"hit at {before:0.0} m/s: too fast to step away");
        Assert.InRange(hit.OwnVelocity.Length(), before - 0.5f, before + 0.5f);
        Assert.Single(level.Hits);

        // The level component has already moved the person away. The traffic code needs one more
        // frame to notice and drop the state.
        track.Frames(1);
        Assert.Null(victim.State);   // out of play
        track.Seconds(3);
        Assert.NotNull(victim.State);
        // Back within the length of the one pavement and less than a metre from its line, not
        // still at the far point.
        Assert.True(victim.Transform.Position.Z is > 30 and < 400 && MathF.Abs(victim.Transform.Position.X) < 1, $"back on the pavement at {victim.Transform.Position}");
        // The pedestrian was put back into use and no second one was added beside it.
        Assert.Single(spawner.Pedestrians);
    }
}
