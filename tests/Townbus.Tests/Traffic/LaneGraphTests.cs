/*
 * Checks the lane graph and the walk graph that are built from a grid of street centre lines. Most
 * tests build a small town, hand it to LaneGraph.FromStreetGrid or WalkGraph.FromStreetGrid and
 * measure the result: where lanes end, which ways leave them, which ways conflict and where people
 * cross. Ground points are Vector2 whose Y is the world's z, and headings give the direction of
 * travel, with traffic on the right. Lanes are built before walks wherever crossings are to obey
 * lights, because the walk graph takes its signals from the lane graph it is given.
 */
using System.Numerics;
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Tests.Traffic;

public sealed class LaneGraphTests
{
    /// <summary>One crossroads at the origin with four arms 100 m long.</summary>
    static (StreetGrid Grid, LaneGraph Lanes) Crossroads()
    {
        var grid = new StreetGrid();
        int centre = grid.AddNode(Vector2.Zero);
        // Each arm's outer node has a single street, so it is a dead end, and only the centre has
        // enough streets to be an intersection.
        foreach (Vector2 arm in (Vector2[])[new(100, 0), new(-100, 0), new(0, 100), new(0, -100)])
            grid.AddStreet(centre, grid.AddNode(arm));
        return (grid, LaneGraph.FromStreetGrid(grid));
    }

    /// <summary>
    /// Finds the lane by where its cars are going, not by the arm they come from: UnitY gives the
    /// lane that climbs from (0, -100) to the centre. For unit headings 0.99 allows about 8 degrees
    /// of deviation. Single throws when no approach or more than one fits, so a wrong graph fails
    /// here.
    /// </summary>
    static Lane ApproachFrom(LaneGraph lanes, Vector2 heading)
        => lanes.Approaches.Single(a => Vector2.Dot(a.Heading, heading) > 0.99f).Lane;

    /// <summary>
    /// Picks the connector that leaves the approach with the given turn. Single makes a missing or
    /// doubled turn an error instead of a silent choice.
    /// </summary>
    static Lane Way(Lane approach, TurnKind turn) => approach.Next.Single(l => l.Turn == turn);

    [Fact]
    public void Street_lanes_keep_to_the_right_and_stop_before_the_intersection()
    {
        (_, LaneGraph lanes) = Crossroads();
        Lane northbound = ApproachFrom(lanes, Vector2.UnitY);   // heading +z: its right is +x
        Assert.Equal(1.75f, northbound.End.X, 3);
        // The northbound lane comes from negative Y, so its stop line lies one half size short of
        // the centre on the negative side.
        Assert.Equal(-new StreetGridOptions().IntersectionHalfSizeMetres, northbound.End.Y, 3);
        Lane eastbound = ApproachFrom(lanes, Vector2.UnitX);    // heading +x: its right is −z
        Assert.Equal(-1.75f, eastbound.End.Y, 3);
        // One approach for each arm. The lanes that lead outwards end at dead ends and add none.
        Assert.Equal(4, lanes.Approaches.Count);
    }

    [Fact]
    public void Every_approach_offers_straight_left_and_right_and_no_u_turn_at_an_intersection()
    {
        (_, LaneGraph lanes) = Crossroads();
        foreach (SignalApproach approach in lanes.Approaches)
        {
            // Order sorts by the enum's numeric value, so the expected list has to stand in that
            // order too. Comparing the whole list also proves that there is no fourth way, such as
            // a U-turn.
            Assert.Equal([TurnKind.Straight, TurnKind.Left, TurnKind.Right], approach.Lane.Next.Select(l => l.Turn).Order());
            foreach (Lane way in approach.Lane.Next)
            {
                // Compared without tolerance: a way must begin at the very point where its
                // approach ends and end where the next lane starts, or a car would jump when it
                // changes lane.
                Assert.Equal(approach.Lane.End, way.Start);
                Assert.Equal(way.Next.Single().Start, way.End);
            }
        }
        Lane northbound = ApproachFrom(lanes, Vector2.UnitY);
        Assert.True(Way(northbound, TurnKind.Right).End.X > 0);   // right of +z is +x
        // The right turn is the tighter one and so the slower. With half size h it spans h - 1.75
        // m each way, while the left turn spans h + 1.75 m to reach the far side of the other
        // street.
        Assert.True(Way(northbound, TurnKind.Right).SpeedLimitMs < Way(northbound, TurnKind.Left).SpeedLimitMs);
    }

