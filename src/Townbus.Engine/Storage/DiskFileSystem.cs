using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Townbus.Engine.Storage;

/// <summary>The real disk.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static DiskFileSystem Instance { get; } = new();

    DiskFileSystem() { }

    [UnsupportedOSPlatformGuard("windows")]
    static bool HasUnixModes => !OperatingSystem.IsWindows();

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
        // Creating exclusively refuses a link or anything else already in the way.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (HasUnixModes) options.UnixCreateMode = PrivateFileMode;
        using var stream = new FileStream(path, options);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination, string? backup)
    {
        if (backup is not null && File.Exists(destination))
            File.Replace(source, destination, backup, ignoreMetadataErrors: true);
        else
            File.Move(source, destination, overwrite: true);
    }

    public void FlushFolder(string folder) => DirectorySync.Flush(folder);

    public Stream OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        SafeFileHandle handle = NoFollowOpen.ForAppend(path, PrivateFileMode);
        try
        {
            // A file an older build made with looser permissions is tightened through the handle, never through a path.
            File.SetUnixFileMode(handle, PrivateFileMode);
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>open(2) with O_NOFOLLOW, which .NET's file streams cannot ask for.</summary>
    static class NoFollowOpen
    {
        const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
        const int AccessDenied = 13, PermissionDenied = 1;

        // The flag's value differs between processor families.
        static int NoFollow => RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le => 0x8000,
            _ => 0x20000,
        };

        public static SafeFileHandle ForAppend(string path, UnixFileMode mode)
        {
            // Non-blocking, so a pipe in the file's place fails at once instead of waiting for a reader.
            int fd = open(path, WriteOnly | Create | Append | NonBlocking | CloseOnExec | NoFollow, (int)mode);
            if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
            int error = Marshal.GetLastPInvokeError();
            string message = $"{Marshal.GetPInvokeErrorMessage(error)} : '{path}'";
            if (error is AccessDenied or PermissionDenied) throw new UnauthorizedAccessException(message);
            throw new IOException(message, error);
        }

        [DllImport("libc", SetLastError = true)]
        static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    }
}
