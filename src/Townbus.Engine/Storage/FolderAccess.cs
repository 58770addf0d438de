using System.Runtime.InteropServices;

namespace Townbus.Engine.Storage;

/// <summary>
/// Whether a folder the player named can hold the game's files, asked without creating anything:
/// the folder itself, or the nearest folder above it that exists, must be a folder this user may write in.
/// </summary>
public static class FolderAccess
{
    const int WriteOk = 2, SearchOk = 1;

    /// <summary>Why <paramref name="folder"/> (a full path) cannot be used, in one phrase, or null when it can.</summary>
    public static string? WhyUnusable(string folder)
    {
        string? existing = folder;
        while (existing is not null && !AsideCopy.EntryExists(existing)) existing = Path.GetDirectoryName(existing);
        if (existing is null) return null;
        string where = existing == folder ? "it" : existing;
        if (!Directory.Exists(existing)) return $"{where} is a file, not a folder";
        if (WhyNotWritable(existing) is string refused) return existing == folder ? refused : $"it cannot be created in {existing}: {refused}";
        return null;
    }

    static string? WhyNotWritable(string folder)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (access(folder, WriteOk | SearchOk) == 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;   // the store's own checks still stand
        }
        int error = Marshal.GetLastPInvokeError();
        return DiskFault.Describe(new IOException(Marshal.GetPInvokeErrorMessage(error), error));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
