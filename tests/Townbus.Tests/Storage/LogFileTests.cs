/*
 * Checks what Log leaves in its file: lines written before attaching come first, a symbolic link
 * at the log's path is moved instead of followed, and control characters are escaped. Each test
 * uses a TempDirectory of its own and disposes the log before reading the file back.
 */
using Townbus.Engine.Platform;

namespace Townbus.Tests.Storage;

public sealed class LogFileTests
{
    [Fact]
    public void Lines_written_before_the_file_is_attached_reach_it_once_in_order()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "townbus.log");
        var log = new Log();
        log.Write("store: moved it aside");
        log.Write("second");

        log.AttachFile(path);
        log.Write("third");
        log.Dispose();

        Assert.Equal("store: moved it aside\nsecond\nthird\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_link_in_place_of_the_log_is_moved_aside_and_what_it_points_at_is_untouched()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDirectory();
        string target = Path.Combine(dir.Path, "someone-elses.txt");
        File.WriteAllText(target, "theirs");
        // These permissions are wider than the owner-only ones expected of the new log, so a
        // permission change that went through the link would show on the target.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        string path = Path.Combine(dir.Path, "townbus.log");
        File.CreateSymbolicLink(path, target);
        var log = new Log();

        log.AttachFile(path);
        log.Write("a line");
        log.Dispose();

        Assert.Equal("theirs", File.ReadAllText(target));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(target));
        // The link itself was renamed and still points at the target, while the log's path now
        // holds an ordinary file.
        Assert.Equal(target, new FileInfo(path + ".corrupt-1").LinkTarget);
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        string[] written = File.ReadAllLines(path);
        // The line about the move is written during attaching, so it precedes "a line".
        Assert.Contains("moved the link", written[0]);
        Assert.Equal("a line", written[1]);
    }

    [Fact]
    public void A_line_with_breaks_in_it_stays_one_line()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "townbus.log");
        var log = new Log();
        log.AttachFile(path);

        // Left as it is, the text after the newline would look like an entry from the store. Each
        // break or control character becomes visible text, such as a backslash and an n for the
        // newline, while the quotes stay unchanged.
        log.Write("browser: \"x\nstore: forged line\r\u2028\u0007\"");
        log.Dispose();

        Assert.Equal("browser: \"x\\nstore: forged line\\r\\u2028\\u0007\"", Assert.Single(File.ReadAllLines(path)));
    }
}
