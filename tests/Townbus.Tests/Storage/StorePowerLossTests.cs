/*
 * Replays a run of saves against a simulated disk and checks what a power cut after any step would
 * leave behind. CutEverywhere first records the run, noting the step at which each save finished,
 * then has the disk lay out several outcomes per cut in a scratch folder and lets LoadedSave judge
 * them. One test expects every outcome to be sound; the other leaves out a sync and expects the
 * matching fault, which proves that the simulation can detect it. The random seed is fixed, so a
 * reported fault can be repeated.
 */
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;
using Xunit.Abstractions;

namespace Townbus.Tests.Storage;

/// <summary>
/// Power cuts during a run of saves, simulated through the disk seam: after every step of every
/// save, several outcomes of what the disk kept are loaded, each with the check of the kill test.
/// </summary>
public sealed class StorePowerLossTests(ITestOutputHelper output)
{
    const int Saves = 30;
    const int OutcomesPerCut = 8;
    const int Seed = 1225;

    /// <summary>
    /// Counts has no entry for a verdict that did not occur, so Of answers 0 for it. FirstFault is
    /// null when all outcomes were sound.
    /// </summary>
    sealed record Tally(Dictionary<LoadedSave.Verdict, int> Counts, string? FirstFault, int Cuts)
    {
        public int Of(LoadedSave.Verdict verdict) => Counts.GetValueOrDefault(verdict);
    }

    [Fact]
    public void A_power_cut_anywhere_in_a_save_leaves_the_last_finished_save_or_the_cut_one()
    {
        Tally tally = CutEverywhere(PowerCutDisk.Omission.None);
        Assert.True(tally.FirstFault is null, tally.FirstFault);
        output.WriteLine($"seed {Seed}: {tally.Cuts} power cuts over {Saves} saves, 0 unreadable, 0 torn, 0 lost");
    }

    /// <summary>The cuts are sharp enough to see a missing sync, which no kill can.</summary>
    [Theory]
    [InlineData(PowerCutDisk.Omission.FileSync, LoadedSave.Verdict.Unreadable)]
    [InlineData(PowerCutDisk.Omission.FolderSync, LoadedSave.Verdict.Lost)]
    public void Leaving_out_a_sync_is_caught(PowerCutDisk.Omission omits, LoadedSave.Verdict found)
    {
        Tally tally = CutEverywhere(omits);
        // One such outcome is enough: how many cuts expose the missing sync depends on the random
        // outcomes.
        Assert.True(tally.Of(found) > 0, $"seed {Seed}: no {found} store in {tally.Cuts} cuts without the {omits}");
        output.WriteLine($"without the {omits}: " + string.Join(", ", tally.Counts.Select(c => $"{c.Value} {c.Key}")));
    }

    static Tally CutEverywhere(PowerCutDisk.Omission omits)
    {
        using var data = new TempDirectory();
        string folder = Path.Combine(data.Path, "data");
        var disk = new PowerCutDisk(folder) { Omits = omits };
        PreferenceStore store = PreferenceStore.Open(folder, new Log(), new StoreOptions { Files = disk });
        disk.Forget();
        var finishedAt = new List<int>();
        for (int save = 1; save <= Saves; save++)
        {
            LoadedSave.Write(store, save);
            // The step count on return from a save marks it as finished: a cut at this step or
            // later must not lose it.
            finishedAt.Add(disk.StepCount);
        }

        var random = new Random(Seed);
        var counts = new Dictionary<LoadedSave.Verdict, int>();
        string? firstFault = null;
        string target = Path.Combine(data.Path, "after-cut");
        // Cut 0 falls before the first step and the last cut after the final one, which gives
        // StepCount + 1 cuts.
        for (int cut = 0; cut <= disk.StepCount; cut++)
        {
            // With saves finished at steps 7 and 15, a cut at 10 gives 1 and a cut at 15 gives 2.
            // Saves are numbered from 1, so the count is also the number of the last finished
            // save, and 0 means none.
            int lastFinished = finishedAt.Count(at => at <= cut);
            for (int outcome = 0; outcome < OutcomesPerCut; outcome++)
            {
                // Emptied for each outcome, so that files from the previous one cannot pass for
                // what this cut left.
                if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
                Directory.CreateDirectory(target);
                disk.AfterCut(cut, random, target);
                LoadedSave loaded = LoadedSave.Judge(target, lastFinished);
                counts[loaded.Kind] = counts.GetValueOrDefault(loaded.Kind) + 1;
                if (loaded.Kind != LoadedSave.Verdict.Sound)
                    firstFault ??= $"seed {Seed}, cut after step {cut} of {disk.StepCount}, outcome {outcome}: {loaded.Kind}: {loaded.Detail}";
            }
        }
        // Cuts counts the outcomes judged, not the distinct cut points: 99 steps give 100 * 8 =
        // 800.
        return new Tally(counts, firstFault, (disk.StepCount + 1) * OutcomesPerCut);
    }
}
