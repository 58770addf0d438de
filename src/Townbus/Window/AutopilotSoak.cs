using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Townbus.Desktop.Cli;
using Townbus.Desktop.Platform;
using Townbus.Engine.Hosting;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Desktop.Window;

/// <summary>
/// Lets the autopilot play levels in the window, one after another, for a stretch of real time and watches the
/// process's memory: a line every few minutes, the figures at five minutes, at the end, and the growth between them.
/// A run that ends (the last level done, or one failed) starts again, so the soak never runs out of levels; asked to, it
/// also starts again every so often, so that scene loads, and what they leave behind, are part of the soak.
/// </summary>
public sealed class AutopilotSoak(GameHost host, LaunchOptions options, Func<bool> running, Action<double, double> frame)
{
    public const double DefaultSeconds = 30 * 60, DefaultBaselineSeconds = 5 * 60, ReportEverySeconds = 5 * 60;

    /// <summary>
    /// For this long after a scene loads its memory is not yet what it settles to: both scenes' managed objects are alive
    /// until the next collection, and the old one's buffers until the frames that drew them are done (some 20 MB of the
    /// C heap and 40 MB of the collector's). Figures due then, the last ones included, wait for it.
    /// </summary>
    public const double SettleSeconds = 10;
    const string AdCloseButton = "AdCloseButton";

    readonly List<AutopilotLevelResult> results = new();
    int restarts, taken, loads;
    double elapsed, loadedAt = double.NegativeInfinity;

    bool Settled => elapsed - loadedAt >= SettleSeconds;

    public int Run()
    {
        double seconds = options.Seconds ?? DefaultSeconds;
        string again = options.RestartEverySeconds is double every ? string.Create(CultureInfo.InvariantCulture, $", starting again every {every:0} s") : "";
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"townbus: autopilot soak for {seconds:0} s of real time from level {options.Level ?? 1}{again}"));
        (double Elapsed, MemoryFigures Figures)? baseline = null;
        double baselineSeconds = options.BaselineSeconds ?? DefaultBaselineSeconds, reportEvery = Math.Min(ReportEverySeconds, baselineSeconds);
        double nextReport = Math.Min(reportEvery, seconds), reportedAt = -1;
        long frames = 0;
        double nextRestart = options.RestartEverySeconds ?? double.PositiveInfinity;
        host.Runtime.SceneLoaded += _ => { loads++; loadedAt = elapsed; };
        while (running() && (elapsed < seconds || !Settled))
        {
            double dt = Raylib.GetFrameTime();
            elapsed += frames == 0 ? 0 : dt;
            frame(dt, elapsed);
            frames++;
            // A full-screen advert holds the game until it is closed, as a player would once it lets itself be.
            host.Press(AdCloseButton);
            KeepPlaying();
            if (elapsed >= nextReport && Settled)
            {
                MemoryFigures now = MemoryFigures.Measure();
                Report(elapsed, now, frames);
                reportedAt = elapsed;
                if (baseline is null && elapsed >= baselineSeconds) baseline = (elapsed, now);
                nextReport += reportEvery;
            }
            // After the figures, so they never count the scene being let go of alongside the new one.
            if (elapsed < nextRestart || elapsed >= seconds) continue;
            nextRestart += options.RestartEverySeconds!.Value;
            StartAgain();
        }
        MemoryFigures end = MemoryFigures.Measure();
        if (elapsed - reportedAt > 1) Report(elapsed, end, frames);
        if (baseline is (double, MemoryFigures) start)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  growth from {Clock(start.Elapsed)} to the end: managed {Growth(start.Figures.ManagedBytes, end.ManagedBytes):+0.0;-0.0;0.0} %, heap committed {Growth(start.Figures.CommittedBytes, end.CommittedBytes):+0.0;-0.0;0.0} %, C heap in use {Growth(start.Figures.NativeInUseBytes, end.NativeInUseBytes):+0.0;-0.0;0.0} %, process {Growth(start.Figures.ProcessBytes, end.ProcessBytes):+0.0;-0.0;0.0} %"));
        return Launcher.ExitOk;
    }

    /// <summary>Takes the levels the autopilot finished, and starts it again from the first level when it has none left to drive.</summary>
    void KeepPlaying()
    {
        if (host.FindComponent<Autopilot>() is not Autopilot autopilot) return;
        for (; taken < autopilot.Results.Count; taken++) results.Add(autopilot.Results[taken]);
        if (autopilot.Finished) StartAgain();
    }

    /// <summary>Starts the run again from the first level, as a player does who gives up on one.</summary>
    void StartAgain()
    {
        restarts++;
        taken = 0;
        GameManager.Instance.mission_no = 0;
        host.LoadScene(GameContent.GameplayScene);
    }

    void Report(double elapsed, MemoryFigures figures, long frames)
    {
        int completed = results.Count(r => r.Completed), failed = results.Count - completed;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  at {Clock(elapsed)}  managed {Mb(figures.ManagedBytes),7:0.0} MB (heap committed {Mb(figures.CommittedBytes),7:0.0} MB)  process {Mb(figures.ProcessBytes),7:0.0} MB  frames {frames}  levels completed {completed}, failed {failed}, runs restarted {restarts}, scenes loaded {loads}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"          C heap in use {Mb(figures.NativeInUseBytes),7:0.0} MB, free {Mb(figures.NativeFreeBytes),6:0.0} MB  resident anonymous {Mb(figures.AnonymousBytes),7:0.0} MB, files {Mb(figures.FileBytes),6:0.0} MB, shared {Mb(figures.SharedBytes),6:0.0} MB"));
    }

    static string Clock(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}");
    static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
    static double Growth(long from, long to) => from == 0 ? 0 : Math.Round(100.0 * (to - from) / from, 1);

    /// <summary>
    /// The managed objects alive after a full collection and the memory the collector holds for them; the C heap's bytes
    /// in use and freed but kept; and the process's resident memory, split into anonymous pages, mapped files and shared
    /// memory (the window's image is shared with the display server).
    /// </summary>
    readonly record struct MemoryFigures(long ManagedBytes, long CommittedBytes, long NativeInUseBytes, long NativeFreeBytes,
        long ProcessBytes, long AnonymousBytes, long FileBytes, long SharedBytes)
    {
        public static MemoryFigures Measure()
        {
            long managed = GC.GetTotalMemory(forceFullCollection: true);
            (long inUse, long free) = NativeHeap.Usage();
            using Process self = Process.GetCurrentProcess();
            Dictionary<string, long> status = ProcessStatus();
            return new MemoryFigures(managed, GC.GetGCMemoryInfo().TotalCommittedBytes, inUse, free, self.WorkingSet64,
                status.GetValueOrDefault("RssAnon"), status.GetValueOrDefault("RssFile"), status.GetValueOrDefault("RssShmem"));
        }

        /// <summary>The kernel's figures of this process in bytes, by name; empty where there is no /proc.</summary>
        static Dictionary<string, long> ProcessStatus()
        {
            var figures = new Dictionary<string, long>(StringComparer.Ordinal);
            const string path = "/proc/self/status";
            if (!File.Exists(path)) return figures;
            foreach (string line in File.ReadLines(path))
            {
                string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 3 && parts[2] == "kB" && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    figures[parts[0].TrimEnd(':')] = kb * 1024;
            }
            return figures;
        }
    }
}
