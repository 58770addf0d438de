using Townbus.Engine.Hosting;
using Townbus.Engine.Rendering;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Content.Town;

namespace Townbus.Tests.Town;

[Collection(HostCollection.Name)]
public sealed class DrawRangeTests
{
    [Fact]
    public void Street_furniture_is_drawn_only_near_the_camera_while_buildings_and_roads_reach_the_horizon()
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        // Merged geometry, and the knockable props that stand in it as small objects of their own.
        var statics = host.Runtime.ActiveScene!.FindComponents<MeshRenderer>()
            .Where(r => r.IsStatic || r.SceneObject.GetComponentInParent<Townbus.Game.Scenery.StreetFurniture>() is not null).ToList();
        int VerticesAt(float metres) => statics.Where(r => r.DrawDistanceMetres == metres).Sum(r => r.Mesh!.Vertices.Length);

        foreach (DrawRange range in Enum.GetValues<DrawRange>())
            Assert.True(VerticesAt(StaticChunks.DrawDistanceMetres(range)) > 0, $"nothing is drawn with the {range} range");
        // The nearer a range, the shorter its reach; the town itself is never cut short.
        Assert.Equal(0f, StaticChunks.DrawDistanceMetres(DrawRange.Town));
        Assert.True(StaticChunks.DrawDistanceMetres(DrawRange.Close) < StaticChunks.DrawDistanceMetres(DrawRange.Street));
        Assert.True(StaticChunks.DrawDistanceMetres(DrawRange.Street) < StaticChunks.DrawDistanceMetres(DrawRange.Trees));
        // Props are a large share of the town's vertices: that is what leaving them out far away saves.
        int all = statics.Sum(r => r.Mesh!.Vertices.Length);
        Assert.InRange(all - VerticesAt(0f), all / 5, all - all / 5);
        // Signal lamps vanish together with their poles.
        var signalLamps = host.Runtime.ActiveScene!.FindComponents<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith("Phase", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(signalLamps);
        Assert.All(signalLamps, r => Assert.Equal(StaticChunks.DrawDistanceMetres(DrawRange.Street), r.DrawDistanceMetres));
    }
}
