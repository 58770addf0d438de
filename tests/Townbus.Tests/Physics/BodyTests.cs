/*
 * Checks how rigid bodies collide, freeze, get pushed and keep time by running a real headless
 * physics world and reading what comes out. Each test builds its scene through PhysicsScene, whose
 * callback fills the captured body variables before the constructor returns. It then sets
 * velocities or poses, advances the host with Seconds or Host.Step, and asserts on transforms,
 * velocities or the lines an EventLog gathered. Each test makes and disposes its own world, so
 * nothing carries over from one to the next.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Physics;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, so tests under this name
/// start their hosts one at a time.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class BodyTests
{
    /// <summary>
    /// The bus's side is at x = -1.25 and the car is 2.25 m from centre to nose, so they touch with
    /// the car at about x = -3.5, some 0.34 s after it sets off.
    /// </summary>
    [Fact]
    public void A_frozen_bus_rammed_by_a_car_keeps_its_pose_to_the_bit_and_moves_again_when_released()
    {
        Rigidbody bus = null!, car = null!;
        using var world = new PhysicsScene(scene =>
        {
            bus = PhysicsScene.AddBox(scene, "Bus", Vector3.Zero, new Vector3(2.5f, 3f, 12f), 12000f);
            car = PhysicsScene.AddBox(scene, "Car", new Vector3(-12, 0, 0), new Vector3(4.5f, 1.5f, 2f), 1500f);
        });
        world.Seconds(1);
        bus.Constraints = RigidbodyConstraints.FreezeAll;
        // One step with the freeze in force comes before the pose is read, so the exact
        // comparisons below start from a pose the frozen body already holds.
        world.Host.Step(1);
        Vector3 position = bus.Transform.Position;
        Quaternion rotation = bus.Transform.Rotation;

        car.Velocity = new Vector3(25, 0, 0);
        world.Seconds(3);
        // Without this the test could pass with no crash at all; -6 leaves the car room to bounce
        // back from -3.5.
        Assert.True(car.Transform.Position.X > -6, "the car never reached the bus");
        Assert.Equal(position, bus.Transform.Position);
        Assert.Equal(rotation, bus.Transform.Rotation);

        bus.Constraints = RigidbodyConstraints.None;
        car.Transform.Position = new Vector3(-12, 0.01f, 0);
        car.Velocity = new Vector3(25, 0, 0);
        world.Seconds(2);
        Assert.True(bus.Transform.Position.X > position.X + 0.05f, $"the released bus did not budge: {bus.Transform.Position}");
    }

    [Fact]
    public void A_collision_names_the_other_object_once_and_gives_each_side_its_own_speed_before_the_solver()
    {
        Rigidbody bus = null!, car = null!;
        using var world = new PhysicsScene(scene =>
        {
            // Floating just above the road, so that only the two bodies meet.
            bus = PhysicsScene.AddBox(scene, "Bus", new Vector3(-20, 0.2f, 0), new Vector3(2.5f, 3f, 12f), 12000f, "Bus");
            car = PhysicsScene.AddBox(scene, "Car", new Vector3(0, 0.2f, 0), new Vector3(2f, 1.5f, 4.5f), 1500f, "TrafficCar");
            bus.UseGravity = car.UseGravity = false;
        });
        // The logs join after the scene is built but while the bodies are still 17.75 m apart, so
        // they miss no contact.
        var busLog = bus.SceneObject.AddComponent<EventLog>();
        var carLog = car.SceneObject.AddComponent<EventLog>();
        bus.Velocity = new Vector3(12.5f, 0, 0);
        world.Seconds(4);   // rams the car and keeps pushing against it

        // The shoved car may tip onto the road: only the bus and car meeting matters here.
        Assert.Equal(new[] { "hit Car" }, busLog.Lines.Where(l => l != "hit Ground"));
        Assert.Equal(new[] { "hit Bus" }, carLog.Lines.Where(l => l != "hit Ground"));
        // Single also demands that the bus touched nothing else, the ground included; the car's
        // side uses First because it may hit the road later.
        Collision hit = busLog.Collisions.Single();
        Assert.Equal("TrafficCar", hit.OtherTag);
        // The bus must report its approach speed, with a little room for loss on the way, and the
        // car its near standstill. Speeds read after the solver would show the bus slowed and the
        // car shoved.
        Assert.InRange(hit.OwnVelocity.Length(), 12.0f, 12.5f);
        Assert.InRange(carLog.Collisions.First().OwnVelocity.Length(), 0f, 0.1f);
        // In the bus's own record the normal points along +X, from the bus towards the car.
        Assert.True(hit.Normal.X > 0.9f, $"normal {hit.Normal}");
    }

    /// <summary>
    /// The bus has 18.5 m to cover at 11 m/s, so it meets the walker after about 1.7 s and is well
    /// past it when the 4 s end.
    /// </summary>
    [Fact]
    public void A_soft_pedestrian_is_reported_as_a_hit_but_never_stops_the_bus()
    {
        Rigidbody bus = null!;
        SceneObject walker = null!;
        using var world = new PhysicsScene(scene =>
        {
            bus = PhysicsScene.AddBox(scene, "Bus", new Vector3(-20, 0.2f, 0), new Vector3(2.5f, 3f, 12f), 12000f, "Bus");
            bus.UseGravity = false;
            walker = scene.CreateObject("Walker");
            walker.Tag = "Pedestrain";
            walker.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.8f, 0.5f);
            walker.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.9f, 0);
            var body = walker.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.IsSoft = true;
        });
        var busLog = bus.SceneObject.AddComponent<EventLog>();
        var walkerLog = walker.AddComponent<EventLog>();
        // With no damping and no gravity, only the walker could change the bus's speed, so the
        // narrow range below measures the contact alone.
        bus.LinearDamping = 0f;
        bus.Velocity = new Vector3(11, 0, 0);
        world.Seconds(4);

        Assert.Equal(new[] { "hit Walker" }, busLog.Lines);
        Assert.Equal(new[] { "hit Bus" }, walkerLog.Lines);
        Assert.InRange(busLog.Collisions[0].OwnVelocity.X, 10.9f, 11.01f);
        Assert.InRange(bus.Velocity.X, 10.9f, 11.01f);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_ones()
    {
        Rigidbody box = null!, pusher = null!;
        using var world = new PhysicsScene(scene =>
        {
            box = PhysicsScene.AddBox(scene, "Box", new Vector3(2, 0, 0), Vector3.One, 50f);
            pusher = PhysicsScene.AddBox(scene, "Pusher", new Vector3(0, 0, 0), new Vector3(1, 1, 3), 1000f);
            pusher.IsKinematic = true;
        });
        // 120 steps of 0.05 m carry the pusher 6 m, a steady 3 m/s at 60 steps a second. Its
        // leading face ends at x = 6.5, so the box must have been shoved ahead of it.
        for (int i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(3f / 60f, 0, 0);
            world.Host.Step(1);
        }
        Assert.InRange(pusher.WorldCenterOfMass.X, 5.9f, 6.1f);
        Assert.True(box.Transform.Position.X > 6.4f, $"box at {box.Transform.Position}");

        pusher.Transform.Position = new Vector3(500, 0, 0);   // a jump is a move, not a sweep through the world
        world.Host.Step(2);
        Assert.InRange(pusher.WorldCenterOfMass.X, 499.9f, 500.1f);
        // Taken as a sweep, 494 m in one step would be nearly 30,000 m/s, and a box in its path
        // would be flung away.
        Assert.True(box.Velocity.Length() < 5f);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_inputs_end_bit_identical()
    {
        static Vector3[] Run()
        {
            var bodies = new List<Rigidbody>();
            using var world = new PhysicsScene(scene =>
            {
                for (int i = 0; i < 30; i++)
                {
                    // Levels are 1.1 m apart for boxes 0.8 m high, so none overlap at the start,
                    // while the small sideways offsets make them land on one another. Such a pile
                    // magnifies the slightest difference between runs.
                    var b = PhysicsScene.AddBox(scene, "Box" + i, new Vector3(i % 5 * 0.7f, 1 + i * 1.1f, i % 3 * 0.4f), new Vector3(1, 0.8f, 1.2f), 10 + i);
                    b.AngularVelocity = new Vector3(0.1f * i, 0.3f, -0.05f * i);
                    bodies.Add(b);
                }
            });
            world.Seconds(6);
            // ToArray reads the 30 positions and then the 30 velocities while the world still
            // exists; a lazy query would run after its disposal.
            return bodies.Select(b => b.Transform.Position).Concat(bodies.Select(b => b.Velocity)).ToArray();
        }
        Vector3[] first = Run(), second = Run();
        Assert.Equal(first, second);
    }

    [Fact]
    public void At_time_scale_one_ten_thousandth_the_world_nearly_stands_still()
    {
        Rigidbody box = null!;
        using var world = new PhysicsScene(scene => box = PhysicsScene.AddBox(scene, "Box", new Vector3(0, 50, 0), Vector3.One, 10));
        world.Host.Runtime.TimeScale = 0.0001f;
        // 60 s at this scale is 0.006 s of game time, less than one step of 1/60 s, so at most one
        // step may run.
        world.Seconds(60);
        PhysicsWorld physics = world.Scene.Physics;
        Assert.InRange(physics.StepCount, 0, 1);
        Assert.InRange(box.Transform.Position.Y, 49.99f, 50f);

        world.Host.Runtime.TimeScale = 1f;
        world.Seconds(1);
        // StepCount runs on from the slow part, hence 60 or 61.
        Assert.InRange(physics.StepCount, 60, 61);
        Assert.InRange(box.Transform.Position.Y, 44f, 46f);    // about g/2 after a second of falling
    }
}
