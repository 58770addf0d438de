/*
 * Runs the preference store and the log on a FaultyFileSystem and checks that refused writes cost
 * neither the last good file nor the values in memory. Most tests open the store or log on a
 * working disk and then set Failing; the last one has the disk refuse from the start. Setting
 * Failing back to None stands for the repair. Notices, log lines and refusals are counted to show
 * that a lasting fault does not produce a message or an attempt in every frame.
 */
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;
using Fault = Townbus.Tests.Storage.FaultyFileSystem.Fault;

namespace Townbus.Tests.Storage;

/// <summary>A disk that fills up, turns read-only or refuses permission while the game runs.</summary>
public sealed class FullDiskTests
{
    public static TheoryData<Fault, string> Faults() => new()
    {
        { Fault.DiskFull, "the disk is full" },
        { Fault.NoPermission, "permission was refused" },
        { Fault.ReadOnly, "the disk is read-only" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_refused_save_keeps_the_last_good_file_tells_the_player_once_why_and_is_retried(Fault fault, string why)
    {
        using var fx = new StoreFixture();
        fx.SaveRun(("UserEarning", 500));
        byte[] lastGood = File.ReadAllBytes(fx.StorePath);
        var disk = new FaultyFileSystem();
        var notices = new Notices();
        var log = new Log();
        // The log sits on the same failing disk, and its own trouble must not add a second notice
        // for the player.
        log.AttachFile(Path.Combine(fx.Folder, "townbus.log"), disk);
        PreferenceStore store = PreferenceStore.Open(fx.Folder, log, new StoreOptions { Files = disk, Notices = notices });

        disk.Failing = fault;
        for (int frame = 0; frame < 300; frame++)
        {
            // Alternating 600 and 601 gives each Flush a changed value, so the single notice below
            // does not depend on the wait between retries of unchanged progress.
            store.SetInt("UserEarning", 600 + frame % 2);   // the player keeps earning while the disk refuses
            store.Flush();
        }

        Assert.Equal(lastGood, File.ReadAllBytes(fx.StorePath));
        Assert.Equal($"Progress cannot be saved: {why}.", Assert.Single(notices.All).Text);
        Assert.Single(log.Lines, l => l.StartsWith("store: cannot save", StringComparison.Ordinal));
        // With a full disk, WriteNewFile leaves an empty temporary file behind, so this also shows
        // that the store deletes it.
        Assert.Empty(Directory.GetFiles(fx.Folder, "progress.json.tmp-*"));

        disk.Failing = Fault.None;
        store.SetInt("UserEarning", 700);
        store.Flush();
        // A newly opened store has to find 700, which proves that the value reached the file.
        Assert.Equal(700, fx.Open().GetInt("UserEarning"));
        Assert.Contains(log.Lines, l => l.Contains("saved") && l.Contains("again"));
    }

    [Fact]
    public void Unchanged_progress_is_retried_about_once_a_second_not_every_frame()
    {
        using var fx = new StoreFixture();
        var disk = new FaultyFileSystem();
        PreferenceStore store = PreferenceStore.Open(fx.Folder, new Log(), new StoreOptions { Files = disk });
        disk.Failing = Fault.DiskFull;
        store.SetInt("UserEarning", 600);
        // The loop never sleeps, so the retry wait must be counted in Flush calls. At 60 frames a
        // second, 600 calls are ten seconds and give about ten refusals.
        for (int frame = 0; frame < 600; frame++) store.Flush();

        Assert.InRange(disk.Refusals, 9, 11);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_log_on_a_full_disk_never_throws_says_so_once_and_keeps_every_line_in_memory()
    {
        using var dir = new TempDirectory();
        var disk = new FaultyFileSystem();
        var log = new Log();
        string path = Path.Combine(dir.Path, "townbus.log");
        log.AttachFile(path, disk);
        log.Write("before");

        disk.Failing = Fault.DiskFull;
        for (int i = 0; i < 100; i++) log.Write($"line {i}");
        disk.Failing = Fault.None;
        log.Write("after");
        log.Dispose();

        // The repaired disk does not bring the file back into use: "after" is kept in memory only,
        // and the file ends where the first refusal came.
        Assert.Equal("before\n", File.ReadAllText(path));
        Assert.Single(log.Lines, l => l.Contains("cannot write") && l.Contains("the disk is full"));
        Assert.Contains("line 99", log.Lines);
        Assert.Equal("after", log.Lines[^1]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_at_start_tells_the_player_why()
    {
        using var fx = new StoreFixture();
        var disk = new FaultyFileSystem { Failing = Fault.ReadOnly };
        var notices = new Notices();

        // Nothing is set or flushed in this test, so Open itself must discover the fault and post
        // the notice.
        PreferenceStore store = PreferenceStore.Open(fx.Folder, new Log(), new StoreOptions { Files = disk, Notices = notices });

        Assert.False(store.IsPersistent);
        Assert.Equal("Progress cannot be saved: the disk is read-only.", Assert.Single(notices.All).Text);
    }
}
