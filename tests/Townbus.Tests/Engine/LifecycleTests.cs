/*
 * Checks the life of scene objects in a running host: the order of enable, start, update and
 * disable, how activity and poses pass down a hierarchy, and what disappears with a destroyed
 * object. TestScenes.HostWith fills a scene through a callback, and objects caught in locals there
 * are then driven with Step or RunSeconds. Probe logs its hooks in Events and counts starts and
 * updates.
 */
using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Engine;

[Collection(HostCollection.Name)]
public sealed class LifecycleTests
{
    [Fact]
    public void Start_runs_once_before_the_first_frame_step_also_for_objects_activated_later()
    {
        Probe? early = null, late = null;
        using var host = TestScenes.HostWith(s =>
        {
            early = s.CreateObject("Early").AddComponent<Probe>();
            SceneObject hidden = s.CreateObject("Late");
            late = hidden.AddComponent<Probe>();
            // Switched off while the builder is still running, so no enable is logged until the
            // object is activated below.
            hidden.SetActive(false);
        });
        host.Step(3);
        // Start and the first update fall in the same step. Later updates are counted in Updates
        // but not listed.
        Assert.Equal(["enable", "start@1", "update@1"], early!.Events);
        Assert.Equal(0, late!.Starts);

        late.SceneObject.SetActive(true);
        host.Step(1);
        // Off and on again between two steps gives disable and enable at once, but no second
        // start.
        late.SceneObject.SetActive(false);
        late.SceneObject.SetActive(true);
        host.Step(2);
        // Three steps had already run, so this object starts in the fourth.
        Assert.Equal(["enable", "start@4", "update@4", "disable", "enable"], late.Events);
        Assert.Equal(1, late.Starts);
        Assert.Equal(3, late.Updates);
    }

    [Fact]
    public void Activation_hooks_wait_until_the_builder_has_finished()
    {
        var seen = new List<string>();
        using var host = TestScenes.HostWith(s =>
        {
            var probe = s.CreateObject("P").AddComponent<Probe>();
            // Reads the count while the builder is still running; a hook called too early would
            // make it 1.
            seen.Add(probe.Events.Count.ToString());
        });
        var probe = host.FindComponent<Probe>()!;
        Assert.Equal(["0"], seen);
        Assert.Equal(["enable"], probe.Events);
    }

