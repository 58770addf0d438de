using Townbus.Desktop.Replays;
using Townbus.Engine.Hosting;
using Townbus.Engine.Replays;
using Townbus.Game.Content;
using Townbus.Game.Replays;

namespace Townbus.Tests.Replays;

/// <summary>Records a game in the test host, started the way a replay starts, and plays replays back.</summary>
public static class ReplayRun
{
    public static ReplayStart Level(int level, params (string Name, string Value)[] launchOptions) => new()
    {
        Seed = 7,
        Scene = GameContent.GameplayScene,
        Level = level,
        Bus = "RCCBus1",
        LaunchOptions = launchOptions.ToDictionary(o => o.Name, o => o.Value),
    };

    /// <summary>Records a run that <paramref name="play"/> drives frame by frame; returns the replay's bytes.</summary>
    public static byte[] Record(ReplayStart start, Action<GameHost> play)
    {
        var file = new MemoryStream();
        using (GameHost host = ReplayRunner.CreateHost(start))
        {
            ReplayStart recorded = ReplayStart.Of(host.Runtime, start.Seed, start.Scene, start.Level, start.Bus);
            using var recorder = new ReplayRecorder(host.Runtime, file, recorded, () => GameStateDigest.Of(host.Runtime));
            host.LoadScene(start.Scene);
            play(host);
        }
        return file.ToArray();
    }

    public static ReplayVerdict Play(ReplayFile replay)
    {
        using GameHost host = ReplayRunner.CreateHost(replay.Start);
        host.LoadScene(replay.Start.Scene);
        return ReplayPlayer.Play(host, replay, () => GameStateDigest.Of(host.Runtime));
    }

    public static ReplayFile Read(byte[] bytes) => ReplayFile.Read(bytes, "test.tbr");
}
