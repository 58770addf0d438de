using System.Numerics;

namespace Townbus.Game.Scenery;

/// <summary>The way a vehicle travels when it reaches a junction; northbound is towards +Z.</summary>
public enum TravelDirection
{
    Northbound,
    Southbound,
    Eastbound,
    Westbound,
}

/// <summary>Axis and ground vectors of the travel directions.</summary>
public static class TravelDirections
{
    public static readonly TravelDirection[] All = [TravelDirection.Northbound, TravelDirection.Southbound, TravelDirection.Eastbound, TravelDirection.Westbound];

    public static SignalAxis Axis(this TravelDirection direction)
        => direction is TravelDirection.Northbound or TravelDirection.Southbound ? SignalAxis.NorthSouth : SignalAxis.EastWest;

    /// <summary>Unit vector of travel on the ground (y = 0).</summary>
    public static Vector3 Forward(this TravelDirection direction) => direction switch
    {
        TravelDirection.Northbound => Vector3.UnitZ,
        TravelDirection.Southbound => -Vector3.UnitZ,
        TravelDirection.Eastbound => Vector3.UnitX,
        _ => -Vector3.UnitX,
    };

    /// <summary>The driver's right-hand side: the kerb side of the lane, traffic keeping right.</summary>
    public static Vector3 Right(this TravelDirection direction)
    {
        Vector3 f = direction.Forward();
        return new Vector3(f.Z, 0f, -f.X);
    }

    /// <summary>The direction closest to a heading in degrees (0 north, 90 east).</summary>
    public static TravelDirection FromHeading(float headingDegrees)
    {
        int quadrant = (int)MathF.Round(((headingDegrees % 360f) + 360f) % 360f / 90f) % 4;
        return quadrant switch
        {
            0 => TravelDirection.Northbound,
            1 => TravelDirection.Eastbound,
            2 => TravelDirection.Southbound,
            _ => TravelDirection.Westbound,
        };
    }
}
