using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>Small helpers for the ground plane, where a Vector2 is (x, z) of the world.</summary>
public static class Plane2D
{
    /// <summary>The right-hand side of a direction of travel (the world's +X when heading +Z).</summary>
    public static Vector2 Right(Vector2 direction) => new(direction.Y, -direction.X);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static Vector3 Lift(Vector2 v, float y = 0) => new(v.X, y, v.Y);

    /// <summary>The world rotation that points a model's forward (+Z) along <paramref name="heading"/>.</summary>
    public static Quaternion Yaw(Vector2 heading)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Y));

    /// <summary>The heading of a world rotation in the ground plane.</summary>
    public static Vector2 HeadingOf(Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        var h = new Vector2(f.X, f.Z);
        return h.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(h);
    }

    /// <summary>Points of a cubic Bézier curve, both ends included.</summary>
    public static List<Vector2> Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, int segments)
    {
        var points = new List<Vector2>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, u = 1 - t;
            points.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
        return points;
    }

    /// <summary>Least distance between two lanes, measured on points about 0.5 m apart.</summary>
    public static float MinimumDistance(Lane a, Lane b)
    {
        float best = float.MaxValue;
        int na = Math.Max(2, (int)MathF.Ceiling(a.Length / 0.5f)), nb = Math.Max(2, (int)MathF.Ceiling(b.Length / 0.5f));
        for (int i = 0; i <= na; i++)
        {
            Vector2 p = a.PointAt(a.Length * i / na);
            for (int j = 0; j <= nb; j++)
                best = MathF.Min(best, Vector2.DistanceSquared(p, b.PointAt(b.Length * j / nb)));
        }
        return MathF.Sqrt(best);
    }
}
