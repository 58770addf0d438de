namespace Townbus.Engine.Storage;

/// <summary>
/// Replaces a file so that at every moment its folder holds either the old contents or the new ones
/// in full, through a crash or a power cut: a new temp file beside it, created exclusively and
/// private to its owner, written to the disk, renamed over the file, and the folder written to the disk.
/// </summary>
public static class AtomicFile
{
    public const string TempMarker = ".tmp-";

    /// <summary>
    /// Writes <paramref name="contents"/> to <paramref name="path"/>; the previous file, if any, becomes
    /// <paramref name="backupPath"/> when one is given. Throws what the disk refused; the old file is then untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents, IFileSystem files, string? backupPath = null, Action<AtomicWriteStage>? stageReached = null)
    {
        string temp = NewTempPath(path);
        try
        {
            files.WriteNewFile(temp, contents);
            stageReached?.Invoke(AtomicWriteStage.TempWritten);
            files.Replace(temp, path, backupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        stageReached?.Invoke(AtomicWriteStage.Replaced);
        files.FlushFolder(Path.GetDirectoryName(path)!);
    }

    /// <summary>A name for a temp file of <paramref name="path"/> that no other write uses.</summary>
    public static string NewTempPath(string path) => path + TempMarker + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Removes the temp files of writes to <paramref name="path"/> that an earlier run did not finish; returns how many.</summary>
    public static int RemoveStaleTemps(string path)
    {
        int removed = 0;
        try
        {
            foreach (string temp in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + TempMarker + "*"))
                if (TryDelete(temp)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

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
