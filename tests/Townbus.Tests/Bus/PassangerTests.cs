/*
 * Checks the simple walker on an empty scene, with neither bus nor walkways. Walker builds one
 * figure and a target 10 m away, runs a frame and then calls RunAnimaiton, so each test begins
 * with the walk under way. The is_destination flag decides the ending: with it the figure halts 2
 * m short and drops "Walk", without it the figure goes right up to the target and keeps walking on
 * the spot.
 */
using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;

namespace Townbus.Tests.Bus;

[Collection(HostCollection.Name)]
public sealed class PassangerTests
{
    static GameHost Walker(bool toDestination, out Passanger walker, out Transform target)
    {
        // A lambda cannot assign out parameters, so the scene callback fills these locals and they
        // are copied out afterwards.
        Passanger? made = null;
        Transform? goal = null;
        GameHost host = TestScenes.HostWith(scene =>
        {
            SceneObject obj = scene.CreateObject("Walker");
            obj.Transform.Position = new Vector3(0, 0.15f, 0);
            obj.AddComponent<Animator>();
            made = obj.AddComponent<Passanger>();
            made.is_destination = toDestination;
            goal = scene.CreateObject("Target").Transform;
            goal.Position = new Vector3(6, 3, 8);   // 10 m away over the ground
        });
        // One frame before the walk lets the figure start up standing, which gives the first
        // "Walk=false" in its history.
        host.Step(1);
        walker = made!;
        target = goal!;
        walker.RunAnimaiton(target, true);
        return host;
    }

    static float Distance(Passanger w, Transform t) => Vector3.Distance(w.Transform.Position, t.Position);

    [Fact]
    public void Walking_to_a_destination_ten_metres_off_it_stops_two_metres_short_after_about_six_and_two_thirds_seconds()
    {
        using GameHost host = Walker(toDestination: true, out Passanger walker, out Transform target);
        Assert.Equal(0.15f, target.Position.Y);   // the target was brought down to the walker's height
        Assert.Equal("", walker.source_stop_tag);
        Animator anim = walker.SceneObject.GetComponent<Animator>()!;
        Assert.True(anim.GetBool("Walk"));

        // Stopping 2 m short leaves 8 m to walk, and 8 m in 6.67 s is about 1.2 m/s. After 6.5 s
        // it has covered some 7.8 m and is still about 2.2 m away.
        host.RunSeconds(6.5);
        Assert.True(Distance(walker, target) > 2f);
        Assert.True(anim.GetBool("Walk"));

        host.RunSeconds(0.3);
        float d = Distance(walker, target);
        // The stop is noticed a frame at a time, so the walker may end slightly inside 2 m, but by
        // no more than 0.03 m.
        Assert.InRange(d, 1.97f, 2f);
        Assert.False(anim.GetBool("Walk"));
        Assert.False(walker.allow_to_enter);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.Normalize(target.Position - walker.Transform.Position)) > 0.999f);

        host.RunSeconds(2);
        Assert.Equal(d, Distance(walker, target));
        Assert.Equal(["Walk=false", "Walk=true", "Walk=false"], anim.History);   // still at start, walking, arrived once
    }

    [Fact]
    public void Without_a_destination_it_walks_onto_the_point_under_the_target_and_keeps_its_walk()
    {
        using GameHost host = Walker(toDestination: false, out Passanger walker, out Transform target);
        // 10 m at about 1.2 m/s takes roughly 8.3 s, so 10 s is enough to arrive.
        host.RunSeconds(10);
        Assert.True(Distance(walker, target) < 1e-3f);
        Assert.True(walker.SceneObject.GetComponent<Animator>()!.GetBool("Walk"));
        Assert.True(walker.allow_to_enter);
    }
}
