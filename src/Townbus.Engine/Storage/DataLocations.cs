namespace Townbus.Engine.Storage;

/// <summary>
/// Where the game keeps things on the player's machine, following the XDG base-directory rules:
/// progress and the log under the data home, desktop settings under the config home. Callers join
/// only fixed file names to these folders.
/// </summary>
public static class DataLocations
{
    public const string FolderName = "townbus";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (the command line's --data-dir) as a normalised full
    /// path when given, else $XDG_DATA_HOME/townbus, else ~/.local/share/townbus.
    /// </summary>
    public static string DataDirectory(string? overrideDir)
    {
        if (overrideDir is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideDir))
                throw new ArgumentException("The data folder must not be empty.", nameof(overrideDir));
            return Normalise(overrideDir);
        }
        return UnderBase("XDG_DATA_HOME", Path.Combine(".local", "share"));
    }

    /// <summary>The settings folder: $XDG_CONFIG_HOME/townbus, else ~/.config/townbus.</summary>
    public static string ConfigDirectory() => UnderBase("XDG_CONFIG_HOME", ".config");

    static string UnderBase(string variable, string defaultUnderHome)
    {
        // The rules say a relative value is invalid and is to be ignored.
        string? fromEnvironment = Environment.GetEnvironmentVariable(variable);
        string baseDirectory = !string.IsNullOrEmpty(fromEnvironment) && Path.IsPathFullyQualified(fromEnvironment)
            ? fromEnvironment
            : Path.Combine(Home(), defaultUnderHome);
        return Normalise(Path.Combine(baseDirectory, FolderName));
    }

    static string Home()
    {
        // The rules are written against $HOME; the account's home is the fallback when it is unset.
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && !Path.IsPathFullyQualified(home))
            throw new InvalidOperationException($"The home folder is unknown (HOME is {Townbus.Engine.Platform.LogText.Quote(home)}, which is not a full path); choose a data folder with --data-dir.");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            throw new InvalidOperationException("The home folder is unknown (HOME is not set); choose a data folder with --data-dir.");
        return home;
    }

    static string Normalise(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
