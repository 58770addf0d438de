using Townbus.Engine.Hosting;
using Townbus.Engine.Platform;
using Townbus.Engine.Replays;
using Townbus.Game;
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
        using GameHost host = CreateHost(replay.Start);
        host.LoadScene(replay.Start.Scene);
        ReplayVerdict verdict = ReplayPlayer.Play(host, replay, () => GameStateDigest.Of(host.Runtime));
        output.WriteLine($"townbus: {verdict}");
        return verdict.Matches ? Launcher.ExitOk : Launcher.ExitFailure;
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
