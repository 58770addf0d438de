namespace Townbus.Engine.Kits.Traffic;

/// <summary>How much traffic lives around the spawner and where it may appear and vanish.</summary>
public sealed record TrafficSettings
{
    /// <summary>Cars kept within <see cref="RadiusMetres"/> of the spawner.</summary>
    public int Cars { get; init; } = 34;

    /// <summary>Pedestrians kept within <see cref="RadiusMetres"/> of the spawner.</summary>
    public int Pedestrians { get; init; } = 40;

    /// <summary>Beyond this, cars and people are taken away and replaced nearer.</summary>
    public float RadiusMetres { get; init; } = 180f;

    /// <summary>Nothing ever appears closer than this to the spawner.</summary>
    public float MinSpawnDistanceMetres { get; init; } = 60f;

    /// <summary>Beyond this distance things are lost in the haze and may appear anywhere.</summary>
    public float HiddenBeyondMetres { get; init; } = 120f;

    /// <summary>Nearer than <see cref="HiddenBeyondMetres"/>, things may appear only this far round from the way the spawner faces.</summary>
    public float BehindAngleDegrees { get; init; } = 110f;

    /// <summary>Height of the pavements above the road: people stand on it, and step down onto crossings.</summary>
    public float PavementHeightMetres { get; init; }

    /// <summary>A pedestrian taken out of play comes back elsewhere after this long.</summary>
    public float RespawnDelaySeconds { get; init; } = 1.5f;

    /// <summary>The default amounts scaled by <paramref name="density"/> (1 = default, 0 = empty streets, 2 = busy).</summary>
    public TrafficSettings WithDensity(float density)
    {
        float d = Math.Clamp(density, 0f, 3f);
        return this with { Cars = (int)MathF.Round(Cars * d), Pedestrians = (int)MathF.Round(Pedestrians * d) };
    }
}
