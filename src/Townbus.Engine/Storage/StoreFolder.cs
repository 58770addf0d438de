using System.Runtime.Versioning;
using Townbus.Engine.Platform;

namespace Townbus.Engine.Storage;

/// <summary>
/// The store's folder and the fixed names inside it: the store, its backup, the temp files of saves
/// in progress and the copies moved aside. It is kept to its owner: folder 0700, files 0600.
/// </summary>
internal sealed class StoreFolder
{
    public const string BackupSuffix = ".bak";
    public const UnixFileMode PrivateFileMode = DiskFileSystem.PrivateFileMode;
    const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    readonly Log log;
    readonly IFileSystem files;

    public StoreFolder(string path, Log log, IFileSystem files)
    {
        this.files = files;
        Path = path;
        StorePath = System.IO.Path.Combine(path, PreferenceStore.FileName);
        BackupPath = StorePath + BackupSuffix;
        this.log = log;
    }

    public string Path { get; }
    public string StorePath { get; }
    public string BackupPath { get; }

    [UnsupportedOSPlatformGuard("windows")]
    static bool HasUnixModes => !OperatingSystem.IsWindows();

    /// <summary>Creates the folder when needed; returns why it cannot be used, or null.</summary>
    public Exception? Prepare()
    {
        bool existed = Directory.Exists(Path);
        try
        {
            if (!existed && HasUnixModes) Directory.CreateDirectory(Path, PrivateFolderMode);
            else if (!existed) Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e;
        }
        if (!existed) FlushParent();
        if (HasUnixModes) RestrictFolder(createdNow: !existed);
        return null;
    }

    // A new folder's own entry must reach the disk too, or a power cut could take the first save with it.
    void FlushParent()
    {
        if (System.IO.Path.GetDirectoryName(Path) is not string parent) return;
        try { files.FlushFolder(parent); }
        catch (IOException) { }   // the folder works all the same; only that first save is less sure
    }

    /// <summary>Creates an empty temp file and removes it; returns why saving cannot work, or null.</summary>
    public Exception? ProbeWritable()
    {
        string probe = AtomicFile.NewTempPath(StorePath);
        try
        {
            files.WriteNewFile(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(probe);
            return e;
        }
    }

    /// <summary>Removes the temp files of saves that an earlier run did not finish.</summary>
    public void RemoveStaleTemps()
    {
        int removed = AtomicFile.RemoveStaleTemps(StorePath);
        if (removed > 0) log.Write($"store: removed {removed} unfinished save(s) left in {Path} by an earlier run");
    }

    /// <summary>
    /// Moves anything but a file at the backup's name out of the way: the next save renames the store
    /// to that name, and a folder there would refuse every save for good.
    /// </summary>
    public void ClearBackupName()
    {
        if (!Directory.Exists(BackupPath)) return;
        string? aside = AsideCopy.Move(BackupPath, out string? problem);
        log.Write(aside is not null
            ? $"store: {BackupPath} is a folder, not a backup; moved it to {aside}"
            : $"store: {BackupPath} is a folder, not a backup, and cannot be moved aside ({problem}); saving will fail");
    }

    /// <summary>Keeps the store and its backup readable by their owner only, also when an older build made them.</summary>
    public void RestrictFiles()
    {
        if (!HasUnixModes) return;
        foreach (string file in new[] { StorePath, BackupPath })
        {
            var info = new FileInfo(file);
            // A link is left alone: changing its mode would change whatever it points at.
            if (!info.Exists || info.LinkTarget is not null || info.UnixFileMode == PrivateFileMode) continue;
            try { info.UnixFileMode = PrivateFileMode; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"store: cannot make {file} private to its owner: {e.Message}");
            }
        }
    }

    [UnsupportedOSPlatform("windows")]
    void RestrictFolder(bool createdNow)
    {
        var info = new DirectoryInfo(Path);
        try
        {
            if (info.UnixFileMode == PrivateFolderMode) return;
            // A folder the player pointed us at that holds other things keeps its mode: tightening their
            // home or a shared folder would break more than it protects.
            if (!createdNow && !IsOurs(info))
            {
                log.Write($"store: {Path} holds other files, so its permissions are left as they are; the store's files are private to their owner");
                return;
            }
            info.UnixFileMode = PrivateFolderMode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"store: cannot make the folder {Path} private to its owner: {e.Message}");
        }
    }

    bool IsOurs(DirectoryInfo info) =>
        AsideCopy.EntryExists(StorePath) || AsideCopy.EntryExists(BackupPath) || !info.EnumerateFileSystemInfos().Any();
}
