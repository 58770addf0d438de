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
    readonly SlowFrames slowest = new();
    readonly Stopwatch watch = new();
    int frames;
    long last;
    double draws, triangles;
    readonly Dictionary<string, (double Draws, double Triangles)> kinds = new(StringComparer.Ordinal);

    /// <summary>What the world drew this frame: the driver's work grows with both.</summary>
    public void CountWork(int drawCalls, int frameTriangles)
    {
        draws += drawCalls;
        triangles += frameTriangles;
    }

    /// <summary>What the world drew this frame by kind of geometry, to find what a frame's triangles are spent on.</summary>
    public void CountKinds(IReadOnlyDictionary<string, (int Draws, int Triangles)> frameKinds)
    {
        foreach ((string kind, (int d, int t)) in frameKinds)
        {
            (double sumDraws, double sumTriangles) = kinds.GetValueOrDefault(kind);
            kinds[kind] = (sumDraws + d, sumTriangles + t);
        }
    }

    public void BeginFrame()
    {
        slowest.BeginFrame();
        Array.Clear(current);
        watch.Start();
        last = watch.ElapsedTicks;
    }

    /// <summary>Adds the time since the last call to phase <paramref name="index"/>, which may come more than once a frame; <see cref="Present"/> ends the frame.</summary>
    public void End(int index)
    {
        long now = watch.ElapsedTicks;
        double seconds = (now - last) / (double)Stopwatch.Frequency;
        sums[index] += seconds;
        current[index] += seconds;
        last = now;
        if (index != Present) return;
        frames++;
        slowest.EndFrame(current);
    }

    /// <summary>Starts over: the means and the slowest frames.</summary>
    public void Reset()
    {
        Array.Clear(sums);
        frames = 0;
        draws = triangles = 0;
        kinds.Clear();
        slowest.Clear();
    }

    /// <summary>The mean of each phase, and how the slowest frames were spent.</summary>
    public string Report(string indent = "  ")
    {
        var b = new StringBuilder(indent + "time per frame    ");
        Append(b, i => frames == 0 ? 0 : sums[i] / frames);
        if (frames > 0) b.Append(string.Create(CultureInfo.InvariantCulture, $"\n{indent}world per frame    {draws / frames:0} draw calls, {triangles / frames / 1000:0.0}k triangles"));
        if (frames > 0)
            foreach ((string kind, (double d, double t)) in kinds.OrderByDescending(k => k.Value.Triangles))
                b.Append(string.Create(CultureInfo.InvariantCulture, $"\n{indent}  {kind,-26} {d / frames,6:0.0} draws {t / frames,7:0} triangles"));
        b.Append('\n').Append(slowest.Report(indent, Names));
        return b.ToString();
    }

    static void Append(StringBuilder b, Func<int, double> seconds)
    {
        for (int i = 0; i < Names.Length; i++)
            b.Append(string.Create(CultureInfo.InvariantCulture, $" {Names[i]} {seconds(i) * 1000:0.00} ms"));
    }
}
