namespace Townbus.Game.Content.Town;

/// <summary>
/// The river along the north of the town: a rectangle whose south edge is the quay. Its surface
/// lies below the street level; its bed is <see cref="BedHeight"/>.
/// </summary>
public sealed record WaterArea(float MinX, float MinZ, float MaxX, float MaxZ, float SurfaceHeight, float BedHeight, IReadOnlyList<Slipway> Slipways)
{
    public float QuayZ => MinZ;
}
