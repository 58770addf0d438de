using System.Numerics;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>Where a north–south street crosses an east–west one; signalled junctions take turns starting with <see cref="FirstGreen"/>.</summary>
public sealed record TownIntersection(string Name, TownStreet NorthSouth, TownStreet EastWest, bool HasLights, SignalAxis FirstGreen)
{
    public Vector2 Centre => new(NorthSouth.At, EastWest.At);

    /// <summary>True when the street goes on past the junction in this direction.</summary>
    public bool HasArm(TravelDirection towards) => towards switch
    {
        TravelDirection.Northbound => NorthSouth.To > EastWest.At + 1f,
        TravelDirection.Southbound => NorthSouth.From < EastWest.At - 1f,
        TravelDirection.Eastbound => EastWest.To > NorthSouth.At + 1f,
        _ => EastWest.From < NorthSouth.At - 1f,
    };
}
