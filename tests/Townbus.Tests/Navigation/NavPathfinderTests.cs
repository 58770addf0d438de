/*
 * Checks the path search on a walk grid, both its cost and the corners it returns. Small
 * hand-drawn maps have costs counted by hand, and random obstacle fields are compared with a plain
 * Dijkstra search at the end of the class. GridCost is the price of the cell-by-cell route, while
 * Length measures the straightened corners, so Length may be smaller but not larger. The remaining
 * tests cover goals and starts off the walkable ground, the node limit, an empty grid and heights.
 */
using System.Numerics;
using Townbus.Engine.Navigation;

namespace Townbus.Tests.Navigation;

public sealed class NavPathfinderTests
{
    /// <summary>
    /// The cost of a diagonal step between 1 m cells; a straight step costs 1.
    /// </summary>
    static readonly float Sqrt2 = MathF.Sqrt(2f);

    /// <summary>
    /// Each row holds a name, the map and the expected cost. In the map with the wall, the route
    /// goes 8 cells right, 2 down and 8 back, and no diagonal helps because it would cut the wall's
    /// end. On the ledge map the diagonals come first and last, from (0, 0) to (1, 1) and from (6,
    /// 1) to (7, 0), with 5 straight steps between them; a diagonal from (1, 0) would brush the
    /// ledge.
    /// </summary>
    public static TheoryData<string, string[], float> HandMadeMaps => new()
    {
        { "a straight corridor", ["S........G"], 9f },
        { "an open square, corner to corner", ["S....", ".....", ".....", ".....", "....G"], 4 * Sqrt2 },
        { "a wall with a gap at its far end", [
            "S.........",
            "########..",
            "G.........",
        ], 8 + 2 + 8 },
        { "round a pillar that blocks the diagonal", [
            "S..",
            ".#.",
            "..G",
        ], 4f },
        { "a diagonal gap between two obstacles is no way through", [
            "S.#....",
            "..#....",
            "...#...",
            "...#..G",
            ".......",
        ], 3 + Sqrt2 + 1 + Sqrt2 + 1 + Sqrt2 },
        { "up a 0.2 m platform and down again", ["S..^^^..G"], 8f },
        { "a 1 m ledge is climbed only by its ramp", [
            "S.HHHH.G",
            "..^^^^..",
        ], 1 + Sqrt2 + 3 + Sqrt2 + 1 },
    };

    [Theory]
    [MemberData(nameof(HandMadeMaps))]
    public void The_search_finds_the_cheapest_cell_route_on_hand_made_maps(string map, string[] rows, float expectedCost)
    {
        var m = new NavMap(rows);
        NavPath path = new NavPathfinder(m.Grid).FindPath(m.Start, m.Goal);
        Assert.True(path.Status == NavPathStatus.Complete, $"{map}: {path.Status}");
        Assert.Equal(expectedCost, path.GridCost, tolerance: 2e-3);
        Assert.True(NavMap.StaysOnWalkableCells(m.Grid, path.Corners, out string offender), $"{map}: {offender}");
        // The corners are straightened from the cell route, so at best they cut its zigzags and at
        // worst match it.
        Assert.True(path.Length <= path.GridCost + 1e-3f, $"{map}: straightening made the walk longer");
        // The map gives its goal at height 0, while the path ends at the height of the ground
        // there.
        Assert.Equal(m.Goal with { Y = m.Grid.HeightAt((int)m.Goal.X, (int)m.Goal.Z) }, path.End);
    }

