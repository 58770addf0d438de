/*
 * Interrupts saves through the WriteStageReached hook and checks what the next opening finds.
 * Flush writes a temporary file and then renames it over progress.json with the old file kept as
 * backup; TempWritten and Replaced mark the moments before and after that rename. Throwing
 * ProcessDied leaves the folder as a kill would, while an IOException is handled by the store as a
 * failing disk.
 */
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

/// <summary>Saves stopped part-way, as when the game is killed or the disk gives out.</summary>
public sealed class StoreCrashTests
{
    /// <summary>
    /// Not an IOException, so the store does not treat it as a disk failure and it escapes from
    /// Flush.
    /// </summary>
    sealed class ProcessDied : Exception;

    [Fact]
    public void Dying_before_the_rename_leaves_the_previous_store_intact_and_the_next_run_cleans_up()
    {
        using var fx = new StoreFixture();
        fx.SaveRun(("UserEarning", 500), ("LevelLocked", 2));
        byte[] before = File.ReadAllBytes(fx.StorePath);

        PreferenceStore store = fx.Open();
        store.WriteStageReached = stage => { if (stage == AtomicWriteStage.TempWritten) throw new ProcessDied(); };
        store.SetInt("UserEarning", 9000);
        Assert.Throws<ProcessDied>(store.Flush);
        Assert.Equal(before, File.ReadAllBytes(fx.StorePath));
        // The complete temporary file stays behind, as nothing got the chance to delete it.
        Assert.Single(Directory.GetFiles(fx.Folder, "progress.json.tmp-*"));

        PreferenceStore nextRun = fx.Open();
        Assert.Equal(500, nextRun.GetInt("UserEarning"));
        Assert.Equal(2, nextRun.GetInt("LevelLocked"));
        // Opening removed the leftover, and there is no backup because the rename was never
        // reached.
        Assert.Equal(new[] { "progress.json" }, fx.Entries());
        Assert.Contains("removed 1 unfinished save", Assert.Single(fx.StoreLogLines()));

        nextRun.SetInt("UserEarning", 600);
        nextRun.Flush();
        Assert.Equal(600, fx.Open().GetInt("UserEarning"));
    }

    [Fact]
    public void Dying_after_the_rename_leaves_the_new_store_with_the_old_one_as_backup()
    {
        using var fx = new StoreFixture();
        fx.SaveRun(("UserEarning", 500));

        PreferenceStore store = fx.Open();
        store.WriteStageReached = stage => { if (stage == AtomicWriteStage.Replaced) throw new ProcessDied(); };
        store.SetInt("UserEarning", 700);
        Assert.Throws<ProcessDied>(store.Flush);

        Assert.Equal(700, fx.Open().GetInt("UserEarning"));
        Assert.Empty(fx.StoreLogLines());
        // With the main file gone, opening falls back on the backup, which holds the 500 from
        // before the rename.
        File.Delete(fx.StorePath);
        Assert.Equal(500, fx.Open().GetInt("UserEarning"));
    }

    [Fact]
    public void A_failing_disk_is_reported_once_keeps_progress_in_memory_and_is_retried()
    {
        using var fx = new StoreFixture();
        fx.SaveRun(("UserEarning", 500));
        byte[] before = File.ReadAllBytes(fx.StorePath);
        PreferenceStore store = fx.Open();
        int attempts = 0;
        bool diskFull = true;
        // The lambda reads diskFull at each call, so clearing the variable later repairs the disk
        // without a new hook.
        store.WriteStageReached = stage =>
        {
            if (stage != AtomicWriteStage.TempWritten) return;
            attempts++;
            if (diskFull) throw new IOException("No space left on device");
        };

        store.SetInt("UserEarning", 800);
        // Thirty flushes are shorter than the wait of about a second between retries, so only the
        // first one tries to save.
        for (int frame = 0; frame < 30; frame++) store.Flush();

        Assert.Equal(1, attempts);   // a failed save is not hammered every frame
        Assert.True(store.IsDirty);
        Assert.Equal(800, store.GetInt("UserEarning"));
        Assert.Equal(before, File.ReadAllBytes(fx.StorePath));
        // Unlike a kill, a reported failure lets the store delete its temporary file.
        Assert.Empty(Directory.GetFiles(fx.Folder, "progress.json.tmp-*"));

        store.SetInt("UserEarning", 850);   // a new value is worth another try at once
        store.Flush();
        Assert.Equal(2, attempts);
        // Both failed attempts together must have logged a single line.
        Assert.Contains("No space left on device", Assert.Single(fx.StoreLogLines()));

        diskFull = false;
        // The second failure started a new wait, so the save may take many flushes to come. The
        // limit of 120 keeps a store that never recovers from looping for ever.
        for (int frame = 0; frame < 120 && store.IsDirty; frame++) store.Flush();
        Assert.False(store.IsDirty);
        Assert.Contains("saved", fx.StoreLogLines().Last());
        Assert.Equal(850, fx.Open().GetInt("UserEarning"));
    }
}
