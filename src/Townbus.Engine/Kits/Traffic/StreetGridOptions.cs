namespace Townbus.Engine.Kits.Traffic;

/// <summary>Dimensions that turn street centre lines into lanes and pavements.</summary>
public sealed record StreetGridOptions
{
    public float LaneWidthMetres { get; init; } = 3.5f;

    /// <summary>From an intersection's centre to its stop lines; the crossings lie inside it.</summary>
    public float IntersectionHalfSizeMetres { get; init; } = 10f;

    /// <summary>From a street's centre line to the line people walk along on its pavement.</summary>
    public float PavementOffsetMetres { get; init; } = 6f;

    /// <summary>The radius of the kerb round each corner between two arms; 0 for square corners. People keep to the
    /// middle of the pavement there, which is narrower than along the street.</summary>
    public float CornerRadiusMetres { get; init; }

    /// <summary>From an intersection's centre to the line people cross each of its arms along, such
    /// as the middle of a painted zebra. Null: straight over from one pavement corner to the next.</summary>
    public float? CrossingSetbackMetres { get; init; }

    /// <summary>Also cross both streets where two meet at a corner (turning by 60° or more), as each
    /// arm of an intersection is crossed; a gentle bend is never crossed.</summary>
    public bool CrossAtCorners { get; init; }

    /// <summary>Where people cross an intersection's arms: the crossing setback, or the pavement corners.</summary>
    internal float CrossingLineMetres => CrossingSetbackMetres ?? PavementOffsetMetres;

    public float SpeedLimitKmh { get; init; } = 45f;

    /// <summary>Sideways acceleration a driver accepts in a turn; sets the speed through it.</summary>
    public float TurnLateralAccelerationMs2 { get; init; } = 2.5f;

    /// <summary>Ways through an intersection closer than this are never driven at the same time.</summary>
    public float ConflictDistanceMetres { get; init; } = 2.8f;

    internal void Validate()
    {
        if (!(LaneWidthMetres > 1)) throw new ArgumentOutOfRangeException(nameof(LaneWidthMetres), LaneWidthMetres, "Lanes must be wider than 1 m.");
        if (!(PavementOffsetMetres > LaneWidthMetres)) throw new ArgumentOutOfRangeException(nameof(PavementOffsetMetres), PavementOffsetMetres, "The pavement must lie beyond the lanes.");
        if (!(CrossingLineMetres >= PavementOffsetMetres))
            throw new ArgumentOutOfRangeException(nameof(CrossingSetbackMetres), CrossingSetbackMetres, "Crossings must lie beyond the pavement corners, not over the other street.");
        if (!(IntersectionHalfSizeMetres >= CrossingLineMetres + 2))
            throw new ArgumentOutOfRangeException(nameof(IntersectionHalfSizeMetres), IntersectionHalfSizeMetres, "Stop lines must lie at least 2 m before the crossings.");
        if (!(CornerRadiusMetres >= 0)) throw new ArgumentOutOfRangeException(nameof(CornerRadiusMetres), CornerRadiusMetres, "A corner's radius cannot be negative.");
        if (!(SpeedLimitKmh > 0)) throw new ArgumentOutOfRangeException(nameof(SpeedLimitKmh), SpeedLimitKmh, "The speed limit must be above zero.");
    }
}
