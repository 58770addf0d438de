/*
 * Checks how StaticBatcher.Build merges small pieces into chunks. Texture, grid cell, draw
 * distance and visibility region keep pieces apart, while tint and placement are written into the
 * vertices and so do not. Sparse cells are gathered into larger squares unless their pieces have a
 * region or a draw distance. At makes a plain piece, a with expression changes one setting on a
 * copy, and vertex and index totals show that nothing was lost or doubled.
 */
using System.Numerics;
using Townbus.Desktop.Rendering;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Tests.Desktop;

public class StaticBatcherTests
{
    static readonly Mesh Box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("box");

    /// <summary>
    /// The extra matrix comes first in the product, so it acts about the piece's own origin before
    /// the piece is moved into place.
    /// </summary>
    static StaticBatcher.Piece At(float x, float z, Material material, Mesh? mesh = null, Matrix4x4? extra = null)
        => new(mesh ?? Box, (extra ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(x, 0, z), material);

    [Fact]
    public void Pieces_merge_by_surface_and_by_neighbourhood_with_their_tint_and_place_baked_in()
    {
        // Red and blue differ only in tint and may share a chunk; the texture of the third
        // material keeps it out.
        var red = new Material { Tint = new Color(1, 0, 0) };
        var blue = new Material { Tint = new Color(0, 0, 1) };
        var windows = new Material { Texture = TextureNames.Windows };
        // Of one visibility region, so the few triangles are not gathered with the neighbours'.
        List<StaticBatcher.Chunk> chunks = StaticBatcher.Build(new[] { At(10, 10, red), At(20, 30, blue), At(150, 10, red), At(12, 12, windows) }.Select(p => p with { Region = 0 }));

        // The near red and blue pieces make one chunk, the red one at x = 150 lies in another
        // cell, and the windows have their own surface.
        Assert.Equal(3, chunks.Count);
        StaticBatcher.Chunk near = chunks.Single(c => c.Surface.Texture is null && c.Data.BoundsMin.X < 100);
        Assert.Equal(2 * Box.Vertices.Length, near.Data.VertexCount);
        Assert.Contains(new Color(1, 0, 0), near.Data.Colors);
        Assert.Contains(new Color(0, 0, 1), near.Data.Colors);
        // The box reaches 0.5 each way, so the bounds run from 10 − 0.5 to 20 + 0.5 in x and to 30
        // + 0.5 in z.
        Assert.Equal(new Vector3(9.5f, -0.5f, 9.5f), near.Data.BoundsMin);
        Assert.Equal(new Vector3(20.5f, 0.5f, 30.5f), near.Data.BoundsMax);
    }

    [Fact]
    public void Pieces_with_different_draw_distances_never_share_a_chunk()
    {
        var plain = new Material();
        List<StaticBatcher.Chunk> chunks = StaticBatcher.Build([
            At(10, 10, plain) with { DrawDistanceMetres = 90 },
            At(12, 10, plain) with { DrawDistanceMetres = 90 },
            At(14, 10, plain),
            At(16, 10, plain) with { DrawDistanceMetres = 170 }]);
        // A piece without a draw distance counts as 0 and forms a group of its own.
        Assert.Equal([0f, 90f, 170f], chunks.Select(c => c.DrawDistanceMetres).Order().ToArray());
        Assert.Equal(2 * Box.Vertices.Length, chunks.Single(c => c.DrawDistanceMetres == 90).Data.VertexCount);
    }

    [Fact]
    public void A_chunk_never_outgrows_sixteen_bit_indices()
    {
        Mesh big = new MeshBuilder().AddCylinder(Vector3.Zero, Vector3.UnitY, 1, 1, 1000, Color.White).Build("big");
        // The pieces stand within 40 m of each other in one cell, so it is the vertex limit that
        // forces a second chunk.
        var pieces = Enumerable.Range(0, 40).Select(i => At(i, 0, new Material(), big)).ToList();
        List<StaticBatcher.Chunk> chunks = StaticBatcher.Build(pieces);
        Assert.True(chunks.Count > 1);
        Assert.All(chunks, c => Assert.InRange(c.Data.VertexCount, 1, GpuMesh.MaxVertices));
        // No triangle may be dropped or repeated where one chunk ends and the next begins.
        Assert.Equal(40 * big.Indices.Length, chunks.Sum(c => c.Data.Indices.Count));
        // Indices count from the first vertex of their own chunk. One left over from a running
        // total would point past the end.
        Assert.All(chunks, c => Assert.All(c.Data.Indices, i => Assert.InRange(i, 0, c.Data.VertexCount - 1)));
    }

    [Fact]
    public void A_mirrored_piece_keeps_its_faces_facing_out()
    {
        // A negative scale on one axis reverses the winding of triangles, so Build has to swap
        // their corner order to match the normals.
        Matrix4x4 mirror = Matrix4x4.CreateScale(-1, 1, 1);
        StaticBatcher.Chunk chunk = Assert.Single(StaticBatcher.Build([At(50, 50, new Material(), extra: mirror)]));
        MeshData d = chunk.Data;
        for (int t = 0; t < d.Indices.Count; t += 3)
        {
            Vector3 a = d.Vertices[d.Indices[t]], b = d.Vertices[d.Indices[t + 1]], c = d.Vertices[d.Indices[t + 2]];
            // The normal implied by the corner order; it must point to the same side as the stored
            // one.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, d.Normals[d.Indices[t]]) > 0, "a triangle turned inside out");
        }
    }

    [Fact]
    public void A_mesh_that_spans_the_town_is_cut_into_the_cells_it_crosses()
    {
        // The long quad's triangles have their middles at z = 290 / 3 ≈ 97 and 580 / 3 ≈ 193, on
        // either side of the cell edge at 100. Region 0 keeps these sparse cells from being
        // gathered again.
        Mesh street = new MeshBuilder().AddGroundRect(0, 0, 10, 290, 0, Color.White).AddGroundRect(0, 0, 10, 40, 0, Color.White)
            .AddBox(new Vector3(5, 1, 150), new Vector3(2, 2, 2), Color.White).AddBox(new Vector3(5, 1, 250), new Vector3(2, 2, 2), Color.White).Build("street");
        List<StaticBatcher.Chunk> chunks = StaticBatcher.Build([At(0, 0, new Material(), street) with { Region = 0 }]);
        // The long quad's two triangles have their middles in cells 0 and 1; the boxes lie in cells 1 and 2.
        int[] cells = chunks.Select(c => Assert.Single(CellsOfTriangles(c.Data).Distinct())).Order().ToArray();
        // Single shows that a chunk holds triangles of one cell, and the list shows that no cell
        // was split over two chunks.
        Assert.Equal([0, 1, 2], cells);
        Assert.Equal(street.Indices.Length, chunks.Sum(c => c.Data.Indices.Count));

        // A box on the corner of four cells is not worth cutting.
        StaticBatcher.Chunk corner = Assert.Single(StaticBatcher.Build([At(100, 100, new Material())]));
        // The box spans 99.5 to 100.5 both ways. An unchanged vertex count means it stayed whole,
        // with no corners doubled along a cut.
        Assert.Equal(Box.Vertices.Length, corner.Data.VertexCount);
    }

    [Fact]
    public void Cells_of_a_few_triangles_are_drawn_together_unless_they_belong_to_a_visibility_region()
    {
        var plain = new Material();
        List<StaticBatcher.Chunk> chunks = StaticBatcher.Build([
            At(10, 10, plain), At(150, 10, plain), At(250, 250, plain),      // three cells, one square of gathering
            At(10, 10, plain) with { Region = 3 }, At(150, 10, plain) with { Region = 3 },
            At(10, 10, plain) with { DrawDistanceMetres = 90 }]);
        // The copies with a region or a draw distance stand at the same places, so position alone
        // would have pulled them in here.
        StaticBatcher.Chunk gathered = chunks.Single(c => c.Region < 0 && c.DrawDistanceMetres == 0);
        Assert.Equal(3 * Box.Vertices.Length, gathered.Data.VertexCount);
        Assert.Equal(3 * Box.Indices.Length, gathered.Data.Indices.Count);
        Assert.All(gathered.Data.Indices, i => Assert.InRange(i, 0, gathered.Data.VertexCount - 1));
        // Both cells stay separate although they hold just a few triangles, so a region can be
        // shown or hidden cell by cell.
        Assert.Equal(2, chunks.Count(c => c.Region == 3));
        Assert.Single(chunks, c => c.DrawDistanceMetres == 90);
        // Props keep their cells: a far tree hands over to its near twin by the bounds of both.
        Assert.Equal(2, StaticBatcher.Build([At(10, 10, plain) with { DrawDistanceMetres = 90 }, At(150, 10, plain) with { DrawDistanceMetres = 90 }]).Count);
    }

    /// <summary>
    /// Gives a triangle's cell from the middle of its corners along Z. X is left out because the
    /// street is 10 m wide and stays within one column of cells.
    /// </summary>
    static IEnumerable<int> CellsOfTriangles(MeshData d)
    {
        for (int t = 0; t < d.Indices.Count; t += 3)
        {
            float z = (d.Vertices[d.Indices[t]].Z + d.Vertices[d.Indices[t + 1]].Z + d.Vertices[d.Indices[t + 2]].Z) / 3;
            yield return (int)MathF.Floor(z / StaticBatcher.ChunkMetres);
        }
    }
}
