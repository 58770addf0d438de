using System.Numerics;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// A stop position at the kerb: <see cref="Position"/> is where a parked bus stands, facing
/// <see cref="HeadingDegrees"/> (0 north, 90 east); the kerb is on its right.
/// </summary>
public sealed record BusStopSite(string Name, Vector2 Position, float HeadingDegrees, TownStreet Street)
{
    public TravelDirection Direction => TravelDirections.FromHeading(HeadingDegrees);

    /// <summary>The name of the stop-position object in the scene.</summary>
    public string ObjectName => "BusStop " + Name;
}
