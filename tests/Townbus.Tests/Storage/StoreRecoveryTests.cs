/*
 * Covers what opening a store does when the files in its folder are damaged, missing, oddly
 * formed, not files at all, or in use by another copy of the game. The tests plant the files
 * through StoreFixture, open the store, and check the values, the folder's entries and the log
 * lines. An unusable store or backup is renamed with a numbered .corrupt suffix, values come from
 * the backup if it is good, and otherwise the store starts empty. Each StoreFixture.Open replaces
 * the log, so log checks see only the latest opening.
 */
using System.Runtime.InteropServices;
using System.Text;
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

public sealed class StoreRecoveryTests
{
    /// <summary>
    /// Holds two keys, so the tests can tell a full restore from one that brings back UserEarning
    /// alone.
    /// </summary>
    const string GoodBackup = """{"UserEarning": 1200, "LevelLocked": 3}""";

    /// <summary>
    /// Columns are the case name, the file's bytes and a phrase the log line must contain. The
    /// range rows lie one beyond int.MaxValue and int.MinValue; the 400 digits exceed even a double
    /// and must still be reported as out of range. In the broken UTF-8 row, 0xC3 starts a two-byte
    /// sequence that 0x28 cannot continue. The last row is valid JSON padded to 8 bytes over the
    /// limit, so only its size can be the reason for refusing it.
    /// </summary>
    public static TheoryData<string, byte[], string> HostileFiles() => new()
    {
        { "plain text", Text("hello"), "not valid JSON" },
        { "cut off mid-write", Text("""{"UserEarning": 15"""), "not valid JSON" },
        { "only whitespace", Text("  \n "), "not valid JSON" },
        { "empty", [], "empty" },
        { "a list", Text("[1, 2]"), "not a JSON object" },
        { "a bare number", Text("42"), "not a JSON object" },
        { "text value", Text("""{"UserEarning": "1200"}"""), "is text" },
        { "boolean value", Text("""{"UserEarning": true}"""), "is a boolean" },
        { "null value", Text("""{"UserEarning": null}"""), "is null" },
        { "nested object", Text("""{"UserEarning": {"cash": 1}}"""), "is an object" },
        { "nested list", Text("""{"UserEarning": [1]}"""), "is a list" },
        { "fraction", Text("""{"UserEarning": 12.5}"""), "not a whole number" },
        { "exponent", Text("""{"UserEarning": 1e3}"""), "not a whole number" },
        { "above the range", Text("""{"UserEarning": 2147483648}"""), "outside the 32-bit" },
        { "below the range", Text("""{"UserEarning": -2147483649}"""), "outside the 32-bit" },
        { "huge number", Text("{\"UserEarning\": " + new string('9', 400) + "}"), "outside the 32-bit" },
        { "duplicate key", Text("""{"UserEarning": 1, "LevelLocked": 2, "UserEarning": 999999}"""), "\"UserEarning\" appears more than once" },
        { "second object after the first", Text("""{"a": 1}{"b": 2}"""), "not valid JSON" },
        { "garbage after the object", Text("""{"a": 1} trailing"""), "not valid JSON" },
        { "comment", Text("""{"a": 1 /* note */}"""), "not valid JSON" },
        { "trailing comma", Text("""{"a": 1,}"""), "not valid JSON" },
        { "broken UTF-8 in a key", [.. Text("{\""), 0xC3, 0x28, .. Text("\": 1}")], "not valid JSON" },
        { "valid but over 1 MiB", Text("{\"a\": 1" + new string(' ', StoreFormat.MaxFileBytes) + "}"), "larger than 1 MiB" },
    };

    /// <summary>
    /// The backup is good in each case, so the outcome depends on the store file alone; the damaged
    /// bytes must survive the move unchanged for later inspection.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_store_file_is_moved_aside_untouched_with_one_line_and_the_backup_is_used(string what, byte[] contents, string reason)
    {
        using var fx = new StoreFixture();
        fx.Put(fx.StorePath, contents);
        fx.Put(fx.BackupPath, GoodBackup);

        PreferenceStore store = fx.Open();

        Assert.Equal(1200, store.GetInt("UserEarning"));
        Assert.Equal(3, store.GetInt("LevelLocked"));
        Assert.Equal(contents, File.ReadAllBytes(fx.StorePath + ".corrupt-1"));
        string line = Assert.Single(fx.StoreLogLines());
        // The single line must name the file, the reason, where the file went and what was used
        // instead.
        Assert.True(line.Contains(fx.StorePath) && line.Contains(reason) && line.Contains("corrupt-1") && line.Contains("backup"),
            $"{what}: {line}");
    }