    [Fact]
    public void Hiding_a_parent_hides_the_children_in_the_hierarchy_but_not_their_own_flag()
    {
        SceneObject? parent = null, child = null;
        using var host = TestScenes.HostWith(s =>
        {
            parent = s.CreateObject("Parent");
            child = parent.CreateChild("Child");
            child.AddComponent<Probe>();
        });
        parent!.SetActive(false);
        Assert.True(child!.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        host.Step(2);
        Assert.Equal(0, child.GetComponent<Probe>()!.Updates);
        // Find also returns hidden objects, while FindActive skips them.
        Assert.Same(child, host.Find("Child"));
        Assert.Null(host.Runtime.ActiveScene!.FindActive("Child"));
    }

    [Fact]
    public void World_and_local_poses_agree_through_a_rotated_scaled_parent()
    {
        SceneObject? parent = null, child = null;
        using var host = TestScenes.HostWith(s =>
        {
            parent = s.CreateObject("Parent");
            child = s.CreateObject("Child");
        });
        parent!.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.Rotation = Transform.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The child stands 3 m from the parent along +Z, an offset that has to be turned and
        // scaled into the parent's space when it is attached.
        child!.Transform.Position = new Vector3(10, 0, 8);

        child.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        AssertNear(new Vector3(10, 0, 8), child.Transform.Position);
        // Under a parent scaled by 2, a local scale of 0.5 keeps the child's world size at 1.
        Assert.Equal(0.5f, child.Transform.LocalScale.X, 5);

        parent.Transform.Rotation = Transform.Euler(0, 180, 0);
        AssertNear(new Vector3(13, 0, 5), child.Transform.Position);   // 3 m ahead of the parent turned from +Z... to +X

        child.Transform.SetParent(null, keepWorldPosition: true);
        AssertNear(new Vector3(13, 0, 5), child.Transform.Position);
        // Without a parent local and world scale are the same, so the 0.5 has to be turned back
        // into 1.
        Assert.Equal(1f, child.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void World_matrices_read_earlier_follow_every_move_above_them()
    {
        SceneObject? root = null, mid = null, leaf = null, other = null;
        using var host = TestScenes.HostWith(s =>
        {
            root = s.CreateObject("Root");
            mid = root.CreateChild("Mid", new Vector3(0, 0, 2));
            leaf = mid.CreateChild("Leaf", new Vector3(1, 0, 0));
            other = s.CreateObject("Other");
        });
        // This first read matters: a matrix kept from here would be out of date after the moves
        // below.
        AssertNear(new Vector3(1, 0, 2), Vector3.Transform(Vector3.Zero, leaf!.Transform.WorldMatrix));

        root!.Transform.LocalPosition = new Vector3(10, 0, 0);
        AssertNear(new Vector3(11, 0, 2), Vector3.Transform(Vector3.Zero, leaf.Transform.WorldMatrix));
        // Scaling the middle object stretches the leaf's offset of 1 to 3, so x is 10 + 3. The
        // middle object's own 2 m along Z is not scaled.
        mid!.Transform.LocalScale = new Vector3(3, 3, 3);
        AssertNear(new Vector3(13, 0, 2), Vector3.Transform(Vector3.Zero, leaf.Transform.WorldMatrix));

        other!.Transform.LocalPosition = new Vector3(0, 5, 0);
        // The local pose is kept, so the middle object leaves the root's 10 m behind and takes on
        // the new parent's 5 m of height.
        mid.Transform.SetParent(other.Transform, keepWorldPosition: false);
        AssertNear(new Vector3(3, 5, 2), Vector3.Transform(Vector3.Zero, leaf.Transform.WorldMatrix));
    }

    [Fact]
    public void The_components_found_follow_objects_made_and_destroyed()
    {
        using var host = TestScenes.HostWith(s => s.CreateObject("First").AddComponent<Probe>());
        Scene scene = host.Runtime.ActiveScene!;
        // Asks once before anything changes, so a list kept from this call would be found out by
        // the next two.
        Assert.Single(scene.FindComponents<Probe>());
        Probe second = scene.CreateObject("Second").AddComponent<Probe>();
        Assert.Equal(2, scene.FindComponents<Probe>().Count);
        scene.Destroy(second.SceneObject);
        // The object must be gone from the results straight after Destroy, with no step in
        // between.
        Assert.DoesNotContain(second, scene.FindComponents<Probe>());
    }

    [Fact]
    public void Templates_are_instantiated_as_clones_at_a_pose()
    {
        using var host = TestScenes.HostWith(_ => { });
        var template = host.Runtime.Templates.Register("Things/Crate", root => root.CreateChild("Lid", new Vector3(0, 1, 0)).AddComponent<Probe>());
        SceneObject crate = host.Runtime.ActiveScene!.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // The clone is named after the last part of the template's path.
        Assert.Equal("Crate(Clone)", crate.Name);
        AssertNear(new Vector3(5, 1, 0), crate.Transform.Find("Lid")!.Position);
        // The scene is already built, so enable comes at once, while start waits for a step.
        Assert.Equal(["enable"], crate.GetComponentInChildren<Probe>()!.Events);
        Assert.Null(host.Runtime.Templates.Load("Things/Missing"));
    }

    [Fact]
    public void Destroying_an_object_removes_it_with_its_children_calls_and_tweens()
    {
        Probe? probe = null;
        using var host = TestScenes.HostWith(s =>
        {
            SceneObject root = s.CreateObject("Root");
            probe = root.CreateChild("Kid").AddComponent<Probe>();
        });
        host.Step(1);
        // The call is due after 0.5 s and the tween lasts 1 s, so both are still pending when the
        // root is destroyed. The second that follows would let the call fire if it survived.
        probe!.Invoke(nameof(Probe.Fire), 0.5f);
        host.Runtime.Tweens.Scale(probe.SceneObject, Vector3.Zero, 1f);
        host.Runtime.ActiveScene!.Destroy(host.Find("Root")!);
        host.RunSeconds(1);
        Assert.Null(host.Find("Kid"));
        Assert.Null(probe.FiredAt);
        Assert.Equal(0, host.Runtime.Tweens.Count);
        Assert.Contains("disable", probe.Events);
    }

    /// <summary>
    /// Allows 1 mm, since turning and scaling leave small float errors that an exact comparison
    /// would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
