using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>
/// Drives a bus on raycast wheels: the front wheels steer, the rear wheels pull, every wheel
/// brakes and grips. It reads the driver's keys, gamepad and on-screen controls each physics
/// step, and shows the result on the wheel models, the body's lean, the brake lights and the
/// engine's sound. While <see cref="CanControl"/> is false it ignores the driver and holds the
/// bus still with its brakes.
/// </summary>
public sealed class CarController : Component, IPhysicsStepHandler
{
    // Suspension and tyres, shared by every bus -----------------------------------------------
    const float springNPerM = 290000f;
    const float dampingRatio = 0.6f;
    const float suspensionRestM = 0.45f;
    const float lateralStiffness = 0.55f;          // share of sideways slip a tyre takes out per step
    const float rollingResistance = 0.009f;
    const float dragAreaM2 = 4.6f;                 // drag coefficient × frontal area
    const float airDensityKgPerM3 = 1.2f;
    const float holdBelowMps = 0.35f;              // below this, an idle bus is held by its brakes
    const float gearChangeMps = 0.5f;              // below this, the brake pedal selects reverse
    const float governorBandShare = 0.03f;         // pull fades over the last 3 % below top speed
    const float handbrakeShare = 0.8f;
    const float gamepadDeadZone = 0.12f;
    const float gravityMps2 = 9.81f;
    // A wheel meeting a step up (a kerb) jolts the bus and scrubs a little speed, so it is felt.
    const float kerbStepM = 0.07f;
    const float kerbScrubPerMetreOfStep = 2.5f;    // share of the wheel's speed lost per metre of rise
    // Pulling with the wheels turned and getting nowhere means the nose is pressed against
    // something: the bus is helped to pivot its nose along it, as a driver expects, instead of
    // being held there until reversed.
    const float pressedBelowMps = 0.6f;
    const float pressedAfterSeconds = 0.25f;
    const float pivotRadPerSec = 0.8f;
    // The joint of an articulated bus is damped, as a real one is by its hydraulics: lightly going
    // ahead, hard in reverse, where a pushed rear section would otherwise fold away at once.
    const float jointDampingShareAhead = 0.03f;    // share of the sections' turn against each other taken out per step
    const float jointDampingShareReverse = 0.6f;

    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR", "WheelRL2", "WheelRR2" };

    readonly List<Wheel> wheels = new();
    readonly List<Rigidbody> trailingBodies = new();
    RaycastHit[] hits = Array.Empty<RaycastHit>();
    VehicleTuning tuning = new();
    Rigidbody? body;
    CarPresentation? presentation;
    Func<Collider, bool>? wheelRayFilter;
    DriveInput screenInput;
    Vector3 lastVelocity;
    Vector3 acceleration;
    bool wheelsBuilt;
    float pressedSeconds;

