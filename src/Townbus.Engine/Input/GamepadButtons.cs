namespace Townbus.Engine.Input;

/// <summary>
/// The gamepad's buttons, one per action, by the names the window feeds them under. Menus and
/// dialogs: the D-pad or the left stick moves the focus, A presses it, B is the back key. In a
/// level the face buttons, bumpers, Back and the D-pad's up work the driver's controls.
/// </summary>
public static class GamepadButtons
{
    public const string Confirm = "GamepadA";
    public const string Back = "GamepadB";
    public const string Pause = "GamepadStart";

    public const string Up = "GamepadUp";
    public const string Down = "GamepadDown";
    public const string Left = "GamepadLeft";
    public const string Right = "GamepadRight";

    public const string PreviousBus = "GamepadLB";
    public const string NextBus = "GamepadRB";

    public const string Doors = "GamepadX";
    public const string Reset = "GamepadY";
    public const string Lights = Up;
    public const string Horn = "GamepadLB";
    public const string Camera = "GamepadRB";
    public const string Map = "GamepadBack";

    /// <summary>Every pad button and stick goes by a name with this start.</summary>
    public const string NamePrefix = "Gamepad";

    public const string LeftStickX = "Gamepad LeftX", LeftStickY = "Gamepad LeftY";
}
