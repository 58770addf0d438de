using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Input;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Town;

namespace Townbus.Game.Bus;

/// <summary>
/// Puts the bus back on the road when it can no longer drive: below the ground, out of the town,
/// sunk in the river, on its side or upside down, or stuck (the player pushes and it gets nowhere for
/// <see cref="StuckSeconds"/>). R, or the gamepad's Y button, asks for the same at any time. The
/// view fades to black, the bus is set down at rest in the middle of the nearest street lane facing
/// along it, and the view fades back. A bus frozen at a stop, or whose driver has no control, is
/// left alone.
/// </summary>
public sealed class BusRecovery : Component
{
    public const float StuckSeconds = 5f;
    public const float FadeOutSeconds = 0.25f;
    public const float FadeInSeconds = 0.45f;

    const float stuckProgressM = 1.5f;
    const float pushShare = 0.1f;
    const float tippedUpY = 0.5f;              // the roof more than 60 degrees from the sky
    const float tippedSeconds = 1f;
    const float submergedSeconds = 4f;         // long enough for a level to see the bus went into the river
    const float belowGroundM = 1.5f;           // the road's surface is at 0; the river bed has its own depth
    const float outsideTownM = 30f;
    const float junctionClearM = 18f;          // put down this far from a crossing street's centre line
    const float searchStepM = 9f;
    const int searchSteps = 8;

    CarController car = null!;
    Image? fade;
    Vector3 progressAnchor;
    double progressSince = double.NaN;
    double tippedSince = double.NaN;
    double submergedSince = double.NaN;
    float fadeShare;
    bool fadingOut, fadingIn;

    /// <summary>The town whose streets the bus is put back on; without one it goes back to where it was last seen driving well.</summary>
    public TownData? Town { get; set; }

    /// <summary>How often the bus has been put back since it was made.</summary>
    public int ResetCount { get; private set; }

    /// <summary>Why the bus was last put back: "requested", "below the ground", "outside the town", "in the river", "tipped over" or "stuck".</summary>
    public string? LastReason { get; private set; }

    /// <summary>True from the moment a reset is asked for until the view has faded back in.</summary>
    public bool IsResetting => fadingOut || fadingIn;

    /// <summary>Black over the view, 0 … 1.</summary>
    public float FadeShare => fadeShare;

    Pose lastGood;

    readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    /// <summary>Fades out, puts the bus back on the nearest lane and fades in again; false (and
    /// nothing done) while a reset is under way or the bus is frozen or out of the driver's hands.</summary>
    public bool ResetBus()
    {
        if (car is null || IsResetting || Frozen()) return false;
        Begin("requested");
        return true;
    }

    protected override void Start()
    {
        car = SceneObject.GetComponent<CarController>()!;
        // A scene that did not hand over its town still has one: the streets are where the bus belongs.
        Town ??= SceneObject.Scene.FindComponent<Scenery.TownMap>()?.Data;
        lastGood = new Pose(Transform.Position, Transform.Rotation);
        fade = BuildFade();
    }

    protected override void OnDestroy()
    {
        if (fade is { SceneObject.IsDestroyed: false }) SceneObject.Scene.Destroy(fade.SceneObject);
    }

