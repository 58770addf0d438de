using System.Numerics;

namespace Townbus.Engine.Input;

/// <summary>
/// The player's input as seen by one frame: keys by name ("Escape", "W", "Left", "Space" …),
/// three pointer buttons (0 primary, 1 secondary, 2 middle), the pointer position in window
/// pixels, named axes ("Mouse X", "Mouse Y", "Mouse ScrollWheel", gamepad sticks) and the tilt.
/// A window or a test feeds it between frames; a key that goes down shows as down for exactly
/// one frame, however short the press was.
/// </summary>
public sealed class InputState
{
    readonly HashSet<string> heldRequested = new(StringComparer.Ordinal);
    readonly HashSet<string> pulses = new(StringComparer.Ordinal);
    HashSet<string> held = new(StringComparer.Ordinal);
    HashSet<string> previous = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axesOneFrame = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axesThisFrame = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> padAxesWhenLastUsed = new(StringComparer.Ordinal);
    Vector2 pointerLastFrame = new(-1, -1);

    // A stick or trigger counts as used when it moved this far since it last counted: a trigger
    // held still while the mouse moves does not take the focus back every frame.
    const float PadAxisMoved = 0.3f;

    /// <summary>The window's size in pixels; 1280 x 720 when there is no window.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition { get; set; } = new(-1, -1);

    /// <summary>Tilt of the device, from −1 (full left) to 1 (full right).</summary>
    public float Tilt { get; set; }

    /// <summary>
    /// True when the last thing the player touched was a gamepad: a pad button went down or a
    /// stick moved. A key, a mouse button, the wheel or the pointer moving makes it false again.
    /// </summary>
    public bool GamepadActive { get; set; }

    // Feeding, between frames -------------------------------------------------------------

    /// <summary>Makes the key go down in the next frame and up in the one after.</summary>
    public void PressKey(string key) => pulses.Add(key);

    public void HoldKey(string key) => heldRequested.Add(key);

    public void ReleaseKey(string key) => heldRequested.Remove(key);

    public void SetKeyHeld(string key, bool isHeld)
    {
        if (isHeld) heldRequested.Add(key);
        else heldRequested.Remove(key);
    }

    public void SetMouseButtonHeld(int button, bool isHeld) => SetKeyHeld(MouseKey(button), isHeld);

    public void PressMouseButton(int button) => pulses.Add(MouseKey(button));

    /// <summary>Sets an axis until it is set again.</summary>
    public void SetAxis(string axis, float value) => axes[axis] = value;

    /// <summary>Sets an axis for the next frame only, as a wheel notch or a mouse move does.</summary>
    public void SetAxisForOneFrame(string axis, float value) => axesOneFrame[axis] = value;

    /// <summary>Lets go of every key, button and axis.</summary>
    public void Clear()
    {
        heldRequested.Clear();
        pulses.Clear();
        axes.Clear();
        axesOneFrame.Clear();
    }

    // Reading, inside a frame -------------------------------------------------------------

    public bool GetKey(string key) => held.Contains(key);
    public bool GetKeyDown(string key) => held.Contains(key) && !previous.Contains(key);
    public bool GetKeyUp(string key) => !held.Contains(key) && previous.Contains(key);

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    public float GetAxis(string axis) => axesThisFrame.GetValueOrDefault(axis);

    /// <summary>Every key and button held in this frame, pulses included.</summary>
    public IReadOnlyCollection<string> HeldKeys => held;

    /// <summary>Every axis as this frame reads it.</summary>
    public IReadOnlyDictionary<string, float> FrameAxes => axesThisFrame;

    /// <summary>True when some key or button went down this frame.</summary>
    public bool AnyKeyWentDown { get; private set; }

    /// <summary>The names of the keys and buttons that went down this frame, for a screen that waits for one.</summary>
    public IEnumerable<string> KeysWentDown()
    {
        foreach (string key in held)
            if (!previous.Contains(key)) yield return key;
    }

    /// <summary>Takes what was fed since the last frame as this frame's input.</summary>
    public void BeginFrame()
    {
        (previous, held) = (held, previous);
        held.Clear();
        held.UnionWith(heldRequested);
        held.UnionWith(pulses);
        pulses.Clear();
        AnyKeyWentDown = false;
        foreach (string key in held)
            if (!previous.Contains(key)) { AnyKeyWentDown = true; break; }
        axesThisFrame.Clear();
        foreach (var (name, value) in axes) axesThisFrame[name] = value;
        foreach (var (name, value) in axesOneFrame) axesThisFrame[name] = value;
        axesOneFrame.Clear();
        NoteLastDeviceUsed();
    }

    void NoteLastDeviceUsed()
    {
        bool pad = false, other = PointerPosition != pointerLastFrame;
        pointerLastFrame = PointerPosition;
        if (AnyKeyWentDown)
            foreach (string key in held)
            {
                if (previous.Contains(key)) continue;
                if (IsPadName(key)) pad = true; else other = true;
            }
        foreach (var (name, value) in axesThisFrame)
        {
            if (!IsPadName(name)) { other |= value != 0; continue; }
            if (MathF.Abs(value - padAxesWhenLastUsed.GetValueOrDefault(name)) < PadAxisMoved) continue;
            padAxesWhenLastUsed[name] = value;
            pad = true;
        }
        if (pad) GamepadActive = true;
        else if (other) GamepadActive = false;
    }

    static bool IsPadName(string name) => name.StartsWith(GamepadButtons.NamePrefix, StringComparison.Ordinal);

    static string MouseKey(int button) => "Mouse" + button;
}