    [Theory]
    [InlineData(0.1, false)]
    [InlineData(0.25, false)]
    [InlineData(0.4, false)]
    [InlineData(0.25, true)]    // a ledge too high to step: the search cannot jump, and walks cell by cell
    public void The_search_agrees_with_a_plain_shortest_route_search_on_random_obstacle_fields(double density, bool ledge)
    {
        // A fixed seed makes each run repeat the same field. Both cases with density 0.25 get the
        // same obstacles and differ only in the ledge.
        var random = new Random(20261223 + (int)(density * 100));
        var grid = new NavGrid(0, 0, 40, 30, cellSize: 1f);
        grid.AddWalkableRect(0, 0, 40, 30);
        grid.AddWalkableRect(5, 5, 15, 12, height: 0.2f);
        if (ledge) grid.AddWalkableRect(22, 8, 30, 20, height: 1f);
        // Draws may hit the same cell twice, so the blocked share is at most the density: 0.4
        // means 480 draws over 1200 cells.
        for (int i = 0; i < density * 40 * 30; i++)
        {
            int x = random.Next(40), z = random.Next(30);
            grid.AddObstacleRect(x + 0.3f, z + 0.3f, x + 0.7f, z + 0.7f);
        }
        // One finder and one path serve all 150 trials, so anything left over from an earlier
        // search would show up as a wrong result.
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        int compared = 0;
        for (int trial = 0; trial < 150; trial++)
        {
            (int x, int z) s = (random.Next(40), random.Next(30)), t = (random.Next(40), random.Next(30));
            // A blocked end would be replaced by a nearby walkable point, and its cost could no
            // longer be compared with the reference.
            if (!grid.IsWalkable(s.x, s.z) || !grid.IsWalkable(t.x, t.z)) continue;
            float reference = ReferenceCost(grid, s, t);
            finder.FindPath(NavMap.Centre(s.x, s.z), NavMap.Centre(t.x, t.z), path);
            if (float.IsPositiveInfinity(reference))
            {
                Assert.Equal(NavPathStatus.Partial, path.Status);
                continue;
            }
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.Equal(reference, path.GridCost, tolerance: 2e-3);
            Assert.True(NavMap.StaysOnWalkableCells(grid, path.Corners, out string offender), offender);
            Assert.True(path.Length <= path.GridCost + 1e-3f);
            compared++;
        }
        // Keeps the test from passing on a field so dense that hardly any pair of cells is
        // connected.
        Assert.True(compared > 20, $"the field left only {compared} routes to compare");
    }

