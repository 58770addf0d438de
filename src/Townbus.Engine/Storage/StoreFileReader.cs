namespace Townbus.Engine.Storage;

/// <summary>
/// Reads one copy of the store without trusting it: the size is checked before anything is read,
/// and no more than the limit is ever read, whatever the entry turns out to be.
/// </summary>
internal static class StoreFileReader
{
    public static StoreReadResult Read(string path)
    {
        if (System.IO.Directory.Exists(path)) return StoreReadResult.Unusable("it is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) return StoreReadResult.Missing;
        if (info.LinkTarget is not null)
        {
            // A link's own size says nothing about what it points at, so look at the end of the chain.
            if (Target(info) is not FileInfo { Exists: true } target)
                return StoreReadResult.Unusable($"it is a link to {info.LinkTarget}, which is not a readable file");
            info = target;
        }
        // Pipes and devices report no size, so they are refused here and never opened.
        if (info.Length == 0) return StoreReadResult.Unusable("it is empty");
        if (info.Length > StoreFormat.MaxFileBytes) return TooLarge();
        try
        {
            byte[] bytes = ReadAtMost(path, StoreFormat.MaxFileBytes + 1, out int count);
            if (count > StoreFormat.MaxFileBytes) return TooLarge();
            return StoreFormat.Parse(bytes.AsSpan(0, count));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StoreReadResult.Unusable($"it cannot be read: {e.Message}");
        }
    }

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

    static StoreReadResult TooLarge() =>
        StoreReadResult.Unusable($"it is larger than {StoreFormat.MaxFileBytes / (1024 * 1024)} MiB");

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
