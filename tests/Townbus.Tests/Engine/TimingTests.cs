/*
 * Checks delayed calls, sequences and time scale against the host's simulated clock. Each test
 * gets a new host with one Probe, schedules work on it, steps a known number of frames and reads
 * the probe's fields. Time moves only when the host is stepped, at 60 frames to an unscaled
 * second, so the tests can name the exact frame on which something falls due.
 */
using Townbus.Engine.Hosting;

namespace Townbus.Tests.Engine;

[Collection(HostCollection.Name)]
public sealed class TimingTests
{
    /// <summary>
    /// The probe is captured while the scene is being built, then one frame runs so that it is
    /// already started when a test schedules anything. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    static (GameHost host, Probe probe) Start()
    {
        Probe? probe = null;
        GameHost host = TestScenes.HostWith(s => probe = s.CreateObject("Probe").AddComponent<Probe>());
        host.Step(1);
        return (host, probe!);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)]
    [InlineData(0.0001f)]
    public void A_two_second_delayed_call_fires_after_exactly_two_seconds_of_game_time(float timeScale)
    {
        var (host, probe) = Start();
        using (host)
        {
            host.Runtime.TimeScale = timeScale;
            double scheduledAt = host.GameTime;
            probe.Invoke(nameof(Probe.Fire), 2f);
            // The smaller the scale, the more frames two game seconds take: 120 at scale 1, 12,000
            // at 0.01 and 1,200,000 at 0.0001. Rounding absorbs the float error in the scale,
            // which could otherwise move the due frame by one.
            long framesToDue = (long)Math.Round(2.0 / (GameHost.FrameSeconds * timeScale));

            // Stopping one frame short proves the call is not early, and the single step after it
            // proves it is not late. At the smallest scale this also shows that tiny time steps
            // add up without drifting.
            host.Step((int)framesToDue - 1);
            Assert.Null(probe.FiredAt);
            host.Step(1);
            Assert.NotNull(probe.FiredAt);
            Assert.Equal(2.0, probe.FiredAt!.Value - scheduledAt, precision: 6);
        }
    }

    [Fact]
    public void Time_scale_stretches_game_time_but_not_unscaled_time()
    {
        var (host, _) = Start();
        using (host)
        {
            host.Runtime.TimeScale = 0.5f;
            double game = host.GameTime, real = host.Runtime.Clock.UnscaledTime;
            host.Step(60);
            Assert.Equal(0.5, host.GameTime - game, precision: 9);
            Assert.Equal(1.0, host.Runtime.Clock.UnscaledTime - real, precision: 9);
        }
    }

    [Fact]
    public void A_negative_time_scale_is_refused()
    {
        var (host, _) = Start();
        using (host)
            Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.TimeScale = -1f);
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_fails_when_scheduled_naming_the_method()
    {
        var (host, probe) = Start();
        using (host)
        {
            // The name is checked inside Invoke itself: no frame is stepped here, so a misspelt
            // name fails at the caller and not a second later.
            var e = Assert.Throws<MissingMethodException>(() => probe.Invoke("NoSuchMethod", 1f));
            Assert.Contains("NoSuchMethod", e.Message);
        }
    }

    [Fact]
    public void Cancelling_a_delayed_call_drops_it_and_deactivation_does_not()
    {
        var (host, probe) = Start();
        using (host)
        {
            probe.Invoke(nameof(Probe.Fire), 1f);
            probe.CancelInvoke(nameof(Probe.Fire));
            host.RunSeconds(2);
            Assert.Null(probe.FiredAt);

            probe.Invoke(nameof(Probe.Fire), 1f);
            // Unlike a sequence, a pending delayed call outlives the deactivation of its object.
            // The 1.1 seconds leave a few frames to spare after the due time.
            probe.SceneObject.SetActive(false);
            host.RunSeconds(1.1);
            Assert.NotNull(probe.FiredAt);
        }
    }

    [Fact]
    public void Delayed_calls_and_sequences_are_dropped_when_another_scene_loads()
    {
        var (host, probe) = Start();
        using (host)
        {
            probe.Invoke(nameof(Probe.Fire), 1f);
            probe.StartSequence(nameof(Probe.Countdown), 5);
            host.LoadScene("Test");
            // Both counts are read before any frame runs, so the load itself must clear the
            // scheduler. The two seconds that follow would expose a call or sequence that was
            // still alive.
            Assert.Equal(0, host.Runtime.Scheduler.PendingCallCount);
            Assert.Equal(0, host.Runtime.Scheduler.RunningSequenceCount);
            host.RunSeconds(2);
            Assert.Null(probe.FiredAt);
            Assert.Equal(0, probe.Steps);
        }
    }

    [Fact]
    public void A_sequence_waits_on_the_game_clock_and_stops_by_name()
    {
        var (host, probe) = Start();
        using (host)
        {
            probe.StartSequence(nameof(Probe.Countdown), 10);
            // 59 frames are just under one second, so the first wait is still open, and the 60th
            // frame ends it.
            host.Step(59);
            Assert.Equal(0, probe.Steps);
            host.Step(1);
            Assert.Equal(1, probe.Steps);
            host.RunSeconds(1);
            Assert.Equal(2, probe.Steps);

            probe.StopSequence(nameof(Probe.Countdown));
            host.RunSeconds(3);
            Assert.Equal(2, probe.Steps);
        }
    }

    [Fact]
    public void A_sequence_ends_when_its_object_is_deactivated_and_does_not_resume_on_reactivation()
    {
        var (host, probe) = Start();
        using (host)
        {
            probe.StartSequence(nameof(Probe.EveryFrame));
            Assert.Equal(1, probe.Steps);   // runs at once up to its first wait
            // One step at the start and one for each of three frames make 4. The count must stay
            // at 4 after the object is switched off and on.
            host.Step(3);
            Assert.Equal(4, probe.Steps);
            probe.SceneObject.SetActive(false);
            probe.SceneObject.SetActive(true);
            host.Step(3);
            Assert.Equal(4, probe.Steps);
        }
    }

    [Fact]
    public void Work_scheduled_from_a_due_call_waits_for_the_next_frame()
    {
        var (host, probe) = Start();
        using (host)
        {
            int runs = 0;
            // Chain schedules itself again with no delay. Three frames must give three runs; if
            // new work joined the batch being run, the first frame would never end.
            void Chain() { runs++; host.Runtime.Scheduler.Schedule(probe, "chain", Chain, 0f); }
            host.Runtime.Scheduler.Schedule(probe, "chain", Chain, 0f);
            host.Step(3);
            Assert.Equal(3, runs);
        }
    }
}
