using System.Numerics;
using Townbus.Engine.Kits.MiniMap;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The corner map's route to a station, moved from the street's middle into the right-hand lane and
/// ending at the bay, with the junctions it crosses. Distances are metres along the path from its start.
/// </summary>
public sealed class LanePath
{
    readonly List<Vector2> points;
    readonly List<PathJunction> junctions;
    readonly List<Bend> bends;

    LanePath(List<Vector2> points, List<PathJunction> junctions)
    {
        this.points = points;
        this.junctions = junctions;
        for (int i = 1; i < points.Count; i++) Length += Vector2.Distance(points[i - 1], points[i]);
        bends = FindBends(points);
    }

    public IReadOnlyList<Vector2> Points => points;
    public IReadOnlyList<PathJunction> Junctions => junctions;
    public float Length { get; }

    /// <summary>The lane path from <paramref name="here"/> to the bay at <paramref name="station"/>; <paramref name="lane"/> is the lane's offset from the street's middle.</summary>
    /// <param name="turns">Lays out the corners for the bus that drives the path; without it they are cut as for a short vehicle.</param>
    public static LanePath Plan(StreetGraph streets, Vector2 here, Vector2 station, float lane, TurnPlanner? turns = null)
        => Along(RoutePlanner.Plan(streets, here, station), here, station, lane, turns);

    /// <summary>The lane path along a route of street points already chosen, from <paramref name="here"/> to <paramref name="station"/>.</summary>
    public static LanePath Along(List<Vector2> route, Vector2 here, Vector2 station, float lane, TurnPlanner? turns = null)
    {
        if (route.Count < 2) return new LanePath([here, station], []);
        // Start from the bus's own place in the lane, so the aim point lies in the lane ahead of it.
        var path = new List<Vector2> { route[0] + Right(Vector2.Normalize(route[1] - route[0])) * lane };
        var junctions = new List<PathJunction>();
        float walked = 0f;
        for (int i = 1; i < route.Count - 1; i++)
        {
            Vector2 a = Vector2.Normalize(route[i] - route[i - 1]), b = Vector2.Normalize(route[i + 1] - route[i]);
            if (float.IsNaN(a.X) || float.IsNaN(b.X)) continue;
            if (turns is not null && MathF.Abs(Cross(a, b)) > 0.5f)
            {
                walked += AddTurn(path, junctions, turns.Turn(route[i], a, b, lane), route[i], a, b, walked);
                continue;
            }
            // Keep to the lane up to the junction and from it; only the turn itself leaves it.
            Vector2 entry = route[i] + Right(a) * lane - a * lane * 2.5f;
            walked += Vector2.Distance(path[^1], entry);
            junctions.Add(new PathJunction(route[i], a, walked + lane * 2.5f));
            path.Add(entry);
            int entryIndex = path.Count - 1;
            if (Cross(a, b) < -0.5f)
                // A right turn is too tight for a bus from lane to lane: cut across near the middle of the junction.
                path.Add(route[i] + (Right(a) + Right(b)) * lane * 0.3f);
            else if (Cross(a, b) > 0.5f)
                path.Add(route[i] + (Right(a) + Right(b)) * lane);
            path.Add(route[i] + Right(b) * lane + b * lane * 2.5f);
            for (int k = entryIndex + 1; k < path.Count; k++) walked += Vector2.Distance(path[k - 1], path[k]);
        }
        path.Add(station);
        return new LanePath(path, junctions);
    }

    /// <summary>
    /// Adds the corner's line from where it is ahead of the path so far, and the junction, which lies where the path
    /// crosses the corner's centre line; returns the metres added.
    /// </summary>
    static float AddTurn(List<Vector2> path, List<PathJunction> junctions, IReadOnlyList<Vector2> line, Vector2 corner, Vector2 a, Vector2 b, float walked)
    {
        Vector2 last = path[^1];
        junctions.Add(new PathJunction(corner, a, walked + Vector2.Dot(corner - last, a)));
        float added = 0f;
        bool started = false;
        foreach (Vector2 p in line)
        {
            if (!started && Vector2.Dot(p - last, a) < 0.5f) continue;
            started = true;
            added += Vector2.Distance(path[^1], p);
            path.Add(p);
        }
        return added;
    }

