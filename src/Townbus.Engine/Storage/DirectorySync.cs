using System.Runtime.InteropServices;

namespace Townbus.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename inside it survives a power cut and not
/// only a crash. .NET has no call for it; on Linux it is open, fsync and close from libc.
/// </summary>
internal static class DirectorySync
{
    const int OpenReadOnly = 0;
    const int OpenCloseOnExec = 0x80000;
    const int InvalidArgument = 22;

    static bool unavailable;

    // The flag's value differs between processor families.
    static int OpenDirectoryOnly => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le => 0x4000,
        _ => 0x10000,
    };

    public static void Flush(string directory)
    {
        if (!OperatingSystem.IsLinux() || unavailable) return;
        try
        {
            FlushNow(directory);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    static void FlushNow(string directory)
    {
        int fd = NativeMethods.open(directory, OpenReadOnly | OpenDirectoryOnly | OpenCloseOnExec);
        if (fd < 0) throw Failure("open", directory);
        try
        {
            // Some file systems cannot sync a folder and say so; there is nothing more to do there.
            if (NativeMethods.fsync(fd) != 0 && Marshal.GetLastPInvokeError() != InvalidArgument)
                throw Failure("fsync", directory);
        }
        finally
        {
            NativeMethods.close(fd);
        }
    }

    static IOException Failure(string call, string directory)
    {
        int error = Marshal.GetLastPInvokeError();
        return new IOException($"{call} of the folder {directory} failed: {Marshal.GetPInvokeErrorMessage(error)}");
    }

    static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
