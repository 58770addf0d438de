using System.Numerics;
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Driving round a car that stands in the lane for good (a wreck waiting for the tow): the bus moves
/// over to the left by a lane's width for the stretch of the path the car takes up, then back.
/// </summary>
public sealed class PassingManoeuvre
{
    const float EaseMetres = 9f;

    readonly float from, to, width;

    /// <param name="car">The car passed: not waited for while the bus goes round it.</param>
    /// <param name="from">Path metres where the bus starts moving over.</param>
    /// <param name="to">Path metres where it is back in its lane.</param>
    /// <param name="width">How far over it goes.</param>
    public PassingManoeuvre(TrafficCar car, float from, float to, float width)
    {
        Car = car;
        this.from = from;
        this.to = to;
        this.width = width;
    }

    public TrafficCar Car { get; }

    public bool IsOverAt(float along) => along >= to;

    /// <summary>How far to the left of the lane the bus aims at path metres <paramref name="along"/>.</summary>
    public float OffsetAt(float along)
    {
        if (along <= from || along >= to) return 0f;
        float ease = MathF.Min(EaseMetres, (to - from) / 2f);
        float t = MathF.Min(MathF.Min(along - from, to - along) / ease, 1f);
        return width * t * t * (3f - 2f * t);
    }

    /// <summary>The point to aim at on <paramref name="lane"/>, moved over to the left.</summary>
    public Vector2 Aim(LanePath lane, float along)
    {
        Vector2 on = lane.PointAlong(along);
        float offset = OffsetAt(along);
        if (offset <= 0f) return on;
        Vector2 way = lane.PointAlong(along + 0.5f) - lane.PointAlong(along - 0.5f);
        if (way.LengthSquared() < 1e-6f) return on;
        way = Vector2.Normalize(way);
        return on + new Vector2(-way.Y, way.X) * offset;
    }
}
