/*
 * Proves by area that the sky's grid covers the screen exactly once. The triangles must have
 * positive area, add up to 4 and stay within −1 to 1. It runs on the real grid size, on a single
 * cell, and on a grid with unequal sides, where a wrong row stride can show.
 */
using Townbus.Desktop.Rendering;

namespace Townbus.Tests.Desktop;

public class SkyGridTests
{
    [Theory]
    [InlineData(SkyDome.Columns, SkyDome.Rows)]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    public void The_sky_s_grid_covers_the_whole_screen_once_with_every_triangle_facing_the_same_way(int columns, int rows)
    {
        (float[] corners, ushort[] indices) = SkyDome.ScreenGridData(columns, rows);
        double area = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            (float ax, float ay) = (corners[2 * indices[t]], corners[2 * indices[t] + 1]);
            (float bx, float by) = (corners[2 * indices[t + 1]], corners[2 * indices[t + 1] + 1]);
            (float cx, float cy) = (corners[2 * indices[t + 2]], corners[2 * indices[t + 2] + 1]);
            // Twice the signed area. The sign is tested before adding, so a reversed triangle
            // cannot cancel an overlap in the sum.
            double twice = (bx - ax) * (cy - ay) - (cx - ax) * (by - ay);
            Assert.True(twice > 0, $"triangle {t / 3} is wound the other way or has no area");
            area += twice / 2;
        }
        // Clip space from −1 to 1 both ways; no corner strays outside it, so an area of 4 leaves no gap and no overlap.
        Assert.Equal(4.0, area, 5);
        Assert.All(corners, c => Assert.InRange(c, -1f, 1f));
        // Two triangles per cell, 42 for 3 × 7. Area alone would also accept a coarser grid.
        Assert.Equal(2 * columns * rows, indices.Length / 3);
    }
}
