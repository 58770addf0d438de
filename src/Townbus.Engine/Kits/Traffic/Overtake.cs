using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// A car's way round something standing in its lane, as distances along that lane: it pulls out
/// over to the oncoming lane between <see cref="StartS"/> and <see cref="OutS"/>, keeps there until
/// <see cref="BackS"/> and is back in its own lane by <see cref="EndS"/>. The car stays on its lane
/// all the while; only its pose is moved across by <see cref="OffsetAt"/>.
/// </summary>
internal sealed class Overtake(Lane lane, float startS, float outS, float backS, float endS, float across)
{
    public Lane Lane { get; } = lane;
    public float StartS { get; } = startS;
    public float OutS { get; } = outS;
    public float BackS { get; } = backS;
    public float EndS { get; } = endS;

    /// <summary>How far over the oncoming lane lies, to the left of the direction of travel.</summary>
    public float Across { get; } = across;

    /// <summary>How far to the left of its lane a point of the car at <paramref name="s"/> is.</summary>
    public float OffsetAt(float s)
    {
        if (s <= StartS || s >= EndS) return 0;
        if (s < OutS) return Across * Smooth((s - StartS) / (OutS - StartS));
        if (s <= BackS) return Across;
        return Across * (1 - Smooth((s - BackS) / (EndS - BackS)));
    }

    /// <summary>The point of the car's path at <paramref name="s"/> along the lane, moved across.</summary>
    public Vector2 PointAt(float s) => Lane.PointAt(s) - Plane2D.Right(Lane.DirectionAt(s)) * OffsetAt(s);

    static float Smooth(float t) => t * t * (3 - 2 * t);
}
