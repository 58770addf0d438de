using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>A box on the ground that cars must not drive into: centre (x, z), heading, length along the
/// heading, width across, and speed along the heading. Cars honk at it when <see cref="HonkAt"/>.</summary>
public readonly record struct TrafficObstacle(int Id, Vector2 Position, Vector2 Heading, float Length, float Width, float Speed, bool HonkAt = false, ObstacleKind Kind = ObstacleKind.External)
{
    /// <summary>True when <paramref name="point"/> lies within the box grown by <paramref name="sideMargin"/> at the sides and <paramref name="endMargin"/> at the ends.</summary>
    public bool Covers(Vector2 point, float sideMargin, float endMargin = 0)
    {
        Vector2 h = Heading.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(Heading);
        Vector2 d = point - Position;
        return MathF.Abs(Vector2.Dot(d, h)) <= Length / 2 + endMargin && MathF.Abs(Vector2.Dot(d, Plane2D.Right(h))) <= Width / 2 + sideMargin;
    }

    /// <summary>The box stretched over where it will be within <paramref name="seconds"/> at its speed:
    /// what drivers and people keep out of before it gets there.</summary>
    public TrafficObstacle Swept(float seconds)
    {
        float travel = Speed * seconds;
        if (MathF.Abs(travel) < 0.05f || Heading.LengthSquared() < 1e-8f) return this;
        return this with { Position = Position + Vector2.Normalize(Heading) * (travel / 2), Length = Length + MathF.Abs(travel) };
    }

    /// <summary>Its velocity on the ground, along its heading.</summary>
    public Vector2 Velocity => Heading.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(Heading) * Speed;
}
