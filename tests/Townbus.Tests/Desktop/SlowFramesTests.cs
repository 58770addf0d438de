/*
 * Feeds SlowFrames pairs of BeginFrame and EndFrame and checks that it keeps the five slowest with
 * their phases and garbage collections. A frame's length is the sum of the phase seconds handed to
 * EndFrame, not a clock reading, so invented times can be checked exactly.
 */
using Townbus.Desktop.Window;

namespace Townbus.Tests.Desktop;

public class SlowFramesTests
{
    [Fact]
    public void Only_the_slowest_frames_are_kept_slowest_first_with_their_phases()
    {
        var slow = new SlowFrames();
        // The slowest frame comes last, after five have already been kept, so later frames have to
        // push out earlier ones.
        double[] totals = [0.010, 0.030, 0.012, 0.050, 0.011, 0.020, 0.040, 0.013, 0.060];
        foreach (double total in totals)
        {
            slow.BeginFrame();
            slow.EndFrame([total / 4, total / 2, 0, total / 4]);
        }
        Assert.Equal([0.060, 0.050, 0.040, 0.030, 0.020], slow.Slowest.Select(f => Math.Round(f.Seconds, 6)));
        // The second slowest took 0.050 s and its second phase was half of that.
        Assert.Equal(0.025, slow.Slowest[1].PhaseSeconds[1], 9);
        string report = slow.Report("  ", ["logic", "world", "map+hud", "present"]);
        Assert.Contains("60.0 ms: logic 15.00 world 30.00 map+hud 0.00 present 15.00", report);
    }

    [Fact]
    public void A_collection_during_a_frame_is_counted_against_it()
    {
        var slow = new SlowFrames();
        slow.BeginFrame();
        GC.Collect(0);
        slow.EndFrame([0.1, 0, 0, 0]);
        // Other work in the process may trigger further collections, so one is the least, not the
        // exact count.
        Assert.True(slow.Slowest[0].Collections >= 1);
    }
}
