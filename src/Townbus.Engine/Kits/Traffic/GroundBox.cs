using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>A rectangle on the ground: centre (x, z), unit heading, length along the heading and width across.</summary>
public readonly record struct GroundBox(Vector2 Centre, Vector2 Heading, float Length, float Width)
{
    public Vector2 Right => Plane2D.Right(Heading);

    public static GroundBox Of(TrafficCarState car) => new(car.Position, car.Heading, car.Length, car.Width);

    public static GroundBox Of(TrafficObstacle o)
        => new(o.Position, o.Heading.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(o.Heading), o.Length, o.Width);

    /// <summary>The same box grown by <paramref name="metres"/> on every side.</summary>
    public GroundBox Grown(float metres) => this with { Length = Length + 2 * metres, Width = Width + 2 * metres };

    /// <summary>True when <paramref name="point"/> lies inside the box.</summary>
    public bool Contains(Vector2 point)
    {
        Vector2 d = point - Centre;
        return MathF.Abs(Vector2.Dot(d, Heading)) <= Length / 2 && MathF.Abs(Vector2.Dot(d, Right)) <= Width / 2;
    }

    /// <summary>True when the line from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    public bool Crosses(Vector2 a, Vector2 b)
    {
        Vector2 p = Local(a), d = Local(b) - p;
        float t0 = 0, t1 = 1;
        return Clip(p.X, d.X, Length / 2, ref t0, ref t1) && Clip(p.Y, d.Y, Width / 2, ref t0, ref t1);
    }

    Vector2 Local(Vector2 point) => new(Vector2.Dot(point - Centre, Heading), Vector2.Dot(point - Centre, Right));

    /// <summary>Narrows [t0, t1] of a line p + t d to where −half ≤ p + t d ≤ half; false when nothing is left.</summary>
    static bool Clip(float p, float d, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return MathF.Abs(p) <= half;
        float ta = (-half - p) / d, tb = (half - p) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    /// <summary>The least move that takes <paramref name="point"/> out of the box by <paramref name="slack"/>:
    /// out of the nearer side, or, with <paramref name="sidewaysOnly"/>, always out of a side (not an end).</summary>
    public Vector2 WayOut(Vector2 point, float slack, bool sidewaysOnly)
    {
        Vector2 local = Local(point);
        float sideSign = local.Y >= 0 ? 1 : -1, endSign = local.X >= 0 ? 1 : -1;
        float toSide = Width / 2 + slack - MathF.Abs(local.Y), toEnd = Length / 2 + slack - MathF.Abs(local.X);
        return !sidewaysOnly && toEnd < toSide ? Heading * (endSign * toEnd) : Right * (sideSign * toSide);
    }

    /// <summary>True when the two boxes overlap (separating axes).</summary>
    public bool Overlaps(GroundBox other) => Depth(other, Heading) > 0 && Depth(other, Right) > 0 && Depth(other, other.Heading) > 0 && Depth(other, other.Right) > 0;

    /// <summary>How far the boxes overlap along <paramref name="axis"/> (negative: apart by that much).</summary>
    public float Depth(GroundBox other, Vector2 axis)
        => Reach(axis) + other.Reach(axis) - MathF.Abs(Vector2.Dot(other.Centre - Centre, axis));

    float Reach(Vector2 axis) => Length / 2 * MathF.Abs(Vector2.Dot(Heading, axis)) + Width / 2 * MathF.Abs(Vector2.Dot(Right, axis));

    /// <summary>The four ways <paramref name="other"/> can be moved out of this box, shortest first:
    /// each a direction (away from this box's centre) and the distance it takes.</summary>
    public void PushesOut(GroundBox other, Span<(Vector2 Direction, float Distance)> pushes)
    {
        ReadOnlySpan<Vector2> axes = [Heading, Right, other.Heading, other.Right];
        Vector2 d = other.Centre - Centre;
        for (int i = 0; i < 4; i++)
        {
            Vector2 axis = Vector2.Dot(d, axes[i]) >= 0 ? axes[i] : -axes[i];
            pushes[i] = (axis, Depth(other, axis));
        }
        pushes.Sort((a, b) => a.Distance.CompareTo(b.Distance));
    }
}
