using Townbus.Desktop.Cli;
using Townbus.Desktop.Headless;
using Townbus.Desktop.Platform;
using Townbus.Desktop.Settings;
using Townbus.Desktop.Window;
using Townbus.Engine.Hosting;
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;
using Townbus.Game;
using Townbus.Game.Content;

namespace Townbus.Desktop;

/// <summary>Starts the game the way the command line asked: headless or in a window.</summary>
public static class Launcher
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    /// <summary>Free drive, or the level and bus asked for on the command line.</summary>
    static void ChooseDrive(GameRuntime runtime, LaunchOptions options)
    {
        if (options.FreeDrive) runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        if (options.Bus is string busName)
        {
            runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.BusOption] = busName;
            Townbus.Game.State.GameManager.Instance.bus_name = busName;
        }
        if (options.Level is int level) Townbus.Game.State.GameManager.Instance.mission_no = level - 1;
        if (options.Autopilot) runtime.LaunchOptions[Townbus.Game.Gameplay.Autopilot.Option] = "1";
    }

    public static int Run(LaunchOptions options)
    {
        GameHost.ResetProcessState();
        // The benchmark builds its own hosts, in memory, so it never touches the player's data.
        if (options.IsSimBench) return SimBench.Run(options, Console.Out);
        if (options.IsSoakBench) return RecoverySoak.Run(options, Console.Out);
        if (options.MonkeySeed is not null && options.Headless) return MonkeyRunner.Run(options, Console.Out, Console.Error);
        var log = new Log { EchoToStandardError = options.Verbose };
        // The monkey clicks every link: it must not open the player's browser each time.
        using var platform = new DesktopPlatform(log, options.Offline, startProcess: options.MonkeySeed is null ? null : _ => true);
        string dataDirectory, configDirectory;
        try
        {
            dataDirectory = DataLocations.DataDirectory(options.DataDirectory);
            configDirectory = DataLocations.ConfigDirectory();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"townbus: {e.Message}");
            return ExitFailure;
        }
        // A folder the player chose that cannot hold progress is a mistake to say at once, not a game that forgets.
        if (options.DataDirectory is not null && FolderAccess.WhyUnusable(dataDirectory) is string unusable)
        {
            Console.Error.WriteLine($"townbus: --data-dir {dataDirectory}: {unusable}");
            return ExitUsage;
        }
        // A data folder the store cannot use is logged and the game plays on with progress kept in memory.
        // The monkey plays with progress of its own, in memory, unless it was given a folder.
        string? storeDirectory = options.MonkeySeed is not null && options.DataDirectory is null ? null : dataDirectory;
        GameRuntime runtime = GameApp.CreateRuntime(new HostOptions { DataDirectory = storeDirectory, NetworkReachable = platform.NetworkReachable, Seed = options.Seed }, log, platform);

        string scene = options.Scene ?? GameContent.MenuScene;
        ChooseDrive(runtime, options);
        AdConfig.Apply(runtime, configDirectory, log);
        if (!runtime.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"townbus: there is no scene named \"{scene}\" (known: {string.Join(", ", runtime.Scenes.Names)})");
            return ExitUsage;
        }

        // Raylib crashes the process when it cannot open a window, so ask the display first.
        if (!options.Headless && DisplayProbe.WhyNoWindow() is string reason)
        {
            Console.Error.WriteLine($"townbus: cannot open a window: {reason}; use --headless to run without one");
            return ExitFailure;
        }

        using var host = new GameHost(runtime, platform);
        if (options.Headless)
        {
            host.LoadScene(scene);
            return options.Autopilot ? AutopilotRunner.Run(host, options, Console.Out, Console.Error) : HeadlessRunner.Run(host, options, Console.Out);
        }
        string settingsPath = DesktopSettings.PathIn(configDirectory);
        DesktopSettings settings = DesktopSettings.Load(settingsPath, log);
        // Scene builders and kits read the player's desktop choices from the launch options.
        foreach ((string name, string value) in settings.GameOptions()) runtime.LaunchOptions[name] = value;
        Monkey? monkey = options.MonkeySeed is int monkeySeed ? new Monkey(host, monkeySeed, options.MonkeyEvents) : null;
        using var window = new GameWindow(host, platform, options, settings, settingsPath, log) { Monkey = monkey };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            int code = window.Run(scene);
            if (monkey is { Finished: true }) Console.Out.WriteLine(MonkeyRunner.Summary(monkey, watch.Elapsed.TotalSeconds));
            return code;
        }
        catch (MonkeyFault fault)
        {
            return MonkeyRunner.Failed(fault, options.MonkeyEvents, Console.Error);
        }
    }
}