    [Fact]
    public void Without_a_backup_the_game_starts_from_defaults_and_saves_a_fresh_store()
    {
        using var fx = new StoreFixture();
        fx.Put(fx.StorePath, "{oops");

        PreferenceStore store = fx.Open();
        Assert.Empty(store.Snapshot());
        Assert.Contains("starting from defaults", Assert.Single(fx.StoreLogLines()));

        store.SetInt("UserEarning", 500);
        store.Flush();
        // This opens the store again, as a next run would; the empty log below therefore belongs
        // to this second opening, not to the one that found the damage.
        Assert.Equal(500, fx.Open().GetInt("UserEarning"));
        Assert.Empty(fx.StoreLogLines());
        // There is no .bak entry: the first save had no good store to keep as a backup.
        Assert.Equal(new[] { "progress.json", "progress.json.corrupt-1" }, fx.Entries());
    }

    [Fact]
    public void A_bad_backup_is_moved_aside_too_each_with_its_own_line()
    {
        using var fx = new StoreFixture();
        // The store is valid JSON of the wrong kind and the backup has a value of the wrong type,
        // so both are refused for their content.
        fx.Put(fx.StorePath, "[]");
        fx.Put(fx.BackupPath, """{"UserEarning": "lots"}""");

        PreferenceStore store = fx.Open();

        Assert.Empty(store.Snapshot());
        Assert.Equal(new[] { "progress.json.bak.corrupt-1", "progress.json.corrupt-1" }, fx.Entries());
        string[] lines = fx.StoreLogLines();
        Assert.Equal(2, lines.Length);
        // The store is tried before the backup, and the lines keep that order; only the last one
        // can say that defaults are used. The text " is unusable" right after the path keeps the
        // store's line from matching the backup's, whose path begins the same way.
        Assert.Contains(fx.StorePath + " is unusable", lines[0]);
        Assert.Contains(fx.BackupPath + " is unusable", lines[1]);
        Assert.Contains("starting from defaults", lines[1]);
    }

