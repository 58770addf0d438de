/*
 * Checks the pictures TexturePainter makes: Size × Size pixels of four bytes. The names declared
 * in TextureNames and those the painter knows must be the same set, and painting a name twice must
 * give equal bytes. Textures that repeat are also compared across their edges, measured against
 * the picture's own usual step between neighbours, so a coarse texture may have a larger step than
 * a smooth one.
 */
using Townbus.Desktop.Rendering;
using Townbus.Engine.Rendering;

namespace Townbus.Tests.Desktop;

public class TexturePainterTests
{
    const int Size = TexturePainter.Size;

    public static TheoryData<string> AllNames => new(TexturePainter.Names);

    // The facade, the markers and the glass are single pictures; the rest cover ground and sky in repeats.
    public static TheoryData<string> TilingNames => new(TextureNames.Asphalt, TextureNames.Grass, TextureNames.Paving, TextureNames.Water, TextureNames.Clouds);

    [Fact]
    public void Every_texture_a_material_can_name_is_painted()
    {
        // Reads the constants by reflection, so a name added without a painter fails here with no
        // change to the test.
        string[] declared = typeof(TextureNames).GetFields().Select(f => (string)f.GetValue(null)!).ToArray();
        Assert.Equal(declared.Order(), TexturePainter.Names.Order());
        Assert.Null(TexturePainter.Paint("no-such-texture"));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void A_texture_is_a_full_picture_with_detail(string name)
    {
        byte[] rgba = TexturePainter.Paint(name)!;
        Assert.Equal(Size * Size * 4, rgba.Length);
        // Reads a pixel's four bytes as one integer. Byte order does not matter, as the values are
        // only told apart.
        int colours = Enumerable.Range(0, Size * Size).Select(i => BitConverter.ToInt32(rgba, i * 4)).Distinct().Count();
        Assert.True(colours > 8, $"{name} has only {colours} colours");
        Assert.Equal(rgba, TexturePainter.Paint(name));   // the same every run
    }

    [Theory]
    [MemberData(nameof(TilingNames))]
    public void Tiling_textures_have_no_seam_at_their_edges(string name)
    {
        byte[] rgba = TexturePainter.Paint(name)!;
        // In a repeated texture the last column lies beside the first, and the last row beside the
        // first row.
        double seamX = ColumnDifference(rgba, Size - 1, 0), seamY = RowDifference(rgba, Size - 1, 0);
        double typicalX = Enumerable.Range(1, Size - 2).Average(x => ColumnDifference(rgba, x, x + 1));
        double typicalY = Enumerable.Range(1, Size - 2).Average(y => RowDifference(rgba, y, y + 1));
        // The seam may be three times the usual step plus 2, so a usual step of 4 allows 14. The 2
        // keeps a very smooth texture from failing on rounding.
        Assert.True(seamX <= typicalX * 3 + 2, $"{name}: seam across x {seamX:0.0} against {typicalX:0.0}");
        Assert.True(seamY <= typicalY * 3 + 2, $"{name}: seam across y {seamY:0.0} against {typicalY:0.0}");
    }

    /// <summary>
    /// Averages over the rows; the pixel at column a of row y starts at byte (y * Size + a) * 4.
    /// </summary>
    static double ColumnDifference(byte[] p, int a, int b)
        => Enumerable.Range(0, Size).Average(y => PixelDifference(p, (y * Size + a) * 4, (y * Size + b) * 4));

    static double RowDifference(byte[] p, int a, int b)
        => Enumerable.Range(0, Size).Average(x => PixelDifference(p, (a * Size + x) * 4, (b * Size + x) * 4));

    /// <summary>
    /// Sums the differences of the four channels, from 0 for equal pixels to 4 × 255 = 1020.
    /// </summary>
    static int PixelDifference(byte[] p, int i, int j)
        => Math.Abs(p[i] - p[j]) + Math.Abs(p[i + 1] - p[j + 1]) + Math.Abs(p[i + 2] - p[j + 2]) + Math.Abs(p[i + 3] - p[j + 3]);
}
