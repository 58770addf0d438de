using Townbus.Engine.Storage;

namespace Townbus.Engine.Platform;

/// <summary>
/// The diagnostic log: plain lines the player never sees. Kept in memory for tests and, once a
/// file is attached, appended to it as they come; lines written before that reach the file when it
/// is attached. Writing a line never throws: a disk that refuses the log is noted once and the
/// lines stay in memory.
/// </summary>
public sealed class Log : IDisposable
{
    const int MaxLinesKept = 20_000;

    /// <summary>Lines kept for a file that is not attached yet; a run that never attaches one keeps no more.</summary>
    const int MaxLinesBeforeFile = 1_000;

    readonly List<string> lines = new();
    readonly List<string> beforeFile = new();
    StreamWriter? file;
    string? filePath;
    bool fileGivenUp;

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Every line written so far, also those the memory has let go of.</summary>
    public long LinesWritten { get; private set; }

    /// <summary>Echoes every line to standard error as well (the desktop's --verbose).</summary>
    public bool EchoToStandardError { get; set; }

    public void Write(string line)
    {
        line = LogText.OneLine(line);
        Remember(line);
        if (file is not null) Append(line);
        else if (!fileGivenUp && beforeFile.Count < MaxLinesBeforeFile) beforeFile.Add(line);
        if (EchoToStandardError) Echo(line);
    }

    /// <summary>
    /// Appends the lines so far and every later line to <paramref name="path"/>. A link in its place is
    /// moved aside rather than followed; a file that cannot be opened is reported and skipped.
    /// </summary>
    public void AttachFile(string path, IFileSystem? files = null)
    {
        if (AsideCopy.IsLink(path) && !MoveLinkAside(path))
        {
            fileGivenUp = true;
            beforeFile.Clear();
            return;
        }
        try
        {
            file = new StreamWriter((files ?? DiskFileSystem.Instance).OpenAppend(path));
            filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileGivenUp = true;
            beforeFile.Clear();
            Write($"log: cannot write {path}: {e.Message}");
            return;
        }
        foreach (string earlier in beforeFile)
            if (file is not null) Append(earlier);
        beforeFile.Clear();
    }

    // Appending through a link would write to, and change the mode of, whatever it points at.
    bool MoveLinkAside(string path)
    {
        string? target = new FileInfo(path).LinkTarget;
        string? aside = AsideCopy.Move(path, out string? problem);
        Write(aside is not null
            ? $"log: {path} was a link to {target}; moved the link to {aside} and started a new log"
            : $"log: {path} is a link to {target} and cannot be moved aside ({problem}); the log stays in memory");
        return aside is not null;
    }

    void Remember(string line)
    {
        if (lines.Count >= MaxLinesKept) lines.RemoveRange(0, MaxLinesKept / 2);
        lines.Add(line);
        LinesWritten++;
    }

    void Append(string line)
    {
        try
        {
            file!.WriteLine(line);
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUpFile(e);
        }
    }

    // Only memory is left: the line about it must not go near the file again.
    void GiveUpFile(Exception e)
    {
        CloseQuietly();
        fileGivenUp = true;
        Remember(LogText.OneLine($"log: cannot write {filePath} any more ({DiskFault.Describe(e)}); later lines are kept in memory only"));
    }

    static void Echo(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    void CloseQuietly()
    {
        StreamWriter? closing = file;
        file = null;
        try { closing?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => CloseQuietly();
}
