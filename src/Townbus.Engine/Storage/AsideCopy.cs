namespace Townbus.Engine.Storage;

/// <summary>
/// Moves an unusable file (or a folder, a pipe, a link) out of the way under a new name beside it,
/// "….corrupt-N", never overwriting an earlier one and never deleting anything.
/// </summary>
public static class AsideCopy
{
    public const string Marker = ".corrupt-";
    const int MaxCopies = 10_000;

    /// <summary>Renames <paramref name="entry"/> to the first free name; returns it, or null with the reason.</summary>
    public static string? Move(string entry, out string? problem)
    {
        problem = null;
        for (int n = 1; n <= MaxCopies; n++)
        {
            string aside = entry + Marker + n;
            if (EntryExists(aside)) continue;
            try
            {
                // A link is renamed itself; what it points at is never touched.
                if (Directory.Exists(entry) && new DirectoryInfo(entry).LinkTarget is null) Directory.Move(entry, aside);
                else File.Move(entry, aside, overwrite: false);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                if (!EntryExists(aside)) return null;
            }
        }
        problem ??= $"{MaxCopies} copies are moved aside already";
        return null;
    }

    /// <summary>True when anything at all is at <paramref name="path"/>, a broken link included.</summary>
    public static bool EntryExists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>True when <paramref name="path"/> is a symbolic link, whatever it points at.</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
