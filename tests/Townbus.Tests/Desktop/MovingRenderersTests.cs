/*
 * Checks that the world boxes kept by MovingRenderers stay right when something they depend on
 * changes: the parent, the object itself, the assigned mesh or the vertices inside that mesh.
 * Refresh is called once, and from then on a change is followed directly by At(0), so the set has
 * to notice it without another Refresh. The unit box reaches 0.5 from its centre, which is where
 * the fractions in the expected values come from.
 */
using System.Numerics;
using Townbus.Desktop.Rendering;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Desktop;

[Collection(HostCollection.Name)]
public sealed class MovingRenderersTests
{
    [Fact]
    public void A_kept_world_box_follows_the_object_its_parent_and_its_mesh_and_merged_renderers_are_left_out()
    {
        Mesh box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("box");
        MeshRenderer? moving = null, merged = null;
        using var host = TestScenes.HostWith(s =>
        {
            SceneObject car = s.CreateObject("Car");
            SceneObject wheel = s.CreateObject("Wheel", car);
            moving = wheel.AddComponent<MeshRenderer>();
            moving.Mesh = box;
            merged = s.CreateObject("House").AddComponent<MeshRenderer>();
            merged.Mesh = box;
        });
        var set = new MovingRenderers();
        set.Refresh(host.Runtime.ActiveScene!.FindComponents<MeshRenderer>(), [merged!]);
        Assert.Equal(1, set.Count);
        Assert.Same(moving, set.RendererAt(0));
        Assert.Equal(0.5f, set.At(0).Max.X);

        Transform car = moving!.Transform.Parent!;
        car.Position = new Vector3(10, 0, 0);
        Assert.Equal(10.5f, set.At(0).Max.X);
        // The wheel's own 2 m adds to the box's 0.5, giving 2.5, while the car's 10 m must survive
        // in the world matrix.
        moving.Transform.LocalPosition = new Vector3(0, 2, 0);
        Assert.Equal(2.5f, set.At(0).Max.Y);
        Assert.Equal(10f, set.At(0).World.Translation.X);

        Mesh tall = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1, 4, 1), Color.White).Build("tall");
        moving.Mesh = tall;
        // The new box is 4 high, so its top lies 2 above a wheel that is itself at 2.
        Assert.Equal(4f, set.At(0).Max.Y);
        // The same Mesh object stays assigned, so comparing references would miss this edit. The
        // bounds are recomputed before MarkChanged announces it, and the top becomes 2 + 9 = 11.
        tall.Vertices[0] = new Vector3(0, 9, 0);
        tall.RecalculateBounds();
        tall.MarkChanged();
        Assert.Equal(11f, set.At(0).Max.Y);
    }
}
