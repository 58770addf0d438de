/*
 * Plays a level through gamepad buttons alone and checks that each button acts on whatever is on
 * top at that moment. Pad sends the buttons one by one as named keys, and Focused tells which
 * object the event system would act on. The same button can mean different things: A closes the
 * briefing or presses the focused door button, and the d-pad moves the focus in a dialog but works
 * the headlights on the road.
 */
using Townbus.Engine.Hosting;
using Townbus.Game.Gameplay;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Gameplay;

/// <summary>A level played with a gamepad: the briefing, the door, pause and the driver's buttons.</summary>
[Collection(HostCollection.Name)]
public sealed class GamepadLevelTests
{
    /// <summary>
    /// Two frames follow each button, so that it is down in one and up in the next. Without the
    /// second, pressing the same button again might not count as a new press.
    /// </summary>
    static void Pad(GameHost host, params string[] buttons)
    {
        foreach (string button in buttons)
        {
            host.Input.PressKey("Gamepad" + button);
            host.Step(2);
        }
    }

    /// <summary>
    /// Gives null when nothing has the focus, which is the expected state while driving.
    /// </summary>
    static string? Focused(GameHost host) => host.Runtime.EventSystem.Focused?.SceneObject.Name;

    [Fact]
    public void A_closes_the_briefing_and_then_works_the_door_button_when_it_shows_and_X_does_too()
    {
        using var level = new LevelSession(2);
        Pad(level.Host, "A");
        Assert.False(level.Controller.objectiveDialog!.ActiveSelf);
        Assert.Null(Focused(level.Host));   // while driving the focus sits on nothing

        level.Park();
        level.Host.Input.SetAxis("Gamepad LeftTrigger", 1f);   // the pad's brake: the pad is in hand again
        level.Host.Step(1);
        Assert.Null(Focused(level.Host));   // the black cover still hides the door button
        // After 1.1 seconds the cover is gone, and the focus moves to the door button without a
        // press.
        level.Advance(1.1f);
        Assert.Equal("OpenDoorButton", Focused(level.Host));
        Pad(level.Host, "A");
        Assert.False(level.Controller.DoorOpensNext, "A on the door button should have opened the doors");

        // The doors can close only after the stop's own waiting time, so the test waits that long
        // and a tenth of a second more. X then works the door directly, whatever has the focus.
        level.Advance(level.Mission.stopTimer[level.Bus.CurrentStop] + 0.1f);
        Pad(level.Host, "X");
        Assert.True(level.Controller.DoorOpensNext, "X should have closed the doors");
    }

    [Fact]
    public void Start_pauses_B_resumes_and_the_d_pad_under_the_pause_dialog_moves_the_focus_not_the_lights()
    {
        using var level = new LevelSession(2);
        Pad(level.Host, "B");   // the briefing is the top-most thing: B closes it
        Assert.False(level.Controller.objectiveDialog!.ActiveSelf);
        Assert.False(level.Host.Find("PauseDialog")!.ActiveInHierarchy);

        Pad(level.Host, "Start");
        SceneObjectAssert.Active(level.Host.Find("PauseDialog"));
        Assert.Equal("Resume", Focused(level.Host));
        // Up followed by Down has to end on Restart, one below Resume, so Up must not have left
        // the first button. The lights are noted beforehand because Up switches them once the
        // dialog is gone, as the last check shows.
        bool lights = level.Controller.IsHeadLightOn;
        Pad(level.Host, "Up", "Down");
        Assert.Equal("Restart", Focused(level.Host));
        Assert.Equal(lights, level.Controller.IsHeadLightOn);

        Pad(level.Host, "B");
        Assert.False(level.Host.Find("PauseDialog")!.ActiveInHierarchy);
        Assert.Equal(1f, level.Host.TimeScale);
        Pad(level.Host, "Up");
        Assert.NotEqual(lights, level.Controller.IsHeadLightOn);
    }

    [Fact]
    public void Back_opens_and_closes_the_large_map_and_RB_changes_the_view()
    {
        using var level = new LevelSession(2);
        Pad(level.Host, "A");
        LargeMap map = level.Host.FindComponent<LargeMap>()!;
        // Back works as a switch: the same button opens the map and closes it again.
        Pad(level.Host, "Back");
        Assert.True(map.IsShowing);
        Pad(level.Host, "Back");
        Assert.False(map.IsShowing);

        var camera = level.Host.FindComponent<Townbus.Engine.Kits.Vehicles.ChaseCamera>()!;
        var before = camera.View;
        Pad(level.Host, "RB");
        Assert.NotEqual(before, camera.View);
    }
}
