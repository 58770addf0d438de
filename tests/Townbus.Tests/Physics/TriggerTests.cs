/*
 * Checks when bodies and trigger volumes tell each other of entering and leaving, and that rays
 * ignore such volumes. BusAndStop sets up a bus and a stop volume and puts an EventLog on the bus;
 * the tests then move the bus, or take the volume away, and compare the whole list of trigger
 * lines, so a repeated or missing event fails. The caller must dispose the returned world.
 */
using System.Numerics;
using Townbus.Engine.Physics;

namespace Townbus.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class TriggerTests
{
    static (PhysicsScene World, Rigidbody Bus, EventLog Log, BoxCollider Stop) BusAndStop(Vector3 busStart)
    {
        Rigidbody bus = null!;
        BoxCollider stop = null!;
        var world = new PhysicsScene(scene =>
        {
            bus = PhysicsScene.AddBox(scene, "Bus", busStart, new Vector3(2.5f, 3f, 12f), 12000f, "Bus");
            // Added during the build, before the tests run the world, so that a bus starting
            // inside the volume has its first entry logged.
            bus.SceneObject.AddComponent<EventLog>();
            stop = PhysicsScene.AddVolume(scene, "StopA(Clone)", new Vector3(0, 1.5f, 0), new Vector3(8, 3, 20), "BusStation");
        });
        return (world, bus, bus.SceneObject.GetComponent<EventLog>()!, stop);
    }

    [Fact]
    public void A_body_driving_through_a_volume_enters_once_and_exits_once()
    {
        var (world, bus, log, _) = BusAndStop(new Vector3(-30, 0.01f, 0));
        // A variable from a deconstruction cannot be declared with using, so this second name
        // disposes the world when the test ends.
        using var _w = world;
        bus.UseGravity = false;
        bus.Velocity = new Vector3(10, 0, 0);
        // The volume reaches 4 m to each side and the bus 1.25 m, so they overlap while the bus is
        // between x = -5.25 and 5.25, roughly from 2.5 to 3.5 s. The rest of the run would show a
        // late second event.
        world.Seconds(7);
        Assert.True(bus.Transform.Position.X > 30, $"the bus only got to {bus.Transform.Position}");
        Assert.Equal(new[] { "enter StopA(Clone)", "exit StopA(Clone)" }, log.TriggerLines);
    }

    [Fact]
    public void A_body_parked_inside_hears_nothing_more_until_it_leaves()
    {
        var (world, bus, log, _) = BusAndStop(new Vector3(0, 0.01f, 0));
        using var _w = world;
        world.Seconds(2);                       // settles on the ground and falls asleep
        bus.Constraints = RigidbodyConstraints.FreezeAll;
        world.Seconds(120);
        Assert.Equal(new[] { "enter StopA(Clone)" }, log.TriggerLines);

        bus.Constraints = RigidbodyConstraints.None;
        bus.UseGravity = false;
        // Lifted clear of the road with gravity off, the bus slides without friction. It is out
        // once it has gone 16 m, half the volume's length plus half its own, and 3 s at 10 m/s is
        // ample.
        bus.Transform.Position += new Vector3(0, 0.05f, 0);
        bus.Velocity = new Vector3(0, 0, 10);
        world.Seconds(3);
        Assert.Equal(new[] { "enter StopA(Clone)", "exit StopA(Clone)" }, log.TriggerLines);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void A_volume_that_goes_away_around_a_body_gives_one_exit(string how)
    {
        var (world, bus, log, stop) = BusAndStop(new Vector3(0, 0.01f, 0));
        using var _w = world;
        var volumeLog = stop.SceneObject.AddComponent<EventLog>();
        world.Seconds(1);
        switch (how)
        {
            case "hide": stop.SceneObject.SetActive(false); break;
            case "destroy": world.Scene.Destroy(stop.SceneObject); break;
            case "disable": stop.Enabled = false; break;
        }
        world.Seconds(2);
        Assert.Equal(new[] { "enter StopA(Clone)", "exit StopA(Clone)" }, log.TriggerLines);
        // Here the volume's own object stays active and only its collider is off, so its log must
        // show the exit as well.
        if (how == "disable") Assert.Equal(new[] { "enter Bus", "exit Bus" }, volumeLog.TriggerLines);

        // A destroyed volume cannot come back. The other two are switched on again around a bus
        // that has not moved, which must count as a new entry.
        if (how == "destroy") return;
        if (how == "hide") stop.SceneObject.SetActive(true);
        else stop.Enabled = true;
        world.Seconds(1);
        Assert.Equal(new[] { "enter StopA(Clone)", "exit StopA(Clone)", "enter StopA(Clone)" }, log.TriggerLines);
    }

    [Fact]
    public void Rays_pass_through_trigger_volumes_and_what_the_filter_refuses()
    {
        var (world, bus, _, _) = BusAndStop(new Vector3(0, 0.01f, 0));
        using var _w = world;
        world.Seconds(1);
        PhysicsWorld physics = world.Scene.Physics;

        // At x = 6 the ray passes beside both the volume and the bus, giving the plain distance to
        // the ground.
        Assert.True(physics.Raycast(new Vector3(6, 10, 0), -Vector3.UnitY, 20f, out RaycastHit ground));
        Assert.Equal("Ground", ground.Collider.SceneObject.Name);
        Assert.Equal(10f, ground.Distance, 2);
        Assert.Null(ground.Rigidbody);

        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out RaycastHit roof));
        Assert.Same(bus, roof.Rigidbody);
        // With the bus refused by the filter, the ray goes on through the stop volume to the road,
        // so both kinds of passing through are tested at once.
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out RaycastHit under, c => c.AttachedRigidbody != bus));
        Assert.Equal("Ground", under.Collider.SceneObject.Name);
        // This ray ends at y = 5, above the roof and the ground, so nothing is within its range.
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 5f, out _, c => c.AttachedRigidbody != bus));
    }
}
