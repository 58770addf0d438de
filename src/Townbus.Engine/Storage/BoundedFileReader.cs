namespace Townbus.Engine.Storage;

/// <summary>
/// Reads a small file the player's machine holds without trusting what is there: a regular file
/// only, its size checked before anything is read, and no more than the limit ever read, whatever
/// the entry turns out to be.
/// </summary>
public static class BoundedFileReader
{
    public static BoundedFileRead Read(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return BoundedFileRead.Unusable("it is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) return AsideCopy.IsLink(path) ? BrokenLink(info) : BoundedFileRead.Absent;
        if (info.LinkTarget is not null)
        {
            // A link's own size says nothing about what it points at, so look at the end of the chain.
            if (Target(info) is not FileInfo { Exists: true } target) return BrokenLink(info);
            info = target;
        }
        // Pipes and devices report no size, so they are refused here and never opened: opening a pipe waits for a writer.
        if (info.Length == 0) return BoundedFileRead.Unusable("it is empty or not a regular file");
        if (info.Length > maxBytes) return TooLarge(maxBytes);
        try
        {
            byte[] bytes = ReadAtMost(path, maxBytes + 1, out int count);
            if (count > maxBytes) return TooLarge(maxBytes);
            return BoundedFileRead.Read(bytes[..count]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return BoundedFileRead.Unusable($"it cannot be read: {e.Message}");
        }
    }

    static BoundedFileRead BrokenLink(FileInfo link) =>
        BoundedFileRead.Unusable($"it is a link to {link.LinkTarget}, which is not a readable file");

    static FileSystemInfo? Target(FileInfo link)
    {
        try
        {
            return link.ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException)
        {
            return null;   // a loop of links
        }
    }

    static BoundedFileRead TooLarge(int maxBytes) => BoundedFileRead.Unusable($"it is larger than {Size(maxBytes)}");

    static string Size(int bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MiB" : $"{bytes / 1024} KiB";

    static byte[] ReadAtMost(string path, int limit, out int count)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var bytes = new byte[(int)Math.Min(stream.Length + 1, limit)];
        count = 0;
        while (count < bytes.Length)
        {
            int read = stream.Read(bytes, count, bytes.Length - count);
            if (read == 0) break;
            count += read;
        }
        return bytes;
    }
}
