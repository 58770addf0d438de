/*
 * Checks which opener DesktopPlatform.OpenUrl picks when several folders hold one. A callback
 * takes the place of the process start: it records the ProcessStartInfo and reports success, so
 * nothing is launched. The decoys come before the right folder in the search path, so a search
 * that accepted them would stop there first.
 */
using System.Diagnostics;
using Townbus.Desktop.Platform;
using Townbus.Engine.Platform;
using Townbus.Tests.Storage;

namespace Townbus.Tests.Desktop;

/// <summary>Changes the process's current folder, so it runs alone.</summary>
[Collection(EnvironmentCollection.Name)]
public sealed class OpenerSearchTests
{
    [Fact]
    public void Only_xdg_open_in_a_full_path_of_PATH_is_run_never_one_in_the_current_or_a_relative_folder()
    {
        using var dir = new TempDirectory();
        string systemBin = Path.Combine(dir.Path, "bin");
        DesktopPlatformTests.PutOpener(systemBin);
        string here = Path.Combine(dir.Path, "downloads");
        DesktopPlatformTests.PutOpener(here);
        DesktopPlatformTests.PutOpener(Path.Combine(here, "relative"));
        var started = new List<ProcessStartInfo>();
        // On Unix an empty entry and "." both mean the current folder. The "empty" folder is a
        // full path that was never created, so the search also has to get past a missing one.
        string searchPath = string.Join(Path.PathSeparator, "", ".", "relative", Path.Combine(dir.Path, "empty"), systemBin);
        var platform = new DesktopPlatform(new Log(), offline: true, info => { started.Add(info); return true; }, searchPath);

        string previous = Environment.CurrentDirectory;
        Environment.CurrentDirectory = here;
        try
        {
            platform.OpenUrl("https://example.com/");
        }
        finally
        {
            // The current folder belongs to the whole process, so it is put back even if OpenUrl
            // throws, and before dir is deleted.
            Environment.CurrentDirectory = previous;
        }

        Assert.Equal(Path.Combine(systemBin, "xdg-open"), Assert.Single(started).FileName);
    }
}
