namespace Townbus.Desktop.Platform;

/// <summary>
/// Finds a system program the way a careful shell does, in the folders of PATH only. .NET's own
/// process start looks in the current folder first, so a program of that name left in the folder the
/// game was started from would run instead; starting the program by the full path found here cannot.
/// </summary>
public static class ExecutableSearch
{
    const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>The full path of <paramref name="name"/> in the first folder of <paramref name="searchPath"/> that holds it, or null.</summary>
    public static string? InPath(string name, string? searchPath)
    {
        if (string.IsNullOrEmpty(searchPath)) return null;
        foreach (string folder in searchPath.Split(Path.PathSeparator))
        {
            // An empty or relative entry means a folder relative to wherever the game was started.
            if (!Path.IsPathFullyQualified(folder)) continue;
            string candidate = Path.Combine(folder, name);
            if (IsExecutableFile(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The same search in this process's own PATH.</summary>
    public static string? InPath(string name) => InPath(name, Environment.GetEnvironmentVariable("PATH"));

    static bool IsExecutableFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        try { return (File.GetUnixFileMode(path) & AnyExecute) != 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
