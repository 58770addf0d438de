using Townbus.Engine.Hosting;

namespace Townbus.Engine.Replays;

/// <summary>
/// Plays a replay's frames into a host that was started as the replay says, and compares the
/// state with each checkpoint; it stops at the first checkpoint that differs.
/// </summary>
public static class ReplayPlayer
{
    public static ReplayVerdict Play(GameHost host, ReplayFile replay, Func<IReadOnlyList<StatePart>> digest)
    {
        int next = 0, press = 0;
        for (int frame = 1; frame <= replay.Frames.Count; frame++)
        {
            for (; press < replay.Presses.Count && replay.Presses[press].BeforeFrame == frame; press++) host.Press(replay.Presses[press].ObjectName);
            FrameInput input = replay.Frames[frame - 1];
            input.Feed(host.Input);
            host.NetworkReachable = input.NetworkReachable;
            host.Step();
            if (next >= replay.Checkpoints.Count || replay.Checkpoints[next].Frame != frame) continue;
            IReadOnlyList<string> differing = Differences(replay.PartNames, replay.Checkpoints[next], digest());
            if (differing.Count > 0) return new ReplayVerdict(frame, frame, differing);
            next++;
        }
        return new ReplayVerdict(replay.Frames.Count, null, []);
    }

    static IReadOnlyList<string> Differences(IReadOnlyList<string> names, Checkpoint recorded, IReadOnlyList<StatePart> now)
    {
        var differing = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            StatePart? part = now.FirstOrDefault(p => p.Name == names[i]);
            if (part is not { } found || found.Hash != recorded.Hashes[i]) differing.Add(names[i]);
        }
        return differing;
    }
}