    /// <summary>True while the driver's input drives the bus; false holds it still with the brakes.</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>How quickly the steering follows the driver, 0.25 … 3 (1 is normal); the player's setting until set here.</summary>
    public float SteeringSensitivity
    {
        get => Math.Clamp(steeringSensitivity ?? Runtime.Settings.Current.SteeringSensitivity, 0.25f, 3f);
        set => steeringSensitivity = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.25f, 3f);
    }
    float? steeringSensitivity;

    /// <summary>When set, these commands drive the bus instead of the player's (autopilot, replays).</summary>
    public DriveInput? InputOverride { get; set; }

    public VehicleTuning Tuning => tuning;

    public Rigidbody Rigidbody => body ??= SceneObject.GetComponent<Rigidbody>()
        ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has a car controller but no rigidbody; equip it with VehicleKit.Equip.");

    /// <summary>Speed over the ground in metres per second.</summary>
    public float Speed => Rigidbody.Velocity.Length();

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Speed along the bus's heading: negative while reversing.</summary>
    public float ForwardSpeed => Vector3.Dot(Rigidbody.Velocity, FlatForward());

    /// <summary>Pull applied in the last step: 0 … 1 ahead, −1 … 0 in reverse.</summary>
    public float Throttle { get; private set; }

    /// <summary>Braking applied in the last step, 0 … 1 (the hold at rest counts).</summary>
    public float Brake { get; private set; }

    /// <summary>Steering now, −1 (full left) … 1 (full right) of the lock at walking pace.</summary>
    public float Steer => SteerAngleDegrees / tuning.MaxSteerLowSpeedDeg;

    /// <summary>Angle of the front wheels in degrees, positive to the right.</summary>
    public float SteerAngleDegrees { get; private set; }

    /// <summary>True while the driver brakes (or the handbrake is on) and the bus is moving or held.</summary>
    public bool IsBraking { get; private set; }

    public bool IsReversing { get; private set; }

    public bool IsHornSounding => presentation is { HornSounding: true };

    /// <summary>How far the springs sink under the bus's own weight.</summary>
    internal float StaticSagM => tuning.MassKg * gravityMps2 / (Math.Max(wheels.Count, 1) * springNPerM);

    /// <summary>Steps up (kerbs) the wheels have struck since the bus was made.</summary>
    public int KerbStrikes { get; private set; }

    /// <summary>How hard the last kerb strike was: the rise in metres times the wheel's speed in metres per second.</summary>
    public float LastKerbStrike { get; private set; }

    /// <summary>Bodies hinged behind the bus that carry wheels of their own (the rear section of an articulated bus).</summary>
    public IReadOnlyList<Rigidbody> TrailingBodies => trailingBodies;

    /// <summary>Number of wheels on the road after the last step.</summary>
    public int WheelsOnGround => wheels.Count(w => w.Grounded);

    /// <summary>Gives the bus its ratings and dimensions; the wheels are placed again.</summary>
    public void Setup(VehicleTuning newTuning)
    {
        newTuning.Validate();
        tuning = newTuning;
        wheelsBuilt = false;
    }

    /// <summary>Puts every hinged section straight behind the bus again, moving as the bus moves:
    /// for a bus the game has just set down somewhere (a reset, a stop's bay).</summary>
    public void StraightenTrailingBodies()
    {
        if (!wheelsBuilt && SceneObject is not null) BuildWheels();
        Rigidbody rb = Rigidbody;
        foreach (Rigidbody trailing in trailingBodies)
        {
            Transform t = trailing.Transform;
            if (trailing.SceneObject.GetComponent<HingeJoint>() is not { } joint || t.Parent != Transform) continue;
            // Straight is no turn against the bus, with the pin where it is on the bus.
            Vector3 pinOnBus = t.LocalPosition + Vector3.Transform(joint.Anchor, t.LocalRotation);
            t.LocalRotation = Quaternion.Identity;
            t.LocalPosition = pinOnBus - joint.Anchor;
            trailing.Velocity = rb.Velocity;
            trailing.AngularVelocity = rb.AngularVelocity;
        }
    }

    /// <summary>What the on-screen controls ask for; kept until they say otherwise.</summary>
    public void SetScreenInput(float steer, float throttle, float brake, bool horn = false)
        => screenInput = new DriveInput(steer, throttle, brake, false, horn).Clamped();

    /// <summary>The commands the player gives this frame: keys, gamepad and on-screen controls, the strongest of each.</summary>
    public DriveInput ReadPlayerInput()
    {
        InputState input = Runtime.Input;
        KeyBindings keys = Runtime.Keys;
        float keySteer = (keys.IsHeld(input, KeyBindings.SteerRight) ? 1f : 0f) - (keys.IsHeld(input, KeyBindings.SteerLeft) ? 1f : 0f);
        float padSteer = input.GetAxis("Gamepad LeftX");
        if (MathF.Abs(padSteer) < gamepadDeadZone) padSteer = 0f;
        float throttle = Math.Max(keys.IsHeld(input, KeyBindings.Accelerate) ? 1f : 0f, Math.Max(input.GetAxis("Gamepad RightTrigger"), screenInput.Throttle));
        float brake = Math.Max(keys.IsHeld(input, KeyBindings.Brake) ? 1f : 0f, Math.Max(input.GetAxis("Gamepad LeftTrigger"), screenInput.Brake));
        float steer = Strongest(keySteer, Strongest(padSteer, screenInput.Steer));
        return new DriveInput(steer, throttle, brake, keys.IsHeld(input, KeyBindings.Handbrake), keys.IsHeld(input, KeyBindings.Horn) || screenInput.Horn).Clamped();
    }

    protected override void Start()
    {
        _ = Rigidbody;
        BuildWheels();
        presentation = new CarPresentation(this);
    }

    protected override void OnEnable() => SceneObject.Scene.Physics.AddStepHandler(this);

    protected override void OnDisable()
    {
        SceneObject.Scene.Physics.RemoveStepHandler(this);
        presentation?.Silence();
    }

    // The physics step --------------------------------------------------------------------

    void IPhysicsStepHandler.PhysicsStep(float dt)
    {
        Rigidbody rb = Rigidbody;
        if (!rb.IsSimulated) return;
        if (!wheelsBuilt) BuildWheels();
        // A section hinged on the bus is held or let go with it.
        foreach (Rigidbody trailing in trailingBodies)
            if (trailing.Constraints != rb.Constraints) trailing.Constraints = rb.Constraints;

        DriveInput driver = CanControl ? (InputOverride ?? ReadPlayerInput()).Clamped() : DriveInput.None;
        Vector3 up = Transform.Up;
        Vector3 forward = FlatForward();
        Vector3 velocity = rb.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);

        (float drive, float brake) = Pedals(driver, forwardSpeed);
        bool hold = drive == 0f && MathF.Abs(forwardSpeed) < holdBelowMps;
        if (hold || !CanControl) brake = 1f;
        Throttle = drive;
        Brake = brake;
        IsBraking = brake > 0.05f && !hold || driver.Handbrake || !CanControl && MathF.Abs(forwardSpeed) >= holdBelowMps;
        IsReversing = drive < 0f || forwardSpeed < -0.3f;

        UpdateSteering(driver.Steer, forwardSpeed, dt);
        float driveForce = DriveForce(drive, forwardSpeed);
        StepWheels(rb, up, forward, driveForce, brake, driver.Handbrake, dt);
        PivotOffObstacle(rb, drive, forwardSpeed, dt);
        DampJoints(rb, forwardSpeed);
        ApplyAirDrag(rb, velocity, dt);

        acceleration = (rb.Velocity - lastVelocity) / dt;
        lastVelocity = rb.Velocity;
    }

    /// <summary>Turns the two pedals into pull (negative: reverse) and braking, the way an automatic bus does.</summary>
    static (float Drive, float Brake) Pedals(DriveInput driver, float forwardSpeed)
    {
        float brake = driver.Handbrake ? 1f : 0f;
        if (driver.Brake > 0f && driver.Throttle > 0f) return (0f, Math.Max(brake, driver.Brake));
        if (driver.Throttle > 0f)
            return forwardSpeed < -gearChangeMps ? (0f, Math.Max(brake, driver.Throttle)) : (brake > 0f ? 0f : driver.Throttle, brake);
        if (driver.Brake > 0f)
            return forwardSpeed > gearChangeMps ? (0f, Math.Max(brake, driver.Brake)) : (brake > 0f ? 0f : -driver.Brake, brake);
        return (0f, brake);
    }

    void UpdateSteering(float steerInput, float forwardSpeed, float dt)
    {
        float maxAngle = tuning.MaxSteerDegAt(forwardSpeed * 3.6f);
        float target = steerInput * maxAngle;
        float rate = tuning.SteerRateDegPerSec * SteeringSensitivity * (MathF.Abs(target) < MathF.Abs(SteerAngleDegrees) ? 1.5f : 1f);
        float step = rate * dt;
        float angle = SteerAngleDegrees + Math.Clamp(target - SteerAngleDegrees, -step, step);
        SteerAngleDegrees = Math.Clamp(angle, -maxAngle, maxAngle);
    }

    /// <summary>Pull at the driven wheels: limited by grip at low speed, by power above, faded near top speed.</summary>
    float DriveForce(float drive, float forwardSpeed)
    {
        if (drive == 0f) return 0f;
        float topMps = (drive > 0f ? tuning.TopSpeedKmh : VehicleTuning.ReverseTopSpeedKmh) / 3.6f;
        float speedInGear = drive > 0f ? forwardSpeed : -forwardSpeed;
        float governor = Math.Clamp((topMps - speedInGear) / (topMps * governorBandShare), 0f, 1f);
        float force = Math.Min(tuning.MaxDriveForceN, tuning.MaxPowerW / Math.Max(MathF.Abs(forwardSpeed), 0.1f));
        return force * drive * governor;
    }

    void StepWheels(Rigidbody rb, Vector3 up, Vector3 forward, float driveForce, float brake, bool handbrake, float dt)
    {
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, forward));
        float rayLength = suspensionRestM + tuning.WheelRadiusM;
        int driven = 0, grounded = 0;
        if (hits.Length != wheels.Count) hits = new RaycastHit[wheels.Count];
        for (int i = 0; i < wheels.Count; i++)
        {
            Wheel w = wheels[i];
            Transform frame = w.Body.Transform;
            Vector3 mount = frame.TransformPoint(w.Mount);
            w.Grounded = SceneObject.Scene.Physics.Raycast(mount, -frame.Up, rayLength, out hits[i], wheelRayFilter);
            if (!w.Grounded) { w.Compression = 0f; w.Load = 0f; w.LastGroundHeight = float.NaN; continue; }
            grounded++;
            if (w.Drives) driven++;
        }
        if (grounded == 0) return;

        float brakeForcePerWheel = brake * tuning.BrakeDecelerationMps2 * tuning.MassKg / grounded;
        (float sin, float cos) = SinCos(SteerAngleDegrees * MathF.PI / 180f);
        Vector3 steeredForward = forward * cos + right * sin;
        // The driven wheels go first, so the steered ones turn their push into a turn even when
        // the nose is pressed against a wall and the bus itself is not moving yet.
        for (int n = 0; n < 2 * wheels.Count; n++)
        {
            int i = n % wheels.Count;
            Wheel w = wheels[i];
            if (w.Drives != n < wheels.Count) continue;
            if (!w.Grounded) continue;
            RaycastHit hit = hits[i];
            Vector3 contact = hit.Point;
            Rigidbody body = w.Body;
            bool onBus = body == rb;
            Vector3 wheelUp = onBus ? up : body.Transform.Up;
            Vector3 wheelForward = onBus ? forward : FlatForward(body.Transform);
            Vector3 pointVelocity = body.GetPointVelocity(contact);
            float massShare = w.MassShareKg;
            float damping = 2f * dampingRatio * MathF.Sqrt(springNPerM * massShare);

            StrikeKerb(body, w, w.Mount.Y - hit.Distance, pointVelocity, massShare);
            w.Compression = Math.Min(rayLength - hit.Distance, suspensionRestM);
            float closing = -Vector3.Dot(pointVelocity, wheelUp);
            w.Load = Math.Max(0f, springNPerM * w.Compression + damping * closing);
            body.ApplyImpulse(wheelUp * (w.Load * dt), contact);

            Vector3 heading = w.Steers ? steeredForward : wheelForward;
            Vector3 side = Vector3.Normalize(Vector3.Cross(wheelUp, heading));
            float along = Vector3.Dot(pointVelocity, heading);
            float across = Vector3.Dot(pointVelocity, side);
            w.RollingSpeed = along;

            float sideways = -across * massShare * lateralStiffness;
            float longitudinal = 0f;
            if (w.Drives && driven > 0) longitudinal += driveForce / driven * dt;
            float wheelBrake = brakeForcePerWheel + (handbrake && !w.Steers ? handbrakeShare * tuning.BrakeDecelerationMps2 * massShare : 0f);
            wheelBrake += rollingResistance * w.Load;
            // Brakes stop a wheel; they never push it backwards.
            longitudinal -= MathF.Sign(along) * Math.Min(wheelBrake * dt, MathF.Abs(along) * massShare);

            float grip = tuning.GripMu * w.Load * dt;
            float total = MathF.Sqrt(sideways * sideways + longitudinal * longitudinal);
            if (total > grip && total > 0f)
            {
                sideways *= grip / total;
                longitudinal *= grip / total;
            }
            body.ApplyImpulse(side * sideways + heading * longitudinal, contact);
        }
    }

    /// <summary>Pulling but held still with the wheels turned: turns the bus on the spot towards the steering.</summary>
    void PivotOffObstacle(Rigidbody rb, float drive, float forwardSpeed, float dt)
    {
        float steer = Steer;
        bool pressed = drive != 0f && MathF.Abs(forwardSpeed) < pressedBelowMps && MathF.Abs(steer) > 0.2f && WheelsOnGround > 0;
        // A bus rocking against what holds it is still held: the time runs down, not out.
        pressedSeconds = pressed ? Math.Min(pressedSeconds + dt, 1f) : Math.Max(0f, pressedSeconds - 2f * dt);
        if (pressedSeconds < pressedAfterSeconds) return;
        // Reversing turns the tail the other way, as backing out of a corner does.
        float wanted = Math.Clamp(steer, -1f, 1f) * pivotRadPerSec * MathF.Sign(drive);
        Vector3 spin = rb.AngularVelocity;
        if (MathF.Abs(spin.Y) < MathF.Abs(wanted) || MathF.Sign(spin.Y) != MathF.Sign(wanted)) rb.AngularVelocity = spin with { Y = wanted };
    }

    /// <summary>Takes a share of each hinged section's turn against the bus out of both, as the joint's damper does.</summary>
    void DampJoints(Rigidbody rb, float forwardSpeed)
    {
        if (trailingBodies.Count == 0) return;
        float share = forwardSpeed < -gearChangeMps ? jointDampingShareReverse : jointDampingShareAhead;
        foreach (Rigidbody trailing in trailingBodies)
        {
            if (trailing.Constraints != RigidbodyConstraints.None) continue;
            float ownInertia = rb.InertiaTensor?.Y ?? rb.Mass, trailingInertia = trailing.InertiaTensor?.Y ?? trailing.Mass;
            Vector3 spin = rb.AngularVelocity, trailingSpin = trailing.AngularVelocity;
            float relative = trailingSpin.Y - spin.Y;
            // An equal and opposite twist: what one section loses the other gains.
            float twist = share * relative * ownInertia * trailingInertia / (ownInertia + trailingInertia);
            rb.AngularVelocity = spin with { Y = spin.Y + twist / ownInertia };
            trailing.AngularVelocity = trailingSpin with { Y = trailingSpin.Y - twist / trailingInertia };
        }
    }

    /// <summary>The road under a wheel rising sharply between two steps is a kerb met: a jolt and a little speed lost.</summary>
    void StrikeKerb(Rigidbody rb, Wheel w, float groundHeight, Vector3 pointVelocity, float massShare)
    {
        float rise = groundHeight - w.LastGroundHeight;
        w.LastGroundHeight = groundHeight;
        if (!(rise > kerbStepM)) return;
        var flat = new Vector3(pointVelocity.X, 0f, pointVelocity.Z);
        float speed = flat.Length();
        if (speed < 0.5f) return;
        KerbStrikes++;
        LastKerbStrike = rise * speed;
        float scrub = Math.Min(0.5f, rise * kerbScrubPerMetreOfStep) * speed;
        rb.ApplyImpulse(-flat / speed * (scrub * massShare));
    }

    static void ApplyAirDrag(Rigidbody rb, Vector3 velocity, float dt)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float speed = flat.Length();
        if (speed < 0.01f) return;
        float drag = 0.5f * airDensityKgPerM3 * dragAreaM2 * speed * speed;
        rb.ApplyImpulse(-flat / speed * (drag * dt));
    }

    // Presentation, once per frame --------------------------------------------------------

    protected override void Update()
    {
        if (!wheelsBuilt || presentation is null) return;
        bool horn = CanControl && (InputOverride?.Horn ?? ReadPlayerInput().Horn);
        presentation.Show(Runtime.Clock.DeltaTime, wheels, acceleration, horn);
    }

    // Building ----------------------------------------------------------------------------

    void BuildWheels()
    {
        wheels.Clear();
        trailingBodies.Clear();
        Rigidbody rb = Rigidbody;
        foreach (HingeJoint joint in SceneObject.GetComponentsInChildren<HingeJoint>(includeInactive: true))
            if (joint.ConnectedBody == rb && joint.SceneObject.GetComponent<Rigidbody>() is { } trailing) trailingBodies.Add(trailing);
        wheelRayFilter = c => c.AttachedRigidbody is not { } other || other != rb && !trailingBodies.Contains(other) && !other.IsSoft;
        float massShare = tuning.MassKg / CountWheels();
        float staticSag = massShare * gravityMps2 / springNPerM;
        float mountY = tuning.WheelRadiusM + suspensionRestM - staticSag;
        float frontZ = tuning.FrontAxleOffsetM + tuning.WheelbaseM / 2f, rearZ = tuning.FrontAxleOffsetM - tuning.WheelbaseM / 2f;
        float halfTrack = tuning.TrackM / 2f;
        AddWheel("WheelFL", new Vector3(-halfTrack, mountY, frontZ), steers: true, drives: false);
        AddWheel("WheelFR", new Vector3(halfTrack, mountY, frontZ), steers: true, drives: false);
        AddWheel("WheelRL", new Vector3(-halfTrack, mountY, rearZ), steers: false, drives: true);
        AddWheel("WheelRR", new Vector3(halfTrack, mountY, rearZ), steers: false, drives: true);
        if (FindDescendant(Transform, "WheelRL2") is not null || FindDescendant(Transform, "WheelRR2") is not null)
        {
            AddWheel("WheelRL2", new Vector3(-halfTrack, mountY, rearZ - 1.4f), steers: false, drives: true);
            AddWheel("WheelRR2", new Vector3(halfTrack, mountY, rearZ - 1.4f), steers: false, drives: true);
        }
        ShareMass();
        wheelsBuilt = true;
    }

    /// <summary>A wheel sits under its model when the bus has one, so that what is seen is what rolls.</summary>
    /// <summary>A wheel on a hinged rear section rides on that section and is not driven.</summary>
    void AddWheel(string name, Vector3 fallbackMount, bool steers, bool drives)
    {
        Transform? visual = FindDescendant(Transform, name);
        Vector3 mount = fallbackMount;
        Rigidbody body = Rigidbody;
        if (visual is not null)
        {
            if (visual.SceneObject.GetComponentInParent<Rigidbody>() is { } carrier && trailingBodies.Contains(carrier)) body = carrier;
            Vector3 local = body.Transform.InverseTransformPoint(visual.Position);
            mount = new Vector3(local.X, fallbackMount.Y, local.Z);
        }
        wheels.Add(new Wheel(name, mount, steers, drives && body == Rigidbody, visual, body, 0f));
    }

    /// <summary>Each wheel carries an equal share of the body it is mounted on.</summary>
    void ShareMass()
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            Wheel w = wheels[i];
            int onBody = wheels.Count(x => x.Body == w.Body);
            wheels[i] = new Wheel(w.Name, w.Mount, w.Steers, w.Drives, w.Visual, w.Body, w.Body.Mass / onBody);
        }
    }

    int CountWheels() => FindDescendant(Transform, "WheelRL2") is not null || FindDescendant(Transform, "WheelRR2") is not null ? 6 : 4;

    internal Vector3 FlatForward() => FlatForward(Transform);

    static Vector3 FlatForward(Transform frame)
    {
        Vector3 f = frame.Forward;
        f.Y = 0f;
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    /// <summary>Sine and cosine of a steering angle by their series, so that the same drive gives the
    /// same path on every machine (library trigonometry may differ in its last bits).</summary>
    static (float Sin, float Cos) SinCos(float x)
    {
        float x2 = x * x;
        float sin = x * (1f - x2 / 6f * (1f - x2 / 20f * (1f - x2 / 42f * (1f - x2 / 72f))));
        float cos = 1f - x2 / 2f * (1f - x2 / 12f * (1f - x2 / 30f * (1f - x2 / 56f * (1f - x2 / 90f))));
        return (sin, cos);
    }

    static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    internal static Transform? FindDescendant(Transform root, string name)
    {
        foreach (Transform child in root.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (FindDescendant(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
