using System.ComponentModel;
using System.Diagnostics;
using Townbus.Desktop.Platform;
using Townbus.Engine.Platform;

namespace Townbus.Tests.Desktop;

public class DesktopPlatformTests
{
    readonly List<ProcessStartInfo> started = new();
    readonly Log log = new();

    DesktopPlatform Platform(Func<ProcessStartInfo, bool>? starter = null)
        => new(log, offline: true, starter ?? (info => { started.Add(info); return true; }));

    [Theory]
    [InlineData("https://example.com/buses?id=1&x=2")]
    [InlineData("http://example.com/a b;rm -rf ~|$(reboot)")]
    [InlineData("https://example.com/'\"`")]
    public void An_address_goes_to_xdg_open_as_its_only_argument_without_a_shell(string address)
    {
        Platform().OpenUrl(address);
        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(info.ArgumentList));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_but_a_web_address_never_starts_a_process(string address)
    {
        DesktopPlatform platform = Platform();
        platform.OpenUrl(address);
        Assert.Empty(started);
        Assert.Empty(platform.OpenedUrls);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_missing_xdg_open_is_logged_instead_of_crashing()
    {
        DesktopPlatform platform = Platform(_ => throw new Win32Exception(2, "No such file or directory"));
        platform.OpenUrl("https://example.com/");
        Assert.Contains("cannot open https://example.com/", Assert.Single(log.Lines));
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
