/*
 * Keeps the camera at an eased distance from a target while the mouse or an idle timer turns it.
 * Start and OnEnable both run Init, which seeds the angles and distances. LateUpdate then takes
 * one of three branches, zoom drag, orbit or idle turn, and applies the wheel. Orbit and
 * TurnWhileIdle change xDeg and yDeg, and ApplyAngles eases the rotation towards them. The
 * position is computed last because it is built from that rotation and currentDistance.
 */
using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>
/// An orbit camera: dragging with the primary button orbits the target, the wheel (or a middle
/// drag with Left Alt and Left Control) zooms, and after a while left alone the camera starts
/// turning by itself, easing in. It steps by a fixed 0.02 per frame, so its speeds are per frame.
/// </summary>
public sealed class CameraRotate : Component
{
    const float Step = 0.02f;
    const float IdleEaseRate = 0.005f, IdleTurnFactor = 0.001f;

#pragma warning disable IDE1006 // the field names are shared with the scene
    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    /// <summary>
    /// Each minimum here must not exceed its maximum, since Math.Clamp throws when it does.
    /// </summary>
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomSpeed = 40;
    public float zoomDampening = 5f;
    /// <summary>
    /// Idle delay counted in steps of 0.02 per frame, so 1 is about 50 frames; zero or less turns
    /// the idle turn off.
    /// </summary>
    public float rotateOnOff = 1f;

    float xDeg;
    float yDeg;
    float currentDistance;
    float desiredDistance;
    Quaternion currentRotation;
    Quaternion desiredRotation;
    Quaternion rotation;
    Vector3 position;
    float idleTimer;
    float idleSmooth;
#pragma warning restore IDE1006

    protected override void Start() => Init();

    protected override void OnEnable() => Init();

    /// <summary>Takes the camera's current pose as the starting point of the orbit.</summary>
    public void Init()
    {
        if (targetObject is null)
        {
            SceneObject go = SceneObject.Scene.CreateObject("Cam Target");
            go.Transform.Position = Transform.Position + Transform.Forward * averageDistance;
            targetObject = go.Transform;
        }
        currentDistance = desiredDistance = averageDistance;
        position = Transform.Position;
        rotation = currentRotation = desiredRotation = Transform.Rotation;
        xDeg = AngleBetween(Vector3.UnitX, Transform.Right);
        yDeg = AngleBetween(Vector3.UnitY, Transform.Up);
        position = targetObject.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
    }

    /// <summary>Brings an angle into one turn either way, then into [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // With limits -80 and 80, 370 becomes 10 and 100 becomes 80.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void LateUpdate()
    {
        if (targetObject is null) return;
        var input = Runtime.Input;
        // Tested first, so this drag neither orbits nor advances or resets the idle timer.
        if (input.GetMouseButton(2) && input.GetKey("LeftAlt") && input.GetKey("LeftControl"))
            desiredDistance -= input.GetAxis("Mouse Y") * Step * zoomSpeed * MathF.Abs(desiredDistance);
        else if (input.GetMouseButton(0))
            Orbit(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"));
        else
            TurnWhileIdle();

        // Scaling by distance keeps zoom proportional: at distance 5, an axis value of 0.1 takes
        // off 0.1 * 0.02 * 40 * 5 = 0.4.
        desiredDistance -= input.GetAxis("Mouse ScrollWheel") * Step * zoomSpeed * MathF.Abs(desiredDistance);
        desiredDistance = Math.Clamp(desiredDistance, minDistance, maxDistance);
        // With the default dampening, each frame closes a tenth of the remaining gap.
        currentDistance += (desiredDistance - currentDistance) * Step * zoomDampening;
        position = targetObject.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        Transform.Position = position;
    }

    void Orbit(float mouseX, float mouseY)
    {
        xDeg += mouseX * xSpeed * Step;
        yDeg -= mouseY * ySpeed * Step;
        ApplyAngles(Step * zoomDampening);
        idleTimer = 0f;
        idleSmooth = 0f;
    }

    void TurnWhileIdle()
    {
        idleTimer += Step;
        if (idleTimer > rotateOnOff && rotateOnOff > 0f)
        {
            // The Step term lifts the value off zero, by 0.0001 on the first frame, and growth
            // then feeds on itself. At the cap of 1 the default turn is 0.2 degrees per frame.
            idleSmooth = Math.Clamp(idleSmooth + (idleSmooth + Step) * IdleEaseRate, 0f, 1f);
            xDeg += idleSmooth * xSpeed * IdleTurnFactor;
        }
        // Runs even before the delay is up, so the easing left over from a drag still finishes.
        ApplyAngles(2f * Step * zoomDampening);
    }

    void ApplyAngles(float smoothing)
    {
        // Storing the clamped value stops a drag past the limit from piling up, so dragging back
        // responds at once.
        yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
        desiredRotation = Transform.Euler(yDeg, xDeg, 0f);
        currentRotation = Transform.Rotation;
        rotation = Quaternion.Lerp(currentRotation, desiredRotation, Math.Clamp(smoothing, 0f, 1f));
        Transform.Rotation = rotation;
    }

    /// <summary>
    /// Gives 0 to 180 degrees without a sign; the clamp keeps rounding just past 1 from turning
    /// Acos into NaN.
    /// </summary>
    static float AngleBetween(Vector3 a, Vector3 b)
    {
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }
}