    /// <summary>
    /// Each row holds a name, the map, the target and the expected end. In the first, the ground
    /// ends at x = 5, so a target at x = 9 gives a path to (5, 0, 0.5).
    /// </summary>
    public static TheoryData<string, string[], Vector3, Vector3> UnreachableGoals => new()
    {
        { "goal beyond the grid's edge", ["S....", "....."], new Vector3(9, 0, 0.5f), new Vector3(5, 0, 0.5f) },
        { "goal on ground nobody walks on", ["S..  ", "...  "], new Vector3(4.5f, 0, 1.5f), new Vector3(3, 0, 1.5f) },
        { "goal inside a walled room", [
            "S......",
            "..###..",
            "..#.#..",
            "..###..",
        ], new Vector3(3.5f, 0, 2.5f), new Vector3(3.5f, 0, 1) },
        { "goal on an obstacle", ["S..#.."], new Vector3(3.5f, 0, 0.5f), new Vector3(3, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(UnreachableGoals))]
    public void An_unreachable_goal_gives_a_path_to_the_nearest_reachable_point(string goal, string[] rows, Vector3 target, Vector3 nearest)
    {
        var m = new NavMap(rows);
        NavPath path = new NavPathfinder(m.Grid).FindPath(m.Start, target);
        Assert.True(path.Status == NavPathStatus.Partial, $"{goal}: {path.Status}");
        // The expected points lie exactly on a border, where the far side isn't walkable. The path
        // has to end just inside, hence the 2 cm.
        Assert.True(Vector3.Distance(nearest, path.End) < 0.02f, $"{goal}: ends at {path.End}, expected {nearest}");
        Assert.True(NavMap.StaysOnWalkableCells(m.Grid, path.Corners, out string offender), $"{goal}: {offender}");
    }

    [Fact]
    public void A_start_off_the_walkable_area_first_goes_straight_to_the_nearest_walkable_point()
    {
        var m = new NavMap("......", "......");
        var seat = new Vector3(2.5f, 1.1f, 4f);   // in a bus parked beside the pavement
        NavPath path = new NavPathfinder(m.Grid).FindPath(seat, new Vector3(5.5f, 0, 0.5f));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The first corner is the seat itself, height included; the second is where the walker
        // reaches the ground, just inside the edge at z = 2.
        Assert.Equal(seat, path.Corners[0]);
        Assert.InRange(path.Corners[1].Z, 1.97f, 2f);
        Assert.Equal(2.5f, path.Corners[1].X, 3);
        // Skips the seat, because the leg from it to the pavement crosses ground that isn't
        // walkable.
        Assert.True(NavMap.StaysOnWalkableCells(m.Grid, path.Corners.Skip(1).ToList(), out string offender), offender);
    }

    [Fact]
    public void A_search_stopped_by_its_node_limit_says_so_and_leads_towards_the_goal()
    {
        var grid = new NavGrid(0, 0, 200, 200, cellSize: 1f);
        grid.AddWalkableRect(0, 0, 200, 200);
        // Leaves a gap of one cell at z = 199. A search starting at z = 10 has to explore far more
        // than 500 cells to get there.
        grid.AddObstacleRect(20, 0, 21, 199);   // a long wall with its only gap at the far end
        var finder = new NavPathfinder(grid) { MaxNodes = 500 };
        NavPath path = finder.FindPath(new Vector3(10, 0, 10), new Vector3(30, 0, 10));
        Assert.Equal(NavPathStatus.NodeLimitReached, path.Status);
        Assert.Equal(500, path.Work);
        // The partial path stays on the near side of the wall and must end less than 20 m from the
        // goal, the distance at the start.
        Assert.True(path.End.X < 20 && Vector3.Distance(path.End, new Vector3(30, 0, 10)) < Vector3.Distance(new Vector3(10, 0, 10), new Vector3(30, 0, 10)));

        // The limit can be changed between searches, and the path that was cut short is filled
        // again with the full route.
        finder.MaxNodes = NavPathfinder.DefaultMaxNodes;
        Assert.Equal(NavPathStatus.Complete, finder.FindPath(new Vector3(10, 0, 10), new Vector3(30, 0, 10), path).Status);
    }

    [Fact]
    public void A_grid_with_nothing_walkable_gives_no_path()
    {
        NavPath path = new NavPathfinder(new NavGrid(0, 0, 10, 10)).FindPath(new Vector3(1, 0, 1), new Vector3(5, 0, 5));
        // Differs from a partial path: there is no walkable point to lead to, so there are no
        // corners either.
        Assert.Equal(NavPathStatus.NoPath, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void Walks_on_a_platform_are_at_its_height()
    {
        var m = new NavMap("S.^^^^^^.G", "..^^^^^^..");
        NavPath path = new NavPathfinder(m.Grid).FindPath(new Vector3(3.5f, 0, 0.5f), new Vector3(7.5f, 0, 1.5f));
        // Both ends are given at Y = 0, so the 0.2 can only come from the grid.
        Assert.All(path.Corners, c => Assert.Equal(0.2f, c.Y));
    }

    /// <summary>Dijkstra over the public view of the grid, with the same stepping rules.</summary>
    static float ReferenceCost(NavGrid g, (int x, int z) s, (int x, int z) t)
    {
        // Neighbours may lie outside the grid, so the walkable test comes first and stops their
        // height from being read. The small margin keeps rounding from refusing a step of exactly
        // the allowed height.
        bool Step((int x, int z) a, (int x, int z) b) => g.IsWalkable(b.x, b.z)
            && MathF.Abs(g.HeightAt(a.x, a.z) - g.HeightAt(b.x, b.z)) <= g.MaxStepHeightM + 1e-5f;
        var best = new Dictionary<(int, int), float> { [s] = 0 };
        var queue = new PriorityQueue<(int x, int z), float>();
        queue.Enqueue(s, 0);
        while (queue.TryDequeue(out var c, out float d))
        {
            // The queue can't lower a cost already in it, so a cell may be queued several times;
            // entries dearer than the best known cost are out of date.
            if (d > best[c]) continue;
            // Step costs are positive, so the first time the goal leaves the queue its cost is
            // final.
            if (c == t) return d;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var n = (c.x + dx, c.z + dz);
                    // A diagonal needs both cells beside it, with an allowed step into and out of
                    // each. This is why the pillar map costs 4 and not 2 · √2.
                    bool ok = dx == 0 || dz == 0
                        ? Step(c, n)
                        : Step(c, (c.x + dx, c.z)) && Step(c, (c.x, c.z + dz)) && Step((c.x + dx, c.z), n) && Step((c.x, c.z + dz), n);
                    if (!ok) continue;
                    float nd = d + (dx == 0 || dz == 0 ? 1f : Sqrt2);
                    if (best.TryGetValue(n, out float old) && old <= nd) continue;
                    best[n] = nd;
                    queue.Enqueue(n, nd);
                }
        }
        // The queue ran dry without meeting the goal, so it can't be reached; the caller then
        // expects a partial path.
        return float.PositiveInfinity;
    }
}
