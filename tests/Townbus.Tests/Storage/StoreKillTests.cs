using System.Diagnostics;
using Xunit.Abstractions;

namespace Townbus.Tests.Storage;

/// <summary>
/// A separate process saves the store in a loop and is killed with SIGKILL at random moments; after
/// every kill the store must load with one whole save in it, never older than the last one the
/// writer reported finished.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output)
{
    const int Kills = 500;
    const int Lanes = 4;
    const int Seed = 20261225;
    const int KilledExitCode = 128 + 9;

    /// <summary>The share of rounds that kill the writer while it starts: reading and tidying the folder, before its first save.</summary>
    const double StartupKillShare = 0.1;

    static readonly string WriterDll = Path.Combine(AppContext.BaseDirectory, "Townbus.StoreWriter.dll");

    [Fact]
    public async Task Killing_a_writer_mid_save_never_leaves_an_unreadable_torn_or_stale_store()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("TOWNBUS_KILL_SEED"), out int s) ? s : Seed;
        using var data = new TempDirectory();
        var clock = Stopwatch.StartNew();
        // Most of a round is the writer starting up, so a few writers are killed side by side, each in its own folder.
        var lanes = Enumerable.Range(0, Lanes)
            .Select(lane => Task.Run(() => KillRepeatedly(Path.Combine(data.Path, "lane" + lane), seed, lane)))
            .ToArray();
        var results = await Task.WhenAll(lanes);
        int finished = results.Sum(r => r.Finished), inFlightKept = results.Sum(r => r.InFlightKept), midSave = results.Sum(r => r.MidSave);
        output.WriteLine($"seed {seed}: {Kills} kills, 0 unreadable, 0 torn, 0 lost; {finished} saves finished, " +
            $"{midSave} kills left a temp file mid-save, {inFlightKept} landed after a rename and before its report; {clock.Elapsed.TotalSeconds:F1} s");
    }

    static (int Finished, int InFlightKept, int MidSave) KillRepeatedly(string folder, int seed, int lane)
    {
        var random = new Random(seed + lane);
        int inFlightKept = 0, midSave = 0, lastFinished = 0;
        for (int kill = 1; kill <= Kills / Lanes; kill++)
        {
            lastFinished = KillOneWriter(folder, random, lastFinished);
            LoadedSave loaded = LoadedSave.Judge(folder, lastFinished);
            Assert.True(loaded.Kind == LoadedSave.Verdict.Sound,
                $"kill {kill} of lane {lane}, seed {seed} (TOWNBUS_KILL_SEED={seed} repeats the kill moments): {loaded.Kind}: {loaded.Detail}");
            if (loaded.Save > lastFinished) inFlightKept++;
            if (loaded.HadUnfinishedSave) midSave++;
            lastFinished = loaded.Save;   // the next writer goes on from what is on disk
        }
        return (lastFinished, inFlightKept, midSave);
    }

    /// <summary>Starts the writer, kills it at a random moment and returns the last save it reported finished.</summary>
    static int KillOneWriter(string folder, Random random, int lastFinished)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(WriterDll);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(LoadedSave.KeyCount.ToString());
        using Process writer = Process.Start(info)!;
        Task<string> errors = writer.StandardError.ReadToEndAsync();

        if (random.NextDouble() < StartupKillShare)
            SpinFor(TimeSpan.FromMilliseconds(random.Next(0, 60)));
        else
        {
            // Wait for a few reports, then a moment shorter than a couple of saves, so kills land anywhere inside one.
            int reports = random.Next(1, 8);
            for (int i = 0; i < reports && writer.StandardOutput.ReadLine() is string line; i++)
                lastFinished = Math.Max(lastFinished, Reported(line));
            SpinFor(TimeSpan.FromMicroseconds(random.Next(0, 2000)));
        }
        writer.Kill();
        writer.WaitForExit();
        foreach (string line in writer.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            lastFinished = Math.Max(lastFinished, Reported(line));
        Assert.True(writer.ExitCode == KilledExitCode, $"the writer ended by itself ({writer.ExitCode}): {errors.Result}");
        return lastFinished;
    }

    static int Reported(string line) =>
        line.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(6), out int save)
            ? save
            : throw new InvalidOperationException($"the writer printed {line}");

    // Sleeping is far coarser than a save, so the moment is timed by spinning.
    static void SpinFor(TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < wait) Thread.SpinWait(20);
    }
}
