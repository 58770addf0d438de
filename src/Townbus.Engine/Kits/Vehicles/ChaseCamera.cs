using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>
/// Keeps the camera it sits on behind and above a vehicle, looking a little ahead of it as it
/// speeds up. C cycles the view: behind the bus, the driver's seat, straight above. Q and E look
/// left and right while held. Disabled, it leaves the camera where the game puts it; enabled
/// again, it glides back behind the bus.
/// The chase view is framed from the vehicle's body box (its chassis collider), so a long bus
/// is seen from further back and a tall one from higher up, always with the road ahead in view
/// over the roof. It never stays inside a wall, a pole or another car: it pulls in along the line
/// to the bus at once and eases back out when the way is clear.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>Launch option: "false" turns the top view north-up; anything else keeps it heading-up.</summary>
    public const string TopViewHeadingUpOption = "topViewHeadingUp";

    // Chase view -------------------------------------------------------------------------
    const float behindRearBaseM = 4f;
    const float behindRearPerMetreOfLength = 0.3f;
    const float sightAheadOfNoseM = 20f;      // the road this far beyond the nose shows over the roof
    const float sightPointHeightM = 1f;
    const float sightClearanceM = 0.6f;       // the line of sight passes this far over the front of the roof
    const float lookAheadOfNoseM = 0f;
    const float lookHeightM = 1f;
    const float lookAheadSecondsOfTravel = 0.5f;
    const float lookAheadMaxM = 8f;
    const float followPerSecond = 4f;         // how fast the camera closes the gap to where it wants to be
    const float turnPerSecond = 6f;
    const float glanceDeg = 75f;              // Q / E look this far to the side
    const float glancePerSecond = 6f;
    // Keeping out of solid geometry --------------------------------------------------------
    const float anchorAboveRoofM = 0.5f;      // the line to the bus ends over the middle of its roof
    const float wallMarginM = 0.5f;
    const float lensProbeM = 0.7f;            // a box this size round the lens must touch nothing
    const float probeStepM = 0.4f;
    // Cockpit and top views ----------------------------------------------------------------
    const float driverEyeHeightM = 2.4f;
    const float driverSeatFromNoseM = 1.3f;
    const float topHeightM = 45f;
    const float cockpitFieldOfViewDeg = 72f;  // wide enough to see both kerbs through the windscreen

    // Shake after a knock ------------------------------------------------------------------
    const float shakeMaxM = 0.35f;
    const float shakeFadePerSecond = 5f;

    float glance;
    bool placed;
    float? chaseFieldOfViewDeg;
    float rearZ = -6f, frontZ = 6f, roofM = 3.2f;
    float shake;
    Vector3 shakeOffset;

    public Transform? Target { get; private set; }

    public ChaseView View { get; private set; } = ChaseView.Chase;

    /// <summary>True: the top view turns with the bus, its nose up the screen. False: north (+Z) is up.</summary>
    public bool TopViewHeadingUp { get; set; } = true;

    /// <summary>How far behind the vehicle's rear bumper the chase view sits, in metres.</summary>
    public float BehindRearM => behindRearBaseM + behindRearPerMetreOfLength * (frontZ - rearZ);

    /// <summary>Height of the chase view above the road: the sight line to the road ahead clears the roof.</summary>
    public float ChaseHeightM
    {
        get
        {
            float run = BehindRearM + (frontZ - rearZ) + sightAheadOfNoseM;
            return sightPointHeightM + (roofM + sightClearanceM - sightPointHeightM) * run / sightAheadOfNoseM;
        }
    }

    /// <summary>Follows <paramref name="vehicle"/> from now on; the first target is picked up at once, without a glide.</summary>
    public void SetTarget(Transform? vehicle)
    {
        bool first = Target is null;
        Target = vehicle;
        if (vehicle is not null) Measure(vehicle);
        if (vehicle is not null && (first || !placed)) SnapBehind();
    }

    /// <summary>Moves to the next view: chase, cockpit, top, and round again.</summary>
    public void NextView() => View = View switch
    {
        ChaseView.Chase => ChaseView.Cockpit,
        ChaseView.Cockpit => ChaseView.Top,
        _ => ChaseView.Chase,
    };

    public void SetView(ChaseView view) => View = view;

    /// <summary>Jolts the view for a moment, 0 (nothing) … 1 (a hard crash); a stronger knock
    /// overrides a fading one.</summary>
    public void Shake(float strength)
    {
        if (float.IsFinite(strength)) shake = Math.Max(shake, Math.Clamp(strength, 0f, 1f));
    }

    /// <summary>How strong the shake is now, 0 … 1.</summary>
    public float ShakeStrength => shake;

    /// <summary>Puts the camera behind the vehicle now.</summary>
    public void SnapBehind()
    {
        if (Target is null) return;
        shakeOffset = Vector3.Zero;
        Vector3 position = KeepClear(Target, ChasePosition(Target, 0f));
        Transform.Position = position;
        Transform.Rotation = Transform.LookRotation(ChaseFocus(Target, 0f) - position, Vector3.UnitY);
        placed = true;
    }

    protected override void Start()
    {
        if (Runtime.LaunchOptions.GetValueOrDefault(TopViewHeadingUpOption) == "false") TopViewHeadingUp = false;
    }

    protected override void LateUpdate()
    {
        if (Target is null || Target.SceneObject.IsDestroyed) return;
        Transform.Position -= shakeOffset;
        InputState input = Runtime.Input;
        KeyBindings keys = Runtime.Keys;
        if (keys.WentDown(input, KeyBindings.Camera)) NextView();
        float wantedGlance = (keys.IsHeld(input, KeyBindings.LookRight) ? 1f : 0f) - (keys.IsHeld(input, KeyBindings.LookLeft) ? 1f : 0f);
        float dt = Runtime.Clock.UnscaledDeltaTime;
        glance += (wantedGlance - glance) * Blend(glancePerSecond, dt);
        WidenForCockpit();

        switch (View)
        {
            case ChaseView.Cockpit:
                (Vector3 eye, Quaternion look) = CockpitPose(Target);
                Transform.Position = eye;
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, glance * glanceDeg * MathF.PI / 180f) * look;
                break;
            case ChaseView.Top:
                Vector3 above = Target.Position + new Vector3(0f, topHeightM, 0f);
                Transform.Position += (above - Transform.Position) * Blend(followPerSecond * 2f, dt);
                Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, TopViewHeadingUp ? Flat(Target.Forward) : Vector3.UnitZ);
                break;
            default:
                Vector3 wanted = ChasePosition(Target, glance);
                Vector3 position = KeepClear(Target, Transform.Position + (wanted - Transform.Position) * Blend(followPerSecond, dt));
                Transform.Position = position;
                Quaternion rotation = Transform.LookRotation(ChaseFocus(Target, glance) - position, Vector3.UnitY);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, Blend(turnPerSecond, dt));
                break;
        }
        ApplyShake(dt);
    }

    /// <summary>A quick, fading wobble of the position; kept apart from where the camera follows to.</summary>
    void ApplyShake(float dt)
    {
        shake *= 1f - Blend(shakeFadePerSecond, dt);
        if (shake < 0.01f) { shake = 0f; shakeOffset = Vector3.Zero; return; }
        float t = (float)Runtime.Clock.UnscaledTime;
        shakeOffset = new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f), MathF.Sin(t * 61f + 2.1f)) * (shake * shakeMaxM);
        Transform.Position += shakeOffset;
    }

    void WidenForCockpit()
    {
        if (SceneObject.GetComponent<Rendering.Camera>() is not { } lens) return;
        chaseFieldOfViewDeg ??= lens.FieldOfViewDegrees;
        lens.FieldOfViewDegrees = View == ChaseView.Cockpit ? cockpitFieldOfViewDeg : chaseFieldOfViewDeg.Value;
    }

    /// <summary>Reads the body box of the vehicle: where its bumpers are and how high its roof is.</summary>
    void Measure(Transform vehicle)
    {
        BoxCollider? body = vehicle.SceneObject.GetComponents<BoxCollider>().FirstOrDefault(c => !c.IsTrigger);
        if (body is not null)
        {
            rearZ = body.Center.Z - body.Size.Z / 2f;
            frontZ = body.Center.Z + body.Size.Z / 2f;
            roofM = body.Center.Y + body.Size.Y / 2f;
            // The view keeps behind the whole of an articulated bus, as it stands when straight.
            foreach (HingeJoint joint in vehicle.SceneObject.GetComponentsInChildren<HingeJoint>())
            {
                if (joint.Transform.Parent != vehicle || joint.SceneObject.GetComponents<BoxCollider>().FirstOrDefault(c => !c.IsTrigger) is not { } section) continue;
                rearZ = Math.Min(rearZ, joint.Transform.LocalPosition.Z + section.Center.Z - section.Size.Z / 2f);
            }
            return;
        }
        VehicleTuning? tuning = vehicle.SceneObject.GetComponent<CarController>()?.Tuning;
        float length = tuning?.LengthM ?? 12f;
        (rearZ, frontZ, roofM) = (-length / 2f, length / 2f, tuning?.HeightM ?? 3.2f);
    }

    float MiddleZ => (rearZ + frontZ) / 2f;

    /// <summary>Where the chase view wants to be: behind and above the body, turned round its middle by a glance.</summary>
    Vector3 ChasePosition(Transform target, float glanceShare)
    {
        Vector3 forward = Flat(target.Forward);
        Quaternion aside = Quaternion.CreateFromAxisAngle(Vector3.UnitY, glanceShare * glanceDeg * MathF.PI / 180f);
        Vector3 back = Vector3.Transform(-forward, aside);
        Vector3 middle = target.Position + forward * MiddleZ;
        float fromMiddle = (MiddleZ - rearZ) + BehindRearM;
        return middle + back * fromMiddle + Vector3.UnitY * ChaseHeightM;
    }

    /// <summary>What the chase view looks at: ahead of the nose, further as the bus speeds up; the bus's middle while glancing.</summary>
    Vector3 ChaseFocus(Transform target, float glanceShare)
    {
        Vector3 forward = Flat(target.Forward);
        if (glanceShare != 0f) return target.Position + forward * MiddleZ + Vector3.UnitY * lookHeightM;
        float speed = target.SceneObject.GetComponent<CarController>() is { } car ? Math.Max(0f, car.ForwardSpeed) : 0f;
        float ahead = frontZ + lookAheadOfNoseM + Math.Min(lookAheadMaxM, speed * lookAheadSecondsOfTravel);
        return target.Position + forward * ahead + Vector3.UnitY * lookHeightM;
    }

    /// <summary>The vehicle itself, or a section hinged on it (an articulated bus's rear).</summary>
    static bool IsPartOf(SceneObject carrier, Transform vehicle)
        => carrier == vehicle.SceneObject || carrier.GetComponent<HingeJoint>() is { ConnectedBody: { } hinged } && hinged.SceneObject == vehicle.SceneObject;

    /// <summary>
    /// Brings <paramref name="wanted"/> in along the line from over the bus's roof until neither that
    /// line nor a small box round the lens touches anything solid but the bus itself.
    /// </summary>
    Vector3 KeepClear(Transform target, Vector3 wanted)
    {
        PhysicsWorld physics = SceneObject.Scene.Physics;
        Vector3 anchor = target.Position + Flat(target.Forward) * MiddleZ + Vector3.UnitY * (roofM + anchorAboveRoofM);
        Vector3 line = wanted - anchor;
        float length = line.Length();
        if (length < 1e-3f) return wanted;
        Vector3 direction = line / length;
        bool NotTheBus(Collider c) => c.AttachedRigidbody?.SceneObject is not { } carrier || !IsPartOf(carrier, target);

        float reach = length;
        if (physics.Raycast(anchor, direction, length + wallMarginM, out RaycastHit hit, NotTheBus))
            reach = Math.Max(0f, hit.Distance - wallMarginM);
        Vector3 lens = anchor + direction * reach;
        while (reach > 0f && physics.OverlapBox(lens, new Vector3(lensProbeM), Quaternion.Identity, NotTheBus).Count > 0)
        {
            reach = Math.Max(0f, reach - probeStepM);
            lens = anchor + direction * reach;
        }
        return lens;
    }

    static (Vector3 Position, Quaternion Rotation) CockpitPose(Transform target)
    {
        if (CarController.FindDescendant(target, "CockpitCamera") is { } seat) return (seat.Position, seat.Rotation);
        float length = target.SceneObject.GetComponent<CarController>()?.Tuning.LengthM ?? 12f;
        Vector3 eye = target.TransformPoint(new Vector3(-0.55f, driverEyeHeightM, length / 2f - driverSeatFromNoseM));
        return (eye, target.Rotation);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>Share of the remaining gap to close in <paramref name="dt"/>: the same feel at any frame rate.</summary>
    static float Blend(float perSecond, float dt) => 1f - MathF.Exp(-perSecond * dt);
}
