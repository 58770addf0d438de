using System.Collections.Concurrent;
using System.Numerics;
using Townbus.Game.Content.Town;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Lays out how a bus takes a corner without any part of it leaving the carriageway: the line its pivot follows, in
/// from its lane, round an arc it can steer and out into its lane beyond. A long bus cannot turn from lane to lane:
/// its rear wheels cut across the inner corner and its nose swings out over the far kerb, where people wait to cross.
/// So radii and how far the bus keeps towards the middle of the street on the way in and out are tried, and the line
/// that keeps the whole body on the road with the least use of the middle wins; where none does, the one that leaves
/// it least. The line for each corner and direction is worked out once for each bus.
/// </summary>
public sealed class TurnPlanner
{
    const float KerbClearanceMetres = 0.45f, StepMetres = 0.5f, ShiftTaperMetres = 14f, ExitRunMetres = 3f;
    const float RadiusStepMetres = 0.75f, CentreLinePenaltyPerMetre = 3f, OncomingPenaltyPerMetre = 2f, RoadNearMetres = 60f;
    const int RadiusSteps = 12;
    static readonly float[] Shifts = [-0.5f, 0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f];

    readonly BusShape shape;
    readonly float stopLine;
    readonly List<(Vector2 Min, Vector2 Max)> road = new();
    readonly List<RoundedCorner> corners = new();
    // Shared by every planner for the same town and bus: a level's autopilot starts afresh, its corners need not.
    static readonly ConcurrentDictionary<(TownData Town, BusShape Shape, Vector2 Corner, Vector2 From, Vector2 To, float Lane), List<Vector2>> planned = new();
    readonly TownData town;

    public TurnPlanner(TownData town, BusShape shape)
    {
        this.shape = shape;
        this.town = town;
        stopLine = new JunctionMarkings(town.Road).StopLineMetres;
        float h = town.Road.HalfWidth;
        foreach (TownStreet street in town.Streets)
        {
            Vector2 a = street.PointAt(street.From), b = street.PointAt(street.To);
            road.Add((Vector2.Min(a, b) - new Vector2(h), Vector2.Max(a, b) + new Vector2(h)));
        }
        // A street ends at a junction's far edge only where another street crosses; elsewhere it stops at its end.
        for (int i = 0; i < road.Count; i++)
        {
            TownStreet s = town.Streets[i];
            Vector2 along = s.Axis == StreetAxis.NorthSouth ? Vector2.UnitY : Vector2.UnitX;
            bool crossedAtFrom = town.Intersections.Any(x => Vector2.Distance(x.Centre, s.PointAt(s.From)) < 1f);
            bool crossedAtTo = town.Intersections.Any(x => Vector2.Distance(x.Centre, s.PointAt(s.To)) < 1f);
            (Vector2 min, Vector2 max) = road[i];
            road[i] = (crossedAtFrom ? min : min + along * h, crossedAtTo ? max : max - along * h);
        }
        foreach (TownIntersection junction in town.Intersections) corners.AddRange(RoundedCorner.Of(junction, town.Road));
    }

    public BusShape Shape => shape;

    /// <summary>
    /// The pivot's line through the corner at <paramref name="corner"/>, from the lane of the street heading
    /// <paramref name="from"/> into the lane of the one heading <paramref name="to"/>, <paramref name="lane"/> metres right
    /// of the middle: it starts in the lane before the corner and ends in the lane beyond it.
    /// </summary>
    public IReadOnlyList<Vector2> Turn(Vector2 corner, Vector2 from, Vector2 to, float lane)
    {
        var key = (town, shape, corner, from, to, lane);
        if (planned.TryGetValue(key, out List<Vector2>? line)) return line;
        Surroundings near = Near(corner);
        List<Vector2>? best = null, fallback = null;
        float bestCost = float.MaxValue, bestMargin = float.MinValue;
        foreach (float radius in Enumerable.Range(0, RadiusSteps).Select(k => shape.TightestRadius + k * RadiusStepMetres))
        foreach (float shiftIn in Shifts)
        foreach (float shiftOut in Shifts)
        {
            float cost = Cost(lane, shiftIn) + Cost(lane, shiftOut) + 0.02f * (radius - shape.TightestRadius);
            if (cost >= bestCost) continue;
            List<Vector2>? candidate = Line(corner, from, to, lane, radius, shiftIn, shiftOut);
            if (candidate is null) continue;
            (float kerb, float oncoming) = Margins(candidate, near, corner, from, to);
            cost += OncomingPenaltyPerMetre * oncoming;
            if (kerb >= KerbClearanceMetres && cost < bestCost) (best, bestCost) = (candidate, cost);
            if (kerb > bestMargin) (fallback, bestMargin) = (candidate, kerb);
        }
        best ??= fallback;
        line = best ?? [corner + Right(from) * lane - from * lane * 2.5f, corner + Right(to) * lane + to * lane * 2.5f];
        planned[key] = line;
        return line;
    }

