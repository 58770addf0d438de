/*
 * Tests what moves on the showroom stage. RotateAround is first tried alone in small scenes, for
 * its orbit and for the camera pose it restores. The full menu is then used to check that the
 * player's camera keeps facing the bus and stays above the floor, that the light rig turns, and
 * that the buses stand centred. Footprint measures a bus from its mesh vertices, so the last test
 * can compare the closest zoom with the real size of the model.
 */
using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Menu;

[Collection(HostCollection.Name)]
public sealed class ShowroomStageTests
{
    [Fact]
    public void RotateAround_circles_its_target_about_the_vertical_once_every_18_s_at_speed_20()
    {
        Transform? spinner = null;
        using var host = TestScenes.HostWith(scene =>
        {
            SceneObject target = scene.CreateObject("Target");
            target.Transform.Position = new Vector3(2, 1, 2);
            SceneObject obj = scene.CreateObject("Spinner");
            obj.Transform.Position = new Vector3(5, 3, 2);
            obj.AddComponent<RotateAround>().target = target.Transform;
            spinner = obj.Transform;
        });
        // The spinner starts 3 m from its target along X and 2 m above it. At 20 degrees a second,
        // 9 s make 180 degrees, so X goes from 2 + 3 = 5 to 2 - 3 = -1 while the height stays at
        // 3.
        host.RunSeconds(9);
        Assert.True(Vector3.Distance(new Vector3(-1, 3, 2), spinner!.Position) < 1e-3f, $"half a turn: {spinner.Position}");
        host.RunSeconds(4.5);
        // At 13.5 s the turn is 270 degrees and the whole 3 m radius lies along Z. The absolute
        // value leaves the direction of rotation open.
        Assert.Equal(3f, Math.Abs(spinner.Position.Z - 2f), 3);
        host.RunSeconds(4.5);
        Assert.True(Vector3.Distance(new Vector3(5, 3, 2), spinner.Position) < 1e-3f, $"a full turn: {spinner.Position}");
        Assert.True(Vector3.Dot(spinner.Forward, Vector3.UnitZ) > 0.9999f, "the object turns with its path");
    }

    [Fact]
    public void RotateAround_puts_its_camera_back_at_the_default_pose_when_activated()
    {
        Transform? camera = null, pose = null;
        SceneObject? rig = null;
        using var host = TestScenes.HostWith(scene =>
        {
            pose = scene.CreateObject("Pose").Transform;
            pose.Position = new Vector3(1, 2, 3);
            pose.Rotation = Transform.Euler(10, 20, 0);
            camera = scene.CreateObject("Camera").Transform;
            rig = scene.CreateObject("Rig");
            var turn = rig.AddComponent<RotateAround>();
            (turn.cam, turn.defaultPos, turn.target) = (camera, pose, pose);
        });
        // The rig was active from the start, so the camera has already been placed once. It is
        // then moved far off, so that the off and on cycle has something to undo.
        Assert.Equal(pose!.Position, camera!.Position);
        camera.Position = new Vector3(50, 50, 50);
        rig!.SetActive(false);
        rig.SetActive(true);
        Assert.Equal(pose.Position, camera.Position);
        Assert.True(Quaternion.Dot(pose.Rotation, camera.Rotation) > 0.99999f);
    }

    [Fact]
    public void The_showroom_camera_looks_at_the_stand_from_above_the_floor_however_it_is_dragged()
    {
        using var menu = MenuHost.Returning();
        menu.OpenShowroom();
        Camera camera = menu.Host.FindComponent<Camera>()!;
        Vector3 focus = menu.Object("BusFocus").Transform.Position;
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows the view to miss the focus by about 2.6 degrees.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(focus - camera.Transform.Position)) > 0.999f);

        // The button and both axes stay held for the full 5 s, which pushes the drag towards its
        // limits instead of testing a single small move.
        menu.Host.Input.SetMouseButtonHeld(0, true);
        menu.Host.Input.SetAxis("Mouse Y", 3f);
        menu.Host.Input.SetAxis("Mouse X", 2f);
        menu.Seconds(5);
        Assert.True(camera.Transform.Position.Y > 0.3f, $"the camera went under the floor: {camera.Transform.Position}");
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(focus - camera.Transform.Position)) > 0.999f);
    }

    [Fact]
    public void The_light_rig_turns_round_the_stage()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        Transform rig = menu.Object("LightRig").Transform;
        Quaternion before = rig.Rotation;
        menu.Seconds(2);
        // The dot of two rotations is the cosine of half the angle between them, so the rig must
        // have turned by more than about 1.6 degrees.
        Assert.True(Quaternion.Dot(before, rig.Rotation) < 0.9999f);
        Assert.Equal(0f, rig.Position.X, 3);   // it turns in place about the stage's centre line
    }

    /// <summary>The middle and the furthest reach of what is on show of a bus, flat on the floor.</summary>
    static (Vector2 Middle, float Reach) Footprint(SceneObject bus)
    {
        // The bounds start inside out, so the first vertex sets both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (MeshRenderer r in bus.GetComponentsInChildren<MeshRenderer>())
            foreach (Vector3 v in r.Mesh!.Vertices)
            {
                // Vertices are taken to world space first, so child offsets, rotation and scale
                // count towards the footprint.
                Vector3 p = Vector3.Transform(v, r.Transform.WorldMatrix);
                (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
            }
        Vector3 mid = (min + max) / 2, half = (max - min) / 2;
        // The reach is half the diagonal of the box around the bus, so no vertex lies further from
        // the middle on the floor plan. A box of 2.5 by 12 m gives the length of (1.25, 6), about
        // 6.13 m.
        return (new Vector2(mid.X, mid.Z), new Vector2(half.X, half.Z).Length());
    }

    [Fact]
    public void Every_bus_stands_in_the_middle_of_the_turntable_and_zooming_in_stops_outside_it()
    {
        // Zero under a bus's name marks it as owned, so the whole line-up is browsed unlocked.
        using var menu = MenuHost.Returning(s => { for (int i = 2; i <= 6; i++) s.SetInt("RCCBus" + i, 0); });
        menu.OpenShowroom();
        Vector3 focus = menu.Object("BusFocus").Transform.Position;
        Camera camera = menu.Host.FindComponent<Camera>()!;
        // The scroll axis is never released, so the camera keeps zooming in for each bus in turn
        // and gets 2 s to reach its limit.
        menu.Host.Input.SetAxis("Mouse ScrollWheel", 5f);
        for (int i = 0; i < menu.Menu.menu_buses.Length; i++)
        {
            SceneObject bus = menu.Menu.menu_buses[i];
            Assert.True(bus.ActiveInHierarchy, $"{bus.Name} is not on show");
            (Vector2 middle, float reach) = Footprint(bus);
            Assert.True(Vector2.Distance(middle, new Vector2(focus.X, focus.Z)) < 0.05f, $"{bus.Name} stands at {middle}");
            menu.Seconds(2);
            float fromFocus = Vector3.Distance(camera.Transform.Position, focus);
            // The limit has to leave more than 2 m beyond the furthest reach, so a longer bus
            // needs a camera that stops further out.
            Assert.True(fromFocus > reach + 2f, $"{bus.Name}: the camera zoomed to {fromFocus} m, the bus reaches {reach} m");
            menu.Press("NextBusButton");
        }
    }
}
