using Townbus.Engine.Platform;

namespace Townbus.Engine.Storage;

/// <summary>How the game's own store is opened, beyond its folder and log.</summary>
public sealed class StoreOptions
{
    /// <summary>Where the player is told that progress cannot be saved, or was restored or reset.</summary>
    public Notices? Notices { get; init; }

    /// <summary>The disk the store writes to; a test gives one that fails.</summary>
    public IFileSystem Files { get; init; } = DiskFileSystem.Instance;

    /// <summary>Takes the data folder's lock, so that a second copy of the game reads the progress but never saves over it.</summary>
    public bool LockFolder { get; init; }
}
