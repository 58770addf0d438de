using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Game.Content.Town;

namespace Townbus.Tests.Town;

public sealed class TownRegionsTests
{
    static readonly RegionGrid grid = new([0f, 10f, 30f], [-5f, 5f]);

    [Theory]
    [InlineData(0f, 0f, 0)]       // on the first edge
    [InlineData(9.99f, 4.9f, 0)]
    [InlineData(10f, 0f, 1)]      // an inner edge belongs to the region after it
    [InlineData(30f, 5f, 1)]      // the last edge still belongs to the grid
    [InlineData(-0.01f, 0f, -1)]
    [InlineData(15f, 5.01f, -1)]
    public void A_point_falls_in_the_region_of_its_column_and_row_and_off_the_grid_in_none(float x, float z, int region)
        => Assert.Equal(region, grid.At(x, z));

    [Fact]
    public void Edges_that_do_not_ascend_are_refused()
        => Assert.Throws<ArgumentException>(() => new RegionGrid([0f, 10f, 10f], [0f, 1f]));

    [Fact]
    public void The_town_is_cut_along_its_kerbs_and_across_the_middle_of_every_block()
    {
        TownData data = TownData.LoadDefault();
        RegionGrid regions = TownRegions.Of(data);
        TownStreet king = data.Street("King Street")!;
        float half = data.Road.HalfWidth;
        int street = regions.At(king.At, -120f);
        Assert.Equal(street, regions.At(king.At - half + 0.01f, -100f));
        Assert.NotEqual(street, regions.At(king.At - half - 0.01f, -120f));
        // The block west of King Street is split at its middle.
        Assert.NotEqual(regions.At(king.At - 30f, -120f), regions.At(king.At - 90f, -120f));
        // The outskirts have regions too, so the waterfront beyond the last street can be left out.
        Assert.True(regions.At(0f, data.Bounds.MaxZ + 50f) >= 0);
    }

    /// <summary>A far crown with other bounds than its blob would leave a gap, or a double, where one hands over to the other.</summary>
    [Theory]
    [InlineData(6, 3)]
    [InlineData(5, 3)]
    [InlineData(7, 4)]
    public void A_far_crown_has_exactly_the_bounds_of_the_blob_it_stands_in_for(int segments, int rings)
    {
        var centre = new Vector3(12.5f, 6f, -40.25f);
        var radii = new Vector3(2.6f, 2.9f, 2.6f);
        var near = new MeshBuilder();
        TownShapes.Blob(near, centre, radii, Color.White, segments, rings);
        var far = new MeshBuilder();
        TownShapes.FarCrown(far, centre, radii, Color.White, segments, rings);
        Mesh a = near.Build("near"), b = far.Build("far");
        Assert.Equal(a.BoundsMin, b.BoundsMin);
        Assert.Equal(a.BoundsMax, b.BoundsMax);
        Assert.True(b.Indices.Length < a.Indices.Length);
    }
}
