/*
 * Collects frame times in seconds and turns them into a benchmark's closing text. Add feeds the
 * list behind the median, 1 % low and 99th percentile, while CountStall only raises a separate
 * counter, so a caller wanting both must call both. Each figure sorts a copy of the list when
 * read.
 */
using System.Globalization;
using System.Text;

namespace Townbus.Desktop.Window;

/// <summary>Frame times of a measured run, and the figures a player compares: median, 1 % low, 99th percentile, stalls.</summary>
public sealed class FrameStats
{
    public const double StallSeconds = 0.1;
    readonly List<double> frames = new();

    public int Stalls { get; private set; }
    public int Count => frames.Count;

    public void Add(double seconds) => frames.Add(seconds);

    /// <summary>A frame after loading that took too long to go unnoticed.</summary>
    public void CountStall(double seconds)
    {
        // Strictly over the limit: a frame of exactly 0.1 s is no stall.
        if (seconds > StallSeconds) Stalls++;
    }

    public double MedianFps => 1 / Percentile(0.5);

    /// <summary>The frame rate of the slowest 1 % of frames, averaged.</summary>
    public double OnePercentLowFps
    {
        get
        {
            if (frames.Count == 0) return 0;
            double[] sorted = frames.OrderByDescending(f => f).ToArray();
            // Integer division: 250 frames average the slowest 2, and fewer than 200 use the
            // single slowest.
            int n = Math.Max(1, sorted.Length / 100);
            // Averages times before inverting: 0.02 s and 0.03 s give 40 fps.
            return 1 / sorted.Take(n).Average();
        }
    }

    public double Percentile99Ms => Percentile(0.99) * 1000;

    double Percentile(double p)
    {
        // Infinity makes MedianFps 0 when nothing was recorded.
        if (frames.Count == 0) return double.PositiveInfinity;
        double[] sorted = frames.Order().ToArray();
        // Nearest rank, without interpolation: the median of 4 frames is index 1, the second
        // shortest.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public string Report(string scene, int width, int height, double seconds)
    {
        var b = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        b.AppendLine(string.Create(c, $"townbus render benchmark: scene {scene}, {width}x{height}, {Count} frames in {seconds:0.0} s"));
        b.AppendLine(string.Create(c, $"  median            {MedianFps,8:0.0} fps"));
        b.AppendLine(string.Create(c, $"  1% low            {OnePercentLowFps,8:0.0} fps"));
        b.AppendLine(string.Create(c, $"  99th percentile   {Percentile99Ms,8:0.00} ms per frame"));
        b.Append(string.Create(c, $"  stalls            {Stalls,8} (frames over {StallSeconds * 1000:0} ms after loading)"));
        return b.ToString();
    }
}
