/*
 * Starts the built executable through ExecutableTests.RunWith with a data folder, environment
 * changes and arguments, then reads its exit code and error stream. Three results are told apart:
 * 0 when the game runs but cannot save, 2 when a data folder or scene is refused, and 1 when the
 * home path is relative. The obstacle is set up before the launch and undone by a using or a
 * finally block. AssertRefused holds the shared rules for a refusal.
 */
using Townbus.Engine.Storage;
using Townbus.Tests.Storage;

namespace Townbus.Tests.Desktop;

/// <summary>The executable started on machines and folders that get in its way.</summary>
public class LaunchFaultTests
{
    /// <summary>
    /// Shared by the tests as the empty set of environment changes, so nothing may be added to it.
    /// </summary>
    static readonly Dictionary<string, string?> NoChanges = new();

    [TmpfsFact]
    public void A_full_disk_never_stops_the_game_and_the_player_is_told_why()
    {
        using var disk = new SmallTmpfs(kibibytes: 64);
        string data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        // The data folder has to exist before the disk fills up. Made afterwards, its creation
        // could fail, and the run would meet a different fault from a save that finds no room.
        disk.FillUp();

        (int exit, string output, string error) = ExecutableTests.RunWith(data, NoChanges, "--headless", "--frames", "120");

        // A failed save must not cut the run short, so the frames are counted as well as the exit
        // code. Single also fails when the message is repeated.
        Assert.Equal(0, exit);
        Assert.Contains("120 frames", output);
        Assert.Equal("townbus: Progress cannot be saved: the disk is full.", ExecutableTests.Lines(error).Single());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_saves_nothing()
    {
        using var dir = new TempDirectory();
        using DataFolderLock? first = DataFolderLock.TryTake(dir.Path, out _);
        // The test process itself holds the lock during the run, which makes the launched process
        // the second copy. Without the lock it would be the first, and the checks below would mean
        // nothing.
        Assert.NotNull(first);

        (int exit, _, string error) = ExecutableTests.RunWith(dir.Path, NoChanges, "--headless", "--frames", "10");

        Assert.Equal(0, exit);
        Assert.Contains("Another copy of Townbus is using this data folder", ExecutableTests.Lines(error).Single());
        // The one entry allowed is the lock file of the lock taken above; a progress or settings
        // file from the second copy would lengthen this list.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_in_one_line_with_exit_code_2()
    {
        using var dir = new TempDirectory();
        string file = Path.Combine(dir.Path, "progress-here");
        File.WriteAllText(file, "mine");

        AssertRefused(ExecutableTests.RunWith(file, NoChanges, "--headless", "--frames", "1"), "is a file, not a folder");
        // Here the given path does not exist and the file sits further up, so the check has to
        // look at the parents too and still give the same reason.
        AssertRefused(ExecutableTests.RunWith(Path.Combine(file, "below"), NoChanges, "--headless", "--frames", "1"), "is a file, not a folder");
        // A refusal must leave the player's file as it was.
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Fact]
    public void A_data_folder_the_game_may_not_write_is_refused_in_one_line_with_exit_code_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Root ignores file modes, so there a read-only disk stands in for a folder without permission.
        if (Environment.IsPrivilegedProcess)
        {
            // With root rights but no way to mount, neither obstacle can be made, so the test
            // passes without checking anything.
            if (!SmallTmpfs.CanMount) return;
            using var readOnly = new SmallTmpfs(kibibytes: 16, readOnly: true);
            AssertRefused(ExecutableTests.RunWith(readOnly.Path, NoChanges, "--headless", "--frames", "1"), "the disk is read-only");
            // An existing folder on the read-only disk and one still to be created fail at
            // different steps, hence the two messages.
            AssertRefused(ExecutableTests.RunWith(Path.Combine(readOnly.Path, "new"), NoChanges, "--headless", "--frames", "1"), "cannot be created in");
            return;
        }
        using var dir = new TempDirectory();
        // Read and execute without write: the folder can be listed and entered, but no file can be
        // made in it.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            AssertRefused(ExecutableTests.RunWith(dir.Path, NoChanges, "--headless", "--frames", "1"), "permission was refused");
        }
        finally
        {
            // Runs before dir is disposed, because the using ends only with the method, so the
            // clean-up meets an ordinary folder even after a failed assertion.
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void An_unknown_scene_is_refused_before_anything_is_made_on_disk()
    {
        using var dir = new TempDirectory();
        string data = Path.Combine(dir.Path, "new");

        AssertRefused(ExecutableTests.RunWith(data, NoChanges, "--headless", "--scene", "Nowhere"), "no scene named \"Nowhere\"");
        // The missing folder proves the order inside the game: the scene name is checked before
        // the data folder is created.
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// No data folder is passed and both XDG entries are null, which leaves HOME as the source of
    /// the path. The exit code is 1 here, not the 2 of a refused folder.
    /// </summary>
    [Fact]
    public void A_relative_home_is_named_as_the_reason()
    {
        (int exit, _, string error) = ExecutableTests.RunWith(null,
            new Dictionary<string, string?> { ["HOME"] = "relative/home", ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null }, "--headless", "--frames", "1");

        Assert.Equal(1, exit);
        Assert.Contains("HOME is \"relative/home\", which is not a full path", ExecutableTests.Lines(error).Single());
    }

    /// <summary>
    /// A refusal means code 2, an empty output stream and one prefixed error line. Single throws on
    /// no line as well as on two.
    /// </summary>
    static void AssertRefused((int Code, string Out, string Err) run, string reason)
    {
        Assert.Equal(2, run.Code);
        Assert.Equal("", run.Out);
        string line = ExecutableTests.Lines(run.Err).Single();
        Assert.StartsWith("townbus: ", line);
        Assert.Contains(reason, line);
    }
}
