/*
 * Checks how shapes painted onto a walk grid turn into walkable and blocked cells, and how the
 * grid answers questions about them. Walkable shapes claim a cell by its centre while obstacles
 * claim each cell they overlap, so the tests count cells or probe points on either side of a
 * border. The rest covers sight lines, the nearest walkable point, the version number and the
 * errors for bad input. Expected counts and points are worked out by hand from the cell size.
 */
using System.Numerics;
using Townbus.Engine.Navigation;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Navigation;

public sealed class NavGridTests
{
    /// <summary>
    /// Counts cells, not area; multiply by the cell size squared to get square metres.
    /// </summary>
    static int WalkableCells(NavGrid g)
    {
        int n = 0;
        for (int z = 0; z < g.Depth; z++)
            for (int x = 0; x < g.Width; x++)
                if (g.IsWalkable(x, z)) n++;
        return n;
    }

    [Fact]
    public void Walkable_areas_take_the_cells_whose_centres_they_hold_and_obstacles_every_cell_they_touch()
    {
        var g = new NavGrid(0, 0, 10, 10, cellSize: 0.5f);
        g.AddWalkableRect(0.2f, 0.2f, 1.8f, 1.2f);       // centres 0.25 … 1.75 by 0.25 … 0.75
        Assert.Equal(8, WalkableCells(g));

        g.AddWalkableRect(0, 0, 10, 10);
        g.AddObstacleRect(0.2f, 0.2f, 1.8f, 1.2f);      // overlaps x 0 … 2, z 0 … 1.5
        // The grid has 20 x 20 cells, and the obstacle touches 4 columns and 3 rows, so 12 are
        // lost. The walkable rectangle of the same size above took only 8, because its third row
        // has centres at z = 1.25, outside 1.2.
        Assert.Equal(400 - 12, WalkableCells(g));

        // An obstacle lying exactly on cell borders blocks the cells it covers and no neighbour.
        g.AddObstacleRect(5, 5, 6, 6);
        Assert.False(g.IsWalkable(new Vector3(5.25f, 0, 5.75f)));
        // One cell centre on each of the four sides, and one across a corner.
        foreach (var (x, z) in new[] { (4.75f, 5.25f), (6.25f, 5.25f), (5.25f, 4.75f), (5.25f, 6.25f), (6.25f, 6.25f) })
            Assert.True(g.IsWalkable(new Vector3(x, 0, z)), $"({x}, {z}) was blocked");
    }

    [Fact]
    public void An_obstacle_wins_over_walkable_ground_painted_before_or_after_it()
    {
        var g = new NavGrid(0, 0, 4, 4, cellSize: 1f);
        g.AddObstacleRect(1, 1, 2, 2);
        g.AddWalkableRect(0, 0, 4, 4);
        g.AddWalkableRect(0, 0, 4, 4, height: 0.2f);
        Assert.False(g.IsWalkable(1, 1));
        // Of 16 cells only the obstacle's is lost, although ground was painted over it twice. The
        // second coat also replaces the height, so the cells end at 0.2.
        Assert.Equal(15, WalkableCells(g));
        Assert.Equal(0.2f, g.HeightAt(3, 3));
        Assert.Equal(new Vector3(3.5f, 0.2f, 3.5f), g.CellCenter(3, 3));
    }

    [Fact]
    public void Turned_rectangles_turn_the_same_way_as_objects()
    {
        var g = new NavGrid(0, 0, 20, 20, cellSize: 0.1f);
        var centre = new Vector2(10, 10);
        g.AddWalkableRect(centre, new Vector2(1, 4), yawDegrees: 90);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Transform.Euler(0, 90, 0));   // the long side
        Assert.True(g.IsWalkable(new Vector3(10, 0, 10) + forward * 1.8f));
        // Inside the rectangle if it weren't turned: 1.5 m along a half length of 2 m, and 5 cm
        // off the middle line.
        Assert.False(g.IsWalkable(new Vector3(10.05f, 0, 11.5f)));

