using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Townbus.Desktop.Window;

/// <summary>
/// Where a frame's time goes: the game's logic, the world, the interface and handing the frame to
/// the driver. The benchmark prints the mean of each, so a slow frame can be blamed on its part.
/// </summary>
public sealed class FramePhases
{
    public const int Logic = 0, World = 1, Hud = 2, Present = 3;
    public static readonly string[] Names = ["logic", "world", "map+hud", "present"];

    readonly double[] sums = new double[Names.Length];
    readonly double[] current = new double[Names.Length];
    readonly double[] slowest = new double[Names.Length];
    readonly Stopwatch watch = new();
    int frames;
    long last;
    double draws, triangles;

    /// <summary>What the world drew this frame: the driver's work grows with both.</summary>
    public void CountWork(int drawCalls, int frameTriangles)
    {
        draws += drawCalls;
        triangles += frameTriangles;
    }

    public void BeginFrame()
    {
        watch.Start();
        last = watch.ElapsedTicks;
    }

    /// <summary>Adds the time since the last call to phase <paramref name="index"/>; <see cref="Present"/> ends the frame.</summary>
    public void End(int index)
    {
        long now = watch.ElapsedTicks;
        double seconds = (now - last) / (double)Stopwatch.Frequency;
        sums[index] += seconds;
        current[index] = seconds;
        last = now;
        if (index != Present) return;
        frames++;
        if (current.Sum() > slowest.Sum()) current.CopyTo(slowest);
    }

    /// <summary>Starts over: the means and the slowest frame.</summary>
    public void Reset()
    {
        ResetMeans();
        Array.Clear(slowest);
    }

    /// <summary>Starts the means over, keeping the slowest frame (the warm-up may hold it).</summary>
    public void ResetMeans()
    {
        Array.Clear(sums);
        frames = 0;
        draws = triangles = 0;
    }

    /// <summary>The mean of each phase, and how the slowest frame was spent.</summary>
    public string Report(string indent = "  ")
    {
        var b = new StringBuilder(indent + "time per frame    ");
        Append(b, i => frames == 0 ? 0 : sums[i] / frames);
        if (frames > 0) b.Append(string.Create(CultureInfo.InvariantCulture, $"\n{indent}world per frame    {draws / frames:0} draw calls, {triangles / frames / 1000:0.0}k triangles"));
        b.Append(string.Create(CultureInfo.InvariantCulture, $"\n{indent}slowest frame {slowest.Sum() * 1000,6:0.0} ms:"));
        Append(b, i => slowest[i]);
        return b.ToString();
    }

    static void Append(StringBuilder b, Func<int, double> seconds)
    {
        for (int i = 0; i < Names.Length; i++)
            b.Append(string.Create(CultureInfo.InvariantCulture, $" {Names[i]} {seconds(i) * 1000:0.00} ms"));
    }
}
