namespace Townbus.Desktop.Platform;

/// <summary>Where the game keeps its files on a desktop that follows the XDG base directories.</summary>
public static class DesktopPaths
{
    const string AppFolder = "townbus";

    /// <summary>The progress store's folder: the override when given, else $XDG_DATA_HOME/townbus (~/.local/share/townbus).</summary>
    public static string DataDirectory(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return Path.Combine(BaseDirectory("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);
    }

    /// <summary>The desktop settings' folder: $XDG_CONFIG_HOME/townbus (~/.config/townbus).</summary>
    public static string ConfigDirectory() => Path.Combine(BaseDirectory("XDG_CONFIG_HOME", ".config"), AppFolder);

    static string BaseDirectory(string variable, string underHome)
    {
        // The XDG rules ignore relative values: they would depend on where the game was started.
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome);
    }
}
