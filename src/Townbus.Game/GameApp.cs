using Townbus.Engine.Hosting;
using Townbus.Engine.Platform;
using Townbus.Engine.Settings;
using Townbus.Engine.Storage;
using Townbus.Game.Bus;
using Townbus.Game.Content;

namespace Townbus.Game;

/// <summary>Builds the game: its runtime with the scenes and templates of the build, and a host to run it.</summary>
public static class GameApp
{
    public const string LogFileName = "townbus.log";

    /// <summary>A headless host, as a fresh process: nothing drawn, no sound, no network unless asked.</summary>
    public static GameHost StartHeadless(HostOptions options)
    {
        GameHost.ResetProcessState();
        var log = new Log();
        var platform = new RecordingPlatform(log, options.NetworkReachable);
        GameRuntime runtime = CreateRuntime(options, log, platform);
        return new GameHost(runtime, platform);
    }

    /// <summary>
    /// The runtime with the store and the settings opened and every scene and template registered; the
    /// stored control scheme is the one the bus steers with from the start.
    /// </summary>
    public static GameRuntime CreateRuntime(HostOptions options, Log log, IPlatform platform)
    {
        PreferenceStore store;
        if (options.DataDirectory is null)
        {
            store = PreferenceStore.InMemory(log);
        }
        else
        {
            var storeOptions = new StoreOptions { Notices = platform.Notices, Files = options.Files, LockFolder = true };
            store = PreferenceStore.Open(options.DataDirectory, log, storeOptions);
            // A folder the store could not use already has its one log line; the log stays in memory too.
            if (store.IsPersistent) log.AttachFile(Path.Combine(store.Directory!, LogFileName), options.Files);
        }
        PlayerSettings settings = options.ConfigDirectory is null ? PlayerSettings.InMemory(log) : PlayerSettings.Open(options.ConfigDirectory, log, options.Files);
        var runtime = new GameRuntime(store, log, platform, options.Seed, settings);
        GameContent.Register(runtime);
        ControllerSelection.UseStoredScheme(store);
        return runtime;
    }
}
