using System.Numerics;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The kerb round one corner of a junction, between two of its arms: a quarter circle from one arm's straight kerb
/// to the other's, so that a long bus's rear wheels can cut in where a square corner would catch them. Inside the
/// quarter of the junction it faces, the nearest kerb is this one, or the straight kerb across a junction that has
/// no arm on the far side.
/// </summary>
public readonly record struct RoundedCorner(Vector2 Junction, Vector2 Sign, float HalfWidth, float Radius, bool OpenBehindX, bool OpenBehindY)
{
    /// <summary>The corners of a junction between two arms at right angles: none where the kerbs are square.</summary>
    public static IEnumerable<RoundedCorner> Of(TownIntersection junction, RoadProfile road)
    {
        if (road.CornerRadius <= 0f) yield break;
        foreach (float sx in (float[])[-1f, 1f])
        foreach (float sy in (float[])[-1f, 1f])
        {
            if (!junction.HasArm(AlongX(sx)) || !junction.HasArm(AlongY(sy))) continue;
            yield return new RoundedCorner(junction.Centre, new Vector2(sx, sy), road.HalfWidth, road.CornerRadius,
                junction.HasArm(AlongX(-sx)), junction.HasArm(AlongY(-sy)));
        }
    }

    /// <summary>The rounded corner whose square kerb corner would be at <paramref name="point"/>, if any.</summary>
    public static RoundedCorner? At(TownData town, Vector2 point)
    {
        foreach (TownIntersection junction in town.Intersections)
            foreach (RoundedCorner corner in Of(junction, town.Road))
                if (Vector2.Distance(corner.SquareCorner, point) < 0.5f) return corner;
        return null;
    }

    /// <summary>Where the two straight kerbs would meet if the corner were square.</summary>
    public Vector2 SquareCorner => Junction + Sign * HalfWidth;

    /// <summary>The centre of the kerb's circle, inside the block.</summary>
    public Vector2 Centre => Junction + Sign * (HalfWidth + Radius);

    /// <summary>A point on the kerb <paramref name="inset"/> metres back from its face: t = 0 where it leaves the
    /// kerb of the street along x, t = 1 where it meets the kerb of the street along y.</summary>
    public Vector2 Kerb(float t, float inset = 0f)
    {
        (float sin, float cos) = MathF.SinCos(t * MathF.PI / 2);
        return Centre - Sign * new Vector2(sin, cos) * (Radius - inset);
    }

    /// <summary>How far inside the road <paramref name="p"/> lies (negative: over the kerb), or no figure outside this quarter.</summary>
    public float Inside(Vector2 p)
    {
        Vector2 local = (p - Junction) * Sign;
        float reach = HalfWidth + Radius;
        if (local.X < 0f || local.Y < 0f || local.X > reach || local.Y > reach) return float.MinValue;
        float inside = Vector2.Distance(local, new Vector2(reach)) - Radius;
        if (!OpenBehindX) inside = MathF.Min(inside, local.X + HalfWidth);
        if (!OpenBehindY) inside = MathF.Min(inside, local.Y + HalfWidth);
        return inside;
    }

    static TravelDirection AlongX(float sign) => sign > 0 ? TravelDirection.Eastbound : TravelDirection.Westbound;
    static TravelDirection AlongY(float sign) => sign > 0 ? TravelDirection.Northbound : TravelDirection.Southbound;
}
