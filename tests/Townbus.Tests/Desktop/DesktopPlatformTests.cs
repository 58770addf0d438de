/*
 * Tests how DesktopPlatform hands web addresses to the desktop's opener, which addresses it
 * refuses, and what it logs and shows when opening fails. The constructor puts a stub opener into
 * a temporary bin folder, and Platform() builds an offline platform that searches there and
 * records start requests in a list instead of running them. The tests then read that list, the log
 * and the platform's notices. xUnit creates a new instance per test case, so this shared state
 * starts empty.
 */
using System.ComponentModel;
using System.Diagnostics;
using Townbus.Desktop.Platform;
using Townbus.Engine.Platform;

namespace Townbus.Tests.Desktop;

public sealed class DesktopPlatformTests : IDisposable
{
    const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    readonly List<ProcessStartInfo> started = new();
    readonly Log log = new();
    readonly TempDirectory dir = new();
    readonly string systemBin;

    public DesktopPlatformTests()
    {
        systemBin = Path.Combine(dir.Path, "bin");
        PutOpener(systemBin);
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Outside Windows the script needs its execute bits to pass as a program; on Windows
    /// SetUnixFileMode would throw, so it is skipped.
    /// </summary>
    internal static string PutOpener(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, DesktopPlatform.Opener);
        File.WriteAllText(path, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, Executable);
        return path;
    }

    /// <summary>
    /// A null starter records the request and reports success; a null searchPath means the folder
    /// that holds the stub.
    /// </summary>
    DesktopPlatform Platform(Func<ProcessStartInfo, bool>? starter = null, string? searchPath = null)
        => new(log, offline: true, starter ?? (info => { started.Add(info); return true; }), searchPath ?? systemBin);

    [Theory]
    [InlineData("https://example.com/buses?id=1&x=2")]
    [InlineData("http://example.com/a b;rm -rf ~|$(reboot)")]
    [InlineData("https://example.com/'\"`")]
    public void An_address_goes_to_xdg_open_as_its_only_argument_without_a_shell(string address)
    {
        Platform().OpenUrl(address);
        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal(Path.Combine(systemBin, "xdg-open"), info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        // The expected argument is the parsed and escaped address: the space in "a b" has to
        // arrive as %20.
        Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(info.ArgumentList));
    }

    [Fact]
    public void Without_xdg_open_in_PATH_nothing_runs_and_the_player_sees_the_address()
    {
        // An empty entry, the current folder and a folder that does not exist: none of these may
        // supply an opener.
        DesktopPlatform platform = Platform(searchPath: string.Join(Path.PathSeparator, "", ".", Path.Combine(dir.Path, "empty")));
        platform.OpenUrl("https://example.com/page");
        Assert.Empty(started);
        Assert.Contains("not installed", Assert.Single(log.Lines));
        Assert.Contains("https://example.com/page", Assert.Single(platform.Notices.All).Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("javascript:x\nstore: a forged line\r\n")]
    public void Anything_but_a_web_address_never_starts_a_process_and_is_logged_on_one_escaped_line(string address)
    {
        DesktopPlatform platform = Platform();
        platform.OpenUrl(address);
        Assert.Empty(started);
        Assert.Empty(platform.OpenedUrls);
        string line = Assert.Single(log.Lines);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        // Quote gives the escaped form, so a line break in the address cannot begin a second log
        // line.
        Assert.Contains(LogText.Quote(address), line);
    }

    [Fact]
    public void A_failing_xdg_open_is_logged_and_shown_instead_of_crashing()
    {
        // Process.Start throws this exception type when the program cannot be started.
        DesktopPlatform platform = Platform(_ => throw new Win32Exception(2, "No such file or directory"));
        platform.OpenUrl("https://example.com/");
        Assert.Contains("cannot open https://example.com/", Assert.Single(log.Lines));
        Assert.Contains("https://example.com/", Assert.Single(platform.Notices.All).Text);
    }

    [Fact]
    public void Offline_means_no_network_and_quit_is_remembered()
    {
        DesktopPlatform platform = Platform();
        Assert.False(platform.NetworkReachable);
        platform.Quit();
        Assert.True(platform.QuitRequested);
    }
}