    protected override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (IsResetting) { StepFade(dt); return; }
        if (Frozen()) { progressSince = double.NaN; tippedSince = double.NaN; return; }
        InputState input = Runtime.Input;
        if (car.InputOverride is null && Runtime.Keys.WentDown(input, KeyBindings.ResetBus)) { Begin("requested"); return; }
        if (Problem() is { } reason) Begin(reason);
        else if (car.WheelsOnGround >= 3 && Transform.Up.Y > 0.95f && car.Speed > 1f) lastGood = new Pose(Transform.Position, Transform.Rotation);
    }

    bool Frozen() => !car.Enabled || !car.CanControl || car.Rigidbody.Constraints == RigidbodyConstraints.FreezeAll || !car.Rigidbody.IsSimulated;

    string? Problem()
    {
        Vector3 p = Transform.Position;
        if (!float.IsFinite(p.X + p.Y + p.Z)) return "outside the town";
        if (p.Y < GroundUnder(p) - belowGroundM) return "below the ground";
        if (Town is { } town)
        {
            var b = town.Bounds;
            // The river beyond the quay is part of the town: a bus in it is in the water, not lost.
            float north = Math.Max(b.MaxZ, town.Water.MaxZ);
            if (p.X < b.MinX - outsideTownM || p.X > b.MaxX + outsideTownM || p.Z < b.MinZ - outsideTownM || p.Z > north + outsideTownM) return "outside the town";
        }
        double now = Runtime.Clock.Time;
        if (Submerged(p))
        {
            if (double.IsNaN(submergedSince)) submergedSince = now;
            if (now - submergedSince >= submergedSeconds) return "in the river";
        }
        else submergedSince = double.NaN;
        if (Transform.Up.Y < tippedUpY)
        {
            if (double.IsNaN(tippedSince)) tippedSince = now;
            if (now - tippedSince >= tippedSeconds) return "tipped over";
        }
        else tippedSince = double.NaN;
        return Stuck(now) ? "stuck" : null;
    }

    /// <summary>Pushing (ahead or in reverse) and getting less than a couple of metres in <see cref="StuckSeconds"/>.</summary>
    bool Stuck(double now)
    {
        DriveInput input = car.InputOverride ?? car.ReadPlayerInput();
        bool pushing = input.Throttle > pushShare || input.Brake > pushShare && MathF.Abs(car.ForwardSpeed) < 1f;
        if (!pushing) { progressSince = double.NaN; return false; }
        Vector3 p = Transform.Position;
        if (double.IsNaN(progressSince) || Vector3.Distance(p, progressAnchor) > stuckProgressM)
        {
            progressAnchor = p;
            progressSince = now;
            return false;
        }
        return now - progressSince >= StuckSeconds;
    }

    bool Submerged(Vector3 p)
        => Town is { Water: var w } && p.X >= w.MinX && p.X <= w.MaxX && p.Z >= w.MinZ && p.Z <= w.MaxZ && p.Y < w.SurfaceHeight - 1f;

    float GroundUnder(Vector3 p)
    {
        if (Town is not { Water: var w }) return -20f;
        bool overWater = p.X >= w.MinX && p.X <= w.MaxX && p.Z >= w.MinZ && p.Z <= w.MaxZ;
        return overWater ? w.BedHeight : 0f;
    }

    void Begin(string reason)
    {
        if (IsResetting || car is null) return;
        LastReason = reason;
        fadingOut = true;
        Runtime.Log.Write($"Bus \"{SceneObject.Name}\" is put back on the road ({reason}) from {Transform.Position}.");
    }

    void StepFade(float dt)
    {
        if (fadingOut)
        {
            fadeShare = Math.Min(1f, fadeShare + dt / FadeOutSeconds);
            if (fadeShare >= 1f)
            {
                PutBack();
                fadingOut = false;
                fadingIn = true;
            }
        }
        else
        {
            fadeShare = Math.Max(0f, fadeShare - dt / FadeInSeconds);
            if (fadeShare <= 0f) fadingIn = false;
        }
        ShowFade();
    }

    void PutBack()
    {
        Pose pose = Town is null ? lastGood : NearestLane(Town, Transform.Position, Transform.Forward);
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        car.Rigidbody.Stop();
        car.StraightenTrailingBodies();
        progressSince = double.NaN;
        tippedSince = double.NaN;
        submergedSince = double.NaN;
        ResetCount++;
    }

    /// <summary>The middle of the nearest lane, away from junctions and clear of cars, facing the way
    /// its traffic goes and as near the bus's own heading as the street allows.</summary>
    Pose NearestLane(TownData town, Vector3 at, Vector3 facing)
    {
        var point = new Vector2(at.X, at.Z);
        if (!float.IsFinite(point.X + point.Y)) point = Vector2.Zero;
        TownStreet street = town.Streets.MinBy(s => DistanceTo(s, point))!;
        Vector2 along = street.Axis == StreetAxis.NorthSouth ? Vector2.UnitY : Vector2.UnitX;
        var flatFacing = new Vector2(facing.X, facing.Z);
        if (Vector2.Dot(flatFacing, along) < 0f) along = -along;
        // Right-hand traffic: the lane lies to the right of the heading (+x when heading +z).
        var right = new Vector2(along.Y, -along.X);
        float s0 = Math.Clamp(street.Along(point), street.From + junctionClearM, street.To - junctionClearM);
        Quaternion rotation = Transform.LookRotation(new Vector3(along.X, 0, along.Y), Vector3.UnitY);
        Vector3 first = Vector3.Zero;
        for (int i = 0; i <= searchSteps * 2; i++)
        {
            float s = Math.Clamp(AwayFromJunctions(town, street, s0 + Offset(i) * searchStepM), street.From + junctionClearM, street.To - junctionClearM);
            Vector2 centre = street.PointAt(s) + right * (town.Road.HalfWidth / 2f);
            var spot = new Vector3(centre.X, 0.05f, centre.Y);
            if (i == 0) first = spot;
            if (Clear(spot, rotation)) return new Pose(spot, rotation);
        }
        return new Pose(first, rotation);
    }

    static int Offset(int i) => i % 2 == 1 ? (i + 1) / 2 : -(i / 2);

    static float DistanceTo(TownStreet s, Vector2 p)
    {
        float along = Math.Clamp(s.Along(p), s.From, s.To);
        return Vector2.Distance(s.PointAt(along), p);
    }

    static float AwayFromJunctions(TownData town, TownStreet street, float s)
    {
        foreach (TownStreet cross in town.Streets)
        {
            if (cross.Axis == street.Axis || MathF.Abs(s - cross.At) >= junctionClearM) continue;
            s = s >= cross.At ? cross.At + junctionClearM : cross.At - junctionClearM;
        }
        return s;
    }

    bool Clear(Vector3 spot, Quaternion rotation)
    {
        float length = car.Tuning.LengthM + 2f, width = car.Tuning.WidthM + 1f;
        Vector3 centre = spot + new Vector3(0, 1.8f, 0);
        // An articulated bus reaches far behind its origin: the room it needs is around its middle.
        if (SceneObject.GetComponent<BusModel>() is { IsArticulated: true } model) centre += Vector3.Transform(new Vector3(0, 0, model.CenterZ), rotation);
        Rigidbody own = car.Rigidbody;
        IReadOnlyList<Rigidbody> sections = car.TrailingBodies;
        return SceneObject.Scene.Physics.OverlapBox(centre, new Vector3(width, 2.6f, length), rotation, c => c.AttachedRigidbody is not { } body || body != own && !sections.Contains(body)).Count == 0;
    }

    Image BuildFade()
    {
        SceneObject root = SceneObject.Scene.CreateObject(SceneObject.Name + " fade");
        root.AddComponent<Canvas>().SortOrder = 90;
        root.AddComponent<RectTransform>().Stretch();
        Image image = root.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0f);
        image.RaycastTarget = false;
        root.SetActive(false);
        return image;
    }

    void ShowFade()
    {
        if (fade is null || fade.SceneObject.IsDestroyed) return;
        fade.Color = new Color(0f, 0f, 0f, fadeShare);
        fade.SceneObject.SetActive(fadeShare > 0f);
    }
}
