using System.Runtime.InteropServices;

namespace Townbus.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's standard output and error pointed at /dev/null.
/// Opening a sound device on a machine without one makes the sound libraries print dozens of
/// lines; the game reports that case itself, in one line of its log.
/// </summary>
static partial class QuietStandardError
{
    const int WriteOnly = 1;
    static readonly int[] streams = [1, 2];

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        var saved = new int[streams.Length];
        Array.Fill(saved, -1);
        int nullDevice = -1;
        try
        {
            Flush(IntPtr.Zero);
            nullDevice = Open("/dev/null", WriteOnly);
            for (int i = 0; i < streams.Length && nullDevice >= 0; i++)
            {
                saved[i] = Dup(streams[i]);
                if (saved[i] >= 0) Dup2(nullDevice, streams[i]);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        try
        {
            action();
        }
        finally
        {
            try { Flush(IntPtr.Zero); } catch (EntryPointNotFoundException) { }
            for (int i = 0; i < streams.Length; i++)
            {
                if (saved[i] < 0) continue;
                Dup2(saved[i], streams[i]);
                Close(saved[i]);
            }
            if (nullDevice >= 0) Close(nullDevice);
        }
    }

    // C's own buffers must be emptied while the streams still point where they should.
    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(IntPtr stream);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
