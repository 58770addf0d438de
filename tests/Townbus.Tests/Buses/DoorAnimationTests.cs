/*
 * Checks the bus doors by spawning a bus on a bench, setting the animator's "DoorOpen" flag and
 * advancing time. Park prepares the bus and hands back the animator that takes the command, the
 * DoorAnimation that reports progress, and the bus whose leaf transforms show the real pose. The
 * tests cover timing, reversal, a paused animator and scaled time, then where the open leaves end
 * up relative to the body. Each test owns its bench and disposes of it, so no door state passes
 * from one to the next.
 */
using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;

namespace Townbus.Tests.Buses;

[Collection(HostCollection.Name)]
public sealed class DoorAnimationTests
{
    /// <summary>
    /// The expected length of a full swing, which is 48 steps of Frame; the fractions asserted
    /// below are worked out from it.
    /// </summary>
    const double SwingSeconds = 0.8;
    const double Frame = 1.0 / 60;

    /// <summary>A bus that has run its first frame, with its animator and its doors.</summary>
    static (Animator Animator, DoorAnimation Doors, SceneObject Bus) Park(BusBench bench, string name = "RCCBus2")
    {
        SceneObject bus = bench.Spawn(name);
        // The components are looked up after this step, so callers read shut poses from a bus that
        // has already been updated once.
        bench.Advance(Frame);
        return (bus.GetComponent<Animator>()!, bus.GetComponent<DoorAnimation>()!, bus);
    }

