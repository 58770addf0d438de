using System.Diagnostics;
using System.Globalization;
using Townbus.Desktop.Cli;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;

namespace Townbus.Desktop.Headless;

/// <summary>
/// Times the whole game without a window: the town in free drive with its traffic, pedestrians,
/// lights, bus physics and maps, stepped at the game's fixed rate. Runs with 10, 50 and 100 cars
/// show how the cost grows; the run at the default density is held to the speed the game needs.
/// </summary>
public static class SimBench
{
    public const double DefaultSimulatedSeconds = 60;
    public const double RequiredTimesRealTime = 20;
    public static readonly int[] CarCounts = [10, 50, 100];
    const double WarmUpSeconds = 5, DrivingSeconds = 3;

    /// <summary>One timed run: how many cars and people there were and how long a simulated second took.</summary>
    public sealed record Measurement(string Name, int Cars, int Pedestrians, double SimulatedSeconds, double WallSeconds)
    {
        public double MsPerSimulatedSecond => WallSeconds * 1000 / SimulatedSeconds;
        public double TimesRealTime => WallSeconds > 0 ? SimulatedSeconds / WallSeconds : double.PositiveInfinity;
    }

    public static int Run(LaunchOptions options, TextWriter output)
    {
        double seconds = options.Seconds ?? DefaultSimulatedSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"townbus simulation benchmark: {GameContent.GameplayScene} in free drive, {seconds:0.#} simulated s per run at {1 / GameHost.FrameSeconds:0} Hz, no window"));
        // A first, untimed run lets the code be compiled and tuned before anything is measured.
        Measure("warm-up", CarCounts[^1], Math.Min(seconds, 10), options);
        var runs = new List<Measurement>();
        foreach (int cars in CarCounts)
        {
            runs.Add(Measure($"{cars} cars", cars, seconds, options));
            output.WriteLine(Line(runs[^1], runs[0]));
        }
        Measurement standard = Measure("default", null, seconds, options);
        output.WriteLine(Line(standard, runs[0]));
        output.WriteLine(Verdict(standard, runs));
        return Launcher.ExitOk;
    }

    static Measurement Measure(string name, int? cars, double seconds, LaunchOptions options)
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions { Seed = options.Seed });
        host.Runtime.LaunchOptions[FreeDrive.Option] = "1";
        if (options.Bus is string bus) host.Runtime.LaunchOptions[FreeDrive.BusOption] = bus;
        host.LoadScene(GameContent.GameplayScene);
        TrafficSpawner spawner = host.FindComponent<TrafficSpawner>()
            ?? throw new InvalidOperationException("The free-drive town has no traffic spawner.");
        if (cars is int n) spawner.Settings = spawner.Settings with { Cars = n };

        // The bus pulls away and stops again, so the traffic has met it before the clock starts.
        host.Input.HoldKey("W");
        host.RunSeconds(DrivingSeconds);
        host.Input.ReleaseKey("W");
        host.Input.HoldKey("Space");
        host.RunSeconds(WarmUpSeconds - DrivingSeconds);

        int frames = (int)Math.Ceiling(seconds / GameHost.FrameSeconds);
        long start = Stopwatch.GetTimestamp();
        host.Step(frames);
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return new Measurement(name, spawner.Cars.Count, spawner.Pedestrians.Count, frames * GameHost.FrameSeconds, wall);
    }

    public static string Line(Measurement run, Measurement baseline)
    {
        double growth = run.MsPerSimulatedSecond / baseline.MsPerSimulatedSecond;
        double linear = baseline.Cars > 0 ? (double)run.Cars / baseline.Cars : double.NaN;
        return string.Create(CultureInfo.InvariantCulture,
            $"  {run.Name,-9} {run.Cars,4} cars {run.Pedestrians,4} people  {run.MsPerSimulatedSecond,8:0.0} ms per simulated s  {run.TimesRealTime,7:0.0}x real time  growth {growth,5:0.00} (linear {linear:0.0})");
    }

    /// <summary>The default run must beat the required speed; the cost may grow at most as fast as the number of cars.</summary>
    public static string Verdict(Measurement standard, IReadOnlyList<Measurement> byCars)
    {
        bool fast = standard.TimesRealTime >= RequiredTimesRealTime;
        Measurement first = byCars[0], last = byCars[^1];
        bool linear = first.Cars > 0 && last.MsPerSimulatedSecond / first.MsPerSimulatedSecond <= (double)last.Cars / first.Cars;
        return string.Create(CultureInfo.InvariantCulture,
            $"  default traffic {(fast ? "held" : "missed")} {RequiredTimesRealTime:0}x real time ({standard.TimesRealTime:0.0}x); cost from {first.Cars} to {last.Cars} cars grew {(linear ? "no faster" : "faster")} than linearly");
    }
}
