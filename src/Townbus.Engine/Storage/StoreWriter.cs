namespace Townbus.Engine.Storage;

/// <summary>
/// Replaces the store's file so that at every moment the folder holds either the old contents or
/// the new ones in full: temp file, flushed to disk, renamed over the store, folder flushed to disk.
/// The old contents stay behind as the backup.
/// </summary>
internal static class StoreWriter
{
    public static void Write(StoreFolder folder, byte[] contents, Action<StoreWriteStage>? stageReached)
    {
        string temp = folder.NewTempPath();
        try
        {
            WriteToDisk(temp, contents);
            stageReached?.Invoke(StoreWriteStage.TempWritten);
            MoveOverStore(folder, temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StoreFolder.TryDelete(temp);
            throw;
        }
        stageReached?.Invoke(StoreWriteStage.Replaced);
        DirectorySync.Flush(folder.Path);
    }

    static void WriteToDisk(string temp, byte[] contents)
    {
        using FileStream stream = StoreFolder.OpenTemp(temp);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
    }

    static void MoveOverStore(StoreFolder folder, string temp)
    {
        if (File.Exists(folder.StorePath))
            File.Replace(temp, folder.StorePath, folder.BackupPath, ignoreMetadataErrors: true);
        else
            File.Move(temp, folder.StorePath, overwrite: true);
    }
}
