using System.Diagnostics;
using System.Globalization;
using Townbus.Desktop.Cli;
using Townbus.Engine.Hosting;
using Townbus.Engine.Platform;

namespace Townbus.Desktop.Headless;

/// <summary>Runs the game without a window: frames back to back, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(GameHost host, LaunchOptions options, TextWriter output) => Run(host, options, output, Console.Error);

    /// <summary>Runs the frames; what the window would show the player as a notice is written to <paramref name="notices"/>, one line each.</summary>
    public static int Run(GameHost host, LaunchOptions options, TextWriter output, TextWriter notices)
    {
        var told = new HashSet<Notice>();
        long? limit = options.Frames is int n ? n : options.Seconds is double s ? (long)Math.Floor(s / GameHost.FrameSeconds + 1e-9) : null;
        var watch = Stopwatch.StartNew();
        long run = 0;
        while ((limit is null || run < limit) && !host.QuitRequested)
        {
            host.Step();
            run++;
            Tell(host, told, notices);
        }
        Tell(host, told, notices);
        watch.Stop();
        if (limit is not null) output.WriteLine(Summary(run, watch.Elapsed.TotalSeconds));
        return 0;
    }

    internal static void Tell(GameHost host, HashSet<Notice> told, TextWriter notices)
    {
        foreach (Notice notice in host.Notices)
            if (told.Add(notice)) notices.WriteLine($"townbus: {notice.Text}");
    }

    public static string Summary(long frames, double seconds)
    {
        double perSecond = seconds > 0 ? frames / seconds : double.PositiveInfinity;
        return string.Create(CultureInfo.InvariantCulture,
            $"townbus: {frames} frames in {seconds:0.000} s ({perSecond:#,0} frames per second)");
    }
}
