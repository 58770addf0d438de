using System.Globalization;
using Raylib_cs;
using Townbus.Desktop.Cli;
using Townbus.Desktop.Platform;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Desktop.Window;

/// <summary>
/// Measures the window's frames: first the scene as the player gets it, then, where the scene has
/// traffic, again with 10, 50 and 100 cars, to show how the frame time grows with them.
/// </summary>
public sealed class RenderBench(GameHost host, LaunchOptions options, Func<bool> running, Action<double, double> frame, FramePhases phases)
{
    const double WarmUpSeconds = 2, DefaultSeconds = 20, MinCarRunSeconds = 5;
    static readonly int[] carCounts = [10, 50, 100];

    public int Run(string sceneName)
    {
        double seconds = options.Seconds ?? DefaultSeconds;
        (FrameStats standard, double measured) = Measure(seconds);
        Console.Out.WriteLine(standard.Report(sceneName, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), measured));
        Console.Out.WriteLine(CoresLine());
        Console.Out.WriteLine(processor.PerFrame(standard.Count));
        Console.Out.WriteLine(phases.Report());
        if (host.Runtime.ActiveScene?.FindComponent<TrafficSpawner>() is null || !running()) return Launcher.ExitOk;

        double carSeconds = Math.Max(MinCarRunSeconds, seconds / 3);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame time by number of cars ({carSeconds:0.#} s each, scene reloaded for each):"));
        (double Ms, int Cars)? baseline = null;
        foreach (int cars in carCounts)
        {
            host.LoadScene(sceneName);
            TrafficSpawner spawner = host.Runtime.ActiveScene!.FindComponent<TrafficSpawner>()!;
            spawner.Settings = spawner.Settings with { Cars = cars };
            (FrameStats stats, _) = Measure(carSeconds);
            if (!running()) break;
            double ms = 1000 / stats.MedianFps;
            int alive = spawner.Cars.Count;
            baseline ??= (ms, Math.Max(1, alive));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {alive,4} cars  median {ms,6:0.00} ms ({stats.MedianFps,6:0.0} fps)  stalls {stats.Stalls}  growth {ms / baseline.Value.Ms,5:0.00} (linear {alive / (double)baseline.Value.Cars:0.0})"));
            Console.Out.WriteLine(phases.Report("      "));
        }
        return Launcher.ExitOk;
    }

    /// <summary>The cores the run had (a taskset mask counts), and how many the software rasteriser was told to use.</summary>
    static string CoresLine()
    {
        string? rasteriser = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        string threads = !int.TryParse(rasteriser, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? "rasteriser threads as the driver picks"
            : RasteriserThreads.SetByGame ? $"{n} rasteriser threads, one core left to the game" : $"{n} rasteriser threads";
        return string.Create(CultureInfo.InvariantCulture, $"  cores              {Environment.ProcessorCount,6} ({threads})");
    }

    /// <summary>The processor time the last measured run took, from its first measured frame to its end.</summary>
    ProcessorTimes processor;

    (FrameStats Stats, double MeasuredSeconds) Measure(double measureSeconds)
    {
        var stats = new FrameStats();
        double elapsed = 0, measured = 0;
        long frames = 0;
        ProcessorTimes? start = null;
        while (running() && measured < measureSeconds)
        {
            double dt = Raylib.GetFrameTime();
            if (frames > 1) stats.CountStall(dt);   // the first frames still carry the load
            elapsed += frames == 0 ? 0 : dt;
            if (elapsed > WarmUpSeconds && frames > 1)
            {
                // Each frame run from here on has its time in the figures (read at the start of the next).
                start ??= ProcessorTimes.Now();
                stats.Add(dt);
                measured += dt;
            }
            // The slowest frames kept are measured ones, the frames the 1 % low is made of.
            else phases.Reset();
            frame(dt, elapsed);
            frames++;
        }
        processor = start is ProcessorTimes s ? ProcessorTimes.Now().Since(s) : default;
        return (stats, measured);
    }
}
