/*
 * Checks which sounds play, and how often, when the bus waits in the bay, its door opens and the
 * failure dialog appears. The steps of the wait are taken one by one instead of through Park, so
 * that the ticks can be counted before the bus is parked.
 */
using Townbus.Engine.Audio;
using Townbus.Game.Content.Sounds;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class LevelSoundsTests
{
    [Fact]
    public void The_bay_ticks_each_second_of_the_wait_the_doors_are_heard_and_a_failure_has_its_sting()
    {
        using var level = new LevelSession(2);
        AudioSource cues = level.Host.FindComponent<LevelHud>()!.Cues!;
        level.DriveIntoBay();
        level.Advance(3.2f);
        Assert.Equal(3, cues.PlayCount);
        Assert.Same(GameplaySounds.ParkingTick(), cues.LastPlayed);

        // Lets the rest of the parking finish; PressDoor fails if the door button is not there
        // yet.
        level.Advance(1f);
        level.PressDoor();
        Assert.Same(level.Controller.audioClips[10], level.Controller.audioSource!.LastPlayed);

        // Showing the dialog is enough to play its sound, so no real failure has to be staged.
        level.Controller.missionFailedDialog!.SetActive(true);
        AudioSource sting = level.Controller.missionFailedDialog.GetComponent<AudioSource>()!;
        Assert.Same(GameplaySounds.MissionFailed(), sting.LastPlayed);
    }
}
