namespace Townbus.Engine.Kits.Vehicles;

/// <summary>How the player steers when not using keys or a gamepad.</summary>
public enum SteeringScheme
{
    Buttons,
    Wheel,
    Tilt,
}
