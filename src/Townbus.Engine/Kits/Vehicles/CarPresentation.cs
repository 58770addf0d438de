/*
 * Poses a vehicle's child models and drives its two looping sounds from the controller's current
 * state. The constructor looks the models up by name, records their rest rotations and starts the
 * engine loop; Show then applies wheels, lean, brake lights, engine note and horn in turn.
 * Rotations are rebuilt from rest on each call, so only the smoothed lean and each wheel's
 * SpinDegrees carry over. Both advance by dt, so a second Show in the same frame would roll and
 * lean too far.
 */
using System.Numerics;
using Townbus.Engine.Audio;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>
/// What a bus shows and sounds like, read from its controller once per frame: wheel models
/// that roll, steer and ride the springs, a body that leans with the accelerations, brake lights,
/// the engine's note and the horn. It never feeds anything back into the driving.
/// </summary>
internal sealed class CarPresentation
{
    const float leanRollDegPerMps2 = 0.6f, leanRollMaxDeg = 2.5f;
    const float leanPitchDegPerMps2 = 0.35f, leanPitchMaxDeg = 1.5f;
    const float leanResponsePerSecond = 4f;
    const float wheelTravelShownM = 0.15f;
    /// <summary>
    /// Upper end of each gear as a share of top speed. Values must rise, since PlayEngine divides
    /// by the gap between neighbours, and end at 1 to cover the clamped range.
    /// </summary>
    static readonly float[] gearTopShares = { 0.16f, 0.34f, 0.56f, 0.8f, 1.0f };

    readonly CarController car;
    readonly Transform? bodyVisual;
    readonly Quaternion bodyVisualRest = Quaternion.Identity;
    readonly List<(Transform Visual, Quaternion RestRotation)> trailingVisuals = new();
    readonly SceneObject? brakeLights;
    readonly AudioSource engineSound;
    readonly AudioSource hornSound;
    /// <summary>
    /// Smoothed lean in degrees: X is roll, Y is pitch.
    /// </summary>
    Vector2 lean;

    public CarPresentation(CarController car)
    {
        this.car = car;
        bodyVisual = CarController.FindDescendant(car.Transform, "Body");
        if (bodyVisual is not null) bodyVisualRest = bodyVisual.LocalRotation;
        // A hinged rear section leans with the bus it follows.
        foreach (Physics.Rigidbody trailing in car.TrailingBodies)
            if (CarController.FindDescendant(trailing.Transform, "Body") is { } visual) trailingVisuals.Add((visual, visual.LocalRotation));
        brakeLights = CarController.FindDescendant(car.Transform, "BrakeLights")?.SceneObject;
        engineSound = SoundChild("EngineSound", VehicleSounds.EngineLoop);
        hornSound = SoundChild("HornSound", VehicleSounds.HornLoop);
        engineSound.Play();
    }

    public bool HornSounding => hornSound.IsPlaying;

    public void Show(float dt, IReadOnlyList<Wheel> wheels, Vector3 acceleration, bool hornWanted)
    {
        ShowWheels(dt, wheels);
        ShowLean(dt, acceleration);
        brakeLights?.SetActive(car.IsBraking || car.IsReversing);
        PlayEngine();
        if (hornWanted && !hornSound.IsPlaying) hornSound.Play();
        else if (!hornWanted && hornSound.IsPlaying) hornSound.Stop();
    }

    /// <summary>
    /// Stops the horn only; the engine loop plays on.
    /// </summary>
    public void Silence() => hornSound.Stop();

    void ShowWheels(float dt, IReadOnlyList<Wheel> wheels)
    {
        VehicleTuning tuning = car.Tuning;
        float staticSag = car.StaticSagM;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, car.SteerAngleDegrees * MathF.PI / 180f);
        foreach (Wheel w in wheels)
        {
            if (w.Visual is null) continue;
            // Rolling speed over radius gives radians per second: 10 m/s on a 0.5 m wheel is 20
            // rad/s, about 23 degrees in 0.02 s. The remainder keeps the angle small over long
            // drives.
            w.SpinDegrees = (w.SpinDegrees + w.RollingSpeed / tuning.WheelRadiusM * dt * 180f / MathF.PI) % 360f;
            Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinDegrees * MathF.PI / 180f);
            // Applied right to left: rest pose, roll about the axle, then steer. Swapping the last
            // two would leave the axle unsteered.
            w.Visual.LocalRotation = (w.Steers ? steer : Quaternion.Identity) * spin * w.VisualRestRotation;
            // Compression equal to the static sag shows the wheel at its rest position; an
            // airborne wheel hangs at full droop.
            float travel = w.Grounded ? w.Compression - staticSag : -wheelTravelShownM;
            w.Visual.LocalPosition = w.VisualRestPosition + Vector3.UnitY * Math.Clamp(travel, -wheelTravelShownM, wheelTravelShownM);
        }
    }

    void ShowLean(float dt, Vector3 acceleration)
    {
        // Without a Body on the bus itself, hinged sections don't lean either.
        if (bodyVisual is null) return;
        Vector3 forward = car.FlatForward();
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        var target = new Vector2(
            Math.Clamp(Vector3.Dot(acceleration, right) * leanRollDegPerMps2, -leanRollMaxDeg, leanRollMaxDeg),
            Math.Clamp(-Vector3.Dot(acceleration, forward) * leanPitchDegPerMps2, -leanPitchMaxDeg, leanPitchMaxDeg));
        // The clamp stops a long frame overshooting: 0.02 s closes 8% of the gap, 0.25 s or more
        // lands on the target.
        lean += (target - lean) * Math.Clamp(leanResponsePerSecond * dt, 0f, 1f);
        // Leaning out of a bend is a roll about the nose; braking dips the nose.
        Quaternion leaning = Transform.Euler(lean.Y, 0f, lean.X);
        bodyVisual.LocalRotation = leaning * bodyVisualRest;
        foreach ((Transform visual, Quaternion rest) in trailingVisuals) visual.LocalRotation = leaning * rest;
    }

    void PlayEngine()
    {
        float share = Math.Clamp(MathF.Abs(car.ForwardSpeed) / (car.Tuning.TopSpeedKmh / 3.6f), 0f, 1f);
        // At share 0.45 the loop stops at gear 2 (0.34 to 0.56), halfway through it, so pitch
        // without throttle is 0.75 + 0.275 + 0.1 = 1.125. Passing 0.56 drops inGear to near 0,
        // heard as an upshift.
        int gear = 0;
        while (gear < gearTopShares.Length - 1 && share > gearTopShares[gear]) gear++;
        float low = gear == 0 ? 0f : gearTopShares[gear - 1];
        float inGear = (share - low) / (gearTopShares[gear] - low);
        float load = MathF.Abs(car.Throttle);
        engineSound.Pitch = 0.75f + 0.55f * inGear + 0.05f * gear + 0.15f * load;
        engineSound.Volume = 0.45f + 0.35f * load;
    }

    AudioSource SoundChild(string name, AudioClip clip)
    {
        // Reuses a child of that name and its audio source if present, creating only what is
        // lacking.
        Transform? existing = car.Transform.Find(name);
        SceneObject holder = existing?.SceneObject ?? car.SceneObject.CreateChild(name);
        AudioSource source = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        return source;
    }
}
