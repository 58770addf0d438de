using Townbus.Desktop.Cli;
using Townbus.Desktop.Headless;
using Townbus.Desktop.Platform;
using Townbus.Desktop.Replays;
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
        if (options.Bus is string busName) runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.BusOption] = busName;
        ChooseLevelAndBus(options.Level, options.Bus);
        if (options.Autopilot) runtime.LaunchOptions[Townbus.Game.Gameplay.Autopilot.Option] = "1";
    }

    /// <summary>The game state's level and bus, as a level started from the command line has them.</summary>
    public static void ChooseLevelAndBus(int? level, string? bus)
    {
        if (bus is not null) Townbus.Game.State.GameManager.Instance.bus_name = bus;
        if (level is int n) Townbus.Game.State.GameManager.Instance.mission_no = n - 1;
    }

    public static int Run(LaunchOptions options)
    {
        GameHost.ResetProcessState();
        if (options.ReplayPath is string replay) return ReplayRunner.Run(replay, Console.Out, Console.Error);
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
        // Headless runs play with the default settings, so what they print does not depend on the player's choices.
        // The monkey plays with progress and settings of its own, in memory, unless it was given a data folder.
        bool monkeyPlays = options.MonkeySeed is not null;
        var hostOptions = new HostOptions
        {
            DataDirectory = monkeyPlays && options.DataDirectory is null ? null : dataDirectory,
            ConfigDirectory = options.Headless || monkeyPlays ? null : configDirectory,
            NetworkReachable = platform.NetworkReachable, Seed = options.Seed,
        };
        GameRuntime runtime = GameApp.CreateRuntime(hostOptions, log, platform);

        string scene = options.Scene ?? GameContent.MenuScene;
        ChooseDrive(runtime, options);
        runtime.EventSystem.AlwaysShowFocus = options.ShowFocus;
        AdConfig.Apply(runtime, configDirectory, log);
        if (!runtime.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"townbus: there is no scene named \"{scene}\" (known: {string.Join(", ", runtime.Scenes.Names)})");
            return ExitUsage;
        }

        if (!options.Headless) RasteriserThreads.LeaveOneCore();
        // Raylib crashes the process when it cannot open a window, so ask the display first.
        if (!options.Headless && DisplayProbe.WhyNoWindow() is string reason)
        {
            Console.Error.WriteLine($"townbus: cannot open a window: {reason}; use --headless to run without one");
            return ExitFailure;
        }

        using var host = new GameHost(runtime, platform);
        if (options.Headless)
        {
            if (!ReplayRecording.TryStart(runtime, options, scene, Console.Error, out ReplayRecording? headlessRecording)) return ExitUsage;
            using var recordingToClose = headlessRecording;
            host.LoadScene(scene);
            return options.Autopilot ? AutopilotRunner.Run(host, options, Console.Out, Console.Error) : HeadlessRunner.Run(host, options, Console.Out);
        }
        if (!ReplayRecording.TryStart(runtime, options, scene, Console.Error, out ReplayRecording? recording)) return ExitUsage;
        using var recordingAtEnd = recording;
        Monkey? monkey = options.MonkeySeed is int monkeySeed ? new Monkey(host, monkeySeed, options.MonkeyEvents) : null;
        using var window = new GameWindow(host, platform, options, log) { Monkey = monkey };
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
