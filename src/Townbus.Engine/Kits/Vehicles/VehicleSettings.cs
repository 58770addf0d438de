using Townbus.Engine.Hosting;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>
/// Steering options shared by every vehicle of the process: the on-screen scheme (buttons when
/// neither flag is set, the steering wheel, or tilt) and the touch-screen input mode. Nothing
/// stores them; a new process, and a new test host, starts with buttons and no touch mode.
/// </summary>
public static class VehicleSettings
{
    static VehicleSettings() => ProcessStatics.Register(Reset);

    /// <summary>Steer by tilting: on the desktop, by the pointer's distance left or right of the window's centre.</summary>
    public static bool TiltSteering { get; set; }

    /// <summary>Steer with the on-screen wheel, dragged round with the pointer.</summary>
    public static bool WheelSteering { get; set; }

    /// <summary>Touch-screen mode: the on-screen controls are always shown, for the buttons scheme too.</summary>
    public static bool MobileInput { get; set; }

    /// <summary>The scheme the two flags select; tilt wins if both are set.</summary>
    public static SteeringScheme Scheme
        => TiltSteering ? SteeringScheme.Tilt : WheelSteering ? SteeringScheme.Wheel : SteeringScheme.Buttons;

    public static void Reset()
    {
        TiltSteering = false;
        WheelSteering = false;
        MobileInput = false;
    }
}
