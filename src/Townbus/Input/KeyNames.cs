/*
 * Translates Raylib's key and button codes into the strings under which RaylibInput reports
 * presses and holds to the input state. Both tables are filled once, when the class is first used,
 * and only read afterwards. A key missing from them is not passed on by RaylibInput.
 */
using Raylib_cs;

namespace Townbus.Desktop.Input;

/// <summary>The engine's names for the keyboard keys and gamepad buttons the game reads.</summary>
public static class KeyNames
{
    /// <summary>
    /// Looked up by key for queued presses and walked whole on each feed to report what is held.
    /// </summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, string> Keyboard = BuildKeyboard();

    /// <summary>
    /// Buttons go through the same PressKey and SetKeyHeld calls as keys, so the prefix keeps
    /// "GamepadLeft" apart from the arrow key's "Left".
    /// </summary>
    public static readonly IReadOnlyList<(GamepadButton Button, string Name)> GamepadButtons =
    [
        (GamepadButton.RightFaceDown, "GamepadA"), (GamepadButton.RightFaceRight, "GamepadB"),
        (GamepadButton.RightFaceLeft, "GamepadX"), (GamepadButton.RightFaceUp, "GamepadY"),
        (GamepadButton.MiddleRight, "GamepadStart"), (GamepadButton.MiddleLeft, "GamepadBack"),
        (GamepadButton.LeftTrigger1, "GamepadLB"), (GamepadButton.RightTrigger1, "GamepadRB"),
        (GamepadButton.LeftFaceUp, "GamepadUp"), (GamepadButton.LeftFaceDown, "GamepadDown"),
        (GamepadButton.LeftFaceLeft, "GamepadLeft"), (GamepadButton.LeftFaceRight, "GamepadRight"),
    ];

    static Dictionary<KeyboardKey, string> BuildKeyboard()
    {
        var map = new Dictionary<KeyboardKey, string>();
        // Counts on the enum numbering its letters in a row: 'C' gives A + 2, stored as "C".
        for (char c = 'A'; c <= 'Z'; c++) map[KeyboardKey.A + (c - 'A')] = c.ToString();
        for (char c = '0'; c <= '9'; c++) map[KeyboardKey.Zero + (c - '0')] = c.ToString();
        // F1 is offset 0, so f = 12 gives F1 + 11, named "F12".
        for (int f = 1; f <= 12; f++) map[KeyboardKey.F1 + (f - 1)] = "F" + f;
        map[KeyboardKey.Escape] = "Escape";
        map[KeyboardKey.Enter] = "Enter";
        // Two keys share this name, so names are not unique and the map has no plain inverse.
        map[KeyboardKey.KpEnter] = "Enter";
        map[KeyboardKey.Space] = "Space";
        map[KeyboardKey.Tab] = "Tab";
        map[KeyboardKey.Backspace] = "Backspace";
        map[KeyboardKey.Up] = "Up";
        map[KeyboardKey.Down] = "Down";
        map[KeyboardKey.Left] = "Left";
        map[KeyboardKey.Right] = "Right";
        map[KeyboardKey.LeftShift] = "LeftShift";
        map[KeyboardKey.LeftControl] = "LeftControl";
        map[KeyboardKey.LeftAlt] = "LeftAlt";
        // Further keys a player may give an action on the settings screen; the names are the enum's own.
        KeyboardKey[] more =
        [
            KeyboardKey.RightShift, KeyboardKey.RightControl, KeyboardKey.RightAlt, KeyboardKey.Comma, KeyboardKey.Period,
            KeyboardKey.Slash, KeyboardKey.Semicolon, KeyboardKey.Apostrophe, KeyboardKey.Minus, KeyboardKey.Equal,
            KeyboardKey.LeftBracket, KeyboardKey.RightBracket, KeyboardKey.Backslash, KeyboardKey.Insert, KeyboardKey.Delete,
            KeyboardKey.Home, KeyboardKey.End, KeyboardKey.PageUp, KeyboardKey.PageDown,
        ];
        foreach (KeyboardKey key in more) map[key] = key.ToString();
        return map;
    }
}
