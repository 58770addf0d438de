namespace Townbus.Engine.Input;

/// <summary>
/// One thing the player does in a level, with the keys it has out of the box and its gamepad control.
/// <paramref name="GamepadButton"/> is a button's input name ("GamepadX"), or null where a stick or a
/// trigger does the job; <paramref name="GamepadCaption"/> is what the settings screen shows for it.
/// </summary>
public sealed record KeyAction(string Id, string Caption, string DefaultKey, string? DefaultAltKey, string? GamepadButton, string GamepadCaption);
