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
    public const string TempMarker = ".tmp-";
    public const string AsideMarker = ".corrupt-";
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const int MaxAsideCopies = 10_000;

    readonly Log log;

    public StoreFolder(string path, Log log)
    {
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

    public string NewTempPath() => StorePath + TempMarker + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Creates the folder when needed; returns why it cannot be used, or null.</summary>
    public string? Prepare()
    {
        bool existed = Directory.Exists(Path);
        try
        {
            if (!existed && HasUnixModes) Directory.CreateDirectory(Path, PrivateFolderMode);
            else if (!existed) Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
        if (!existed) FlushParent();
        if (HasUnixModes) RestrictFolder(createdNow: !existed);
        return null;
    }

    // A new folder's own entry must reach the disk too, or a power cut could take the first save with it.
    void FlushParent()
    {
        if (System.IO.Path.GetDirectoryName(Path) is not string parent) return;
        try { DirectorySync.Flush(parent); }
        catch (IOException) { }   // the folder works all the same; only that first save is less sure
    }

    /// <summary>Saves once into a temp file and removes it; returns why saving cannot work, or null.</summary>
    public string? ProbeWritable()
    {
        string probe = NewTempPath();
        try
        {
            using (OpenTemp(probe)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>A new temp file beside the store, readable by its owner only from the moment it exists.</summary>
    public static FileStream OpenTemp(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (HasUnixModes) options.UnixCreateMode = PrivateFileMode;
        return new FileStream(path, options);
    }

    /// <summary>Removes the temp files of saves that an earlier run did not finish.</summary>
    public void RemoveStaleTemps()
    {
        int removed = 0;
        try
        {
            foreach (string temp in Directory.EnumerateFiles(Path, PreferenceStore.FileName + TempMarker + "*"))
                if (TryDelete(temp)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) log.Write($"store: removed {removed} unfinished save(s) left in {Path} by an earlier run");
    }

    /// <summary>Renames an unusable copy to the first free "….corrupt-N"; returns the new name, or null with the reason.</summary>
    public string? MoveAside(string entry, out string? problem)
    {
        problem = null;
        for (int n = 1; n <= MaxAsideCopies; n++)
        {
            string aside = entry + AsideMarker + n;
            if (EntryExists(aside)) continue;
            try
            {
                if (Directory.Exists(entry)) Directory.Move(entry, aside);
                else File.Move(entry, aside, overwrite: false);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                if (!EntryExists(aside)) return null;
            }
        }
        problem ??= $"{MaxAsideCopies} copies are moved aside already";
        return null;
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
        EntryExists(StorePath) || EntryExists(BackupPath) || !info.EnumerateFileSystemInfos().Any();

    static bool EntryExists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
