using System.Diagnostics;
using System.Globalization;
using Townbus.Desktop.Cli;
using Townbus.Engine.Hosting;

namespace Townbus.Desktop.Headless;

/// <summary>Runs the game without a window: frames back to back, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(GameHost host, LaunchOptions options, TextWriter output)
    {
        long? limit = options.Frames is int n ? n : options.Seconds is double s ? (long)Math.Floor(s / GameHost.FrameSeconds + 1e-9) : null;
        var watch = Stopwatch.StartNew();
        long run = 0;
        while ((limit is null || run < limit) && !host.QuitRequested)
        {
            host.Step();
            run++;
        }
        watch.Stop();
        if (limit is not null) output.WriteLine(Summary(run, watch.Elapsed.TotalSeconds));
        return 0;
    }

    public static string Summary(long frames, double seconds)
    {
        double perSecond = seconds > 0 ? frames / seconds : double.PositiveInfinity;
        return string.Create(CultureInfo.InvariantCulture,
            $"townbus: {frames} frames in {seconds:0.000} s ({perSecond:#,0} frames per second)");
    }
}
