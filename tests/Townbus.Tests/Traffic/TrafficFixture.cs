/*
 * Gives the traffic tests a town of equal blocks, lights that run on a timetable, and checks for
 * cars that overlap. WithLights joins the pieces: it builds the lanes, plugs in lights that read
 * the simulation's own clock, and then creates that simulation. Populate fills it with cars at
 * rest, and FirstOverlap can be asked after any step.
 */
using System.Numerics;
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Tests.Traffic;

/// <summary>Lights on a timetable: north–south approaches green, amber, all red, then east–west.</summary>
public sealed class TimetableLights
{
    public const double GreenSeconds = 20, AmberSeconds = 3, AllRedSeconds = 2;
    /// <summary>
    /// Two halves of 20 + 3 + 2 = 25 seconds, one for each direction, make 50 seconds.
    /// </summary>
    public const double CycleSeconds = 2 * (GreenSeconds + AmberSeconds + AllRedSeconds);

    /// <summary>
    /// Asked anew for each aspect, so the lights follow simulated time and need no step of their
    /// own.
    /// </summary>
    readonly Func<double> clock;

    public TimetableLights(Func<double> clock) => this.clock = clock;

    /// <summary>What an approach heading along <paramref name="heading"/> sees now.</summary>
    public LightAspect AspectFor(Vector2 heading, double offsetSeconds = 0)
    {
        bool northSouth = MathF.Abs(heading.Y) > MathF.Abs(heading.X);
        // East-west runs half a cycle ahead. At clock 0 north-south has t = 0 and is green, while
        // east-west has t = 25 and is red. At clock 25 the two change places, 2 seconds after the
        // north-south amber ended at 23.
        double t = (clock() + offsetSeconds + (northSouth ? 0 : CycleSeconds / 2)) % CycleSeconds;
        if (t < GreenSeconds) return LightAspect.Green;
        if (t < GreenSeconds + AmberSeconds) return LightAspect.Amber;
        return LightAspect.Red;
    }

    /// <summary>
    /// The approaches of one intersection share their offset, so their phases stay opposed.
    /// Intersection 3 is 21 seconds ahead and shows amber to north-south at clock 0.
    /// </summary>
    public void PlugInto(LaneGraph graph)
        => graph.PlugSignals(a => TrafficSignals.FromFunc(() => AspectFor(a.Heading, a.Intersection * 7.0)));
}

/// <summary>A town-like block grid with lights, and checks that read like the rules of the road.</summary>
public static class TrafficFixture
{
    /// <summary>
    /// Used for the lanes and the walks alike, so that crossings and stop lines fit together.
    /// </summary>
    public static readonly StreetGridOptions Options = new();

    public static StreetGrid Grid(int columns = 4, int rows = 4, float spacing = 150) => StreetGrid.Rectangular(columns, rows, spacing);

    public static TrafficSimulation WithLights(StreetGrid grid, int seed = 7, bool walks = false)
    {
        LaneGraph lanes = LaneGraph.FromStreetGrid(grid, Options);
        TrafficSimulation? sim = null;
        // The lights need the simulation's time and the simulation needs the finished lanes, so
        // the lambda captures the variable before it is filled. Nothing may ask a light until the
        // constructor has returned.
        new TimetableLights(() => sim!.Time).PlugInto(lanes);
        sim = new TrafficSimulation(lanes, walks ? WalkGraph.FromStreetGrid(grid, Options, lanes) : null, seed);
        return sim;
    }

    /// <summary>Places <paramref name="count"/> cars spread over the street lanes, at rest.</summary>
    public static void Populate(TrafficSimulation sim, int count)
    {
        var streets = sim.Lanes.Lanes.Where(l => !l.IsConnector).ToList();
        int placed = 0;
        // Puts one car on each lane before any lane gets its next. Fronts stand 12, 21, 30 m and
        // so on from the lane's end. The longest car is 5.0 m, which leaves at least 4 m between
        // neighbours.
        for (int round = 0; placed < count && round < 50; round++)
            foreach (Lane lane in streets)
            {
                if (placed >= count) break;
                float s = lane.Length - 12 - round * 9f;
                if (s < 6) continue;
                // AddCar returns null when the place is taken. Only cars really placed are
                // counted, and these counts also vary the lengths and widths.
                if (sim.AddCar(lane, s, 0, 4.2f + (placed % 3) * 0.4f, 1.8f + (placed % 2) * 0.1f) is not null) placed++;
            }
        // Fails if the streets have no room for the number asked, so no test runs with thinner
        // traffic than it states.
        Assert.Equal(count, placed);
    }

    /// <summary>The first pair of cars whose bodies overlap, or null.</summary>
    public static (TrafficCarState, TrafficCarState)? FirstOverlap(IReadOnlyList<TrafficCarState> cars)
    {
        for (int i = 0; i < cars.Count; i++)
            for (int j = i + 1; j < cars.Count; j++)
            {
                TrafficCarState a = cars[i], b = cars[j];
                // A cheap test that skips distant pairs. The extra metre allows for corners, which
                // reach beyond half a length: those of a 5.0 by 1.9 m car are 2.67 m from its
                // centre, not 2.5.
                if (Vector2.Distance(a.Position, b.Position) > (a.Length + b.Length) / 2 + 1) continue;
                if (BoxesOverlap(a.Position, a.Heading, a.Length, a.Width, b.Position, b.Heading, b.Length, b.Width)) return (a, b);
            }
        return null;
    }

    /// <summary>Separating-axis test of two boxes on the ground plane.</summary>
    public static bool BoxesOverlap(Vector2 ca, Vector2 ha, float la, float wa, Vector2 cb, Vector2 hb, float lb, float wb)
    {
        // Two boxes are apart exactly when a gap shows along one of their four side directions.
        // The headings must have length 1 for the distances to be in metres.
        Vector2[] axes = [ha, Plane2D.Right(ha), hb, Plane2D.Right(hb)];
        Vector2 d = cb - ca;
        foreach (Vector2 axis in axes)
        {
            float ra = la / 2 * MathF.Abs(Vector2.Dot(ha, axis)) + wa / 2 * MathF.Abs(Vector2.Dot(Plane2D.Right(ha), axis));
            float rb = lb / 2 * MathF.Abs(Vector2.Dot(hb, axis)) + wb / 2 * MathF.Abs(Vector2.Dot(Plane2D.Right(hb), axis));
            // One gap is enough. Two parallel boxes 2 m wide with centres 3 m apart sideways have
            // 3 > 1 + 1 and are clear. Boxes that just touch count as overlapping.
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }
}
