namespace Townbus.Engine.Storage;

/// <summary>
/// The writes the game makes to the player's disk: saves, settings and the log. They go through
/// this one seam so that a test can make any of them fail as a full, read-only or forbidden disk does.
/// </summary>
public interface IFileSystem
{
    /// <summary>Creates a new file that must not exist yet (never through a link), private to its owner, and writes it to the disk.</summary>
    void WriteNewFile(string path, ReadOnlySpan<byte> contents);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>; the old destination becomes <paramref name="backup"/> when given.</summary>
    void Replace(string source, string destination, string? backup);

    /// <summary>Makes the folder's entries (a rename inside it) survive a power cut.</summary>
    void FlushFolder(string folder);

    /// <summary>Opens a file for appending, private to its owner, never following a link in its place.</summary>
    Stream OpenAppend(string path);
}
