/*
 * Tests how DynamicBatcher merges small meshes into larger batches: it moves the vertices, bakes
 * in tints and texture coordinates, drops triangles that face away and splits big batches into
 * runs. A frame has a fixed order: Begin empties the batches, Add puts in a mesh with its
 * material, matrix and distance, and Filled returns the opaque or the transparent batches. The
 * tests read the resulting positions, normals, colours and indices directly. Several of them walk
 * the indices in threes and use cross products to find out which way a triangle faces.
 */
using System.Numerics;
using Townbus.Desktop.Rendering;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Tests.Desktop;

public class DynamicBatcherTests
{
    /// <summary>
    /// Its x runs from -0.5 to 0.5, which the expected positions below build on. The mesh is shared
    /// between tests, so a test that edits vertices must build its own.
    /// </summary>
    static readonly Mesh Box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("box");

    /// <summary>
    /// Fails unless exactly one batch of that kind is filled, so calling it also proves that the
    /// meshes were merged.
    /// </summary>
    static DynamicBatcher.Batch Only(DynamicBatcher batcher, bool transparent) => Assert.Single(batcher.Filled(transparent));

    [Fact]
    public void Small_meshes_of_one_surface_merge_moved_tinted_and_facing_out()
    {
        using var batcher = new DynamicBatcher();
        var red = new Material { Tint = new Color(1, 0, 0) };
        var blue = new Material { Tint = new Color(0, 0, 1) };
        batcher.Begin();
        batcher.Add(Box, red, Matrix4x4.CreateTranslation(10, 0, 0), 10);
        // A scale of -1 mirrors the box and so reverses the winding of its triangles; the batcher
        // has to turn them back.
        batcher.Add(Box, blue, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), 30);
        batcher.Add(Box, new Material { Texture = TextureNames.Glass, Transparent = true }, Matrix4x4.Identity, 5);

        DynamicBatcher.Batch opaque = Only(batcher, transparent: false);
        Assert.Equal(2 * Box.Vertices.Length, opaque.VertexCount);
        // The mean of the two opaque distances, (10 + 30) / 2. The glass at distance 5 belongs to
        // the other batch and must not count.
        Assert.Equal(20f, opaque.MeanDistance);
        Assert.Contains(new Color(1, 0, 0), opaque.Colors);
        Assert.Contains(new Color(0, 0, 1), opaque.Colors);
        // The outer edges: 10 + 0.5 for the red box and -10 - 0.5 for the mirrored one.
        Assert.Equal(10.5f, opaque.Positions.Max(p => p.X));
        Assert.Equal(-10.5f, opaque.Positions.Min(p => p.X));
        // The mirrored box keeps its triangles wound outwards.
        for (int t = 0; t < opaque.Indices.Count; t += 3)
        {
            Vector3 a = opaque.Positions[opaque.Indices[t]], b = opaque.Positions[opaque.Indices[t + 1]], c = opaque.Positions[opaque.Indices[t + 2]];
            // The cross product points to the side from which the triangle is seen as front; a
            // positive dot product means that it agrees with the stored normal.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), opaque.Normals[opaque.Indices[t]]) > 0, "a triangle turned inside out");
        }
        Assert.Equal(Box.Vertices.Length, Only(batcher, transparent: true).VertexCount);

