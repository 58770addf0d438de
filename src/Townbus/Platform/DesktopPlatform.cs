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
    readonly Func<ProcessStartInfo, bool> startProcess;
    readonly bool offline;

    public DesktopPlatform(Log log, bool offline, Func<ProcessStartInfo, bool>? startProcess = null)
        : base(log, networkReachable: !offline && IsNetworkUp())
    {
        this.offline = offline;
        this.startProcess = startProcess ?? StartDetached;
        if (!offline) NetworkChange.NetworkAvailabilityChanged += OnNetworkChanged;
    }

    /// <summary>The command line that opens an address: the address is the only argument, never parsed by a shell.</summary>
    public static ProcessStartInfo OpenCommand(Uri address)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    protected override void Launch(Uri address)
    {
        try
        {
            if (!startProcess(OpenCommand(address))) log.Write($"browser: xdg-open did not start for {address.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Write($"browser: cannot open {address.AbsoluteUri}: {e.Message}");
        }
    }

    void OnNetworkChanged(object? sender, NetworkAvailabilityEventArgs e)
    {
        if (!offline) NetworkReachable = e.IsAvailable;
    }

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
