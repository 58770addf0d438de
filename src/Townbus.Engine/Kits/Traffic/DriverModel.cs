namespace Townbus.Engine.Kits.Traffic;

/// <summary>How traffic drivers behave: car-following (intelligent driver model) and the rules at
/// lights, junctions and obstacles.</summary>
public sealed record DriverModel
{
    public float MaxAccelerationMs2 { get; init; } = 1.6f;
    public float ComfortableBrakingMs2 { get; init; } = 2.5f;

    /// <summary>The hardest a driver ever brakes.</summary>
    public float EmergencyBrakingMs2 { get; init; } = 8f;

    /// <summary>Amber means stop when the stop line can be reached braking no harder than this.</summary>
    public float AmberStopBrakingMs2 { get; init; } = 3.5f;

    public float TimeHeadwaySeconds { get; init; } = 1.5f;
    public float MinimumGapMetres { get; init; } = 2.5f;

    /// <summary>A car never closes in further than this on anything ahead, whatever the model says.</summary>
    public float StandstillGapMetres { get; init; } = 1f;

    public float LookAheadMetres { get; init; } = 70f;

    /// <summary>A car stops this far, and half its own length, short of a body the game feeds in (the bus),
    /// leaving room to pull out round it.</summary>
    public float StandstillGapToBodyMetres { get; init; } = 2f;

    /// <summary>A car held this long behind a standing body drives round it when the oncoming lane is clear.</summary>
    public float OvertakeAfterWaitingSeconds { get; init; } = 3f;

    /// <summary>The most a car drives at on its way round.</summary>
    public float OvertakingSpeedMs { get; init; } = 7f;

    /// <summary>Drivers keep between these fractions of the speed limit.</summary>
    public float SlowestDriverFactor { get; init; } = 0.85f;
    public float FastestDriverFactor { get; init; } = 1.05f;

    public float HonkAfterWaitingSeconds { get; init; } = 1.5f;
    public float HonkRepeatMinSeconds { get; init; } = 3f;
    public float HonkRepeatMaxSeconds { get; init; } = 7f;

    /// <summary>An obstacle nearer than this ahead of a waiting car is what it honks at.</summary>
    public float HonkRangeMetres { get; init; } = 12f;

    /// <summary>A car held this long with a claim on a junction lets the claim go (it is blocked).</summary>
    public float StalledClaimSeconds { get; init; } = 4f;

    /// <summary>Drivers keep out of where a moving body (the bus) will be within this many seconds.</summary>
    public float ObstacleSweepSeconds { get; init; } = 1.2f;

    /// <summary>
    /// At its stop line a driver looks further ahead of the moving bus, this many seconds and at least this many metres:
    /// a bus swings wide through a junction, and a car that pulled in just ahead of it would end up standing in its way.
    /// </summary>
    public float BusSweepAtTheLineSeconds { get; init; } = 3f;
    public float BusSweepAtTheLineMetres { get; init; } = 8f;

    /// <summary>How long a driver waits for the bus standing across its way before backing off to give it room; how far, and how fast.</summary>
    public float BackAwayAfterSeconds { get; init; } = 3f;
    public float BackAwayMetres { get; init; } = 6f;
    public float BackAwayMs { get; init; } = 0.8f;

    public float KnockFrictionMs2 { get; init; } = 6f;
    public float KnockSpinDampingPerSecond { get; init; } = 1.5f;
    public float KnockSeconds { get; init; } = 3f;

    /// <summary>Share of straight-on choices at an intersection; the rest turn left or right.</summary>
    public float StraightShare { get; init; } = 0.5f;
}
