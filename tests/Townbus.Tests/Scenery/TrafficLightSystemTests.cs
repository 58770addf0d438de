/*
 * Runs a junction of eight phase objects through its timed cycle and checks which phase is shown,
 * and which traffic stream may go while it is. Junction builds the scene and takes one step so
 * that the cycle's clock starts; the times in the tests count from there. Shown turns the active
 * flags into a list of indices, so two phases shown at once, or none, fail the comparison. The
 * signal tests then read permissions from the phase the light system has reached.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Scenery;

[Collection(HostCollection.Name)]
public sealed class TrafficLightSystemTests
{
    /// <summary>A junction as the town sets it up: eight phase objects, only phase 0 shown.</summary>
    static (GameHost Host, TrafficLightSystem Lights, SceneObject[] Phases, TrafficSignal Signal) Junction(int phaseCount = 8)
    {
        TrafficLightSystem? lights = null;
        TrafficSignal? signal = null;
        SceneObject[] phases = [];
        GameHost host = TestScenes.HostWith(scene =>
        {
            SceneObject root = scene.CreateObject("Junction");
            lights = root.AddComponent<TrafficLightSystem>();
            signal = root.AddComponent<TrafficSignal>();
            signal.Lights = lights;
            phases = Enumerable.Range(0, phaseCount).Select(i => root.CreateChild("Phase" + i)).ToArray();
            // The cycle does not tidy up phases it did not show itself, so the scene has to begin
            // with only phase 0 active.
            for (int i = 1; i < phases.Length; i++) phases[i].SetActive(false);
            lights.trafficLights = phases;
        });
        host.Step(1);   // the component starts: the cycle's clock begins here
        return (host, lights!, phases, signal!);
    }

    static int[] Shown(SceneObject[] phases) => Enumerable.Range(0, phases.Length).Where(i => phases[i].ActiveSelf).ToArray();

    /// <summary>Seconds after the start at which each phase appears: 10 s for the even ones, 2 s for the odd ones, 48 s a cycle.</summary>
    [Theory]
    [InlineData(9.98, 0)]
    [InlineData(10.0, 1)]
    [InlineData(11.98, 1)]
    [InlineData(12.0, 2)]
    [InlineData(21.98, 2)]
    [InlineData(22.0, 3)]
    [InlineData(24.0, 4)]
    [InlineData(34.0, 5)]
    [InlineData(36.0, 6)]
    [InlineData(46.0, 7)]
    [InlineData(47.98, 7)]
    [InlineData(48.0, 0)]
    [InlineData(57.98, 0)]
    [InlineData(58.0, 1)]
    [InlineData(96.0, 0)]
    public void Exactly_one_phase_is_shown_and_it_follows_the_cycle(double seconds, int phase)
    {
        var (host, _, phases, _) = Junction();
        using (host)
        {
            // Rounded to whole frames: 9.98 * 60 = 598.8 becomes 599, one frame before the change
            // at 600.
            host.Step((int)Math.Round(seconds * 60));
            Assert.Equal([phase], Shown(phases));
        }
    }

    [Fact]
    public void Nothing_is_hidden_before_the_first_step_even_when_the_scene_shows_other_phases()
    {
        var (host, _, phases, _) = Junction();
        using (host)
        {
            // Phase 3 is shown by hand and stays on: a change of phase hides the one that ends and
            // shows the next, and leaves the others alone.
            phases[3].SetActive(true);
            host.RunSeconds(9.9);
            Assert.Equal([0, 3], Shown(phases));
            host.RunSeconds(0.2);
            Assert.Equal([1, 3], Shown(phases));
        }
    }

    [Fact]
    public void A_slowed_clock_slows_the_cycle_and_a_hidden_junction_stops_for_good()
    {
        var (host, lights, phases, _) = Junction();
        using (host)
        {
            host.Runtime.TimeScale = 0.5f;
            // At half speed 19.9 seconds are 9.95 on the cycle's clock, just short of the change
            // at 10, and 0.2 more bring it to 10.05.
            host.RunSeconds(19.9);
            Assert.Equal([0], Shown(phases));
            host.RunSeconds(0.2);
            Assert.Equal([1], Shown(phases));

            lights.SceneObject.SetActive(false);
            lights.SceneObject.SetActive(true);
            host.Runtime.TimeScale = 1f;
            // Had the cycle gone on, it would stand at 70.05 - 48 = 22.05 seconds, in phase 3, so
            // phase 1 cannot be there by chance.
            host.RunSeconds(60);
            Assert.Equal([1], Shown(phases));
        }
    }

    [Fact]
    public void A_junction_with_too_few_phases_stays_as_it_is_and_says_why()
    {
        var (host, _, phases, _) = Junction(phaseCount: 5);
        using (host)
        {
            // With eight phases 30 seconds would reach phase 4; with five the cycle never starts,
            // and the log names both the component and its object.
            host.RunSeconds(30);
            Assert.Equal([0], Shown(phases));
            Assert.Contains(host.LogLines, l => l.Contains("TrafficLightSystem") && l.Contains("Junction"));
        }
    }

    /// <summary>
    /// The first axis goes in phases 0 and 4 and the other one in phase 2; in the odd phases nobody
    /// may go. Choosing EastWest as first swaps the two streams.
    /// </summary>
    [Theory]
    [InlineData(SignalAxis.NorthSouth, 0, true, false)]
    [InlineData(SignalAxis.NorthSouth, 10, false, false)]
    [InlineData(SignalAxis.NorthSouth, 12, false, true)]
    [InlineData(SignalAxis.NorthSouth, 22, false, false)]
    [InlineData(SignalAxis.NorthSouth, 24, true, false)]
    [InlineData(SignalAxis.EastWest, 0, false, true)]
    [InlineData(SignalAxis.EastWest, 12, true, false)]
    public void The_signal_query_reads_which_stream_may_go_from_the_phase_shown(SignalAxis firstGreen, double seconds, bool northSouthGoes, bool eastWestGoes)
    {
        var (host, _, _, signal) = Junction();
        using (host)
        {
            signal.FirstGreen = firstGreen;
            host.Step((int)Math.Round(seconds * 60));
            Assert.Equal(northSouthGoes, signal.CanGo(TravelDirection.Northbound));
            Assert.Equal(northSouthGoes, signal.CanGo(TravelDirection.Southbound));
            Assert.Equal(eastWestGoes, signal.CanGo(TravelDirection.Eastbound));
            Assert.Equal(eastWestGoes, signal.CanGo(TravelDirection.Westbound));
        }
    }

    /// <summary>
    /// In phase 1 the axis that goes first gets amber and the other red and amber together. Phase 7
    /// ends the green of the other axis, so there the amber is on that side. A phase of -1, meaning
    /// none, gives red.
    /// </summary>
    [Fact]
    public void Each_amber_phase_warns_the_stream_that_had_green_and_readies_the_other()
    {
        Assert.Equal(SignalAspect.Amber, SignalPlan.AspectFor(1, SignalAxis.NorthSouth, SignalAxis.NorthSouth));
        Assert.Equal(SignalAspect.RedAmber, SignalPlan.AspectFor(1, SignalAxis.NorthSouth, SignalAxis.EastWest));
        Assert.Equal(SignalAspect.Amber, SignalPlan.AspectFor(7, SignalAxis.NorthSouth, SignalAxis.EastWest));
        Assert.Equal(SignalAspect.Red, SignalPlan.AspectFor(-1, SignalAxis.NorthSouth, SignalAxis.NorthSouth));
    }
}
