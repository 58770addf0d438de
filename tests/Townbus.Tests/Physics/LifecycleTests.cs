/*
 * Checks that the physics world keeps up when objects are destroyed, moved by hand, reloaded or
 * given broken numbers. Each test changes a scene object or body after the world has run, then
 * looks at the world from outside, through body counts, ray casts and trigger events. A scene
 * reload replaces the PhysicsWorld, so a reference taken earlier still points to the old one.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class LifecycleTests
{
    [Fact]
    public void A_body_destroyed_inside_a_volume_lets_the_volume_know_once_and_leaves_the_world()
    {
        Rigidbody bus = null!;
        BoxCollider stop = null!;
        using var world = new PhysicsScene(scene =>
        {
            bus = PhysicsScene.AddBox(scene, "Bus", Vector3.Zero, new Vector3(2.5f, 3, 12), 12000f);
            stop = PhysicsScene.AddVolume(scene, "Stop", new Vector3(0, 1.5f, 0), new Vector3(8, 3, 20), "BusStation");
        });
        var stopLog = stop.SceneObject.AddComponent<EventLog>();
        world.Seconds(1);
        int bodies = world.Scene.Physics.BodyCount;
        world.Scene.Destroy(bus.SceneObject);
        world.Seconds(1);
        Assert.Equal(new[] { "enter Bus", "exit Bus" }, stopLog.TriggerLines);
        Assert.Equal(bodies - 1, world.Scene.Physics.BodyCount);
        // The ray ends at y = 0.5, above the ground but below the bus's roof at 3, so it could
        // only hit a bus left behind; rays pass through the stop, a trigger volume.
        Assert.False(world.Scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 9.5f, out _));
    }

    [Fact]
    public void A_moved_static_collider_takes_its_new_place_when_refreshed_and_a_reloaded_scene_starts_empty()
    {
        SceneObject wall = null!;
        using var world = new PhysicsScene(scene =>
        {
            wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 0, 10);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 1);
        });
        world.Host.Step(1);
        PhysicsWorld physics = world.Scene.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, out RaycastHit before));
        // The wall is 1 m thick, so its near face is half a metre before its centre.
        Assert.Equal(9.5f, before.Distance, 3);

        wall.Transform.Position = new Vector3(0, 0, 20);
        // No step runs between the refresh and the next ray, so Refresh itself must move the
        // collider.
        physics.Refresh(wall);
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, out RaycastHit after));
        Assert.Equal(19.5f, after.Distance, 3);

        // Loading runs the registered builder again, which also points the wall variable at the
        // new object.
        world.Host.LoadScene(PhysicsScene.SceneName);
        world.Host.Step(1);
        Assert.NotSame(physics, world.Scene.Physics);
        Assert.Equal(2, world.Scene.Physics.BodyCount);   // the ground and the rebuilt wall
        Assert.Equal(0, physics.BodyCount);
    }

    [Fact]
    public void A_broken_pose_or_velocity_never_reaches_the_solver()
    {
        Rigidbody box = null!;
        using var world = new PhysicsScene(scene => box = PhysicsScene.AddBox(scene, "Box", new Vector3(3, 0, 4), Vector3.One, 10f));
        world.Seconds(0.5);
        Vector3 resting = box.Transform.Position;
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        world.Host.Step(1);
        Assert.Equal(resting.X, box.Transform.Position.X, 3);
        // The two guards act at different times: a broken position is accepted and undone by the
        // next step, while a broken velocity is refused on assignment.
        Assert.Throws<ArgumentException>(() => box.Velocity = new Vector3(float.PositiveInfinity, 0, 0));
        world.Seconds(0.5);
        Assert.True(float.IsFinite(box.Transform.Position.X) && float.IsFinite(box.Velocity.Y));
    }
}
