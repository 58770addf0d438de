using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>
/// Keeps the camera it sits on behind and above a vehicle, looking a little ahead of it as it
/// speeds up. C cycles the view: behind the bus, the driver's seat, straight above. Q and E look
/// left and right while held. Disabled, it leaves the camera where the game puts it; enabled
/// again, it glides back behind the bus.
/// </summary>
public sealed class ChaseCamera : Component
{
    // Chase view -------------------------------------------------------------------------
    const float heightM = 5.0f;
    const float distanceM = 14f;
    const float lookHeightM = 1.8f;
    const float lookAheadSecondsOfTravel = 0.5f;
    const float lookAheadMaxM = 8f;
    const float followPerSecond = 4f;         // how fast the camera closes the gap to where it wants to be
    const float turnPerSecond = 6f;
    const float glanceDeg = 75f;              // Q / E look this far to the side
    const float glancePerSecond = 6f;
    // Cockpit and top views ----------------------------------------------------------------
    const float driverEyeHeightM = 2.4f;
    const float driverSeatFromNoseM = 1.3f;
    const float topHeightM = 45f;

    // Shake after a knock ------------------------------------------------------------------
    const float shakeMaxM = 0.35f;
    const float shakeFadePerSecond = 5f;

    float glance;
    bool placed;
    float shake;
    Vector3 shakeOffset;

    public Transform? Target { get; private set; }

    public ChaseView View { get; private set; } = ChaseView.Chase;

    /// <summary>Follows <paramref name="vehicle"/> from now on; the first target is picked up at once, without a glide.</summary>
    public void SetTarget(Transform? vehicle)
    {
        bool first = Target is null;
        Target = vehicle;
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
        (Vector3 position, Quaternion rotation) = ChasePose(Target, 0f);
        Transform.Position = position;
        Transform.Rotation = rotation;
        placed = true;
    }

    protected override void LateUpdate()
    {
        if (Target is null || Target.SceneObject.IsDestroyed) return;
        Transform.Position -= shakeOffset;
        InputState input = Runtime.Input;
        if (input.GetKeyDown("C")) NextView();
        float wantedGlance = (input.GetKey("E") ? 1f : 0f) - (input.GetKey("Q") ? 1f : 0f);
        float dt = Runtime.Clock.UnscaledDeltaTime;
        glance += (wantedGlance - glance) * Blend(glancePerSecond, dt);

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
                Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Flat(Target.Forward));
                break;
            default:
                (Vector3 position, Quaternion rotation) = ChasePose(Target, glance);
                Transform.Position += (position - Transform.Position) * Blend(followPerSecond, dt);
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

    /// <summary>Where the chase view wants to be: behind and above, looking ahead of the bus by its speed.</summary>
    (Vector3 Position, Quaternion Rotation) ChasePose(Transform target, float glanceShare)
    {
        Vector3 forward = Flat(target.Forward);
        Quaternion aside = Quaternion.CreateFromAxisAngle(Vector3.UnitY, glanceShare * glanceDeg * MathF.PI / 180f);
        Vector3 back = Vector3.Transform(-forward, aside);
        Vector3 position = target.Position + back * distanceM + Vector3.UnitY * heightM;
        float speed = target.SceneObject.GetComponent<CarController>() is { } car ? Math.Max(0f, car.ForwardSpeed) : 0f;
        float ahead = Math.Min(lookAheadMaxM, speed * lookAheadSecondsOfTravel);
        Vector3 focus = target.Position + forward * ahead + Vector3.UnitY * lookHeightM;
        if (glanceShare != 0f) focus = target.Position + Vector3.UnitY * lookHeightM;
        return (position, Transform.LookRotation(focus - position, Vector3.UnitY));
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
