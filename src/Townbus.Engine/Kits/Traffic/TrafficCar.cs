using System.Numerics;
using Townbus.Engine.Audio;
using Townbus.Engine.Physics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// A traffic car in the scene: its painted body, wheels that turn as it drives, brake lights and a
/// horn. The spawner's simulation drives it; this component shows what the simulation decided and
/// passes knocks from the bus back to it.
/// </summary>
public sealed class TrafficCar : Component
{
    public const string TagName = "TrafficCar";

    const float MassKg = 1300f;
    const float BusMassKg = 12000f;
    const float Restitution = 0.3f;
    const float MinimumImpactMs = 0.5f;
    const float MaxSteerRadians = 0.6f;
    const float SteerFollowPerSecond = 8f;

    readonly List<Transform> wheels = new();
    SceneObject? brakeLights;
    MeshRenderer body = null!;
    float wheelAngle;
    float steerRadians;
    float lastYaw = float.NaN;
    Rigidbody? pushedBus;
    Vector3 pushBack, pushedAt;

    public CarStyle Style { get; private set; }
    public Color Paint { get; private set; }
    public CarDimensions Dimensions { get; private set; }
    public AudioSource Horn { get; private set; } = null!;

    /// <summary>The car's body in the physics world: kinematic, following the traffic, and soft, so
    /// that a bus running into it is told of the contact instead of stopping dead against it.</summary>
    public Rigidbody Body { get; private set; } = null!;

    /// <summary>The simulated car this object shows; null once it has been taken out of the traffic.</summary>
    public TrafficCarState? State { get; internal set; }

    internal TrafficSpawner? Spawner { get; set; }

    public bool BrakeLightsOn => brakeLights?.ActiveSelf ?? false;

    /// <summary>Builds the car's parts under <paramref name="root"/>, which becomes a "TrafficCar".</summary>
    public static TrafficCar Create(SceneObject root, CarStyle style, Color paint)
    {
        CarMeshes meshes = CarModels.For(style);
        CarDimensions d = meshes.Dimensions;
        root.Tag = TagName;
        root.SetActive(false);   // every part is in place before the body joins the physics world
        TrafficCar car = root.AddComponent<TrafficCar>();
        car.Style = style;
        car.Paint = style == CarStyle.Taxi ? CarModels.TaxiYellow : paint;
        car.Dimensions = d;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, d.RoofY / 2, 0);
        box.Size = new Vector3(d.Width, d.RoofY, d.Length);
        car.Body = root.AddComponent<Rigidbody>();
        car.Body.IsKinematic = true;
        car.Body.IsSoft = true;
        car.Body.UseGravity = false;
        car.Body.Mass = MassKg;
        car.Horn = root.AddComponent<AudioSource>();
        car.Horn.Clip = HornSound.Clip;
        car.Horn.Volume = 0.8f;

