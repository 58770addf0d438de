namespace Townbus.Engine.Storage;

/// <summary>Reads one copy of the store: a small regular file, then its strict format.</summary>
internal static class StoreFileReader
{
    public static StoreReadResult Read(string path)
    {
        BoundedFileRead file = BoundedFileReader.Read(path, StoreFormat.MaxFileBytes);
        if (file.Missing) return StoreReadResult.Missing;
        if (file.Problem is string problem) return StoreReadResult.Unusable(problem);
        return StoreFormat.Parse(file.Bytes);
    }
}
