using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Scenery;

/// <summary>
/// Wave tiles share one frame's heights when they can; every tile must still end up with the very
/// vertices it would have computed on its own, bit for bit.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class WaveTileTests
{
    /// <summary>The tile's own arithmetic, one frame at a time, as a reference.</summary>
    sealed class Reference(Vector3[] rest, float height, float speed, float mode)
    {
        readonly Vector3[] vertices = (Vector3[])rest.Clone();
        readonly Vector3[] lastDy = new Vector3[rest.Length];
        float iterator;

        public Vector3[] Vertices => vertices;

        public void Frame(double time)
        {
            for (int i = 0; i < vertices.Length; i++)
            {
                float buf = i;
                double phase = time + buf + iterator;
                Vector3 dy = WC15PRO.IsFixed(i) ? Vector3.Zero : new Vector3(0f, (float)(height * Math.Sin(phase) * Math.Cos(phase * mode)), 0f);
                vertices[i] += dy - lastDy[i];
                lastDy[i] = dy;
            }
            iterator += speed;
        }
    }

    static Mesh Grid(int count, float y)
    {
        var v = new Vector3[count];
        for (int i = 0; i < count; i++) v[i] = new Vector3(i % 11, y, i / 11);
        return new Mesh("grid", v, Enumerable.Repeat(Vector3.UnitY, count).ToArray(), Enumerable.Repeat(Color.White, count).ToArray(), new Vector2[count], []);
    }

    [Fact]
    public void Tiles_sharing_a_quay_each_match_their_own_arithmetic_whatever_their_settings_or_start()
    {
        // Another setting and a bigger mesh, twins that share heights, and one that joins later
        // behind the twins with the same settings but its own phase.
        var specs = new (int Count, float Height, float Speed, float Mode, int StartFrame)[]
        {
            (121, 0.5f, 0.02f, 0.35f, 0),
            (140, 0.3f, 0.015f, 0.2f, 0),
            (121, 0.3f, 0.015f, 0.2f, 0),
            (121, 0.3f, 0.015f, 0.2f, 0),
            (121, 0.3f, 0.015f, 0.2f, 7),
        };
        var tiles = new List<(Mesh Mesh, WC15PRO Waves, Reference Reference, int StartFrame)>();
        Scene? built = null;
        using var host = TestScenes.HostWith(scene => built = scene);
        for (int frame = 0; frame < 40; frame++)
        {
            for (int k = 0; k < specs.Length; k++)
            {
                if (specs[k].StartFrame != frame) continue;
                SceneObject o = built!.CreateObject($"Tile{k}");
                Mesh mesh = Grid(specs[k].Count, 1.5f + k);
                o.AddComponent<MeshRenderer>().Mesh = mesh;
                WC15PRO waves = o.AddComponent<WC15PRO>();
                (waves.wavesHeight, waves.speed, waves.wavesMode) = (specs[k].Height, specs[k].Speed, specs[k].Mode);
                tiles.Add((mesh, waves, new Reference(mesh.Vertices, specs[k].Height, specs[k].Speed, specs[k].Mode), frame));
            }
            host.Step(1);
            foreach (var tile in tiles)
            {
                tile.Reference.Frame(host.GameTime);
                Assert.Equal(tile.Reference.Vertices, tile.Mesh.Vertices);
            }
        }
    }
}
