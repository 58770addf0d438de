using System.Diagnostics;
using System.Globalization;
using Townbus.Desktop.Cli;
using Townbus.Engine.Hosting;
using Townbus.Game;

namespace Townbus.Desktop.Headless;

/// <summary>
/// --monkey SEED --events N without a window: the monkey plays in a host of its own, with progress
/// kept in memory unless --data-dir names a folder, and one line tells how it went.
/// </summary>
public static class MonkeyRunner
{
    public const int DefaultEvents = 10_000;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        int seed = options.MonkeySeed ?? throw new ArgumentException("The monkey needs a seed.", nameof(options));
        using GameHost host = GameApp.StartHeadless(new HostOptions { Seed = seed, DataDirectory = options.DataDirectory });
        var monkey = new Monkey(host, seed, options.MonkeyEvents);
        var watch = Stopwatch.StartNew();
        try
        {
            monkey.Run();
        }
        catch (MonkeyFault fault)
        {
            return Failed(fault, options.MonkeyEvents, errors);
        }
        output.WriteLine(Summary(monkey, watch.Elapsed.TotalSeconds));
        return Launcher.ExitOk;
    }

    public static string Summary(Monkey monkey, double wallSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"townbus: monkey seed {monkey.Seed}: {monkey.EventNumber} events, {monkey.FramesRun} frames, {monkey.WaysOut} ways out, in {wallSeconds:0.0} s: no fault");

    /// <summary>Tells the fault, where it came from and how to see it again; returns the exit code of a failed run.</summary>
    public static int Failed(MonkeyFault fault, int events, TextWriter errors)
    {
        errors.WriteLine($"townbus: monkey FAILED at {fault.Message}");
        if (fault.InnerException is Exception cause) errors.WriteLine(cause.ToString());
        errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"townbus: to see it again: --monkey {fault.Seed} --events {fault.EventNumber} (of {events}), with --headless or in a window"));
        return Launcher.ExitFailure;
    }
}
