using System.Diagnostics;
using System.Net.NetworkInformation;
using Townbus.Engine.Platform;

namespace Townbus.Desktop.Platform;

/// <summary>
/// The platform of the desktop build: addresses open in the system browser through xdg-open,
/// reachability follows the machine's network state unless the player said --offline.
/// </summary>
public sealed class DesktopPlatform : RecordingPlatform, IDisposable
{
    public const string Opener = "xdg-open";

    readonly Func<ProcessStartInfo, bool> startProcess;
    readonly Func<string?> findOpener;
    readonly bool offline;

    // The system tells of a change on a thread of its own. The game sees it only between two frames,
    // so that every frame reads one state and a replay can give it back.
    volatile bool systemReachable;

    /// <param name="searchPath">The PATH that xdg-open is looked for in; the process's own when null.</param>
    public DesktopPlatform(Log log, bool offline, Func<ProcessStartInfo, bool>? startProcess = null, string? searchPath = null)
        : base(log, networkReachable: !offline && IsNetworkUp())
    {
        this.offline = offline;
        this.startProcess = startProcess ?? StartDetached;
        findOpener = searchPath is null ? () => ExecutableSearch.InPath(Opener) : () => ExecutableSearch.InPath(Opener, searchPath);
        systemReachable = NetworkReachable;
        if (!offline) NetworkChange.NetworkAvailabilityChanged += OnNetworkChanged;
    }

    /// <summary>The command line that opens an address: the opener by its full path, the address its only argument, never parsed by a shell.</summary>
    public static ProcessStartInfo OpenCommand(string openerPath, Uri address)
    {
        var info = new ProcessStartInfo(openerPath) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    protected override void Launch(Uri address)
    {
        if (findOpener() is not string opener)
        {
            Failed(address, $"{Opener} is not installed (it is in no folder of PATH)");
            return;
        }
        try
        {
            if (!startProcess(OpenCommand(opener, address))) Failed(address, $"{opener} did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Failed(address, e.Message);
        }
    }

    void Failed(Uri address, string why)
    {
        log.Write($"browser: cannot open {address.AbsoluteUri}: {why}");
        Notices.Post($"Cannot open {address.AbsoluteUri} here: open it in your browser.");
    }

    void OnNetworkChanged(object? sender, NetworkAvailabilityEventArgs e)
    {
        if (!offline) systemReachable = e.IsAvailable;
    }

    public override void BeforeFrame() => NetworkReachable = systemReachable;

    public void Dispose() => NetworkChange.NetworkAvailabilityChanged -= OnNetworkChanged;

    static bool IsNetworkUp()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    static bool StartDetached(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
        return process is not null;
    }
}
