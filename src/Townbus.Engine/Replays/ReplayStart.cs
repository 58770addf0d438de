using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;

namespace Townbus.Engine.Replays;

/// <summary>
/// How a recorded game was started: everything besides the frames' input that decides what
/// happens in it. A replay starts from this, in memory, whatever the machine's own settings and
/// saved progress are.
/// </summary>
public sealed record ReplayStart
{
    public int Seed { get; init; } = 1;
    public string Scene { get; init; } = "";

    /// <summary>The level started at once, as the player counts them, or null.</summary>
    public int? Level { get; init; }

    /// <summary>The bus chosen on the command line, or null.</summary>
    public string? Bus { get; init; }

    public bool NetworkReachable { get; init; }

    /// <summary>The options scene builders read (free drive, traffic density, steering …).</summary>
    public IReadOnlyDictionary<string, string> LaunchOptions { get; init; } = new Dictionary<string, string>();

    public AdSettings Ads { get; init; } = new();

    /// <summary>The saved progress the game started with.</summary>
    public IReadOnlyDictionary<string, int> Progress { get; init; } = new Dictionary<string, int>();

    /// <summary>The start of a runtime that is about to load <paramref name="scene"/>.</summary>
    public static ReplayStart Of(GameRuntime runtime, int seed, string scene, int? level, string? bus) => new()
    {
        Seed = seed,
        Scene = scene,
        Level = level,
        Bus = bus,
        NetworkReachable = runtime.Platform.NetworkReachable,
        LaunchOptions = new Dictionary<string, string>(runtime.LaunchOptions, StringComparer.Ordinal),
        Ads = runtime.Ads.Settings,
        Progress = runtime.Prefs.Snapshot(),
    };
}