    /// <summary>This path, driven on through <paramref name="more"/> points; its junctions stay where they were.</summary>
    public LanePath Then(IEnumerable<Vector2> more) => new([.. points, .. more], junctions);

    /// <summary>How far along the path the point nearest to <paramref name="p"/> lies, looking no further back than a few metres before <paramref name="from"/>.</summary>
    public float Project(Vector2 p, float from) => Nearest(p, from, 40f).Along;

    /// <summary>The nearest point of the path to <paramref name="p"/> between a few metres before <paramref name="from"/> and <paramref name="ahead"/> metres after it: how far along, and how far off.</summary>
    public (float Along, float Off) Nearest(Vector2 p, float from, float ahead)
    {
        float best = from, bestDistance = float.MaxValue, walked = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            Vector2 a = points[i - 1], b = points[i];
            float leg = Vector2.Distance(a, b);
            if (leg > 0 && walked + leg >= from - 5f)
            {
                float t = Math.Clamp(Vector2.Dot(p - a, b - a) / (leg * leg), 0f, 1f);
                float d = Vector2.Distance(p, Vector2.Lerp(a, b, t));
                if (d < bestDistance - 0.01f) { bestDistance = d; best = walked + t * leg; }
            }
            walked += leg;
            if (walked > from + ahead) break;
        }
        return (best, bestDistance);
    }

    public Vector2 PointAlong(float metres)
    {
        for (int i = 1; i < points.Count; i++)
        {
            float leg = Vector2.Distance(points[i - 1], points[i]);
            if (metres <= leg && leg > 0) return Vector2.Lerp(points[i - 1], points[i], metres / leg);
            metres -= leg;
        }
        return points[^1];
    }

    /// <summary>
    /// The first corner sharper than <paramref name="radians"/> within <paramref name="metres"/> of <paramref name="from"/>:
    /// the metres to it (0 while in it) and the radius of its tightest part; null when there is none.
    /// </summary>
    public (float Metres, float Radius)? NextBend(float from, float metres, float radians)
    {
        foreach (Bend bend in bends)
        {
            // The corner is still being driven round until the bus is a few metres past it.
            if (bend.To < from - 8f || bend.Radians <= radians) continue;
            if (bend.From > from + metres) break;
            return (MathF.Max(0f, bend.From - from), bend.Radius);
        }
        return null;
    }

    /// <summary>The sharpest bend, in radians, between <paramref name="from"/> and <paramref name="metres"/> further on.</summary>
    public float BendAhead(float from, float metres)
    {
        float worst = 0f;
        foreach (Bend bend in bends)
            if (bend.To >= from && bend.From <= from + metres) worst = MathF.Max(worst, bend.Radians);
        return worst;
    }

    /// <summary>A corner of the path: a single sharp point, or an arc laid out in many small steps, taken as one.</summary>
    readonly record struct Bend(float From, float To, float Radians, float Tightest, int Steps)
    {
        /// <summary>The radius of its tightest part; a corner of only a step or two is sharp, whatever its legs.</summary>
        public float Radius => Steps > 2 ? Tightest : 0f;
    }

    static List<Bend> FindBends(List<Vector2> points)
    {
        const float stepRadians = 0.02f, sameBendMetres = 2f;
        var found = new List<Bend>();
        float walked = 0f;
        Bend? open = null;
        for (int i = 1; i < points.Count - 1; i++)
        {
            walked += Vector2.Distance(points[i - 1], points[i]);
            Vector2 a = points[i] - points[i - 1], b = points[i + 1] - points[i];
            if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f));
            if (angle < stepRadians) continue;
            float radius = MathF.Min(a.Length(), b.Length()) / angle;   // of the circle this step lies on
            if (open is Bend o && walked - o.To <= sameBendMetres) open = o with { To = walked, Radians = o.Radians + angle, Tightest = MathF.Min(o.Tightest, radius), Steps = o.Steps + 1 };
            else
            {
                if (open is Bend done) found.Add(done);
                open = new Bend(walked, walked, angle, radius, 1);
            }
        }
        if (open is Bend last) found.Add(last);
        return found;
    }

    static Vector2 Right(Vector2 d) => new(d.Y, -d.X);
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
