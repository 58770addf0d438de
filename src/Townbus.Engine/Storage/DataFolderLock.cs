namespace Townbus.Engine.Storage;

/// <summary>
/// Keeps one copy of the game at a time saving into a data folder: an exclusive lock on a file in it,
/// held while the game runs and let go by the system when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "townbus.lock";

    // What Linux says when the lock is taken already.
    const int WouldBlock = 11;

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null with <paramref name="heldElsewhere"/> true when
    /// another copy holds it; null with it false when the lock file cannot be made (the folder's own
    /// checks then say why the folder cannot be used).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DiskFileSystem.PrivateFileMode;
        string path = Path.Combine(folder, FileName);
        // The lock is never taken through a link, which could make a file wherever it points.
        if (AsideCopy.IsLink(path) && AsideCopy.Move(path, out _) is null) return null;
        try
        {
            // On Linux an unshared stream holds an advisory lock on the file for as long as it is open.
            return new DataFolderLock(new FileStream(path, options));
        }
        catch (IOException e) when (e.HResult == WouldBlock)
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
