/*
 * Puts one scenery effect at a time on an object in a small hosted scene, steps the host by frames
 * or seconds and compares the result with numbers worked out by hand. With builds the scene and
 * returns the host together with the object under test; each test disposes that host when it is
 * done. The frame arithmetic rests on 60 steps to a second of game time, so 240 steps are 4
 * seconds. Several tests overwrite a value by hand between steps, to tell an effect that acts once
 * from one that acts every frame.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Hosting;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Scenery;

[Collection(HostCollection.Name)]
public sealed class AmbientEffectTests
{
    /// <summary>
    /// The object is created inside the scene callback, which has to run before HostWith returns,
    /// or the tuple would carry null. The caller owns the host and must dispose it.
    /// </summary>
    static (GameHost Host, SceneObject Obj) With(Action<SceneObject> setUp)
    {
        SceneObject? obj = null;
        GameHost host = TestScenes.HostWith(scene =>
        {
            obj = scene.CreateObject("Subject");
            setUp(obj);
        });
        return (host, obj!);
    }

    /// <summary>
    /// The level is 7: a camera at 6.9 is under water and one at exactly 7 is out again. Each side
    /// has its own far clip, 500 above and 1000 below, which shows which switch ran last.
    /// </summary>
    [Fact]
    public void Under_water_switches_once_per_crossing_strictly_below_the_level_and_back_at_it()
    {
        SceneObject? above = null, below = null;
        var (host, cameraObject) = With(o =>
        {
            o.Transform.Position = new Vector3(0, 20, 0);
            o.AddComponent<Camera>();
            above = o.Scene.CreateObject("Above");
            below = o.Scene.CreateObject("Below");
            UnderWater water = o.AddComponent<UnderWater>();
            water.outWaterEnvoirnment = above;
            water.underWaterEnvoirnment = below;
        });
        using (host)
        {
            Camera camera = cameraObject.GetComponent<Camera>()!;
            host.Step(1);
            Assert.Equal(UnderWater.UnderWaterBackground, camera.BackgroundColor);
            Assert.True(above!.ActiveSelf);
            Assert.False(below!.ActiveSelf);
            Assert.True(camera.ClearWithSky);
            Assert.Equal(500f, camera.FarClip);

            cameraObject.Transform.Position = new Vector3(0, 6.9f, 0);
            host.Step(1);
            Assert.False(above.ActiveSelf);
            Assert.True(below.ActiveSelf);
            Assert.False(camera.ClearWithSky);
            Assert.Equal(1000f, camera.FarClip);

            camera.FarClip = 321f;      // a second frame below water must not switch again
            // Together with the odd far clip this plants two traces: a repeated switch would put
            // back 1000 and show the object again.
            below.SetActive(false);
            host.Step(1);
            Assert.Equal(321f, camera.FarClip);
            Assert.False(below.ActiveSelf);

            cameraObject.Transform.Position = new Vector3(0, 7f, 0);
            host.Step(1);
            Assert.True(above.ActiveSelf);
            Assert.False(below.ActiveSelf);
            Assert.True(camera.ClearWithSky);
            Assert.Equal(500f, camera.FarClip);
        }
    }

    /// <summary>
    /// Starting at -3 is not a crossing, so the far clip of 250 and the hidden object survive three
    /// frames. The rise to 8 is the first crossing and applies the whole above-water state.
    /// </summary>
    [Fact]
    public void Under_water_that_starts_below_the_level_changes_nothing_until_it_first_rises()
    {
        SceneObject? above = null;
        var (host, cameraObject) = With(o =>
        {
            o.Transform.Position = new Vector3(0, -3, 0);
            Camera c = o.AddComponent<Camera>();
            c.FarClip = 250f;
            above = o.Scene.CreateObject("Above");
            above.SetActive(false);
            o.AddComponent<UnderWater>().outWaterEnvoirnment = above;
        });
        using (host)
        {
            host.Step(3);
            Assert.Equal(250f, cameraObject.GetComponent<Camera>()!.FarClip);
            Assert.False(above!.ActiveSelf);
            cameraObject.Transform.Position = new Vector3(0, 8, 0);
            host.Step(1);
            Assert.True(above.ActiveSelf);
            Assert.Equal(500f, cameraObject.GetComponent<Camera>()!.FarClip);
        }
    }

    [Fact]
    public void The_dome_offset_wraps_at_one_and_reaches_the_material()
    {
        var (host, dome) = With(o =>
        {
            o.AddComponent<MeshRenderer>();
            o.AddComponent<DomeTextureMovement>();
        });
        using (host)
        {
            DomeTextureMovement drift = dome.GetComponent<DomeTextureMovement>()!;
            // Only X drifts; the Y set here must come through untouched.
            drift.offset = new Vector2(0f, 0.25f);
            bool wrapped = false;
            float previous = 0f;
            // Ten seconds of frames, and a couple more so that float rounding cannot leave it a hair short of 1.
            for (int frame = 0; frame < 602; frame++)
            {
                host.Step(1);
                // A wrap is seen as X falling from one frame to the next, since it otherwise only
                // grows.
                wrapped |= drift.offset.X < previous;
                previous = drift.offset.X;
                Assert.InRange(drift.offset.X, 0f, 1f);
            }
            Assert.True(wrapped);
            // X gains about 0.1 a second, or 0.0017 a frame, so the couple of frames after the
            // wrap leave it well under 0.01.
            Assert.True(drift.offset.X < 0.01f, $"offset {drift.offset.X}");
            Assert.Equal(0.25f, drift.offset.Y);
            Assert.Equal(drift.offset, dome.GetComponent<MeshRenderer>()!.Material.TextureOffset);
        }
    }

    /// <summary>
    /// The marker moves 0.5 a second: 4 seconds give 2.0 and 8 seconds give 4.0. An offset wrapped
    /// at 1 would read about 0 both times.
    /// </summary>
    [Fact]
    public void The_parking_marker_scrolls_with_game_time_without_wrapping()
    {
        var (host, marker) = With(o =>
        {
            o.AddComponent<MeshRenderer>();
            o.AddComponent<ParkingPoint>();
        });
        using (host)
        {
            host.Step(240);
            Assert.Equal(4.0, host.GameTime, 6);
            Vector2 offset = marker.GetComponent<MeshRenderer>()!.Material.TextureOffset;
            Assert.Equal(0f, offset.X);
            Assert.Equal(2.0f, offset.Y, 4);
            host.Step(240);
            Assert.Equal(4.0f, marker.GetComponent<MeshRenderer>()!.Material.TextureOffset.Y, 4);
        }
    }

    [Fact]
    public void Object_rotation_turns_about_its_own_axes_x_before_z()
    {
        Quaternion start = Transform.Euler(0, 30, 0);
        var (host, obj) = With(o =>
        {
            o.Transform.LocalRotation = start;
            ObjectRotation spin = o.AddComponent<ObjectRotation>();
            spin.speed = 600f;
            spin.x = true;
            spin.z = true;
        });
        using (host)
        {
            host.Step(1);
            // 600 degrees a second over one sixtieth of a second is 10 degrees, large enough to
            // tell the two orders apart: their quaternions have a dot product of about 0.99988,
            // below the 0.999999 asked for.
            float angle = 600f / 60f * MathF.PI / 180f;
            Quaternion x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle), z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            Quaternion xThenZ = start * x * z, zThenX = start * z * x;
            Quaternion actual = obj.Transform.LocalRotation;
            // The absolute value is taken because a quaternion and its negative are the same
            // rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(actual, xThenZ)) > 0.999999f);
            Assert.False(MathF.Abs(Quaternion.Dot(actual, zThenX)) > 0.999999f);
        }
    }

    [Fact]
    public void Waves_move_only_the_inner_vertices_and_never_drift_from_their_rest_height()
    {
        var (host, water) = With(o =>
        {
            o.AddComponent<MeshRenderer>().Mesh = Grid();
            o.AddComponent<WC15PRO>();
        });
        using (host)
        {
            Mesh mesh = water.GetComponent<MeshRenderer>()!.Mesh!;
            // Cloned before the first step, because the waves change the mesh's vertices and the
            // rest heights would be lost.
            Vector3[] rest = (Vector3[])mesh.Vertices.Clone();
            int version = mesh.Version;
            for (int frame = 1; frame <= 90; frame++)
            {
                host.Step(1);
                // In a grid 11 wide these are the ends of the first two rows and the two corners
                // of the last one, all on the rim.
                foreach (int fixedIndex in new[] { 0, 10, 11, 21, 110, 120 })
                    Assert.Equal(rest[fixedIndex], mesh.Vertices[fixedIndex]);
                // The phase is game time plus the vertex index, 12, plus 0.015 for each earlier
                // frame, so the first frame adds nothing. Vertex 12 is column 1 of row 1, the
                // first one inside the rim.
                double t = host.GameTime + 12 + (frame - 1) * 0.015f;
                float expected = (float)(0.3f * Math.Sin(t) * Math.Cos(t * 0.2f));
                // Measured from the rest height in each of the 90 frames, so an error that piled
                // up from frame to frame would show.
                Assert.Equal(rest[12].Y + expected, mesh.Vertices[12].Y, 4);
                Assert.Equal(rest[12].X, mesh.Vertices[12].X);
            }
            Assert.NotEqual(rest[12], mesh.Vertices[12]);
            Assert.True(mesh.Version > version);
        }
    }

    /// <summary>
    /// An 11 by 11 grid with x running fastest, so an index is row * 11 + column. It lies flat at
    /// height 2, which keeps the rest height distinct from a wave offset around 0.
    /// </summary>
    static Mesh Grid()
    {
        var builder = new Vector3[121];
        for (int i = 0; i < 121; i++) builder[i] = new Vector3(i % 11, 2f, i / 11);
        return new Mesh("grid", builder, Enumerable.Repeat(Vector3.UnitY, 121).ToArray(), Enumerable.Repeat(Color.White, 121).ToArray(), new Vector2[121], []);
    }

    [Fact]
    public void The_slow_pulse_shrinks_to_ninety_percent_and_back_even_while_the_game_is_paused()
    {
        var (host, element) = With(o => o.AddComponent<bubbleEffect>());
        using (host)
        {
            // Game time all but stands still, so the 0.6 seconds down and 0.6 seconds back up can
            // only be met by a pulse that runs on unscaled time.
            host.Runtime.TimeScale = 0.0001f;
            host.Step(1);
            host.RunSeconds(0.6);
            Assert.Equal(0.9f, element.Transform.LocalScale.X, 3);
            host.RunSeconds(0.6);
            Assert.Equal(1f, element.Transform.LocalScale.X, 3);
            host.RunSeconds(0.3);
            // A quarter of the way into the second cycle the scale is falling again, which shows
            // that the pulse repeats.
            Assert.InRange(element.Transform.LocalScale.X, 0.9f, 0.99f);
        }
    }

    [Fact]
    public void The_fast_pulse_stops_where_it_is_when_hidden_and_restarts_from_there()
    {
        var (host, element) = With(o => o.AddComponent<BubbleFast>());
        using (host)
        {
            host.Step(1);
            host.RunSeconds(0.1);
            float mid = element.Transform.LocalScale.X;
            // The fast pulse runs between 1 and 0.98, so halfway down it must lie strictly between
            // them.
            Assert.InRange(mid, 0.9801f, 0.9999f);

            element.SetActive(false);
            host.RunSeconds(1);
            Assert.Equal(mid, element.Transform.LocalScale.X);

            element.SetActive(true);
            host.RunSeconds(0.2);
            // The scale at which it was hidden becomes the new top of the pulse: from 0.99 it
            // would go down to 0.9702 in 0.2 seconds and then back to 0.99, not to 1.
            Assert.Equal(mid * 0.98f, element.Transform.LocalScale.X, 4);
            host.RunSeconds(0.2);
            Assert.Equal(mid, element.Transform.LocalScale.X, 4);
        }
    }
}
