/*
 * Runs the game headless on a temporary data folder and checks the progress store from both ends:
 * through the host's labels, notices and log lines, and by parsing the store file on disk. All
 * three tests load the NewMenu scene and step frames; none flushes the store itself, so saving
 * rests on the frame loop. The second test plants its files before the host starts, while the
 * third makes the disk fail in the middle of a run.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Storage;
using Townbus.Engine.UI;
using Townbus.Game;

namespace Townbus.Tests.Storage;

[Collection(HostCollection.Name)]
public sealed class StoreInGameTests
{
    [Fact]
    public void A_value_written_in_a_frame_is_on_disk_when_the_frame_ends()
    {
        using var dir = new TempDirectory();
        using var host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path });
        host.LoadScene("NewMenu");
        host.Step(1);

        string file = Path.Combine(dir.Path, PreferenceStore.FileName);
        // The test sets no value itself: 500 is what the menu stores when it starts on an empty
        // folder.
        Assert.Equal(500, StoreFormat.Parse(File.ReadAllBytes(file)).Values!["UserEarning"]);
        Assert.False(host.Prefs.IsDirty);
    }

    [Fact]
    public void A_damaged_store_does_not_stop_the_game_and_the_menu_shows_the_backup_progress()
    {
        using var dir = new TempDirectory();
        string file = Path.Combine(dir.Path, PreferenceStore.FileName);
        // The store breaks off inside its second number, so even the intact UserEarning in front
        // of it has to come from the backup.
        File.WriteAllText(file, """{"UserEarning": 1200, "IAmRunningFirstTime": 66""");
        File.WriteAllText(file + ".bak", """{"UserEarning": 1200, "IAmRunningFirstTime": 6676}""");

        using var host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path });
        host.LoadScene("NewMenu");
        host.Step(1);

        Assert.Equal("1200", host.Find("UserEarningText")!.GetComponent<Label>()!.Text);
        Assert.Single(host.LogLines, l => l.Contains(file + " is unusable"));
        Assert.Equal(1200, StoreFormat.Parse(File.ReadAllBytes(file)).Values!["UserEarning"]);
        Assert.Equal(PreferenceStore.RestoredNotice, Assert.Single(host.Notices).Text);
        // Disposed by hand so that the log is read after the host has ended; the using disposes it
        // again on leaving, so a second Dispose must be harmless.
        host.Dispose();
        // The line was written before the log file was open, and still reaches it.
        Assert.Contains(File.ReadAllLines(Path.Combine(dir.Path, GameApp.LogFileName)), l => l.Contains(file + " is unusable"));
    }

    [Fact]
    public void A_disk_that_fills_up_during_play_never_stops_the_game_and_the_player_is_told_once()
    {
        using var dir = new TempDirectory();
        var disk = new FaultyFileSystem();
        using var host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path, Files = disk });
        host.LoadScene("NewMenu");
        host.Step(1);
        // Set only after the first frame has saved 500, the value that must still be on disk after
        // all the failed saves.
        disk.Failing = FaultyFileSystem.Fault.DiskFull;

        for (int i = 0; i < 10; i++)
        {
            host.Prefs.SetInt("UserEarning", 600 + i);
            host.Step(30);
        }

        Assert.Equal("Progress cannot be saved: the disk is full.", Assert.Single(host.Notices).Text);
        Assert.Equal(500, StoreFormat.Parse(File.ReadAllBytes(Path.Combine(dir.Path, PreferenceStore.FileName))).Values!["UserEarning"]);
        disk.Failing = FaultyFileSystem.Fault.None;
        // Nothing is set after the loop, so 609, its last value (600 + 9), can only come from the
        // change the store kept pending.
        host.RunSeconds(1.1);   // the next retry
        Assert.Equal(609, StoreFormat.Parse(File.ReadAllBytes(Path.Combine(dir.Path, PreferenceStore.FileName))).Values!["UserEarning"]);
    }
}
