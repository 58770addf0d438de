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
        if (!options.Verbose) return Launcher.ExitOk;
        foreach (GrowthSeries series in monkey.Growth.Series) output.WriteLine(Trend(series));
        output.WriteLine($"  most objects a scene gained: {monkey.Growth.MostGained} (at most {MonkeyGrowth.MostObjectsGained})");
        return Launcher.ExitOk;
    }

    public static string Summary(Monkey monkey, double wallSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"townbus: monkey seed {monkey.Seed}: {monkey.EventNumber} events, {monkey.FramesRun} frames, {monkey.WaysOut} ways out, {monkey.EventsInLevels * 100.0 / Math.Max(1, monkey.EventNumber):0}% of events in a level, {monkey.ScenesLoaded} scenes loaded, in {wallSeconds:0.0} s: no fault");

    /// <summary>A series in one line: its samples' range and its last value.</summary>
    public static string Trend(GrowthSeries series)
    {
        var values = series.Samples.Select(s => s.Value).ToList();
        return values.Count == 0 ? $"  {series.Name}: no samples" : string.Create(CultureInfo.InvariantCulture,
            $"  {series.Name}: {values.Count} samples, {values.Min():0.#} to {values.Max():0.#}, last {values[^1]:0.#} (allowed rise {series.Allowance:0.#})");
    }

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
