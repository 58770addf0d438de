using Townbus.Engine.Storage;

namespace Townbus.Engine.Hosting;

/// <summary>How a game host starts.</summary>
public sealed class HostOptions
{
    /// <summary>Folder of the progress store and the log; null keeps the store in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder of the desktop settings file; null keeps the settings in memory, at their defaults.</summary>
    public string? ConfigDirectory { get; init; }

    /// <summary>Whether the device reports a network connection. Headless hosts default to none.</summary>
    public bool NetworkReachable { get; init; }

    /// <summary>The disk that saves and the log write to; a test gives one that fails.</summary>
    public IFileSystem Files { get; init; } = DiskFileSystem.Instance;

    /// <summary>Seed of the simulation's random source.</summary>
    public int Seed { get; init; } = 1;
}
