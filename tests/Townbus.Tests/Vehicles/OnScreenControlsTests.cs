/*
 * Drives the on-screen steering and throttle controls through a simulated host and checks what
 * they show, what they report and how the bus responds. Each test builds a track, sets static
 * VehicleSettings flags, moves a fake pointer or tilt value, then steps frames so that the
 * controls and the car react before the asserts. Because those settings are static, the class
 * joins a shared xUnit collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.UI;

namespace Townbus.Tests.Vehicles;

[Collection(HostCollection.Name)]
public sealed class OnScreenControlsTests
{
    /// <summary>
    /// Runs one frame after the build, so tests start from controls that have been updated once.
    /// The caller owns the track and must dispose it.
    /// </summary>
    static (BusTrack Track, OnScreenControls Controls) TrackWithControls()
    {
        var track = new BusTrack();
        OnScreenControls controls = OnScreenControlsBuilder.Build(track.Scene);
        track.Frames(1);
        return (track, controls);
    }

    /// <summary>
    /// Finds the control's centre in canvas units, adds the offset in those same units, then scales
    /// to window pixels for the pointer. The button stays held until the caller releases it, and
    /// nothing reacts before the next frame.
    /// </summary>
    static void PressOn(BusTrack track, RectTransform control, Vector2 offset = default)
    {
        Vector2 window = track.Host.Input.WindowSize;
        UiRect rect = control.GetScreenRect(Canvas.SizeFor(window));
        track.Host.Input.PointerPosition = (rect.Center + offset) * Canvas.ScaleFor(window);
        track.Host.Input.SetMouseButtonHeld(0, true);
    }

    [Fact]
    public void On_the_desktop_the_buttons_scheme_leaves_the_screen_to_the_keys_until_touch_mode_is_on()
    {
        var (track, controls) = TrackWithControls();
        using var _ = track;
        Assert.False(controls.IsShown);
        Assert.False(controls.SteerButtons!.ActiveSelf);

        VehicleSettings.MobileInput = true;
        track.Frames(1);
        Assert.True(controls.SteerButtons.ActiveInHierarchy);
        Assert.False(controls.Wheel!.SceneObject.ActiveSelf);

        PressOn(track, controls.RightButton!);
        track.Seconds(1);
        Assert.True(track.Car.SteerAngleDegrees > 20f);
        // Button 0 is still down from the steering press, so this only slides the held pointer
        // onto the pedal.
        PressOn(track, controls.ThrottlePedal!);
        track.Seconds(2);
        Assert.True(track.Car.SpeedKmh > 3f);
        track.Host.Input.SetMouseButtonHeld(0, false);
        track.Seconds(1);
        Assert.Equal(0f, controls.Throttle);
    }

    [Fact]
    public void The_wheel_follows_a_drag_round_its_centre_steers_the_bus_and_springs_back()
    {
        var (track, controls) = TrackWithControls();
        using var _ = track;
        VehicleSettings.WheelSteering = true;
        track.Frames(1);
        Assert.True(controls.Wheel!.SceneObject.ActiveInHierarchy);
        Assert.True(controls.Pedals!.ActiveInHierarchy);

        PressOn(track, controls.Wheel, new Vector2(100, 0));     // grab the rim on the right
        // The grab must register at 0 degrees before the pointer moves, since the wheel turns by
        // the angle dragged from there.
        track.Frames(1);
        Vector2 window = track.Host.Input.WindowSize;
        Vector2 centre = controls.Wheel.GetScreenRect(Canvas.SizeFor(window)).Center;
        foreach (float deg in new[] { 30f, 60f, 90f })
        {
            float r = deg * MathF.PI / 180f;
            // Angles run from +X towards +Y at radius 100: 30 degrees gives an offset of about
            // (86.6, 50), and 90 gives (0, 100).
            track.Host.Input.PointerPosition = (centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * 100f) * Canvas.ScaleFor(window);
            track.Frames(1);
        }
        Assert.Equal(90f, controls.WheelAngleDegrees, 1);
        Assert.Equal(90f / OnScreenControls.WheelLockDegrees, controls.Steer, 3);
        track.Seconds(1);
        Assert.True(track.Car.SteerAngleDegrees > 5f, "clockwise on screen steers right");

        track.Host.Input.SetMouseButtonHeld(0, false);
        track.Seconds(1);
        Assert.Equal(0f, controls.WheelAngleDegrees);
    }

    [Fact]
    public void Tilt_steers_by_the_pointers_offset_from_the_centre_unless_the_device_reports_a_tilt()
    {
        var (track, controls) = TrackWithControls();
        using var _ = track;
        VehicleSettings.TiltSteering = true;
        Vector2 window = track.Host.Input.WindowSize;
        (float pointerShare, float expected)[] cases = { (0.5f, 0f), (0.52f, 0f), (1f, 1f), (0.25f, -0.898f), (0f, -1f) };
        foreach (var (share, expected) in cases)
        {
            track.Host.Input.PointerPosition = new Vector2(window.X * share, window.Y / 2);
            track.Frames(1);
            Assert.Equal(expected, controls.Steer, 2);
        }
        // The pointer still rests at the left edge, which alone gives -1, so a positive steer
        // proves that the tilt wins.
        track.Host.Input.Tilt = 0.3f;
        track.Frames(1);
        Assert.True(controls.Steer > 0.4f && controls.Steer < 0.5f, $"steer {controls.Steer}");
    }

    [Fact]
    public void A_new_host_starts_with_the_buttons_scheme_and_no_touch_mode()
    {
        // Disposes the first host with every flag set, so the second would expose leftover static
        // state.
        using (new BusTrack())
        {
            VehicleSettings.TiltSteering = true;
            VehicleSettings.WheelSteering = true;
            VehicleSettings.MobileInput = true;
        }
        using var fresh = new BusTrack();
        Assert.Equal(SteeringScheme.Buttons, VehicleSettings.Scheme);
        Assert.False(VehicleSettings.MobileInput);
    }
}
