/*
 * Checks that the replay runner refuses files it cannot play with one clear line and the usage
 * exit code, and that a sound recording reads back as it was made. ReplayRun records one short
 * run, which the tests share; Damaged makes a spoiled copy of it for each case. The refusal tests
 * write their bytes to a temporary folder and go through ReplayRunner.Run, so they check the exact
 * text a player would see.
 */
using Townbus.Desktop;
using Townbus.Desktop.Replays;
using Townbus.Engine.Hosting;
using Townbus.Engine.Replays;
using Townbus.Game;

namespace Townbus.Tests.Replays;

[Collection(HostCollection.Name)]
public sealed class ReplayFileTests
{
    /// <summary>
    /// Recorded on first use and then shared, so no test may change the bytes; Damaged works on a
    /// copy.
    /// </summary>
    static byte[]? shortRun;

    /// <summary>A real recording of 90 frames: one checkpoint at 60 and the last at 90; the network comes up before frame 45.</summary>
    static byte[] ShortRun => shortRun ??= ReplayRun.Record(ReplayRun.Level(2), host =>
    {
        host.Input.HoldKey("W");
        host.Step(44);
        // Set after 44 steps, so the frame at index 44 is the first recorded with the network up.
        host.NetworkReachable = true;
        host.Step(46);
    });

    /// <summary>
    /// Pairs a damage with the message it must give. The first text has to match a case in Damaged,
    /// which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "half a magic", "is cut short: it is not a whole replay" },
        { "cut in the middle", "is cut short: it is not a whole replay" },
        { "last byte missing", "is cut short: it is not a whole replay" },
        { "not a replay", "is not a Townbus replay" },
        { "newer format", "was recorded by a newer Townbus (replay format 2; this one plays up to 1)" },
        { "format 0", "is damaged: its format number is 0" },
        { "a byte flipped", "is damaged: its checksum does not match" },
        { "an unknown record", "is damaged: after frame 90 comes an unknown record" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_replay_is_refused_with_one_clear_line_and_exit_code_2(string damage, string said)
    {
        using var folder = new TempDirectory();
        string path = Path.Combine(folder.Path, "run.tbr");
        File.WriteAllBytes(path, Damaged(ShortRun, damage));
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = ReplayRunner.Run(path, output, errors);

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Equal($"townbus: {path} {said}" + Environment.NewLine, errors.ToString());
        // The refusal goes to the error writer alone.
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void A_whole_recording_reads_back_with_its_start_frames_and_checkpoints()
    {
        ReplayFile replay = ReplayRun.Read(ShortRun);
        Assert.Equal(7, replay.Start.Seed);
        Assert.Equal(2, replay.Start.Level);
        Assert.Equal("RCCBus1", replay.Start.Bus);
        Assert.Equal(90, replay.Frames.Count);
        Assert.All(replay.Frames, f => Assert.Equal(["W"], f.HeldKeys));
        // Frames 0 to 43 were recorded before the network came up; with the next line this pins
        // the change to the exact frame.
        Assert.Equal(44, replay.Frames.Count(f => !f.NetworkReachable));
        Assert.True(replay.Frames[44].NetworkReachable);
        Assert.Equal([60, 90], replay.Checkpoints.Select(c => c.Frame));
        // A checkpoint holds one hash for each named part, so the two counts must agree.
        Assert.Equal(replay.PartNames.Count, replay.Checkpoints[0].Hashes.Count);
    }

    [Theory]
    [InlineData("bus", "it drives a bus this game does not have (\"RCCBus9\")")]
    [InlineData("scene", "it starts in a scene this game does not have (\"Nowhere\")")]
    [InlineData("level", "it starts in level 16, which this game does not have")]
    [InlineData("ads", "its ad settings are out of range")]
    public void A_whole_file_whose_start_this_game_cannot_make_is_refused_before_any_scene_is_built(string wrong, string said)
    {
        ReplayStart start = ReplayRun.Level(2);
        // Each case spoils one field of a good start. The last arm serves "ads": NaN fails every
        // ordered comparison, so it tests that the range check does not let it slip through.
        start = wrong switch
        {
            "bus" => start with { LaunchOptions = new Dictionary<string, string> { ["bus"] = "RCCBus9" } },
            "scene" => start with { Scene = "Nowhere" },
            "level" => start with { Level = 16 },
            _ => start with { Ads = new() { FillRate = float.NaN } },
        };
        var file = new MemoryStream();
        // The recorder is disposed at once, with no frame played, which leaves a complete file
        // whose only fault is its start. The digest is a one-part dummy because no game state is
        // recorded.
        using (GameHost host = GameApp.StartHeadless(new HostOptions()))
            new ReplayRecorder(host.Runtime, file, start, () => [new("scene", 0)]).Dispose();
        using var folder = new TempDirectory();
        string path = Path.Combine(folder.Path, "run.tbr");
        File.WriteAllBytes(path, file.ToArray());
        var errors = new StringWriter();

        Assert.Equal(Launcher.ExitUsage, ReplayRunner.Run(path, TextWriter.Null, errors));
        Assert.Equal($"townbus: {path} is damaged: {said}" + Environment.NewLine, errors.ToString());
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "cannot be played: it is empty or not a regular file")]
    [InlineData("folder", "cannot be played: it is a folder, not a file")]
    public void A_path_that_holds_no_replay_is_one_line_too(string what, string said)
    {
        using var folder = new TempDirectory();
        string path = Path.Combine(folder.Path, "run.tbr");
        // "missing" matches neither condition, so nothing is created at the path.
        if (what == "empty") File.WriteAllBytes(path, []);
        if (what == "folder") Directory.CreateDirectory(path);
        var errors = new StringWriter();

        Assert.Equal(Launcher.ExitUsage, ReplayRunner.Run(path, TextWriter.Null, errors));
        Assert.Equal($"townbus: the replay {path} {said}" + Environment.NewLine, errors.ToString());
    }

    /// <summary>
    /// Each case spoils one thing, so that the message can be tied to it.
    /// </summary>
    static byte[] Damaged(byte[] whole, string damage)
    {
        byte[] copy = whole.ToArray();
        switch (damage)
        {
            case "half a magic": return copy[..2];
            case "cut in the middle": return copy[..(copy.Length / 2)];
            case "last byte missing": return copy[..^1];
            case "not a replay": return "PNG and other things"u8.ToArray();
            // Byte 4 holds the format number. The checksum is left as it was and no longer fits,
            // so the expected message also shows that the format is judged before the checksum.
            case "newer format": copy[4] = 2; return copy;
            case "format 0": copy[4] = 0; return copy;
            // Flipping one bit always changes the byte, while the length, the opening bytes and
            // the trailer stay whole, leaving the checksum to catch it.
            case "a byte flipped": copy[copy.Length / 2] ^= 0x10; return copy;
            case "an unknown record":
                // The end record (tag and a one-byte frame count) sits just before the trailer; put a stray tag before it.
                int end = copy.Length - ReplayFormat.TrailerBytes - 2;
                byte[] body = [.. copy[..end], 0x01, .. copy[end..^ReplayFormat.TrailerBytes]];
                // The checksum is worked out again over the longer body; with the old one the file
                // would be refused for its checksum before the stray record was reported.
                return [.. body, .. BitConverter.GetBytes(ReplayFormat.Checksum(body)), .. ReplayFormat.EndMark];
            default: throw new ArgumentException(damage);
        }
    }
}
