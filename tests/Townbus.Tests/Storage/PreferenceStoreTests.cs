/*
 * Exercises PreferenceStore on a real folder through StoreFixture, and in memory: what survives a
 * reopen, when a save happens, which files it leaves and what an unusable folder does. SetInt
 * changes memory and marks the store dirty; Flush then writes progress.json and keeps the previous
 * file as progress.json.bak. Values are read back through a newly opened store or straight from
 * the file, so that they prove what reached the disk.
 */
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

public sealed class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_exactly_with_case_sensitive_keys_and_the_full_range()
    {
        using var fx = new StoreFixture();
        // Two keys differ only in case, one is empty, and one needs escaping for its quotes,
        // newline and tab.
        var written = new Dictionary<string, int>
        {
            ["UserEarning"] = 1500, ["userearning"] = -3, ["LevelLocked"] = 0,
            ["min"] = int.MinValue, ["max"] = int.MaxValue, [""] = 7, ["çğış \"quoted\"\n\t"] = 42,
        };
        fx.SaveRun(written.Select(kv => (kv.Key, kv.Value)).ToArray());

        PreferenceStore reopened = fx.Open();

        // Both sides are sorted the same way so that the order of entries plays no part.
        Assert.Equal(written.OrderBy(kv => kv.Key, StringComparer.Ordinal), reopened.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal));
        // A third spelling was never stored, so the caller's default comes back.
        Assert.Equal(99, reopened.GetInt("USEREARNING", 99));
        Assert.False(reopened.IsDirty);
        Assert.Empty(fx.StoreLogLines());
    }

    [Fact]
    public void Only_a_changed_value_makes_the_store_dirty_and_only_a_dirty_store_saves()
    {
        using var fx = new StoreFixture();
        PreferenceStore store = fx.Open();
        int saves = 0;
        // A save passes TempWritten once, so the hook counts real saves and not calls to Flush.
        store.WriteStageReached = stage => { if (stage == AtomicWriteStage.TempWritten) saves++; };

        store.SetInt("FreeCash", 0);   // absent before, so this is a change even though it reads the same
        Assert.True(store.IsDirty);
        store.Flush();
        // The key now exists with this value, so nothing changes and the two flushes below add no
        // save.
        store.SetInt("FreeCash", 0);
        Assert.False(store.IsDirty);
        store.Flush();
        store.Flush();
        Assert.Equal(1, saves);

        store.SetInt("FreeCash", 1);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(2, saves);
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup()
    {
        using var fx = new StoreFixture();
        PreferenceStore store = fx.Open();
        store.SetInt("UserEarning", 500);
        store.Flush();
        // The first save has no earlier file to keep.
        Assert.False(File.Exists(fx.BackupPath));

        store.SetInt("UserEarning", 700);
        store.Flush();
        store.SetInt("UserEarning", 900);
        store.Flush();

        // After saving 500, 700 and 900, the file holds 900 and the backup 700; the 500 is gone,
        // as one generation is kept.
        Assert.Equal(900, ValueIn(fx.StorePath, "UserEarning"));
        Assert.Equal(700, ValueIn(fx.BackupPath, "UserEarning"));
        Assert.Equal(new[] { "progress.json", "progress.json.bak" }, fx.Entries());
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_the_game_running_in_memory_with_one_line()
    {
        using var fx = new StoreFixture();
        // An ordinary file where a parent folder is needed blocks creation even for root, whom
        // permissions would not stop.
        fx.Put(fx.Folder + "-file", "in the way");
        string blocked = Path.Combine(fx.Folder + "-file", "townbus");
        var log = new Log();

        PreferenceStore store = PreferenceStore.Open(blocked, log);
        store.SetInt("UserEarning", 500);
        store.Flush();

        Assert.False(store.IsPersistent);
        // A store without a file counts as clean after Flush, so nothing is left waiting for a
        // retry.
        Assert.False(store.IsDirty);
        Assert.Equal(500, store.GetInt("UserEarning"));
        Assert.Equal(blocked, store.Directory);
        string line = Assert.Single(log.Lines);
        Assert.Contains(blocked, line);
        Assert.Contains("kept in memory", line);
        Assert.False(Directory.Exists(blocked));
    }

    [Fact]
    public void Unfinished_saves_of_an_earlier_run_are_removed_and_other_files_are_not()
    {
        using var fx = new StoreFixture();
        fx.SaveRun(("UserEarning", 500));
        // One leftover holds JSON cut off in the middle and the other is empty with no suffix.
        // Both are recognised by the start of their name, which gives the count of 2 in the log.
        fx.Put(fx.StorePath + ".tmp-1a2b3c4d5e6f", """{"UserEarning": 9""");
        fx.Put(fx.StorePath + ".tmp-", "");
        fx.Put(Path.Combine(fx.Folder, "progress.json.corrupt-1"), "kept");
        fx.Put(Path.Combine(fx.Folder, "townbus.log"), "kept");

        Assert.Equal(500, fx.Open().GetInt("UserEarning"));

        Assert.Equal(new[] { "progress.json", "progress.json.corrupt-1", "townbus.log" }, fx.Entries());
        Assert.Contains(fx.StoreLogLines(), l => l.Contains("removed 2 unfinished save"));
    }

    [Fact]
    public void A_store_in_memory_never_touches_the_disk()
    {
        var log = new Log();
        PreferenceStore store = PreferenceStore.InMemory(log);
        store.SetInt("a", 1);
        store.Flush();
        Assert.Null(store.FilePath);
        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Parses the file without opening a store, so that no clean-up or fallback to the backup can
    /// affect the result. The key must be present.
    /// </summary>
    static int ValueIn(string file, string key) => StoreFormat.Parse(File.ReadAllBytes(file)).Values![key];
}