    [Fact]
    public void Crossing_paths_conflict_and_paths_that_keep_apart_do_not()
    {
        (_, LaneGraph lanes) = Crossroads();
        // The names tell where the cars are heading: south is the lane of cars driving south,
        // which come from the northern arm.
        Lane north = ApproachFrom(lanes, Vector2.UnitY), south = ApproachFrom(lanes, -Vector2.UnitY), east = ApproachFrom(lanes, Vector2.UnitX);
        Assert.Contains(Way(south, TurnKind.Straight), Way(north, TurnKind.Left).Conflicts);       // left across oncoming
        Assert.Contains(Way(east, TurnKind.Straight), Way(north, TurnKind.Straight).Conflicts);     // crossing streets
        Assert.Contains(Way(north, TurnKind.Left), Way(north, TurnKind.Straight).Conflicts);        // same start, diverging
        Assert.Contains(Way(south, TurnKind.Left), Way(north, TurnKind.Right).Conflicts);           // both end in the eastbound exit
        // The two right turns hug opposite corners, one leaving to the east and the other to the
        // west.
        Assert.DoesNotContain(Way(south, TurnKind.Right), Way(north, TurnKind.Right).Conflicts);
        // Oncoming straight ways run parallel, 1.75 m on either side of the centre line, and never
        // meet.
        Assert.DoesNotContain(Way(south, TurnKind.Straight), Way(north, TurnKind.Straight).Conflicts);
    }

    [Fact]
    public void Dead_ends_turn_cars_back_and_bends_join_without_lights()
    {
        var grid = new StreetGrid();
        // Both streets name (100, 0), and the grid must make one node of it. Two separate nodes
        // would give four dead ends, and the U-turn count below would not be 2.
        grid.AddStreet(new Vector2(0, 0), new Vector2(100, 0));
        grid.AddStreet(new Vector2(100, 0), new Vector2(100, 100));
        LaneGraph lanes = LaneGraph.FromStreetGrid(grid);
        Assert.Empty(lanes.Approaches);
        // Each street lane has one way on: round the bend, or back again at a dead end. Single
        // fails on none as well as on several.
        Assert.All(lanes.Lanes.Where(l => !l.IsConnector), l => Assert.Single(l.Next));
        Assert.Equal(2, lanes.Lanes.Count(l => l.Turn == TurnKind.UTurn));
    }

    /// <summary>
    /// Each row changes one value of the set 3.5, 6, 10 and no setback. With lanes 3.5 m wide the
    /// roadway reaches 3.5 m from the centre line, so a pavement at 2 m would lie on it. In the
    /// last row the stop line at 10 m is only 1.5 m beyond the middle of the crossing at 8.5 m.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 2f, 10f, null)]     // pavement inside the lanes
    [InlineData(3.5f, 6f, 7f, null)]      // stop line on the crossing
    [InlineData(0.5f, 6f, 10f, null)]     // lane too narrow
    [InlineData(3.5f, 6f, 10f, 5f)]       // crossing nearer than the corners, over the other street
    [InlineData(3.5f, 6f, 10f, 8.5f)]     // stop line on the set-back crossing
    public void Impossible_dimensions_are_refused(float lane, float pavement, float box, float? crossing)
    {
        var options = new StreetGridOptions { LaneWidthMetres = lane, PavementOffsetMetres = pavement, IntersectionHalfSizeMetres = box, CrossingSetbackMetres = crossing };
        // The 150 m blocks are long enough, so the refusal comes from the dimensions and not from
        // a short street. Both builders must refuse them, because the lanes and the walks have to
        // agree on the same street.
        Assert.Throws<ArgumentOutOfRangeException>(() => LaneGraph.FromStreetGrid(TrafficFixture.Grid(2, 2), options));
        Assert.Throws<ArgumentOutOfRangeException>(() => WalkGraph.FromStreetGrid(TrafficFixture.Grid(2, 2), options));
    }

    [Fact]
    public void A_street_too_short_for_its_intersections_is_named()
    {
        // Assert.Throws wants this exact type, so the ArgumentOutOfRangeException used for bad
        // dimensions would not pass. Blocks of 15 m leave too little street between two
        // intersections.
        var ex = Assert.Throws<ArgumentException>(() => LaneGraph.FromStreetGrid(StreetGrid.Rectangular(3, 3, 15)));
        Assert.Contains("too short", ex.Message);
    }

