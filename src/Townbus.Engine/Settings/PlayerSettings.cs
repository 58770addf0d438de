using Townbus.Engine.Platform;
using Townbus.Engine.Storage;

namespace Townbus.Engine.Settings;

/// <summary>
/// The settings in force while the game runs, and the file they live in: every change is written at
/// once, so a crash keeps what the player chose. Views that apply a setting (the window, the renderer,
/// the sound card) compare <see cref="Version"/> with the one they applied last.
/// </summary>
public sealed class PlayerSettings
{
    readonly Log log;
    readonly IFileSystem files;

    PlayerSettings(string? path, DesktopSettings current, Log log, IFileSystem files)
    {
        FilePath = path;
        Current = current;
        this.log = log;
        this.files = files;
    }

    /// <summary>Settings that start at the defaults and are kept nowhere (tests, headless runs).</summary>
    public static PlayerSettings InMemory(Log log) => new(null, new DesktopSettings(), log, DiskFileSystem.Instance);

    /// <summary>Reads settings.json in <paramref name="configDirectory"/>; what cannot be used is logged and left at its default.</summary>
    public static PlayerSettings Open(string configDirectory, Log log, IFileSystem? files = null)
    {
        string path = DesktopSettings.PathIn(configDirectory);
        return new PlayerSettings(path, DesktopSettings.Load(path, log), log, files ?? DiskFileSystem.Instance);
    }

    /// <summary>The settings file, or null when nothing is kept.</summary>
    public string? FilePath { get; }

    public DesktopSettings Current { get; private set; }

    /// <summary>Grows by one with every change.</summary>
    public int Version { get; private set; }

    /// <summary>Puts <paramref name="next"/> in force and writes it; the same settings again change nothing.</summary>
    public void Change(DesktopSettings next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (next == Current) return;
        Current = next;
        Version++;
        if (FilePath is not null) next.Save(FilePath, log, files);
    }
}
