using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content.Buses;
using Townbus.Tests.Physics;

namespace Townbus.Tests.Buses;

/// <summary>A bus template on a wide flat ground, driven by commands set each frame (a cruise
/// control holds a pace), with the points of the bus that tests follow.</summary>
sealed class ArticulatedDrive : IDisposable
{
    readonly PhysicsScene world;
    float paceMps = float.NaN;
    float steer;

    public ArticulatedDrive(string busName = "RCCBus3", Action<Scene>? build = null)
    {
        SceneObject bus = null!;
        world = new PhysicsScene(scene =>
        {
            bus = scene.Instantiate(scene.Runtime.Templates.Load(BusTemplates.Folder + busName)!, Vector3.Zero, Quaternion.Identity);
            build?.Invoke(scene);
        }, groundSize: 4000f);
        Bus = bus;
        Car = bus.GetComponent<CarController>()!;
        Model = bus.GetComponent<BusModel>()!;
        world.Host.Step(90);
    }

    public SceneObject Bus { get; }
    public CarController Car { get; }
    public BusModel Model { get; }
    public Scene Scene => world.Scene;
    public Townbus.Engine.Hosting.GameHost Host => world.Host;
    public Transform? Rear => Model.RearSection;
    public HingeJoint? Joint => Rear?.SceneObject.GetComponent<HingeJoint>();
    public float Bend => Joint?.AngleDegrees ?? 0f;

    public Vector3 FrontAxle => Bus.Transform.TransformPoint(new Vector3(0, 0, Model.FrontAxleZ));
    public Vector3 RearAxle => Rear is { } r ? r.TransformPoint(new Vector3(0, 0, Model.RearSectionAxleZ)) : Bus.Transform.TransformPoint(new Vector3(0, 0, Model.RearAxleZ));

    /// <summary>The front corner on the outside of a turn to the left.</summary>
    public Vector3 OuterFrontCorner => Bus.Transform.TransformPoint(new Vector3(Model.WidthM / 2, 0, Model.FrontZ));

    /// <summary>Where the joint is, seen from the front section and from the rear one.</summary>
    public (Vector3 Front, Vector3 Rear) JointEnds =>
        (Bus.Transform.TransformPoint(new Vector3(0, 0, Model.JointZ ?? 0)), Rear?.Position ?? Vector3.Zero);

    public float SpeedKmh => Car.SpeedKmh;

    /// <summary>From now on the throttle and brake hold this speed (negative: reverse) while steering <paramref name="steering"/>.</summary>
    public void Cruise(float kmh, float steering)
    {
        paceMps = kmh / 3.6f;
        steer = steering;
        Apply();
    }

    public void Stop()
    {
        paceMps = 0f;
        Car.InputOverride = new DriveInput(steer, 0f, 1f);
    }

    /// <summary>Runs frames, calling <paramref name="each"/> after every one.</summary>
    public void Frames(int frames, Action? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Apply();
            world.Host.Step(1);
            each?.Invoke();
        }
    }

    public void Seconds(double seconds, Action? each = null) => Frames((int)Math.Round(seconds * 60), each);

    void Apply()
    {
        if (float.IsNaN(paceMps) || paceMps == 0f) return;
        float speed = Car.ForwardSpeed;
        bool reverse = paceMps < 0f;
        float gap = reverse ? speed - paceMps : paceMps - speed;   // how much faster to go, along the gear
        float pedal = Math.Clamp(gap * 0.8f, 0f, 1f);
        float brake = Math.Clamp(-gap * 0.5f, 0f, 1f);
        Car.InputOverride = reverse
            ? new DriveInput(steer, brake > 0f ? brake : 0f, pedal)
            : new DriveInput(steer, pedal, brake);
    }

    public void Dispose() => world.Dispose();
}
