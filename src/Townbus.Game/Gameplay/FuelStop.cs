using System.Numerics;
using Townbus.Game.Content.Town;

namespace Townbus.Game.Gameplay;

/// <summary>
/// A fuel station as a bus driver uses it: from the lane in the street, through the forecourt's opening,
/// alongside the front pumps, and back out into the same lane beyond them. It is driven through with the
/// forecourt on the right, so the bus never turns in or out across the oncoming lane.
/// </summary>
public sealed class FuelStop
{
    // The swing in from the lane ends just short of the forecourt's middle and the swing out begins just past it; the bus
    // stands between, its whole length alongside the front pumps. Each swing is gentle enough for a bus on full lock and
    // starts late enough that the body clears the kerb at the opening's corners.
    const float SwingInEndsAt = -2f, StandAt = 2f, SwingOutStartsAt = 4f;
    const float SwingMetres = 24f, LeadInMetres = 14f, LeadOutMetres = 10f, StepMetres = 1f;
    const float WayOutBehindMetres = 30f, WayOutBeyondMetres = 14f;

    readonly Vector2 kerbMiddle, inward;
    readonly float halfWidth;

    FuelStop(string name, Vector2 kerbMiddle, Vector2 inward, Vector2 along, float halfWidth)
    {
        Name = name;
        this.kerbMiddle = kerbMiddle;
        this.inward = inward;
        this.halfWidth = halfWidth;
        Direction = Vector2.Dot(Right(along), inward) > 0f ? along : -along;
    }

    public string Name { get; }

    /// <summary>The way along the street that has the forecourt on the right.</summary>
    public Vector2 Direction { get; }

    /// <summary>The middle of the street in front of the forecourt.</summary>
    public Vector2 StreetMiddle => kerbMiddle - inward * halfWidth;

    public static IReadOnlyList<FuelStop> Of(TownData town) => town.FuelStations.Select(site => Of(site, town.Road)).ToList();

    static FuelStop Of(FuelStationSite site, RoadProfile road)
    {
        BlockFrame frame = BlockFrame.Of(site.Block, site.Frontage);
        float middle = frame.Length / 2f;
        Vector2 kerb = Flat(frame.World(middle, 0f, 0f));
        return new FuelStop(site.Name, kerb, Flat(frame.World(middle, 0f, 1f)) - kerb, Flat(frame.World(middle + 1f, 0f, 0f)) - kerb, road.HalfWidth);
    }

    /// <summary>Where the bus stands at the pumps.</summary>
    public Vector2 Pumps => At(StandAt, FuelStationBuilder.PumpsFromKerbMetres);

    /// <summary>The point in the lane, short of the opening, from which the bus turns in.</summary>
    public Vector2 Approach => At(SwingInEndsAt - SwingMetres - LeadInMetres, LaneDepth);

    /// <summary>The point in the lane beyond the opening where the call is over and the bus drives on.</summary>
    public Vector2 Exit => At(SwingOutStartsAt + SwingMetres + LeadOutMetres, LaneDepth);

    /// <summary>The way on from <see cref="Approach"/> to <see cref="Exit"/>: swing in, along the pumps, swing out.</summary>
    public List<Vector2> Through()
    {
        float pumps = FuelStationBuilder.PumpsFromKerbMetres;
        var points = new List<Vector2>();
        for (float s = 0f; s <= SwingMetres + 1e-3f; s += StepMetres)
            points.Add(At(SwingInEndsAt - SwingMetres + s, Blend(LaneDepth, pumps, s / SwingMetres)));
        for (float s = 0f; s <= SwingMetres + 1e-3f; s += StepMetres)
            points.Add(At(SwingOutStartsAt + s, Blend(pumps, LaneDepth, s / SwingMetres)));
        points.Add(Exit);
        return points;
    }

    /// <summary>
    /// True when <paramref name="point"/> lies in the lane the bus swings back out into, from a little behind the opening to
    /// a bus length beyond the exit: a car there must pass, or move off, before the bus pulls out.
    /// </summary>
    public bool InWayOut(Vector2 point)
    {
        Vector2 offset = point - kerbMiddle;
        float s = Vector2.Dot(offset, Direction), depth = Vector2.Dot(offset, inward);
        return MathF.Abs(depth - LaneDepth) < halfWidth / 2f + 0.5f && s > -WayOutBehindMetres && s < SwingOutStartsAt + SwingMetres + LeadOutMetres + WayOutBeyondMetres;
    }

    /// <summary>The middle of the bus's lane, as depth from the kerb (negative: out in the street).</summary>
    float LaneDepth => -halfWidth / 2f;

    Vector2 At(float s, float depth) => kerbMiddle + Direction * s + inward * depth;

    static float Blend(float from, float to, float t) => from + (to - from) * (1f - MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f))) / 2f;

    static Vector2 Right(Vector2 d) => new(d.Y, -d.X);
    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
