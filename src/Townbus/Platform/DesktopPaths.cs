namespace Townbus.Desktop.Platform;

/// <summary>Where the game keeps its files on a desktop that follows the XDG base directories.</summary>
public static class DesktopPaths
{
    const string AppFolder = "townbus";

    /// <summary>The progress store's folder: the override when given, else $XDG_DATA_HOME/townbus (~/.local/share/townbus).</summary>
    public static string DataDirectory(string? overrideDir) => DataDirectory(overrideDir, Environment.GetEnvironmentVariable, Home);

    /// <summary>The desktop settings' folder: $XDG_CONFIG_HOME/townbus (~/.config/townbus).</summary>
    public static string ConfigDirectory() => ConfigDirectory(Environment.GetEnvironmentVariable, Home);

    internal static string DataDirectory(string? overrideDir, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return Path.Combine(BaseDirectory(environment, "XDG_DATA_HOME", home, Path.Combine(".local", "share")), AppFolder);
    }

    internal static string ConfigDirectory(Func<string, string?> environment, string home)
        => Path.Combine(BaseDirectory(environment, "XDG_CONFIG_HOME", home, ".config"), AppFolder);

    static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string BaseDirectory(Func<string, string?> environment, string variable, string home, string underHome)
    {
        // The XDG rules ignore relative values: they would depend on where the game was started.
        string? value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(home, underHome);
    }
}
