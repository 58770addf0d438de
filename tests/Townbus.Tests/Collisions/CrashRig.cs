using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game;
using Townbus.Game.Bus;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Collisions;

/// <summary>The town with no traffic and a bus that can be aimed at things and driven by set commands.</summary>
sealed class CrashRig : IDisposable
{
    public CrashRig(string bus = "RCCBus1")
    {
        Host = GameApp.StartHeadless(new HostOptions());
        Host.Runtime.LaunchOptions[TownTraffic.DensityOption] = "0";
        Host.Runtime.LaunchOptions[FreeDrive.Option] = "true";
        Host.Runtime.LaunchOptions[FreeDrive.BusOption] = bus;
        Host.LoadScene("GamePlay");
        Host.Step(10);
        Car = Host.FindComponent<CarController>()!;
        Recovery = Car.SceneObject.GetComponent<BusRecovery>()!;
        Impacts = Car.SceneObject.GetComponent<BusImpacts>()!;
        Town = Recovery.Town!;
        Furniture = Host.FindComponent<StreetFurniture>()!;
        Camera = Host.FindComponent<ChaseCamera>()!;
    }

    public BusRecovery Recovery { get; }
    public BusImpacts Impacts { get; }
    public TownData Town { get; }
    public StreetFurniture Furniture { get; }
    public ChaseCamera Camera { get; }

    /// <summary>Launches the bus so that its nose (shifted <paramref name="sideways"/> to its right) meets <paramref name="target"/> after <paramref name="gapM"/>.</summary>
    public void LaunchNoseAt(Vector3 target, Vector3 heading, float kmh, float gapM, float sideways = 0f)
    {
        heading = Vector3.Normalize(heading with { Y = 0 });
        Vector3 right = new(heading.Z, 0, -heading.X);
        BusModel model = Car.SceneObject.GetComponent<BusModel>()!;
        Launch(target with { Y = 0 } - heading * (model.FrontZ + gapM) - right * sideways, heading, kmh);
    }

    public GameHost Host { get; }
    public CarController Car { get; }
    public Transform Bus => Car.Transform;
    public Scene Scene => Host.Runtime.ActiveScene!;

    /// <summary>Puts the bus down at <paramref name="at"/> heading along <paramref name="heading"/>, already moving at <paramref name="kmh"/>.</summary>
    public void Launch(Vector3 at, Vector3 heading, float kmh)
    {
        heading = Vector3.Normalize(heading with { Y = 0 });
        Bus.Position = at with { Y = 0.05f };
        Bus.Rotation = Transform.LookRotation(heading, Vector3.UnitY);
        Car.Rigidbody.Velocity = heading * (kmh / 3.6f);
        Car.Rigidbody.AngularVelocity = Vector3.Zero;
    }

    public void Drive(float steer, float throttle, float brake = 0f) => Car.InputOverride = new DriveInput(steer, throttle, brake, false, false);

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Solid town colliders named <paramref name="name"/>.</summary>
    public IEnumerable<BoxCollider> Colliders(string? name = null)
        => Scene.Objects.Where(o => (name is null || o.Name == name) && o.ActiveInHierarchy && o.GetComponentInParent<Rigidbody>() is null).Select(o => o.GetComponent<BoxCollider>()).OfType<BoxCollider>().Where(c => !c.IsTrigger);

    public void Dispose() => Host.Dispose();
}
