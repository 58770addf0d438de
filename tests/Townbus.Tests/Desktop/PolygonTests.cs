/*
 * Judges Polygon.Triangulate by the properties of its result, so any valid way of cutting the
 * shape passes. A simple polygon of n points must give n − 2 triangles, all with positive area,
 * whose sum is the area of the shape. As no area is negative, an overlap cannot be cancelled out
 * in the sum.
 */
using System.Numerics;
using Townbus.Desktop.UI;

namespace Townbus.Tests.Desktop;

public class PolygonTests
{
    /// <summary>
    /// Half the cross product of AB and AC, positive when wound from +X towards +Y: (0,0), (4,0),
    /// (4,3) gives 12 / 2 = 6.
    /// </summary>
    static float Area((Vector2 A, Vector2 B, Vector2 C) t) => ((t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.B.Y - t.A.Y) * (t.C.X - t.A.X)) / 2;

    /// <summary>
    /// The L is 6 × 6 less a 4 × 4 corner, 20. The bay's notch is a triangle 30 wide and 20 deep,
    /// 300 of its 1200.
    /// </summary>
    public static TheoryData<Vector2[], float> Shapes => new()
    {
        { [new(0, 0), new(4, 0), new(4, 3), new(0, 3)], 12 },                                  // a block
        { [new(0, 3), new(4, 3), new(4, 0), new(0, 0)], 12 },                                  // the same, wound the other way
        { [new(0, 0), new(6, 0), new(6, 2), new(2, 2), new(2, 6), new(0, 6)], 20 },            // an L-shaped block
        { [new(-40, 40), new(-10, 40), new(-10, 80), new(-25, 60), new(-40, 80)], 30 * 40 - 15 * 20 },  // a bay with a notch
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_polygon_is_covered_exactly_by_triangles_facing_one_way(Vector2[] points, float area)
    {
        var triangles = Polygon.Triangulate(points);
        Assert.Equal(points.Length - 2, triangles.Count);
        Assert.All(triangles, t => Assert.True(Area(t) > 0));
        Assert.Equal(area, triangles.Sum(Area), 3);
    }

    [Fact]
    public void Too_few_points_give_nothing()
    {
        Assert.Empty(Polygon.Triangulate([new(0, 0), new(1, 1)]));
    }
}
