using System.Globalization;
using System.Runtime.InteropServices;

namespace Townbus.Desktop.Platform;

/// <summary>
/// Leaves a core to the game's own thread when the frame is drawn by the software rasteriser. Left to
/// itself the rasteriser starts a thread per core, and while the game's thread submits the next
/// triangles one of them waits for a core; a portion's pixels are done only when its last square
/// is, so the others then wait for that one. Measured on 15 cores, by turns: 14 threads drew 5-22 %
/// more frames than 15, and 12 fewer than 14. A player's own setting is kept, and a graphics card's
/// driver never reads it.
/// </summary>
public static partial class RasteriserThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Threads for a machine of <paramref name="cores"/>: all but one, and at least one.</summary>
    public static int For(int cores) => Math.Max(1, cores - 1);

    /// <summary>Sets the rasteriser's thread count unless it was set; must come before the display is first asked about.</summary>
    public static void LeaveOneCore()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        string threads = For(Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        try
        {
            // The driver reads the process's own environment, which .NET's copy does not reach.
            if (setenv(Variable, threads, 0) != 0) return;
            Environment.SetEnvironmentVariable(Variable, threads);
            SetByGame = true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>True when <see cref="LeaveOneCore"/> chose the count, for the benchmark to say so.</summary>
    public static bool SetByGame { get; private set; }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