        var diamond = new NavGrid(0, 0, 10, 10, cellSize: 0.1f);
        diamond.AddWalkableRect(new Vector2(5, 5), new Vector2(2, 2), yawDegrees: 45);
        // Each cell is 0.01 m², and a 2 x 2 m square keeps its 4 m² when turned. The margin is for
        // the slanted edges, which cells follow only in steps.
        Assert.InRange(WalkableCells(diamond) * 0.01f, 3.8f, 4.2f);
        Assert.True(diamond.IsWalkable(new Vector3(5, 0, 6.3f)));        // a tip, 1.41 m out
        Assert.False(diamond.IsWalkable(new Vector3(5.95f, 0, 5.95f)));  // where the unturned square had a corner
    }

    [Fact]
    public void Hollow_shapes_keep_their_notch_walkable_or_free()
    {
        // A U whose notch spans x 2 to 4 and z 2 to 6. Cells (1, 4) and (4, 4) lie in its arms,
        // (2, 1) in its base and (2, 4) in the notch.
        Vector2[] u = [new(0, 0), new(6, 0), new(6, 6), new(4, 6), new(4, 2), new(2, 2), new(2, 6), new(0, 6)];
        var walk = new NavGrid(0, 0, 6, 6, cellSize: 1f);
        walk.AddWalkablePolygon(u);
        Assert.False(walk.IsWalkable(2, 4));
        Assert.True(walk.IsWalkable(1, 4) && walk.IsWalkable(4, 4) && walk.IsWalkable(2, 1));

        var block = new NavGrid(0, 0, 6, 6, cellSize: 1f);
        block.AddWalkableRect(0, 0, 6, 6);
        // The corners lie on cell borders, so the obstacle only meets the edge of the notch and
        // must not block its cells.
        block.AddObstaclePolygon(u);
        Assert.True(block.IsWalkable(2, 4) && block.IsWalkable(3, 5));
        Assert.False(block.IsWalkable(1, 4) || block.IsWalkable(4, 4) || block.IsWalkable(2, 1));
    }

    /// <summary>
    /// Each row holds a name, the map, the two ends and whether the view is clear. A line through a
    /// shared corner fails as soon as one of the two cells beside it is blocked, and a rise is
    /// allowed only up to the grid's step height.
    /// </summary>
    public static TheoryData<string, string[], Vector3, Vector3, bool> Sightlines => new()
    {
        { "along an open corridor", ["........"], new(0.5f, 0, 0.5f), new(7.5f, 0, 0.5f), true },
        { "across a blocked cell", ["...#...."], new(0.5f, 0, 0.5f), new(7.5f, 0, 0.5f), false },
        { "diagonally over open ground", ["...", "...", "..."], new(0.5f, 0, 0.5f), new(2.5f, 0, 2.5f), true },
        { "through the corner between two diagonal obstacles", [".#", "#."], new(0.5f, 0, 0.5f), new(1.5f, 0, 1.5f), false },
        { "brushing the corner of one obstacle", [".#", ".."], new(0.5f, 0, 0.5f), new(1.5f, 0, 1.5f), false },
        { "over ground nobody walks on", [".. ..."], new(0.5f, 0, 0.5f), new(5.5f, 0, 0.5f), false },
        { "onto a 0.2 m platform", ["..^^^"], new(0.5f, 0, 0.5f), new(4.5f, 0, 0.5f), true },
        { "up a 1 m ledge", ["..HHH"], new(0.5f, 0, 0.5f), new(4.5f, 0, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Sightlines))]
    public void Line_of_sight_needs_walkable_cells_within_a_step_all_the_way(string line, string[] rows, Vector3 a, Vector3 b, bool clear)
    {
        var m = new NavMap(rows);
        Assert.True(clear == m.Grid.HasLineOfSight(a, b), line);
        // Sight has to be the same both ways, whichever end the line is traced from.
        Assert.True(clear == m.Grid.HasLineOfSight(b, a), line + ", backwards");
    }

    [Fact]
    public void The_nearest_walkable_point_is_found_from_inside_and_outside_the_grid()
    {
        var g = new NavGrid(0, 0, 50, 50, cellSize: 0.5f);
        g.AddWalkableRect(30, 10, 32, 40, height: 0.2f);
        Assert.True(g.TryFindNearestWalkable(new Vector3(20, 0, 20), out Vector3 p));
        // The answer lies on the near edge of the ground, 10 m away at x = 30, and carries that
        // ground's height instead of the query's. The tolerance leaves room for a point just
        // inside the edge.
        Assert.Equal(new Vector3(30, 0.2f, 20), p, new Vector3Comparer(0.01f));
        Assert.True(g.TryFindNearestWalkable(new Vector3(31, 0, -80), out p));
        Assert.Equal(new Vector3(31, 0.2f, 10), p, new Vector3Comparer(0.01f));
        Assert.False(new NavGrid(0, 0, 5, 5).TryFindNearestWalkable(Vector3.Zero, out _));
    }

    [Fact]
    public void Every_edit_changes_the_version()
    {
        var g = new NavGrid(0, 0, 5, 5);
        int v = g.Version;
        g.AddWalkableRect(0, 0, 5, 5);
        // Only growth is required; the size of the increase is left open.
        Assert.True(g.Version > v);
        v = g.Version;
        g.AddObstacleRect(new Vector2(2, 2), new Vector2(1, 1), 30);
        Assert.True(g.Version > v);
    }

    [Fact]
    public void Builder_mistakes_fail_with_a_clear_message()
    {
        Assert.Contains("cell size", Assert.Throws<ArgumentOutOfRangeException>(() => new NavGrid(0, 0, 10, 10, cellSize: 0)).Message);
        Assert.Contains("positive area", Assert.Throws<ArgumentOutOfRangeException>(() => new NavGrid(0, 0, -1, 10)).Message);
        // 100,000 cells a side would make 10 billion cells, more than an int can count.
        Assert.Contains("larger cells", Assert.Throws<ArgumentOutOfRangeException>(() => new NavGrid(0, 0, 10_000, 10_000, cellSize: 0.1f)).Message);
        var g = new NavGrid(0, 0, 10, 10);
        Assert.Contains("three corners", Assert.Throws<ArgumentException>(() => g.AddWalkablePolygon([new(0, 0), new(1, 1)])).Message);
        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => g.AddObstaclePolygon([new(0, 0), new(float.NaN, 1), new(1, 0)])).Message);
        // Uses up the allowed number of different heights without failing; the next new height is
        // the one that must throw.
        for (int i = 0; i < NavGrid.MaxHeights; i++) g.AddWalkableRect(0, 0, 1, 1, height: i * 0.01f);
        Assert.Contains("distinct walking heights", Assert.Throws<InvalidOperationException>(() => g.AddWalkableRect(0, 0, 1, 1, height: 5f)).Message);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code,
        /// which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
