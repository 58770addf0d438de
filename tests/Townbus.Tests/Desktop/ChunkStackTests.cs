using System.Numerics;
using Townbus.Desktop.Rendering;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Tests.Desktop;

public class ChunkStackTests
{
    static StaticBatcher.Chunk Chunk(Material material, float drawDistance = 0f)
    {
        var data = new MeshData();
        data.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White, Vector2.Zero);
        data.AddVertex(Vector3.UnitX, Vector3.UnitY, Color.White, Vector2.Zero);
        data.AddVertex(Vector3.UnitZ, Vector3.UnitY, Color.White, Vector2.Zero);
        data.Indices.AddRange([0, 1, 2]);
        return new StaticBatcher.Chunk(SurfaceKey.Of(material, castsShadow: true), material, data, drawDistance);
    }

    [Fact]
    public void Opaque_chunks_drawn_alike_are_stacked_and_the_rest_left_to_be_drawn_on_their_own()
    {
        var bricks = new Material { Texture = TextureNames.Windows };
        var sameLookingBricks = new Material { Texture = TextureNames.Windows };
        var glass = new Material { Texture = TextureNames.Glass, Transparent = true };
        StaticBatcher.Chunk a = Chunk(bricks), b = Chunk(bricks), c = Chunk(bricks);
        StaticBatcher.Chunk prop = Chunk(bricks, drawDistance: 120f), otherMaterial = Chunk(sameLookingBricks);
        StaticBatcher.Chunk pane = Chunk(glass), otherPane = Chunk(glass);

        List<List<StaticBatcher.Chunk>> groups = ChunkStack.Groups([a, prop, b, pane, otherMaterial, c, otherPane]).ToList();

        // A prop fades by its own draw distance and a material of its own may scroll its texture: each stands alone,
        // and see-through chunks are drawn far to near one by one.
        List<StaticBatcher.Chunk> stack = Assert.Single(groups);
        Assert.Equal([a, b, c], stack);
    }
}