    [Fact]
    public void Long_centre_lines_are_split_into_streets_where_they_cross_or_meet()
    {
        var lines = new List<(Vector2, Vector2)>();
        // Six lines each way cross at 36 points and form 2 * 6 * 5 = 60 streets before the spur is
        // added.
        foreach (float at in (float[])[-300, -180, -60, 60, 180, 300])
        {
            lines.Add((new Vector2(at, -300), new Vector2(at, 300)));
            lines.Add((new Vector2(-300, at), new Vector2(300, at)));
        }
        lines.Add((new Vector2(-60, 0), new Vector2(-400, 0)));   // a spur that crosses two streets and runs out of town
        // The lines are given whole, so the cutting is left to FromCentreLines. The spur starts on
        // the street at x = -60 and cuts those at x = -180 and x = -300, which makes new nodes at
        // these three points and at its far end.
        StreetGrid grid = StreetGrid.FromCentreLines(lines);
        Assert.Equal(36 + 4, grid.Nodes.Count);       // the grid; the spur's two ends and its two crossings
        Assert.Equal(60 + 3 + 3, grid.Streets.Count);  // the spur in three, and three streets split where it meets them
        // AddNode serves as a lookup here: for a point that is already a node it gives that node's
        // index. A new node would have degree 0 and fail the check. The counts are taken before
        // these calls, so the lookups cannot disturb them.
        Assert.Equal(4, grid.Degree(grid.AddNode(new Vector2(-60, -60))));
        Assert.Equal(3, grid.Degree(grid.AddNode(new Vector2(-300, 60))));
        Assert.Equal(3, grid.Degree(grid.AddNode(new Vector2(-60, 0))));   // the spur's end on King Street
        Assert.Equal(1, grid.Degree(grid.AddNode(new Vector2(-400, 0))));
        LaneGraph lanes = LaneGraph.FromStreetGrid(grid, new StreetGridOptions { LaneWidthMetres = 3.5f, PavementOffsetMetres = 7f, IntersectionHalfSizeMetres = 10f });
        // The four outer corners join only two streets and count as bends, which leaves 32 of the
        // 36. The spur adds its start and its two crossings, 35 in all, while its far end is a
        // dead end.
        Assert.Equal(36 - 4 + 3, lanes.Approaches.Select(a => a.Intersection).Distinct().Count());
    }

    [Fact]
    public void Pavements_run_beside_both_sides_and_crossings_span_each_arm_of_an_intersection()
    {
        (StreetGrid grid, LaneGraph lanes) = Crossroads();
        // The lanes are passed in so that the crossings at the centre can ask their signals.
        WalkGraph walks = WalkGraph.FromStreetGrid(grid, lanes: lanes);
        float p = new StreetGridOptions().PavementOffsetMetres;
        List<WalkEdge> crossings = walks.Edges.Where(e => e.IsCrossing).ToList();
        Assert.Equal(4 + 4, crossings.Count);   // four arms at the centre, one round each dead end
        // Two pavements for each of the four streets, one on either side.
        Assert.Equal(8, walks.Edges.Count(e => !e.IsCrossing));
        foreach (WalkEdge pavement in walks.Edges.Where(e => !e.IsCrossing))
        {
            Vector2 a = walks.Nodes[pavement.From], b = walks.Nodes[pavement.To];
            // All streets lie on the axes, so the smaller of |x| and |y| is the distance to the
            // nearest centre line. This also holds for a corner node at (p, p).
            float offA = MathF.Min(MathF.Abs(a.X), MathF.Abs(a.Y)), offB = MathF.Min(MathF.Abs(b.X), MathF.Abs(b.Y));
            Assert.Equal(p, offA, 2);
            Assert.Equal(p, offB, 2);
        }
        // The dead ends are 100 m out, so a node within 20 m of the origin belongs to the
        // intersection.
        WalkEdge centreCrossing = crossings.First(e => walks.Nodes[e.From].Length() < 20);
        Assert.Equal(2 * p, centreCrossing.Length, 2);
        Assert.True(centreCrossing.MayCross!());   // no lights plugged: always
        // A signal that returns true lets cars go, so people must wait. The signals are set after
        // the walk graph was built, which proves that MayCross asks the lights when it is called
        // and keeps no earlier answer.
        ApproachFrom(lanes, Vector2.UnitY).Signal = TrafficSignals.FromFunc(() => true);
        ApproachFrom(lanes, -Vector2.UnitY).Signal = TrafficSignals.FromFunc(() => true);
        ApproachFrom(lanes, Vector2.UnitX).Signal = TrafficSignals.FromFunc(() => true);
        ApproachFrom(lanes, -Vector2.UnitX).Signal = TrafficSignals.FromFunc(() => true);
        // Crossings without lights have no MayCross and are left out. The centre crossing checked
        // above has one, so the list is not empty.
        Assert.All(crossings.Where(e => e.MayCross is not null), c => Assert.False(c.MayCross!()));
    }