        car.body = Renderer(root.CreateChild("Body"), CarModels.PaintedBody(style, car.Paint), new Material());
        car.brakeLights = root.CreateChild("BrakeLights");
        Renderer(car.brakeLights, meshes.BrakeLights, new Material { Unlit = true }).CastsShadow = false;
        car.brakeLights.SetActive(false);
        foreach ((string name, float x, float z) in (ReadOnlySpan<(string, float, float)>)[("WheelFL", -1, d.FrontAxleZ), ("WheelFR", 1, d.FrontAxleZ), ("WheelRL", -1, d.RearAxleZ), ("WheelRR", 1, d.RearAxleZ)])
        {
            SceneObject wheel = root.CreateChild(name, new Vector3(x * d.TrackHalfWidth, d.WheelRadius, z));
            Renderer(wheel, meshes.Wheel, new Material()).CoarseFromMetres = CarModels.PlainWheelsFromMetres;
            car.wheels.Add(wheel.Transform);
        }
        root.SetActive(true);
        return car;
    }

    static MeshRenderer Renderer(SceneObject obj, Mesh mesh, Material material)
    {
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>Takes the car out of its lane as a vehicle's push of <paramref name="impulse"/> (N·s, world)
    /// would: it slides and spins on the road, then drives on from the nearest lane or is replaced.</summary>
    public void OnHitByVehicle(Vector3 impulse, Vector3? contactPoint = null)
    {
        if (State is null || Spawner?.Simulation is not TrafficSimulation sim) return;
        Vector2 dv = Plane2D.Flat(impulse) / MassKg;
        float spin = 0;
        if (contactPoint is Vector3 at)
        {
            Vector2 lever = Plane2D.Flat(at) - State.Position;
            float inertia = MassKg * (Dimensions.Length * Dimensions.Length + Dimensions.Width * Dimensions.Width) / 12f;
            spin = (lever.X * impulse.Z - lever.Y * impulse.X) / inertia;
        }
        sim.Knock(State, dv, Math.Clamp(spin, -4f, 4f));
    }

    /// <summary>When the bus runs into the car, both take a share of the push that follows from their
    /// closing speed and masses: the car is knocked aside, the bus loses a little speed.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.OtherTag != "Bus" || State is null) return;
        Vector2 busVelocity = Plane2D.Flat(collision.OtherVelocity);
        if (busVelocity == Vector2.Zero && Spawner is not null) busVelocity = Spawner.BusVelocity;
        Vector2 closing = busVelocity - State.Heading * State.Speed;
        if (closing.Length() < MinimumImpactMs) return;
        float shared = BusMassKg * MassKg / (BusMassKg + MassKg) * (1 + Restitution);
        Vector3 impulse = Plane2D.Lift(closing * shared);
        OnHitByVehicle(impulse, collision.ContactPoint);
        // The bus's own handler reads its speed at the contact in this same delivery: push it back
        // only in the next frame step, so the damage it takes follows its speed before the knock.
        pushedBus = collision.OtherObject.GetComponentInParent<Rigidbody>();
        pushBack = -impulse;
        pushedAt = collision.ContactPoint;
    }

    protected override void Update()
    {
        if (pushedBus is null) return;
        if (!pushedBus.SceneObject.IsDestroyed) pushedBus.ApplyImpulse(pushBack, pushedAt);
        pushedBus = null;
    }

    /// <summary>Shows the simulated car's pose, wheel turn and brake lights.</summary>
    internal void Show(TrafficCarState state, float dt)
    {
        Transform.Position = Plane2D.Lift(state.Position);
        Transform.Rotation = Plane2D.Yaw(state.Heading);
        wheelAngle = (wheelAngle + state.Speed * dt / Dimensions.WheelRadius) % MathF.Tau;
        Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelAngle);
        Steer(state, dt);
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerRadians);
        for (int i = 0; i < wheels.Count; i++) wheels[i].LocalRotation = i < 2 ? steer * roll : roll;
        brakeLights!.SetActive(state.IsBraking);
    }

    /// <summary>Turns the front wheels as far as the car's rate of turn at its speed asks for.</summary>
    void Steer(TrafficCarState state, float dt)
    {
        float yaw = MathF.Atan2(state.Heading.X, state.Heading.Y);
        float wanted = 0;
        if (!float.IsNaN(lastYaw) && dt > 0 && state.Speed > 0.5f && !state.IsKnocked)
        {
            float turn = MathF.IEEERemainder(yaw - lastYaw, MathF.Tau) / dt;
            wanted = Math.Clamp(MathF.Atan((Dimensions.FrontAxleZ - Dimensions.RearAxleZ) * turn / state.Speed), -MaxSteerRadians, MaxSteerRadians);
        }
        lastYaw = yaw;
        if (dt > 0) steerRadians += (wanted - steerRadians) * MathF.Min(1, SteerFollowPerSecond * dt);
    }

    /// <summary>How far the front wheels are turned, radians (positive: to the right).</summary>
    public float SteerRadians => steerRadians;

    internal void SoundHorn() => Horn.Play();

    /// <summary>Forgets the last drive of a car that waited out of the traffic and paints it afresh, before it drives again.</summary>
    internal void ReturnToTraffic(Color paint)
    {
        Paint = Style == CarStyle.Taxi ? CarModels.TaxiYellow : paint;
        body.Mesh = CarModels.PaintedBody(Style, Paint);
        wheelAngle = 0;
        steerRadians = 0;
        lastYaw = float.NaN;
        pushedBus = null;
        Horn.Stop();
    }
}
