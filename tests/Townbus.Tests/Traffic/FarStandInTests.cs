using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Rendering;
using Townbus.Engine.Timing;

namespace Townbus.Tests.Traffic;

/// <summary>Far off, wheels and limbs are drawn plainer; the stand-in must fill the same place, or a far person floats and a far car sinks.</summary>
[Collection(HostCollection.Name)]
public sealed class FarStandInTests
{
    static (Vector3 Min, Vector3 Max) BoundsOf(Mesh mesh, int[] indices)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (int i in indices) { min = Vector3.Min(min, mesh.Vertices[i]); max = Vector3.Max(max, mesh.Vertices[i]); }
        return (min, max);
    }

    static void AssertStandsIn(Mesh mesh, float tolerance)
    {
        Assert.NotNull(mesh.CoarseIndices);
        Assert.True(mesh.CoarseIndices!.Length < mesh.Indices.Length / 3 * 2, $"{mesh.Name}: {mesh.CoarseIndices.Length / 3} of {mesh.Indices.Length / 3} triangles");
        (Vector3 min, Vector3 max) = BoundsOf(mesh, mesh.Indices);
        (Vector3 farMin, Vector3 farMax) = BoundsOf(mesh, mesh.CoarseIndices);
        // The same height, top to bottom; across, no wider than the detailed part.
        Assert.Equal(min.Y, farMin.Y, tolerance);
        Assert.Equal(max.Y, farMax.Y, tolerance);
        Assert.True(farMin.X >= min.X - 1e-4f && farMax.X <= max.X + 1e-4f && farMin.Z >= min.Z - 1e-4f && farMax.Z <= max.Z + 1e-4f, mesh.Name);
    }

    [Fact]
    public void Every_car_style_s_far_wheel_is_as_tall_as_its_near_one()
    {
        foreach (CarStyle style in Enum.GetValues<CarStyle>())
            AssertStandsIn(CarModels.For(style).Wheel, 0.02f);
    }

    [Fact]
    public void A_far_limb_reaches_as_far_as_the_hand_or_shoe_it_leaves_out()
    {
        using GameHost host = TestScenes.HostWith(scene =>
        {
            var random = new GameRandom(5);
            PedestrianFigure.Build(scene.CreateObject("Walker"), PedestrianLook.Random(false, random));
            PedestrianFigure.Build(scene.CreateObject("Sitter"), PedestrianLook.Random(true, random), withKnees: true);
        });
        var limbs = host.Runtime.ActiveScene!.FindComponents<MeshRenderer>().Where(r => r.SceneObject.Name is "ArmL" or "ArmR" or "LegL" or "LegR" or "ShinL" or "ShinR" && r.Mesh!.CoarseIndices is not null).ToList();
        Assert.Equal(8, limbs.Count);   // arms and legs of both; the sitter's thighs end at the knee, with nothing to leave out
        Assert.All(limbs, r => Assert.Equal(PedestrianFigure.PlainLimbsFromMetres, r.CoarseFromMetres));
        Assert.All(limbs, r => AssertStandsIn(r.Mesh!, 1e-4f));
    }
}
