/*
 * Records runs of the game to bytes, reads them back as a ReplayFile and plays them, so that a
 * true copy must match and an altered one must be reported at the right checkpoint. The altered
 * replays swap in other frames or another seed but keep the recorded checkpoints, which is what
 * makes the two disagree. They start from one recording that is made on first use and shared. The
 * last test needs no host: it captures one frame of input, feeds it into a second InputState and
 * compares the two.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Input;
using Townbus.Engine.Replays;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Replays;

[Collection(HostCollection.Name)]
public sealed class ReplayTests
{
    [Fact]
    public void A_level_driven_to_its_end_replays_twice_with_every_hash_the_same()
    {
        // Counted outside the callback because the total is compared with the recorded frames
        // after the host is done.
        int frames = 0;
        byte[] bytes = ReplayRun.Record(ReplayRun.Level(1, (Autopilot.Option, "1")), host =>
        {
            Autopilot? autopilot = null;
            // The bound turns a level that never finishes into a failed Assert.Single instead of
            // an endless loop; until the autopilot is found, its result count reads as 0.
            for (; frames < 20_000 && (autopilot?.Results.Count ?? 0) == 0; frames++)
            {
                host.Step();
                autopilot ??= host.FindComponent<Autopilot>();
                host.Press("AdCloseButton");
            }
            AutopilotLevelResult result = Assert.Single(autopilot!.Results);
            Assert.True(result.Completed, result.Line);
        });
        ReplayFile replay = ReplayRun.Read(bytes);
        Assert.Equal(frames, replay.Frames.Count);
        Assert.True(replay.Checkpoints.Count >= frames / ReplayFormat.CheckpointFrames);

        ReplayVerdict first = ReplayRun.Play(replay), second = ReplayRun.Play(replay);
        Assert.Equal($"replay matches: {frames} frames", first.ToString());
        Assert.Equal(first.ToString(), second.ToString());
    }

    /// <summary>The bus is held on the throttle from the start; one frame brakes instead.</summary>
    [Theory]
    [InlineData(59, 60)]
    [InlineData(150, 180)]
    [InlineData(390, 400)]
    public void A_changed_input_frame_is_reported_at_the_first_checkpoint_after_it(int changedFrame, int reportedFrame)
    {
        ReplayFile replay = ReplayRun.Read(ThrottleRun);
        var frames = replay.Frames.ToArray();
        // Frames are numbered from 1, so frame 59 is index 58. A change in frame 150 shows up at
        // 180, and one in frame 390 at 400, the last frame of the run.
        frames[changedFrame - 1] = frames[changedFrame - 1] with { HeldKeys = ["S"] };
        var planted = new ReplayFile(replay.Start, replay.PartNames, frames, replay.Checkpoints, replay.Presses);

        ReplayVerdict verdict = ReplayRun.Play(planted);

        Assert.Equal(reportedFrame, verdict.DifferingFrame);
        Assert.Contains("bus", verdict.DifferingParts);
        Assert.DoesNotContain("progress", verdict.DifferingParts);
        Assert.StartsWith($"replay differs at frame {reportedFrame}: ", verdict.ToString());
    }

    [Fact]
    public void A_replay_started_with_another_seed_parts_at_the_first_checkpoint()
    {
        ReplayFile replay = ReplayRun.Read(ThrottleRun);
        var reseeded = new ReplayFile(replay.Start with { Seed = 8 }, replay.PartNames, replay.Frames, replay.Checkpoints, replay.Presses);
        Assert.Equal(ReplayFormat.CheckpointFrames, ReplayRun.Play(reseeded).DifferingFrame);
    }

    [Fact]
    public void A_frame_fed_back_reads_as_it_did_pulses_one_frame_axes_and_pointer_included()
    {
        var original = new InputState { PointerPosition = new(300, 200), WindowSize = new(1600, 900), Tilt = -0.5f, GamepadActive = true };
        original.HoldKey("W");
        original.PressKey("E");                      // down and up before the frame looked
        original.SetAxis("Gamepad LeftX", 0.25f);    // until set again
        original.SetAxisForOneFrame("Mouse X", 1.5f);
        // The pulses only become part of a frame here, so the capture has to follow. E then counts
        // as held for this frame although it is already up again.
        original.BeginFrame();
        FrameInput captured = FrameInput.Capture(original, networkReachable: true);

        var replayed = new InputState();
        replayed.HoldKey("Space");                   // whatever was fed before is dropped
        replayed.SetAxis("Mouse Y", 3f);
        captured.Feed(replayed);
        replayed.BeginFrame();

        Assert.Equal(["E", "W"], captured.HeldKeys);
        Assert.Equal(FrameChanges.None, FrameInput.Capture(replayed, networkReachable: true).ChangesFrom(captured));
        Assert.True(replayed.GetKeyDown("E") && replayed.GetKey("W") && !replayed.GetKey("Space"));
        Assert.Equal(0f, replayed.GetAxis("Mouse Y"));
        Assert.Equal(0.25f, replayed.GetAxis("Gamepad LeftX"));
    }

    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; the tests decode the
    /// bytes afresh and so never edit a shared ReplayFile.
    /// </summary>
    static byte[]? throttleRun;

    /// <summary>Level 2, 400 frames on the throttle with a turn in the middle.</summary>
    static byte[] ThrottleRun => throttleRun ??= ReplayRun.Record(ReplayRun.Level(2), host =>
    {
        host.Input.HoldKey("W");
        host.Step(200);
        host.Input.HoldKey("A");
        host.Step(100);
        host.Input.ReleaseKey("A");
        host.Step(100);
    });
}
