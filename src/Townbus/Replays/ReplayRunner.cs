using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.Platform;
using Townbus.Engine.Replays;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Content.Levels;
using Townbus.Game.Gameplay;
using Townbus.Game.Replays;

namespace Townbus.Desktop.Replays;

/// <summary>
/// --replay: starts the game headless exactly as the replay's run started, with its saved progress
/// in memory (the player's own is never touched), feeds each frame its recorded input and checks
/// the state at every checkpoint.
/// </summary>
public static class ReplayRunner
{
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine($"townbus: {e.Message}");
            return Launcher.ExitUsage;
        }
        if (WhyUnplayable(replay.Start) is string why)
        {
            errors.WriteLine($"townbus: {path} is damaged: {why}");
            return Launcher.ExitUsage;
        }
        using GameHost host = CreateHost(replay.Start);
        host.LoadScene(replay.Start.Scene);
        ReplayVerdict verdict = ReplayPlayer.Play(host, replay, () => GameStateDigest.Of(host.Runtime));
        output.WriteLine($"townbus: {verdict}");
        return verdict.Matches ? Launcher.ExitOk : Launcher.ExitFailure;
    }

    /// <summary>
    /// A file with a good checksum may still have been written by hand: a start this game cannot make
    /// is refused here, before a scene builder would fail on it.
    /// </summary>
    public static string? WhyUnplayable(ReplayStart start)
    {
        if (!GameContent.SceneNames.Contains(start.Scene)) return $"it starts in a scene this game does not have (\"{start.Scene}\")";
        if (start.Level is int level && level is < 1 or > LevelCatalog.LevelCount) return $"it starts in level {level}, which this game does not have";
        string? optionBus = start.LaunchOptions.GetValueOrDefault(FreeDrive.BusOption);
        foreach (string? bus in new[] { start.Bus, optionBus })
            if (bus is not null && !MenuSceneBuilder.ShowroomBusNames.Contains(bus)) return $"it drives a bus this game does not have (\"{bus}\")";
        AdSettings ads = start.Ads;
        if (!(ads.LatencySeconds is >= 0 and <= 60 && ads.FillRate is >= 0 and <= 1 && ads.InterstitialSeconds is >= 1 and <= 60 && ads.RewardedVideoSeconds is >= 1 and <= 120))
            return "its ad settings are out of range";
        return null;
    }

    /// <summary>A headless host set up as <paramref name="start"/> says, its first scene not loaded yet.</summary>
    public static GameHost CreateHost(ReplayStart start)
    {
        GameHost.ResetProcessState();
        var log = new Log();
        var platform = new RecordingPlatform(log, start.NetworkReachable);
        GameRuntime runtime = GameApp.CreateRuntime(new HostOptions { NetworkReachable = start.NetworkReachable, Seed = start.Seed }, log, platform);
        foreach ((string key, int value) in start.Progress) runtime.Prefs.SetInt(key, value);
        foreach ((string name, string value) in start.LaunchOptions) runtime.LaunchOptions[name] = value;
        runtime.Ads.Settings = start.Ads;
        Launcher.ChooseLevelAndBus(start.Level, start.Bus);
        return new GameHost(runtime, platform);
    }
}
