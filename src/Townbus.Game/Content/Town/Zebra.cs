using System.Numerics;

namespace Townbus.Game.Content.Town;

/// <summary>A zebra crossing painted over <see cref="Street"/> from <see cref="FromAlong"/> to <see cref="ToAlong"/> along it.</summary>
internal sealed record Zebra(TownStreet Street, float FromAlong, float ToAlong, float HalfWidthMetres)
{
    public Vector2 Centre => Street.PointAt((FromAlong + ToAlong) / 2);

    /// <summary>True when <paramref name="point"/> lies on the painted stripes' rectangle.</summary>
    public bool Covers(Vector2 point)
    {
        float along = Street.Along(point);
        return along >= FromAlong && along <= ToAlong && MathF.Abs(Street.Across(point)) <= HalfWidthMetres;
    }
}
