/*
 * Checks the Unix modes of the store folder, the store, its backup and the temp file of a save.
 * The tests open a store through StoreFixture on a folder that is new, too open, or shared with a
 * foreign file, and then read the modes back from disk. The folder's mode is tightened only in the
 * first two cases, while the store file ends up private in all three.
 */
using System.Runtime.Versioning;
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

[UnsupportedOSPlatform("windows")]
public sealed class StorePermissionTests
{
    const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// A folder needs the execute bit to be entered, so private means 700 for the folder and 600
    /// for the files; Shared is 755.
    /// </summary>
    const UnixFileMode OwnerOnly = OwnerReadWrite | UnixFileMode.UserExecute;
    const UnixFileMode Shared = OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    [Fact]
    public void The_folder_and_files_are_private_to_their_owner_from_the_first_byte()
    {
        using var fx = new StoreFixture();
        PreferenceStore store = fx.Open();
        UnixFileMode? tempMode = null;
        // The temp file is gone once a save ends, so its mode has to be read from inside the save.
        // If the stage were never reached, tempMode would stay null and the comparison below would
        // fail.
        store.WriteStageReached = stage =>
        {
            if (stage == AtomicWriteStage.TempWritten)
                tempMode = File.GetUnixFileMode(Directory.GetFiles(fx.Folder, "progress.json.tmp-*").Single());
        };
        store.SetInt("a", 1);
        store.Flush();
        // The second save is what creates the backup, from the store the first one wrote.
        store.SetInt("a", 2);
        store.Flush();

        Assert.Equal(OwnerReadWrite, tempMode);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(fx.Folder));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(fx.StorePath));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(fx.BackupPath));
    }

    [Fact]
    public void A_store_folder_left_open_by_an_older_build_is_tightened()
    {
        using var fx = new StoreFixture();
        fx.Put(fx.StorePath, """{"UserEarning": 500}""");
        fx.Put(fx.BackupPath, """{"UserEarning": 400}""");
        // The modes are set after the files are written, because Put creates them with the
        // process's default modes.
        File.SetUnixFileMode(fx.Folder, Shared);
        File.SetUnixFileMode(fx.StorePath, OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(fx.BackupPath, OwnerReadWrite | UnixFileMode.OtherWrite);

        // Opening alone must tighten the modes; nothing is saved here.
        Assert.Equal(500, fx.Open().GetInt("UserEarning"));

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(fx.Folder));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(fx.StorePath));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(fx.BackupPath));
    }

    [Fact]
    public void A_chosen_folder_that_holds_other_things_keeps_its_mode_and_the_store_files_are_still_private()
    {
        using var fx = new StoreFixture();
        // This one foreign file is what makes the folder count as not the store's own.
        fx.Put(Path.Combine(fx.Folder, "notes.txt"), "the player's own file");
        File.SetUnixFileMode(fx.Folder, Shared);

        PreferenceStore store = fx.Open();
        store.SetInt("a", 1);
        store.Flush();

        Assert.Equal(Shared, File.GetUnixFileMode(fx.Folder));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(fx.StorePath));
        Assert.Contains(fx.StoreLogLines(), l => l.Contains(fx.Folder) && l.Contains("permissions are left"));
    }
}
