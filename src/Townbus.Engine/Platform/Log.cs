namespace Townbus.Engine.Platform;

/// <summary>
/// The diagnostic log: plain lines the player never sees. Kept in memory for tests and, when a
/// file is attached, appended to it as they come.
/// </summary>
public sealed class Log : IDisposable
{
    const int MaxLinesKept = 20_000;
    readonly List<string> lines = new();
    StreamWriter? file;

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Echoes every line to standard error as well (the desktop's --verbose).</summary>
    public bool EchoToStandardError { get; set; }

    public void Write(string line)
    {
        if (lines.Count >= MaxLinesKept) lines.RemoveRange(0, MaxLinesKept / 2);
        lines.Add(line);
        file?.WriteLine(line);
        file?.Flush();
        if (EchoToStandardError) Console.Error.WriteLine(line);
    }

    /// <summary>Appends every later line to <paramref name="path"/>; a file that cannot be opened is reported and skipped.</summary>
    public void AttachFile(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            file = new StreamWriter(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"log: cannot write {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
