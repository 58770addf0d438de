using System.Numerics;

namespace Townbus.Game.Content.Town;

/// <summary>Coordinates along and across a street: along runs with the street, across is positive towards +x (north–south streets) or +z (east–west).</summary>
internal readonly struct StreetFrame(TownStreet street)
{
    public TownStreet Street { get; } = street;

    public Vector2 Point(float along, float across)
        => Street.Axis == StreetAxis.NorthSouth ? new Vector2(Street.At + across, along) : new Vector2(along, Street.At + across);

    public Vector3 World(float along, float across, float y)
    {
        Vector2 p = Point(along, across);
        return new Vector3(p.X, y, p.Y);
    }

    /// <summary>Unit vector along the street, on the ground.</summary>
    public Vector3 AlongAxis => Street.Axis == StreetAxis.NorthSouth ? Vector3.UnitZ : Vector3.UnitX;

    /// <summary>Unit vector across the street, towards positive across.</summary>
    public Vector3 AcrossAxis => Street.Axis == StreetAxis.NorthSouth ? Vector3.UnitX : Vector3.UnitZ;

    /// <summary>Which side of the centre line carries traffic moving towards +along (traffic keeps right).</summary>
    public float ForwardLaneSide => Street.Axis == StreetAxis.NorthSouth ? 1f : -1f;
}