    [Theory]
    [InlineData("RCCBus1")] // folding leaves
    [InlineData("RCCBus2")] // plug leaves in pairs
    [InlineData("RCCBus5")] // single plug leaves
    public void Doors_open_over_the_swing_time_and_close_again(string name)
    {
        using var bench = new BusBench();
        (Animator animator, DoorAnimation doors, SceneObject bus) = Park(bench, name);
        Transform leaf = bus.Transform.Find("Body/FrontDoor")!.GetChild(0);
        (Vector3 shutAt, Quaternion shutTurn) = (leaf.LocalPosition, leaf.LocalRotation);
        Assert.True(doors.IsFullyClosed);

        animator.SetBool("DoorOpen", true);
        // Three frames short of the swing is 0.75 s, or about 0.94 of the way at an even pace,
        // which falls inside the range asserted below.
        bench.Advance(SwingSeconds - 3 * Frame);
        Assert.False(doors.IsFullyOpen);
        Assert.InRange(doors.Opening, 0.9f, 0.999f);
        bench.Advance(3 * Frame);
        Assert.True(doors.IsFullyOpen);
        Assert.True(doors.Requested);
        // Folding leaves may mostly turn and plug leaves mostly slide, so either movement counts.
        // A dot product below 0.9 means a turn of more than about 52 degrees; the absolute value
        // is needed because a quaternion and its negative are the same rotation.
        bool moved = Vector3.Distance(leaf.LocalPosition, shutAt) > 0.3f || MathF.Abs(Quaternion.Dot(leaf.LocalRotation, shutTurn)) < 0.9f;
        Assert.True(moved, $"the leaf of {name} did not move away from its shut pose");

        animator.SetBool("DoorOpen", false);
        bench.Advance(SwingSeconds);
        Assert.True(doors.IsFullyClosed);
        Assert.True(Vector3.Distance(leaf.LocalPosition, shutAt) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(leaf.LocalRotation, shutTurn)) > 0.9999f);
    }

    [Fact]
    public void A_door_reversed_half_way_turns_back_from_where_it_is()
    {
        using var bench = new BusBench();
        (Animator animator, DoorAnimation doors, _) = Park(bench);
        animator.SetBool("DoorOpen", true);
        bench.Advance(SwingSeconds / 2);
        float halfway = doors.Opening;
        Assert.InRange(halfway, 0.45f, 0.55f);

        animator.SetBool("DoorOpen", false);
        bench.Advance(Frame);
        // One frame is 1/48 of the swing, about 0.021, so a drop of 0.01 to 0.03 shows closing at
        // the normal pace from the current position, with no jump to an end.
        Assert.InRange(doors.Opening, halfway - 0.03f, halfway - 0.01f);
        // Half a swing is enough only because the door turned back half way; a restart from fully
        // open would still be closing here.
        bench.Advance(SwingSeconds / 2);
        Assert.True(doors.IsFullyClosed);
    }

    [Fact]
    public void A_disabled_animator_holds_the_doors_where_they_are()
    {
        using var bench = new BusBench();
        (Animator animator, DoorAnimation doors, SceneObject bus) = Park(bench);
        Transform leaf = bus.Transform.Find("Body/MiddleDoor/LeafA")!;
        animator.SetBool("DoorOpen", true);
        bench.Advance(0.3);
        float held = doors.Opening;
        Vector3 heldAt = leaf.LocalPosition;

        animator.Enabled = false;
        // The flag changes while the animator is off. The doors must ignore it for now and act on
        // it once the animator is enabled, as it is not set again.
        animator.SetBool("DoorOpen", false);
        bench.Advance(2);
        Assert.Equal(held, doors.Opening);
        Assert.Equal(heldAt, leaf.LocalPosition);

        animator.Enabled = true;
        bench.Advance(SwingSeconds);
        Assert.True(doors.IsFullyClosed);
    }

    [Fact]
    public void The_swing_runs_on_game_time()
    {
        using var bench = new BusBench();
        (Animator animator, DoorAnimation doors, _) = Park(bench);
        bench.Host.Runtime.TimeScale = 0.5f;
        animator.SetBool("DoorOpen", true);
        // At half speed, 0.8 s on the bench is 0.4 s of game time and half a swing; the second
        // wait completes it.
        bench.Advance(SwingSeconds);
        Assert.InRange(doors.Opening, 0.45f, 0.55f);
        bench.Advance(SwingSeconds);
        Assert.True(doors.IsFullyOpen);
    }

    [Theory]
    [MemberData(nameof(BusTemplateTests.BusNames), MemberType = typeof(BusTemplateTests))]
    public void Open_leaves_stay_between_nose_and_tail(string name)
    {
        using var bench = new BusBench();
        (Animator animator, _, SceneObject bus) = Park(bench, name);
        BusModel model = bus.GetComponent<BusModel>()!;
        animator.SetBool("DoorOpen", true);
        bench.Advance(1);

        foreach (Transform door in model.Doors)
            foreach (Transform leaf in door.Children)
                foreach (Vector3 corner in LeafCorners(leaf))
                    Assert.True(corner.Z < model.FrontZ && corner.Z > model.RearZ, $"{name}: {door.SceneObject.Name}/{leaf.SceneObject.Name} reaches {corner.Z:0.00}");
    }

    static IEnumerable<Vector3> LeafCorners(Transform leaf)
    {
        // Takes the two ends of the mesh along its own Z, 1 up from the leaf's origin, and returns
        // world points. The caller compares them directly with FrontZ and RearZ, which needs the
        // bus to stand at the origin facing +Z.
        Mesh mesh = leaf.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        foreach (float z in new[] { mesh.BoundsMin.Z, mesh.BoundsMax.Z })
            yield return leaf.TransformPoint(new Vector3(0, 1, z));
    }

    [Fact]
    public void Open_plug_leaves_stand_clear_outside_the_body_and_part_along_it()
    {
        using var bench = new BusBench();
        (Animator animator, _, SceneObject bus) = Park(bench);
        BusModel model = bus.GetComponent<BusModel>()!;
        Transform door = bus.Transform.Find("Body/RearDoor")!;
        animator.SetBool("DoorOpen", true);
        bench.Advance(1);

        // Half of a 1.1 m doorway, so the check below asks for more than 0.825 m between the leaf
        // origins, with LeafA nearer the nose.
        const float leafWidth = 1.1f / 2;
        Vector3 a = door.Find("LeafA")!.Position, b = door.Find("LeafB")!.Position;
        Assert.True(a.X > model.WidthM / 2 && b.X > model.WidthM / 2, "open leaves stand outside the side wall");
        Assert.True(a.Z - b.Z > 1.5f * leafWidth, "the two leaves have parted by more than a leaf");
    }
}
