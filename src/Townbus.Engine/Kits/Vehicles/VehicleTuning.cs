namespace Townbus.Engine.Kits.Vehicles;

/// <summary>
/// What makes one bus drive the way it does: its three ratings (0 … 1) and its dimensions in
/// metres. The driving numbers (top speed, pulling force, braking, steering) are derived here,
/// in one place, from the ratings.
/// </summary>
public sealed class VehicleTuning
{
    // Ranges the ratings map onto -------------------------------------------------------------
    const float topSpeedMinKmh = 60f, topSpeedMaxKmh = 80f;
    const float driveForceMinN = 19000f, driveForceMaxN = 26000f;
    const float powerMinW = 170000f, powerMaxW = 260000f;
    const float brakeDecelMinMps2 = 4.5f, brakeDecelMaxMps2 = 7.0f;
    const float steerLowSpeedMinDeg = 32f, steerLowSpeedMaxDeg = 38f;
    const float steerHighSpeedMinDeg = 5f, steerHighSpeedMaxDeg = 7.5f;
    const float steerRateMinDegPerSec = 55f, steerRateMaxDegPerSec = 90f;
    const float gripMinMu = 0.85f, gripMaxMu = 1.05f;

    public const float ReverseTopSpeedKmh = 15f;

    /// <summary>Below this speed the steering opens fully; above <see cref="SteerNarrowKmh"/> it is at its narrowest.</summary>
    public const float SteerWideKmh = 5f;
    public const float SteerNarrowKmh = 65f;

    /// <summary>0 … 1: top speed and pull.</summary>
    public float SpeedRating { get; init; } = 0.5f;

    /// <summary>0 … 1: steering lock, steering speed and grip.</summary>
    public float HandlingRating { get; init; } = 0.5f;

    /// <summary>0 … 1: braking deceleration.</summary>
    public float BrakesRating { get; init; } = 0.5f;

    public float MassKg { get; init; } = 12000f;
    public float LengthM { get; init; } = 12f;
    public float WidthM { get; init; } = 2.55f;
    public float HeightM { get; init; } = 3.2f;
    public float WheelbaseM { get; init; } = 6.2f;
    public float TrackM { get; init; } = 2.1f;
    public float WheelRadiusM { get; init; } = 0.5f;

    /// <summary>Height of the centre of mass above the road.</summary>
    public float CenterOfMassHeightM { get; init; } = 1.0f;

    /// <summary>Gap under the body, above the road.</summary>
    public float GroundClearanceM { get; init; } = 0.35f;

    /// <summary>How far the front axle sits ahead of the middle of the body (negative: behind).</summary>
    public float FrontAxleOffsetM { get; init; } = 0.4f;

    public float TopSpeedKmh => Lerp(topSpeedMinKmh, topSpeedMaxKmh, SpeedRating);
    public float MaxDriveForceN => Lerp(driveForceMinN, driveForceMaxN, SpeedRating);
    public float MaxPowerW => Lerp(powerMinW, powerMaxW, SpeedRating);
    public float BrakeDecelerationMps2 => Lerp(brakeDecelMinMps2, brakeDecelMaxMps2, BrakesRating);
    public float MaxSteerLowSpeedDeg => Lerp(steerLowSpeedMinDeg, steerLowSpeedMaxDeg, HandlingRating);
    public float MaxSteerHighSpeedDeg => Lerp(steerHighSpeedMinDeg, steerHighSpeedMaxDeg, HandlingRating);
    public float SteerRateDegPerSec => Lerp(steerRateMinDegPerSec, steerRateMaxDegPerSec, HandlingRating);
    public float GripMu => Lerp(gripMinMu, gripMaxMu, HandlingRating);

    /// <summary>The steering lock allowed at a speed: wide at walking pace, narrow on the open road.</summary>
    public float MaxSteerDegAt(float speedKmh)
    {
        float t = Math.Clamp((MathF.Abs(speedKmh) - SteerWideKmh) / (SteerNarrowKmh - SteerWideKmh), 0f, 1f);
        return MaxSteerLowSpeedDeg + (MaxSteerHighSpeedDeg - MaxSteerLowSpeedDeg) * t;
    }

    /// <summary>Fails with a message naming the first value out of range.</summary>
    public void Validate()
    {
        Rating(nameof(SpeedRating), SpeedRating);
        Rating(nameof(HandlingRating), HandlingRating);
        Rating(nameof(BrakesRating), BrakesRating);
        Positive(nameof(MassKg), MassKg);
        Positive(nameof(LengthM), LengthM);
        Positive(nameof(WidthM), WidthM);
        Positive(nameof(HeightM), HeightM);
        Positive(nameof(WheelbaseM), WheelbaseM);
        Positive(nameof(TrackM), TrackM);
        Positive(nameof(WheelRadiusM), WheelRadiusM);
        Positive(nameof(CenterOfMassHeightM), CenterOfMassHeightM);
        if (WheelbaseM > LengthM) throw new ArgumentException($"{nameof(WheelbaseM)} {WheelbaseM} m is longer than the bus ({LengthM} m).");
        if (TrackM > WidthM) throw new ArgumentException($"{nameof(TrackM)} {TrackM} m is wider than the bus ({WidthM} m).");
        if (GroundClearanceM < 0 || GroundClearanceM >= HeightM) throw new ArgumentException($"{nameof(GroundClearanceM)} {GroundClearanceM} m must be at least 0 and below the height.");
    }

    static void Rating(string name, float value)
    {
        if (!(value >= 0f && value <= 1f)) throw new ArgumentException($"{name} must be between 0 and 1, not {value}.");
    }

    static void Positive(string name, float value)
    {
        if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentException($"{name} must be a positive number, not {value}.");
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
