using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Tests.Physics;

namespace Townbus.Tests.Vehicles;

/// <summary>A bus on a wide flat road, driven through the test host's keys, one frame at a time.</summary>
public sealed class BusTrack : IDisposable
{
    readonly PhysicsScene world;

    public BusTrack(VehicleTuning? tuning = null, Action<Scene>? build = null, bool wheelModels = true, int seed = 1)
    {
        CarController car = null!;
        world = new PhysicsScene(scene =>
        {
            SceneObject bus = scene.CreateObject("Bus");
            bus.Tag = "Bus";
            if (wheelModels)
            {
                SceneObject shell = bus.CreateChild("Body", new Vector3(0, 1.6f, 0));
                foreach (var (name, x, z) in new[] { ("WheelFL", -1.05f, 3.5f), ("WheelFR", 1.05f, 3.5f), ("WheelRL", -1.05f, -2.7f), ("WheelRR", 1.05f, -2.7f) })
                    bus.CreateChild(name, new Vector3(x, 0.5f, z));
                bus.CreateChild("BrakeLights", new Vector3(0, 1, -6)).SetActive(false);
                _ = shell;
            }
            car = VehicleKit.Equip(bus, tuning ?? new VehicleTuning());
            build?.Invoke(scene);
        }, seed, groundSize: 8000f);   // room for a minute at top speed in any direction
        Car = car;
        Settle();
    }

    public CarController Car { get; }
    public Scene Scene => world.Scene;
    public Townbus.Engine.Hosting.GameHost Host => world.Host;
    public Vector3 Position => Car.Transform.Position;

    /// <summary>Lets the springs settle and the bus come to rest.</summary>
    public void Settle() => world.Seconds(1.5);

    public void Hold(params string[] keys)
    {
        foreach (string k in keys) Host.Input.HoldKey(k);
    }

    public void Release(params string[] keys)
    {
        foreach (string k in keys) Host.Input.ReleaseKey(k);
    }

    public void Frames(int frames) => Host.Step(frames);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; returns the seconds taken, or NaN if it never did.</summary>
    public double SecondsUntil(Func<bool> done, double limitSeconds)
    {
        int limit = (int)(limitSeconds * 60);
        for (int frame = 1; frame <= limit; frame++)
        {
            Host.Step(1);
            if (done()) return frame / 60.0;
        }
        return double.NaN;
    }

    public void Dispose() => world.Dispose();
}
