/*
 * Reduces a running game to seven named hashes, so that a mismatch between two digests points at
 * the part that differs. Of looks up the active scene, its controller and the bus once, then
 * passes them to one helper per part. Each helper feeds a fresh hasher, only reads the game and
 * shares no running state with the others. Two digests are comparable only when both were built
 * with the same Add calls and the same rounding steps.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Physics;
using Townbus.Engine.Replays;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content.Buses;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Game.Replays;

/// <summary>
/// The game's state in a few hashed parts, rounded so that float noise below what a player could
/// ever see hashes alike while a real divergence does not: poses to the millimetre and to 1e-4 of
/// a rotation, speeds to the centimetre per second, fuel and health to a hundredth.
/// </summary>
public static class GameStateDigest
{
    const float Metres = 0.001f, Turn = 0.0001f, MetresPerSecond = 0.01f, Points = 0.01f;
    const double GameSeconds = 0.001;

    public static IReadOnlyList<StatePart> Of(GameRuntime runtime)
    {
        Scene? scene = runtime.ActiveScene;
        GameController? controller = scene?.FindComponent<GameController>();
        // The controller's own bus wins. The tag search covers a scene with no controller or a
        // controller without a bus, and with no active scene the result is null.
        Transform? bus = controller?.bus ?? scene?.FindWithTag(BusTemplates.Tag)?.Transform;
        return
        [
            new("scene", SceneAndClock(runtime)),
            new("bus", Bus(bus)),
            new("bodies", Bodies(scene, bus)),
            new("traffic", Traffic(scene)),
            new("passengers", Passengers(scene)),
            new("mission", Mission(controller)),
            new("progress", Progress(runtime)),
        ];
    }

    /// <summary>
    /// The frame count is hashed exactly, so two runs agree here only when sampled on the same
    /// frame.
    /// </summary>
    static uint SceneAndClock(GameRuntime runtime) => new StateHasher()
        .Add(runtime.ActiveScene?.Name)
        .Add(runtime.Clock.FrameCount)
        .Add(runtime.Clock.Time, GameSeconds)
        .Add(runtime.TimeScale, 1e-6)
        .Hash;

    static uint Bus(Transform? bus)
    {
        var h = new StateHasher();
        // Without a bus the part is the hash of an empty hasher, so two runs that both lack one
        // agree.
        if (bus is null) return h.Hash;
        h.Add(bus.Position, Metres).Add(bus.Rotation, Turn);
        if (bus.SceneObject.GetComponent<Rigidbody>() is Rigidbody body) h.Add(body.Velocity, MetresPerSecond);
        // The rear section of an articulated bus is part of the bus's state.
        if (RearSection(bus) is Transform rear)
        {
            h.Add(rear.Position, Metres).Add(rear.Rotation, Turn);
            if (rear.SceneObject.GetComponent<Rigidbody>() is Rigidbody rearBody) h.Add(rearBody.Velocity, MetresPerSecond);
        }
        return h.Hash;
    }

    static uint Bodies(Scene? scene, Transform? bus)
    {
        var h = new StateHasher();
        if (scene is null) return h.Hash;
        foreach (Rigidbody body in scene.FindComponents<Rigidbody>())
        {
            // The bus and its rear section are left out because Bus already hashes them, which
            // keeps a bus divergence out of this part. The null test must come before RearSection,
            // which dereferences its argument.
            if (body.IsKinematic || !body.IsSimulated || body.Transform == bus || bus is not null && body.Transform == RearSection(bus)) continue;
            h.Add(body.SceneObject.Name).Add(body.Transform.Position, Metres).Add(body.Transform.Rotation, Turn);
        }
        return h.Hash;
    }

    static Transform? RearSection(Transform bus) => bus.SceneObject.GetComponent<Bus.BusModel>()?.RearSection;

    static uint Traffic(Scene? scene)
    {
        var h = new StateHasher();
        if (scene?.FindComponent<TrafficSpawner>() is not TrafficSpawner traffic) return h.Hash;
        // The counts mark where cars end and walkers begin; both lists add the same kind of
        // values, so poses alone would not show the boundary.
        h.Add(traffic.Cars.Count).Add(traffic.Pedestrians.Count);
        foreach (TrafficCar car in traffic.Cars) h.Add(car.Transform.Position, Metres).Add(car.Transform.Rotation, Turn);
        foreach (Pedestrian walker in traffic.Pedestrians) h.Add(walker.Transform.Position, Metres).Add(walker.Transform.Rotation, Turn);
        return h.Hash;
    }

    static uint Passengers(Scene? scene)
    {
        var h = new StateHasher();
        if (scene is null) return h.Hash;
        foreach (Passanger p in scene.FindComponents<Passanger>())
            h.Add(p.SceneObject.ActiveInHierarchy).Add(p.is_move).Add(p.Transform.Position, Metres);
        return h.Hash;
    }

    static uint Mission(GameController? c)
    {
        var h = new StateHasher();
        if (c is null) return h.Hash;
        // A controller without a BusController hashes as stop -1 and not parked.
        h.Add(GameManager.Instance.mission_no).Add(GameManager.Instance.bus_name)
            .Add(c.minutes).Add(c.seconds).Add(c.current_time)
            .Add(c.fuel, Points).Add(c.Health, Points)
            .Add(c.isMissionComplete).Add(c.IsMissionFailed)
            .Add(c.BusController?.CurrentStop ?? -1).Add(c.BusController?.IsParked ?? false);
        return h.Hash;
    }

    static uint Progress(GameRuntime runtime)
    {
        var h = new StateHasher();
        // Ordinal sorting keeps the hash independent of the snapshot's own order and of the
        // machine's culture.
        foreach ((string key, int value) in runtime.Prefs.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal)) h.Add(key).Add(value);
        return h.Hash;
    }
}
