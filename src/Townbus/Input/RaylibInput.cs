using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Input;

namespace Townbus.Desktop.Input;

/// <summary>
/// Feeds the window's keyboard, mouse and first gamepad to the game's input state once per drawn
/// frame. Motion and wheel add up until a logic frame takes them, so nothing is lost when the
/// window draws faster than the game steps.
/// </summary>
public sealed class RaylibInput
{
    const float MouseAxisPerPixel = 0.1f, WheelAxisPerNotch = 0.1f, StickDeadZone = 0.12f;
    const int Gamepad = 0;

    readonly HashSet<string> heldKeys = new(StringComparer.Ordinal);
    readonly HashSet<KeyboardKey> pressedNow = new();
    Vector2 pendingMouse;
    float pendingWheel;
    bool wasOverPad;

    public void Feed(InputState input)
    {
        input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.PointerPosition = Raylib.GetMousePosition();
        // Which of them was used last, the input state works out from what changed.
        FeedKeys(input);
        FeedMouse(input);
        FeedGamepad(input);
    }

    /// <summary>Call after the host ran its frames: motion already taken is not given again.</summary>
    public void FramesRan(int frames)
    {
        if (frames == 0) return;
        pendingMouse = Vector2.Zero;
        pendingWheel = 0;
    }

    /// <summary>True when the key went down since the last drawn frame, however briefly it was held.</summary>
    public bool WasPressed(KeyboardKey key) => pressedNow.Contains(key) || Raylib.IsKeyPressed(key);

    bool FeedKeys(InputState input)
    {
        bool any = false;
        pressedNow.Clear();
        // The queue keeps presses that were let go before this frame looked.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            pressedNow.Add((KeyboardKey)key);
            if (KeyNames.Keyboard.TryGetValue((KeyboardKey)key, out string? name)) { input.PressKey(name); any = true; }
        }
        foreach ((KeyboardKey key, string name) in KeyNames.Keyboard)
        {
            bool down = Raylib.IsKeyDown(key);
            input.SetKeyHeld(name, down);
            any |= down;
        }
        return any;
    }

    bool FeedMouse(InputState input)
    {
        bool any = false;
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (Raylib.IsMouseButtonPressed(button)) { input.PressMouseButton(b); any = true; }
            input.SetMouseButtonHeld(b, Raylib.IsMouseButtonDown(button));
        }
        Vector2 delta = Raylib.GetMouseDelta();
        float wheel = Raylib.GetMouseWheelMove();
        any |= delta != Vector2.Zero || wheel != 0;
        pendingMouse += delta;
        pendingWheel += wheel;
        input.SetAxisForOneFrame("Mouse X", pendingMouse.X * MouseAxisPerPixel);
        input.SetAxisForOneFrame("Mouse Y", -pendingMouse.Y * MouseAxisPerPixel);
        input.SetAxisForOneFrame("Mouse ScrollWheel", pendingWheel * WheelAxisPerNotch);
        return any;
    }

    bool FeedGamepad(InputState input)
    {
        bool available = Raylib.IsGamepadAvailable(Gamepad);
        if (!available)
        {
            if (wasOverPad) ReleasePad(input);
            wasOverPad = false;
            return false;
        }
        wasOverPad = true;
        bool any = false;
        any |= Stick(input, "Gamepad LeftX", GamepadAxis.LeftX, 1);
        any |= Stick(input, "Gamepad LeftY", GamepadAxis.LeftY, -1);
        any |= Stick(input, "Gamepad RightX", GamepadAxis.RightX, 1);
        any |= Stick(input, "Gamepad RightY", GamepadAxis.RightY, -1);
        any |= Trigger(input, "Gamepad LeftTrigger", GamepadAxis.LeftTrigger);
        any |= Trigger(input, "Gamepad RightTrigger", GamepadAxis.RightTrigger);
        foreach ((GamepadButton button, string name) in KeyNames.GamepadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, button)) { input.PressKey(name); any = true; }
            bool down = Raylib.IsGamepadButtonDown(Gamepad, button);
            SetHeld(input, name, down);
            any |= down;
        }
        return any;
    }

    void SetHeld(InputState input, string name, bool down)
    {
        input.SetKeyHeld(name, down);
        if (down) heldKeys.Add(name); else heldKeys.Remove(name);
    }

    void ReleasePad(InputState input)
    {
        foreach (string name in heldKeys) input.ReleaseKey(name);
        heldKeys.Clear();
        foreach (string axis in new[] { "Gamepad LeftX", "Gamepad LeftY", "Gamepad RightX", "Gamepad RightY", "Gamepad LeftTrigger", "Gamepad RightTrigger" })
            input.SetAxis(axis, 0);
    }

    // Sticks report y down; the game reads up as positive.
    static bool Stick(InputState input, string name, GamepadAxis axis, float sign)
    {
        float v = Raylib.GetGamepadAxisMovement(Gamepad, axis);
        if (MathF.Abs(v) < StickDeadZone) v = 0;
        input.SetAxis(name, v * sign);
        return v != 0;
    }

    // Triggers rest at −1 and pull to 1; the game reads 0 to 1.
    static bool Trigger(InputState input, string name, GamepadAxis axis)
    {
        float v = Math.Clamp((Raylib.GetGamepadAxisMovement(Gamepad, axis) + 1f) / 2f, 0f, 1f);
        if (v < 0.02f) v = 0;
        input.SetAxis(name, v);
        return v != 0;
    }
}