    [Fact]
    public void Earlier_copies_moved_aside_are_never_overwritten()
    {
        // Suffixes 1 and 2 are taken, so the new copy must get 3.
        using var fx = new StoreFixture();
        fx.Put(fx.StorePath + ".corrupt-1", "first");
        fx.Put(fx.StorePath + ".corrupt-2", "second");
        fx.Put(fx.StorePath, "third");

        fx.Open();

        Assert.Equal("first", File.ReadAllText(fx.StorePath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(fx.StorePath + ".corrupt-2"));
        Assert.Equal("third", File.ReadAllText(fx.StorePath + ".corrupt-3"));
    }

    [Fact]
    public void Progress_recovered_from_the_backup_is_written_back_at_once()
    {
        using var fx = new StoreFixture();
        fx.Put(fx.StorePath, "garbage");
        fx.Put(fx.BackupPath, GoodBackup);

        PreferenceStore store = fx.Open();
        // The restored values count as unsaved changes. Without that, the flush would have nothing
        // to write and the store file would still be missing on the next run.
        Assert.True(store.IsDirty);
        store.Flush();

        // The next run finds a good store, even though nothing changed in this one.
        Assert.Equal(1200, fx.Open().GetInt("UserEarning"));
        Assert.Empty(fx.StoreLogLines());
    }

    [Fact]
    public void A_missing_store_with_a_backup_beside_it_continues_from_the_backup()
    {
        using var fx = new StoreFixture();
        fx.Put(fx.BackupPath, GoodBackup);

        // A missing store has nothing to move aside, but it is still logged, because a backup
        // beside it shows that there was progress to lose.
        Assert.Equal(1200, fx.Open().GetInt("UserEarning"));
        Assert.Contains("missing", Assert.Single(fx.StoreLogLines()));
    }

    public static TheoryData<string, string, int> AcceptedFiles() => new()
    {
        { "byte order mark", "\uFEFF{\"a\": 5}", 5 },
        { "escaped key", """{"\u0061": 5}""", 5 },
        { "spread over lines", "{\n  \"a\"\t:\r\n -5\n}\n\n", -5 },
        { "smallest value", """{"a": -2147483648}""", int.MinValue },
        { "minus zero", """{"a": -0}""", 0 },
    };

    [Theory]
    [MemberData(nameof(AcceptedFiles))]
    public void Files_that_differ_from_ours_only_in_form_load_without_complaint(string what, string text, int expected)
    {
        using var fx = new StoreFixture();
        fx.Put(fx.StorePath, text);

        PreferenceStore store = fx.Open();

        // The default of 99 matches no expected value, so a key that failed to load cannot pass,
        // not even in the row that expects 0.
        Assert.True(expected == store.GetInt("a", 99), what);
        Assert.Empty(fx.StoreLogLines());
        Assert.Equal(new[] { "progress.json" }, fx.Entries());
    }

    [Fact]
    public void A_folder_in_place_of_the_store_is_moved_aside()
    {
        using var fx = new StoreFixture();
        // Creates the data folder and a folder named like the store in one call; the inner folder
        // shows later that the contents moved along with it.
        Directory.CreateDirectory(Path.Combine(fx.StorePath, "inside"));
        fx.Put(fx.BackupPath, GoodBackup);

        Assert.Equal(1200, fx.Open().GetInt("UserEarning"));
        Assert.True(Directory.Exists(Path.Combine(fx.StorePath + ".corrupt-1", "inside")));
        Assert.Contains("folder", Assert.Single(fx.StoreLogLines()));
    }

    /// <summary>
    /// The store itself is good here, so the blocked backup path matters only when a save needs to
    /// put the previous store there.
    /// </summary>
    [Fact]
    public void A_folder_in_place_of_the_backup_is_moved_aside_so_that_saves_work()
    {
        using var fx = new StoreFixture();
        fx.SaveRun(("UserEarning", 500));
        Directory.CreateDirectory(Path.Combine(fx.BackupPath, "inside"));

        PreferenceStore store = fx.Open();
        store.SetInt("UserEarning", 700);
        store.Flush();
        // The second save has to replace a backup that already exists. Each save keeps the store
        // before it, so the backup ends at 700 while the store holds 900.
        store.SetInt("UserEarning", 900);
        store.Flush();

        Assert.Equal(900, fx.Open().GetInt("UserEarning"));
        Assert.Equal(700, StoreFormat.Parse(File.ReadAllBytes(fx.BackupPath)).Values!["UserEarning"]);
        Assert.True(Directory.Exists(Path.Combine(fx.BackupPath + ".corrupt-1", "inside")));
    }

    /// <summary>
    /// The first opener holds the folder; a later one can read and even set values, but its flush
    /// must leave the disk alone.
    /// </summary>
    [Fact]
    public void A_second_copy_of_the_game_reads_the_progress_and_never_saves_over_the_first()
    {
        using var fx = new StoreFixture();
        fx.SaveRun(("UserEarning", 500));
        var locked = new StoreOptions { LockFolder = true };
        using PreferenceStore first = PreferenceStore.Open(fx.Folder, new Log(), locked);
        var notices = new Notices();
        var secondLog = new Log();

        using PreferenceStore second = PreferenceStore.Open(fx.Folder, secondLog, new StoreOptions { LockFolder = true, Notices = notices });
        Assert.Equal(500, second.GetInt("UserEarning"));
        // Both copies change the same key, and the second flushes first, so its 1 would be on disk
        // before the first copy saves.
        second.SetInt("UserEarning", 1);
        second.Flush();
        first.SetInt("UserEarning", 800);
        first.Flush();

        Assert.True(second.HeldByAnotherCopy);
        Assert.False(second.IsPersistent);
        Assert.Equal(PreferenceStore.AnotherCopyNotice, Assert.Single(notices.All).Text);
        Assert.Contains("another copy", Assert.Single(secondLog.Lines));
        // Opened while both copies are still alive; 800 is the first copy's save.
        Assert.Equal(800, fx.Open().GetInt("UserEarning"));

        // Ends the first copy's hold on the folder. The second is still open at this point, so the
        // next opening also shows that a refused copy holds nothing itself.
        first.Dispose();
        using PreferenceStore later = PreferenceStore.Open(fx.Folder, new Log(), locked);
        Assert.True(later.IsPersistent);
    }

    [Fact]
    public void A_pipe_or_a_broken_link_in_place_of_the_store_is_moved_aside_without_ever_waiting_on_it()
    {
        // Returns early elsewhere, so on other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var fx = new StoreFixture();
        Directory.CreateDirectory(fx.Folder);
        // Opening a pipe for reading blocks until a writer appears, so a store that simply opened
        // this path would hang the test. The mode is 600 in octal, and mkfifo returns 0 on
        // success.
        Assert.Equal(0, MakeFifo(fx.StorePath, 0b110_000_000));
        // The target does not exist, so an existence check that follows the link reports nothing
        // there, although the name is taken.
        File.CreateSymbolicLink(fx.BackupPath, Path.Combine(fx.Folder, "nowhere"));

        PreferenceStore store = fx.Open();

        Assert.Empty(store.Snapshot());
        Assert.Equal(new[] { "progress.json.bak.corrupt-1", "progress.json.corrupt-1" }, fx.Entries());
        Assert.Equal(2, fx.StoreLogLines().Length);
    }

    /// <summary>
    /// .NET has no call of its own for creating a named pipe at a path like this, so the C library
    /// is called directly, with the path passed as UTF-8.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Adds no byte order mark, so the rows contain exactly the bytes they spell out.
    /// </summary>
    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
}
