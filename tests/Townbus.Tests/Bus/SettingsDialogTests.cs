/*
 * Checks the control-scheme dialog as a free-standing panel, from the pause menu and inside the
 * tutorial. The choice lives in the static flags of VehicleSettings: a scheme button writes them
 * and moves the highlight, and the driving controls and the tutorial's hand follow them.
 * Highlighted turns the highlight's place back into a button index by comparing horizontal
 * positions. Level two serves the tests that need no tutorial, level one those that do.
 */
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.Gameplay;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Bus;

/// <summary>
/// The steering flags are static, so tests running side by side would overwrite each other's
/// choice; one shared collection makes them run in turn.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class SettingsDialogTests
{
    static SettingsDialog Dialog(LevelSession level) => level.Host.FindComponent<SettingsDialog>()!;

    /// <summary>Which of the three scheme buttons the highlight stands under, or -1.</summary>
    static int Highlighted(SettingsDialog dialog)
        => Array.FindIndex(dialog.controllersPosition, b => b.AnchoredPosition.X == dialog.highLighter!.AnchoredPosition.X);

    /// <summary>
    /// Index 0 is plain buttons, 1 the wheel and 2 tilt. The last case has both flags set, and tilt
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 2)]
    public void On_first_show_the_highlight_stands_under_the_scheme_the_flags_hold(bool tilt, bool wheel, int expected)
    {
        using var level = new LevelSession(2);
        // The flags are set before the dialog is first shown, since it is this first showing that
        // must pick them up.
        VehicleSettings.TiltSteering = tilt;
        VehicleSettings.WheelSteering = wheel;
        Dialog(level).SceneObject.SetActive(true);
        level.Host.Step(1);
        Assert.Equal(expected, Highlighted(Dialog(level)));
    }

    [Fact]
    public void Each_scheme_button_sets_the_flags_and_moves_the_highlight_and_other_names_do_nothing()
    {
        using var level = new LevelSession(2);
        SettingsDialog dialog = Dialog(level);
        dialog.SceneObject.SetActive(true);
        level.Host.Step(1);
        // Only the horizontal position may change from press to press; the height is compared with
        // this value each time.
        float height = dialog.highLighter!.AnchoredPosition.Y;
        (string Button, bool Tilt, bool Wheel, int At)[] presses =
            [("Accelerometer", true, false, 2), ("Steering", false, true, 1), ("Buttons", false, false, 0), ("Steering", false, true, 1)];
        // The list ends on "Steering", so the unknown name tried afterwards must leave the wheel
        // flag and index 1 standing, which a reset to plain buttons would not.
        foreach ((string button, bool tilt, bool wheel, int at) in presses)
        {
            Assert.True(level.Host.Press(button));
            Assert.Equal((button, tilt, wheel, at), (button, VehicleSettings.TiltSteering, VehicleSettings.WheelSteering, Highlighted(dialog)));
            Assert.Equal(height, dialog.highLighter.AnchoredPosition.Y);
        }
        // Called directly because no button carries this name; it matches none of the three
        // schemes.
        dialog.Buttons("Tilt");
        Assert.Equal((false, true, 1), (VehicleSettings.TiltSteering, VehicleSettings.WheelSteering, Highlighted(dialog)));

        // A direct call shows what OkButton does by itself: the flags stay, the panel stays open
        // and, outside the tutorial, no second part is triggered.
        dialog.OkButton();
        Assert.Equal((false, true), (VehicleSettings.TiltSteering, VehicleSettings.WheelSteering));
        Assert.True(dialog.SceneObject.ActiveSelf, "OkButton itself does not close the dialog");
        Assert.DoesNotContain("SecondPart!", level.Controller.howToPlay!.anim!.History);
    }

    [Fact]
    public void The_pause_dialog_opens_the_scheme_dialog_and_its_OK_returns_to_the_pause_with_the_choice_in_force()
    {
        using var level = new LevelSession(2);
        level.Host.Press("GO");
        Assert.True(level.Host.Press("PauseButton"));
        Assert.True(level.Host.Press("Settings"));
        level.Host.Step(1);
        Assert.True(Dialog(level).SceneObject.ActiveSelf);
        Assert.True(level.Host.Press("Steering"));
        Assert.True(level.Host.Press("OkButton"));
        level.Host.Step(1);
        Assert.False(Dialog(level).SceneObject.ActiveSelf);
        Assert.True(level.Host.Find("PauseDialog")!.ActiveSelf);
        Assert.Equal(SteeringScheme.Wheel, VehicleSettings.Scheme);

        // The choice is already in force while paused, but the wheel is looked for only after play
        // has resumed and two frames have run.
        Assert.True(level.Host.Press("Resume"));
        level.Host.Step(2);
        SceneObject wheel = level.Host.Find("SteeringWheel")!;
        Assert.True(wheel.ActiveInHierarchy, "the on-screen wheel did not come up for the chosen scheme");
        Assert.Same(level.Bus.SceneObject.GetComponent<CarController>(), level.Host.FindComponent<OnScreenControls>()!.Car);
    }

    [Fact]
    public void The_tutorials_scheme_choice_carries_into_its_controls_and_the_hand_points_at_them()
    {
        using var level = new LevelSession(1);
        // With tilt chosen, the hand points at the tilt indicator at the same moment when it would
        // otherwise point at the key help.
        VehicleSettings.TiltSteering = true;
        level.Advance(1f);
        Assert.Equal("TiltIndicator", level.Host.FindComponent<TutorialAnimation>()!.PointedAt?.SceneObject.Name);
    }

    [Fact]
    public void In_the_tutorial_the_pause_key_waits_for_the_scheme_dialog_and_the_back_key_confirms_it()
    {
        using var level = new LevelSession(1);
        level.Advance(TutorialAnimation.PartOneSeconds + 0.1f);
        SceneObject dialog = Dialog(level).SceneObject;
        Assert.True(dialog.ActiveSelf);

        // Were the pause dialog to open here, it would compete with the scheme dialog, which has
        // to be answered before the tutorial can go on.
        level.Host.Input.PressKey("P");
        level.Host.Step(1);
        Assert.False(level.Host.Find("PauseDialog")!.ActiveSelf);
        Assert.True(dialog.ActiveSelf);

        // Escape acts as OK: the dialog closes, the hold is released and the guide arrow appears.
        // The same key press must not open the pause dialog as well.
        level.Host.Input.PressKey("Escape");
        level.Host.Step(2);
        Assert.False(dialog.ActiveSelf);
        Assert.False(level.Host.Find("PauseDialog")!.ActiveSelf);
        Assert.False(level.Host.FindComponent<TutorialAnimation>()!.IsHeld);
        Assert.True(level.Controller.bus!.Find("GuideArrow")!.SceneObject.ActiveSelf);
    }
}