        // A new frame starts empty.
        batcher.Begin();
        Assert.Empty(batcher.Filled(false));
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(3f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0.7f)]
    [InlineData(2f, 2f, 1.2f)]
    public void Normals_come_out_unit_length_and_square_to_the_moved_faces_whether_the_move_scales_or_not(float scaleX, float scaleY, float turn)
    {
        using var batcher = new DynamicBatcher();
        // Applied from left to right: scale, turn, then move. In the last case a normal put
        // through the matrix alone could come out with length 2, so it has to be brought back to
        // 1.
        Matrix4x4 world = Matrix4x4.CreateScale(scaleX, scaleY, 1) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(5, 0, 0);
        batcher.Begin();
        batcher.Add(Box, new Material(), world, 1);
        DynamicBatcher.Batch batch = Only(batcher, transparent: false);
        for (int t = 0; t < batch.Indices.Count; t += 3)
        {
            Vector3 a = batch.Positions[batch.Indices[t]], b = batch.Positions[batch.Indices[t + 1]], c = batch.Positions[batch.Indices[t + 2]];
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 n = batch.Normals[batch.Indices[t]];
            Assert.Equal(1f, n.Length(), 4);
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // 0.999 allows about 2.6 degrees.
            Assert.True(Vector3.Dot(face, n) > 0.999f, $"a normal is off its face: {n} against {face}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triangles_facing_away_from_the_viewer_are_left_out_and_the_rest_all_face_it(bool mirrored)
    {
        using var batcher = new DynamicBatcher();
        Matrix4x4 world = Matrix4x4.CreateScale(mirrored ? -2 : 2, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 10);
        // The moved box spans x from -1 to 1 and has its centre at z = 10, mirrored or not. This
        // eye is therefore beyond its +x side, above its top and in front of its near end.
        var eye = new Vector3(3, 4, -5);
        batcher.Begin();
        batcher.Add(Box, new Material(), world, 1, viewer: eye);
        DynamicBatcher.Batch batch = Only(batcher, transparent: false);
        // Of the box's five faces (it has no bottom) the viewer sees the top, the near end and one side.
        Assert.Equal(3 * 2 * 3, batch.Indices.Count);
        for (int t = 0; t < batch.Indices.Count; t += 3)
        {
            Vector3 a = batch.Positions[batch.Indices[t]], b = batch.Positions[batch.Indices[t + 1]], c = batch.Positions[batch.Indices[t + 2]];
            // The vector eye - a runs from the triangle to the viewer, so a positive result means
            // the front is turned to the eye.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0, "a triangle facing away was kept");
        }

        // From the plane of its +x side the box shows nothing but that side, edge-on: it is kept, the rounding on the GPU may still show it.
        batcher.Begin();
        // The viewer is at distance exactly 0 from the plane of the +x side and behind the other
        // faces. Only a result below zero may drop a triangle; dropping at zero too would leave
        // the batch empty.
        batcher.Add(Box, new Material(), Matrix4x4.Identity, 1, viewer: new Vector3(0.5f, 0.2f, 0.2f));
        DynamicBatcher.Batch edgeOn = Only(batcher, transparent: false);
        Assert.Equal(2 * 3, edgeOn.Indices.Count);
        Assert.All(edgeOn.Indices, i => Assert.Equal(Vector3.UnitX, edgeOn.Normals[i]));
    }

    [Fact]
    public void A_scrolling_texture_keeps_its_live_offset_while_others_bake_theirs_into_the_coordinates()
    {
        using var batcher = new DynamicBatcher();
        var water = new Material { Texture = TextureNames.Water, TextureOffset = new Vector2(0.25f, 0) };
        var bricks = new Material { Texture = TextureNames.Windows, TextureOffset = new Vector2(0.5f, 0), TextureScale = new Vector2(2, 2) };
        batcher.Begin();
        batcher.Add(Box, water, Matrix4x4.Identity, 1);
        batcher.Add(Box, bricks, Matrix4x4.Identity, 1);
        // Both lists are joined because this test does not care which of them a texture ends up
        // in.
        var batches = batcher.Filled(false).Concat(batcher.Filled(true)).ToList();
        DynamicBatcher.Batch w = batches.Single(b => b.Texture == TextureNames.Water);
        DynamicBatcher.Batch k = batches.Single(b => b.Texture == TextureNames.Windows);
        // The offset of the water stays outside the vertices, so it can move on while the
        // coordinates remain those of the mesh.
        Assert.Equal((new Vector2(0.25f, 0), Vector2.One), w.TextureTransform);
        Assert.Equal(Box.Uvs, w.Uvs);
        Assert.Equal((Vector2.Zero, Vector2.One), k.TextureTransform);
        // Scale comes first, then the offset: a coordinate of (1, 1) becomes (2.5, 2).
        Assert.Equal(Box.Uvs.Select(uv => uv * 2 + new Vector2(0.5f, 0)), k.Uvs);
    }

    [Fact]
    public void A_tint_a_texture_scale_or_vertex_colours_changed_since_the_last_frame_show_in_the_next()
    {
        using var batcher = new DynamicBatcher();
        Mesh box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("box");
        var paint = new Material { Tint = new Color(1, 0, 0), Texture = TextureNames.Windows };
        // Submits the same mesh and material objects again for each frame, so anything kept from
        // the frame before would show up as a stale result.
        DynamicBatcher.Batch Frame()
        {
            batcher.Begin();
            batcher.Add(box, paint, Matrix4x4.Identity, 1);
            return Only(batcher, transparent: false);
        }

        Assert.All(Frame().Colors, c => Assert.Equal(new Color(1, 0, 0), c));
        paint.Tint = new Color(0, 1, 0);
        Assert.All(Frame().Colors, c => Assert.Equal(new Color(0, 1, 0), c));
        paint.TextureScale = new Vector2(3, 3);
        Assert.Equal(box.Uvs.Select(uv => uv * 3), Frame().Uvs);
        // White lets the vertex colours through unchanged, so the blue vertex written next can be
        // compared directly.
        paint.Tint = Color.White;
        box.Colors[0] = new Color(0, 0, 1);
        // The colour was written in place, so the mesh is still the same object; this call
        // announces the change.
        box.MarkChanged();
        Assert.Equal(new Color(0, 0, 1), Frame().Colors[0]);
    }

    [Fact]
    public void Indices_stay_within_sixteen_bits_when_a_frame_holds_more_than_one_part()
    {
        Mesh piece = new MeshBuilder().AddCylinder(Vector3.Zero, Vector3.UnitY, 1, 1, 100, Color.White).Build("piece");
        Assert.True(DynamicBatcher.Accepts(piece));
        using var batcher = new DynamicBatcher();
        batcher.Begin();
        // The division rounds down, so five extra pieces carry the total past the limit by more
        // than four pieces, whatever size a piece has.
        int count = GpuMesh.MaxVertices / piece.Vertices.Length + 5;
        for (int i = 0; i < count; i++) batcher.Add(piece, new Material(), Matrix4x4.CreateTranslation(i, 0, 0), 1);
        DynamicBatcher.Batch batch = Only(batcher, false);
        Assert.Equal(count * piece.Vertices.Length, batch.VertexCount);
        // Counts different starting vertices and not runs, because several runs over the same part
        // would not prove a split.
        Assert.True(batch.Runs.Select(r => r.FirstVertex).Distinct().Count() > 1);
        foreach (var run in batch.Runs)
        {
            // Indices count from the first vertex of their run: index 3 in a run that starts at
            // vertex 1000 means vertex 1003. This keeps the numbers small however many vertices
            // the batch holds.
            Assert.InRange(run.VertexCount, 1, GpuMesh.MaxVertices);
            for (int i = run.FirstIndex; i < run.FirstIndex + run.IndexCount; i++)
                Assert.InRange(run.FirstVertex + batch.Indices[i], run.FirstVertex, run.FirstVertex + run.VertexCount - 1);
        }
    }
}
