using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Rendering;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Town;

/// <summary>
/// What is drawn round a rounded corner, seen from above: the topmost low surface of the town's own meshes at points
/// across the curve. The asphalt and the pavement under the kerb are laid coarser than the kerb itself, so these
/// points run between their corners too.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CornerSurfaceTests
{
    const float AsphaltY = 0.02f, Tolerance = 0.004f;

    [Fact]
    public void Round_a_corner_the_road_reaches_the_kerb_face_the_kerb_stones_stand_on_top_and_the_pavement_lies_behind_them()
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        TownData town = host.FindComponent<TownMap>()!.Data;
        float kerb = town.Road.KerbHeight;
        List<RoundedCorner> corners = town.Intersections.SelectMany(j => RoundedCorner.Of(j, town.Road)).Take(16).ToList();
        Assert.NotEmpty(corners);
        var ground = LowTriangles(host, corners);
        foreach (RoundedCorner corner in corners)
        {
            Assert.Equal(AsphaltY, TopAt(ground, corner.SquareCorner + corner.Sign * 1.2f), Tolerance);
            for (int i = 0; i <= 24; i++)
            {
                float t = i / 24f;
                Assert.Equal(AsphaltY, TopAt(ground, corner.Kerb(t, -0.03f)), Tolerance);
                Assert.Equal(kerb + 0.01f, TopAt(ground, corner.Kerb(t, 0.03f)), Tolerance);
                Assert.Equal(kerb + 0.01f, TopAt(ground, corner.Kerb(t, 0.27f)), Tolerance);
                Assert.Equal(kerb, TopAt(ground, corner.Kerb(t, 0.33f)), Tolerance);
                Assert.Equal(kerb, TopAt(ground, corner.Kerb(t, 1.0f)), Tolerance);
            }
        }
    }

    /// <summary>The static triangles under half a metre (road, kerbs, pavements) near the corners, in world space.</summary>
    static List<(Vector3 A, Vector3 B, Vector3 C)> LowTriangles(GameHost host, List<RoundedCorner> corners)
    {
        var found = new List<(Vector3, Vector3, Vector3)>();
        foreach (MeshRenderer r in host.Runtime.ActiveScene!.FindComponents<MeshRenderer>())
        {
            if (!r.IsStatic || r.Mesh is not Mesh mesh || !r.IsActiveAndEnabled) continue;
            Matrix4x4 world = r.Transform.WorldMatrix;
            Vector3[] v = mesh.Vertices.Select(p => Vector3.Transform(p, world)).ToArray();
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                Vector3 a = v[mesh.Indices[i]], b = v[mesh.Indices[i + 1]], c = v[mesh.Indices[i + 2]];
                if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) > 0.5f) continue;
                Vector3 min = Vector3.Min(a, Vector3.Min(b, c)) - new Vector3(20f), max = Vector3.Max(a, Vector3.Max(b, c)) + new Vector3(20f);
                if (corners.Any(k => k.Centre.X > min.X && k.Centre.X < max.X && k.Centre.Y > min.Z && k.Centre.Y < max.Z)) found.Add((a, b, c));
            }
        }
        return found;
    }

    /// <summary>The height of the highest triangle over <paramref name="p"/>, or minus infinity where there is none.</summary>
    static float TopAt(List<(Vector3 A, Vector3 B, Vector3 C)> triangles, Vector2 p)
    {
        float top = float.NegativeInfinity;
        foreach ((Vector3 a, Vector3 b, Vector3 c) in triangles)
        {
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue;   // standing on its edge: a kerb's face
            float wa = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Z)) / d;
            float wc = 1 - wa - wb;
            if (wa < 0 || wb < 0 || wc < 0) continue;
            top = MathF.Max(top, wa * a.Y + wb * b.Y + wc * c.Y);
        }
        return top;
    }
}
