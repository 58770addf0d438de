/*
 * Checks how tweens change an object's scale and image alpha over time. Each test gets a new host
 * with one object, starts tweens through the runtime and steps to moments where the value can be
 * worked out by hand. The expected numbers rest on 60 frames to a second, a starting scale of 1
 * and linear progress from start to target.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.Tweening;
using Townbus.Engine.UI;

namespace Townbus.Tests.Engine;

[Collection(HostCollection.Name)]
public sealed class TweenTests
{
    /// <summary>
    /// The object and its image are captured while the scene is built. No frame has run when this
    /// returns, so a tween started next counts from the first step the test makes. The caller
    /// disposes the host.
    /// </summary>
    static (GameHost host, SceneObject obj, Image image) Start()
    {
        SceneObject? obj = null;
        Image? image = null;
        GameHost host = TestScenes.HostWith(s =>
        {
            obj = s.CreateObject("Thing");
            image = obj.AddComponent<Image>();
        });
        return (host, obj!, image!);
    }

    [Fact]
    public void A_scale_tween_reaches_its_target_at_its_duration_and_then_completes()
    {
        var (host, obj, _) = Start();
        using (host)
        {
            bool completed = false;
            host.Runtime.Tweens.Scale(obj, new Vector3(2, 2, 2), 0.5f).OnComplete(() => completed = true);
            // 15 frames are 0.25 s, half the duration, so the scale is halfway from 1 to 2.
            // Completion must wait for the other half.
            host.Step(15);
            Assert.Equal(1.5f, obj.Transform.LocalScale.X, 3);
            Assert.False(completed);
            host.Step(15);
            Assert.Equal(2f, obj.Transform.LocalScale.X, 5);
            Assert.True(completed);
        }
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_it_finds_when_its_delay_ends()
    {
        var (host, obj, image) = Start();
        using (host)
        {
            image.Alpha = 0f;
            host.Runtime.Tweens.Alpha(obj, 1f, 0.25f);
            // This tween is created while alpha is 0 but must start from the 1 that the first
            // tween has reached by 0.5 s. Had it kept the 0, alpha could not be 2/3 later on.
            host.Runtime.Tweens.Alpha(obj, 0f, 0.75f).SetDelay(0.5f);
            host.RunSeconds(0.5);
            Assert.Equal(1f, image.Alpha, 3);
            // 15 frames are 0.25 s of 0.75 s, a third of the way from 1 down to 0. The next 30
            // frames finish it.
            host.Step(15);
            Assert.Equal(2f / 3f, image.Alpha, 3);
            host.Step(30);
            Assert.Equal(0f, image.Alpha, 3);
        }
    }

    [Fact]
    public void A_ping_pong_runs_there_and_back_forever()
    {
        var (host, obj, image) = Start();
        using (host)
        {
            host.Runtime.Tweens.Alpha(obj, 0f, 1f).SetLoopPingPong();
            host.RunSeconds(1);
            Assert.Equal(0f, image.Alpha, 3);
            host.RunSeconds(1);
            Assert.Equal(1f, image.Alpha, 3);
            // 12.5 s have now passed. A round trip takes 2 s, so this is half a second into the
            // seventh trip out, at alpha 0.5.
            host.RunSeconds(10.5);
            Assert.Equal(0.5f, image.Alpha, 2);
            Assert.True(host.Runtime.Tweens.IsTweening(obj));
        }
    }

    [Fact]
    public void Cancelling_by_id_midway_leaves_the_value_where_it_was_and_skips_completion()
    {
        var (host, obj, _) = Start();
        using (host)
        {
            bool completed = false;
            Tween t = host.Runtime.Tweens.Scale(obj, new Vector3(3, 3, 3), 1f).OnComplete(() => completed = true);
            host.RunSeconds(0.5);
            host.Runtime.Tweens.Cancel(t.Id);
            // Half of the way from 1 to 3 is 2. The exact comparison after another second shows
            // that cancelling neither snaps to the target nor lets the value move on.
            float halfway = obj.Transform.LocalScale.X;
            host.RunSeconds(1);
            Assert.Equal(2f, halfway, 2);
            Assert.Equal(halfway, obj.Transform.LocalScale.X);
            Assert.False(completed);
        }
    }

    [Fact]
    public void An_unscaled_tween_runs_at_full_speed_while_the_game_is_almost_paused()
    {
        var (host, obj, _) = Start();
        using (host)
        {
            host.Runtime.TimeScale = 0.0001f;
            Tween scaled = host.Runtime.Tweens.Scale(obj, new Vector3(2, 2, 2), 1f);
            SceneObject other = host.Runtime.ActiveScene!.CreateObject("Other");
            host.Runtime.Tweens.Scale(other, new Vector3(2, 2, 2), 1f).SetIgnoreTimeScale();
            // One real second is only 0.0001 s of game time, so the scaled tween reaches about
            // 1.0001 and is still running, while the other one finishes.
            host.RunSeconds(1);
            Assert.Equal(2f, other.Transform.LocalScale.X, 4);
            Assert.True(obj.Transform.LocalScale.X < 1.001f);
            Assert.True(host.Runtime.Tweens.IsRunning(scaled.Id));
        }
    }

    [Fact]
    public void Cancelling_every_tween_of_an_object_leaves_other_objects_alone()
    {
        var (host, obj, _) = Start();
        using (host)
        {
            SceneObject other = host.Runtime.ActiveScene!.CreateObject("Other");
            host.Runtime.Tweens.Scale(obj, new Vector3(2, 2, 2), 1f);
            host.Runtime.Tweens.Alpha(obj, 0f, 1f);
            host.Runtime.Tweens.Scale(other, new Vector3(2, 2, 2), 1f);
            host.Runtime.Tweens.CancelAll(obj);
            host.RunSeconds(1);
            // Both tweens were cancelled before any frame ran, so the scale is compared exactly
            // with its starting value.
            Assert.Equal(1f, obj.Transform.LocalScale.X);
            Assert.Equal(2f, other.Transform.LocalScale.X, 4);
        }
    }
}