    /// <summary>Keeping towards the middle is fine within the lane; past the centre line the other lane's traffic is in the way.</summary>
    float Cost(float lane, float shift) => MathF.Abs(shift) + CentreLinePenaltyPerMetre * MathF.Max(0f, shift - (lane - shape.HalfWidth));

    /// <summary>In along the lane, moved over by <paramref name="shiftIn"/>, round an arc of <paramref name="radius"/>, out moved over by <paramref name="shiftOut"/>, back into the lane.</summary>
    List<Vector2>? Line(Vector2 corner, Vector2 a, Vector2 b, float lane, float radius, float shiftIn, float shiftOut)
    {
        float turn = Cross(a, b);
        if (MathF.Abs(turn) < 1e-3f) return null;
        Vector2 inStart = corner + Right(a) * (lane - shiftIn), outStart = corner + Right(b) * (lane - shiftOut);
        float t = Cross(outStart - inStart, b) / turn;
        Vector2 meet = inStart + a * t;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
        float tangent = radius * MathF.Tan(angle / 2f);
        Vector2 arcFrom = meet - a * tangent, arcTo = meet + b * tangent;
        Vector2 inward = turn < 0 ? Right(a) : -Right(a);
        Vector2 centre = arcFrom + inward * radius;

        var line = new List<Vector2>();
        float inAlong = Vector2.Dot(arcFrom - corner, a), taperIn = Taper(shiftIn, radius), taperOut = Taper(shiftOut, radius);
        for (float s = -taperIn; s < 0f; s += StepMetres)
            line.Add(corner + a * (inAlong + s) + Right(a) * (lane - shiftIn * Ease(1f + s / taperIn)));
        Vector2 r0 = arcFrom - centre, r1 = arcTo - centre;
        float sweep = MathF.Atan2(Cross(r0, r1), Vector2.Dot(r0, r1));
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * radius / StepMetres));
        for (int i = 0; i <= steps; i++)
        {
            (float sin, float cos) = MathF.SinCos(sweep * i / steps);
            line.Add(centre + new Vector2(r0.X * cos - r0.Y * sin, r0.X * sin + r0.Y * cos));
        }
        float outAlong = Vector2.Dot(arcTo - corner, b);
        for (float s = StepMetres; s <= ExitRunMetres + taperOut; s += StepMetres)
            line.Add(corner + b * (outAlong + s) + Right(b) * (lane - shiftOut * Ease(1f - MathF.Max(0f, s - ExitRunMetres) / taperOut)));
        return line;
    }

    /// <summary>The least distance between the bus's outline and the edge of the road along a line through a corner.</summary>
    internal float Margin(IReadOnlyList<Vector2> line, Vector2 corner, Vector2 from, Vector2 to)
        => Margins(line.ToList(), Near(corner), corner, from, to).Kerb;

    /// <summary>The same two figures for the line this planner lays out: for tests and for choosing the town's corners.</summary>
    internal (float Kerb, float IntoWaitingLanes) Check(Vector2 corner, Vector2 from, Vector2 to, float lane)
        => Margins(Turn(corner, from, to, lane).ToList(), Near(corner), corner, from, to);

    /// <summary>The streets near a junction and its own rounded kerbs: the only ones a bus turning there can reach.</summary>
    readonly record struct Surroundings(List<(Vector2 Min, Vector2 Max)> Streets, List<RoundedCorner> Corners);

    Surroundings Near(Vector2 junction)
        => new(road.Where(r => Distance(r, junction) < RoadNearMetres).ToList(), corners.Where(c => Vector2.Distance(c.Junction, junction) < 1f).ToList());

    /// <summary>
    /// Over the whole body along the line: the least distance between the bus's outline and the edge of the road
    /// (negative: over the kerb), and how far at most it reaches into a lane where cars wait at a stop line.
    /// </summary>
    (float Kerb, float Oncoming) Margins(List<Vector2> line, Surroundings near, Vector2 corner, Vector2 from, Vector2 to)
    {
        float kerb = float.MaxValue, oncoming = 0f;
        ReadOnlySpan<float> lengthwise = [shape.NoseZ, shape.FrontAxleZ, (shape.NoseZ + shape.TailZ) / 2f, shape.PivotZ, shape.TailZ];
        ReadOnlySpan<float> trailerBehind = [0f, shape.TrailerAxleBehindJoint, shape.TrailerTailBehindJoint];
        Vector2? trailerAxle = null;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 heading = line[i + 1] - line[i];
            if (heading.LengthSquared() < 1e-6f) continue;
            heading = Vector2.Normalize(heading);
            Vector2 right = Right(heading);
            foreach (float z in lengthwise)
                if (!Sample(line[i] + heading * (z - shape.PivotZ), right)) return (kerb, oncoming);
            if (!shape.IsArticulated) continue;
            // The rear section comes in lined up with the lane and is dragged round behind the joint.
            Vector2 joint = shape.Joint(line[i], heading);
            trailerAxle = shape.TrailerAxleAfter(joint, trailerAxle ?? joint - heading * shape.TrailerAxleBehindJoint);
            Vector2 back = Vector2.Normalize(trailerAxle.Value - joint);
            foreach (float behind in trailerBehind)
                if (!Sample(joint + back * behind, Right(-back))) return (kerb, oncoming);
        }
        return (kerb, oncoming);

        bool Sample(Vector2 middle, Vector2 right)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Vector2 p = middle + right * (side * shape.HalfWidth);
                kerb = MathF.Min(kerb, Inside(p, near));
                if (kerb < -2f) return false;
                oncoming = MathF.Max(oncoming, IntoWaitingLanes(p - corner, from, to));
            }
            return true;
        }
    }

    /// <summary>
    /// How far a point lies in a lane where cars wait for the lights, beyond its stop line: on the arm turned into
    /// and on the two arms the bus does not use, the half that leads into the junction. The bus's own arm is its lane.
    /// </summary>
    float IntoWaitingLanes(Vector2 d, Vector2 from, Vector2 to)
    {
        float worst = 0f;
        foreach (Vector2 arm in (ReadOnlySpan<Vector2>)[to, from, -to])
            if (Vector2.Dot(d, arm) > stopLine) worst = MathF.Max(worst, -Vector2.Dot(d, Right(arm)));
        return worst;
    }

    /// <summary>How far inside the road <paramref name="p"/> lies (negative: how far outside), taking each street and rounded corner on its own.</summary>
    static float Inside(Vector2 p, Surroundings near)
    {
        float best = float.MinValue;
        foreach (RoundedCorner c in near.Corners) best = MathF.Max(best, c.Inside(p));
        foreach ((Vector2 min, Vector2 max) in near.Streets)
        {
            float inside = MathF.Min(MathF.Min(p.X - min.X, max.X - p.X), MathF.Min(p.Y - min.Y, max.Y - p.Y));
            if (inside < 0f)
            {
                Vector2 nearest = Vector2.Clamp(p, min, max);
                inside = -Vector2.Distance(p, nearest);
            }
            best = MathF.Max(best, inside);
        }
        return best;
    }

    static float Distance((Vector2 Min, Vector2 Max) rect, Vector2 p) => Vector2.Distance(p, Vector2.Clamp(p, rect.Min, rect.Max));

    /// <summary>A move across of <paramref name="shift"/> eased in over a stretch no sharper than the arc itself.</summary>
    static float Taper(float shift, float radius) => MathF.Max(ShiftTaperMetres, 1.1f * MathF.Sqrt(6f * MathF.Abs(shift) * radius));

    static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static Vector2 Right(Vector2 d) => new(d.Y, -d.X);
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
