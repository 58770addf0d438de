using Townbus.Desktop.Window;

namespace Townbus.Tests.Desktop;

public class FrameStatsTests
{
    [Fact]
    public void Figures_come_from_the_frame_times()
    {
        var stats = new FrameStats();
        // 198 frames at 10 ms, two slow ones at 50 ms and 200 ms.
        foreach (double t in Enumerable.Repeat(0.01, 198).Append(0.05).Append(0.2)) { stats.Add(t); stats.CountStall(t); }
        Assert.Equal(100, stats.MedianFps, 6);
        Assert.Equal(1 / 0.125, stats.OnePercentLowFps, 6);    // the slowest two frames, averaged
        Assert.Equal(10, stats.Percentile99Ms, 6);
        Assert.Equal(1, stats.Stalls);
        string report = stats.Report("NewMenu", 1280, 720, 2.2);
        Assert.Contains("median", report);
        Assert.Contains("stalls", report);
    }
}