    /// <summary>A crossroads at the origin, a T-junction at (200, 0), whose straight side has no
    /// corner to cross from, and north of it a corner at (200, 100).</summary>
    static StreetGrid CrossroadsTeeAndCorner()
    {
        var grid = new StreetGrid();
        grid.AddStreet(new Vector2(-100, 0), new Vector2(0, 0));
        grid.AddStreet(new Vector2(0, 0), new Vector2(200, 0));
        grid.AddStreet(new Vector2(0, -100), new Vector2(0, 0));
        grid.AddStreet(new Vector2(0, 0), new Vector2(0, 100));
        grid.AddStreet(new Vector2(200, 0), new Vector2(200, 100));
        grid.AddStreet(new Vector2(200, -100), new Vector2(200, 0));
        grid.AddStreet(new Vector2(200, 100), new Vector2(300, 100));
        return grid;
    }

    [Fact]
    public void A_crossing_setback_puts_each_crossing_that_far_out_from_pavement_to_pavement_and_keeps_every_corner_reachable()
    {
        StreetGrid grid = CrossroadsTeeAndCorner();
        var options = new StreetGridOptions { CrossingSetbackMetres = 8f, CrossAtCorners = true };
        LaneGraph lanes = LaneGraph.FromStreetGrid(grid, options);
        WalkGraph walks = WalkGraph.FromStreetGrid(grid, options, lanes);
        float p = options.PavementOffsetMetres;
        Vector2[] junctions = [Vector2.Zero, new(200, 0), new(200, 100)];
        // Keeps the crossings near a junction and drops those round the dead ends, which are at
        // least 100 m from each of the three points.
        var crossings = walks.Edges.Where(e => e.IsCrossing && junctions.Any(j => Vector2.Distance(walks.Nodes[e.From], j) < 20)).ToList();
        // Four arms at the crossroads, three at the T-junction and two at the corner, the last
        // because CrossAtCorners is set.
        Assert.Equal(4 + 3 + 2, crossings.Count);
        foreach (WalkEdge crossing in crossings)
        {
            Vector2 a = walks.Nodes[crossing.From], b = walks.Nodes[crossing.To];
            Vector2 junction = junctions.MinBy(j => Vector2.Distance(j, a));
            // The arm's direction is taken from the junction to the middle of the crossing, so the
            // next two checks find the distance along the arm and the right angle to it without
            // knowing which street it is.
            Vector2 arm = Vector2.Normalize((a + b) / 2 - junction);
            Assert.Equal(8f, Vector2.Distance((a + b) / 2, junction), 2);   // out along its arm
            Assert.Equal(0f, Vector2.Dot(b - a, arm), 2);                    // straight over the street
            Assert.Equal(2 * p, crossing.Length, 2);                         // kerb line to kerb line
            // Only the corner lies at Y = 100, so this demands no MayCross there and one at each
            // of the other crossings.
            Assert.Equal(junction.Y == 100, crossing.MayCross is null);      // no lights at a corner
        }
        foreach (WalkEdge pavement in walks.Edges.Where(e => !e.IsCrossing))
            foreach (int end in (int[])[pavement.From, pavement.To])
            {
                Vector2 n = walks.Nodes[end];
                // Measures against the nearest street of the whole grid, not just the pavement's
                // own, because a wrongly placed end could lie on the roadway of a side street.
                float toStreet = grid.Streets.Min(s => DistanceToSegment(n, grid.Nodes[s.A], grid.Nodes[s.B]));
                Assert.True(toStreet > p - 0.01f, $"{pavement} leaves the pavement at {n}");
            }
        // Starting from node 0 the walk must reach as many nodes as there are, so moving the
        // crossings out has cut no corner off.
        Assert.Equal(walks.Nodes.Count, Reachable(walks, 0).Count);
    }

    [Fact]
    public void Crossings_set_back_beyond_half_a_street_are_named()
    {
        // Two crossings set back 8 m from the ends of a 15 m street need 16 m and would pass each
        // other.
        var options = new StreetGridOptions { CrossingSetbackMetres = 8f };
        var ex = Assert.Throws<ArgumentException>(() => WalkGraph.FromStreetGrid(StreetGrid.Rectangular(3, 3, 15), options));
        Assert.Contains("too short", ex.Message);
    }

    /// <summary>
    /// Breadth-first search over the walk edges, with the start included. Add returns false for a
    /// node already seen, so each one is queued once and the search ends even where pavements form
    /// a ring.
    /// </summary>
    static HashSet<int> Reachable(WalkGraph walks, int from)
    {
        var seen = new HashSet<int> { from };
        var queue = new Queue<int>([from]);
        while (queue.TryDequeue(out int node))
            foreach (WalkEdge e in walks.EdgesAt(node))
                if (seen.Add(e.OtherEnd(node))) queue.Enqueue(e.OtherEnd(node));
        return seen;
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment. For p = (203,
    /// 4) and a street from (0, 0) to (200, 0), t is 1.015 and becomes 1, so the distance is
    /// measured from the end and is 5. The points a and b must differ, as the squared length is the
    /// divisor.
    /// </summary>
    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
