using System.Numerics;
using Townbus.Engine.Input;

namespace Townbus.Engine.Replays;

/// <summary>
/// Everything one logic frame reads of the player's input: the keys and buttons held (a press that
/// lasted less than a frame shows as held for the frame), the axes, the pointer, the window's size,
/// the tilt, whether a gamepad was used last, and whether the device had a network connection.
/// Fed back before a frame, it gives that frame the same input it had.
/// </summary>
public sealed record FrameInput
{
    /// <summary>The input of a frame nobody touched anything in, as a fresh input state reads.</summary>
    public static readonly FrameInput Idle = new();

    /// <summary>Held keys by name, in ordinal order.</summary>
    public IReadOnlyList<string> HeldKeys { get; init; } = [];

    /// <summary>Axes that read other than zero, by name in ordinal order.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Axes { get; init; } = [];

    public Vector2 Pointer { get; init; } = new InputState().PointerPosition;
    public Vector2 WindowSize { get; init; } = new InputState().WindowSize;
    public float Tilt { get; init; }
    public bool GamepadActive { get; init; }
    public bool NetworkReachable { get; init; }

    /// <summary>Reads what the frame that just began sees.</summary>
    public static FrameInput Capture(InputState input, bool networkReachable) => new()
    {
        NetworkReachable = networkReachable,
        HeldKeys = input.HeldKeys.Order(StringComparer.Ordinal).ToArray(),
        Axes = input.FrameAxes.Where(a => a.Value != 0).OrderBy(a => a.Key, StringComparer.Ordinal).ToArray(),
        Pointer = input.PointerPosition,
        WindowSize = input.WindowSize,
        Tilt = input.Tilt,
        GamepadActive = input.GamepadActive,
    };

    /// <summary>Sets the input state so that its next frame reads exactly this, whatever it was fed before.</summary>
    public void Feed(InputState input)
    {
        input.Clear();
        foreach (string key in HeldKeys) input.HoldKey(key);
        foreach ((string axis, float value) in Axes) input.SetAxisForOneFrame(axis, value);
        input.PointerPosition = Pointer;
        input.WindowSize = WindowSize;
        input.Tilt = Tilt;
        input.GamepadActive = GamepadActive;
    }

    public FrameChanges ChangesFrom(FrameInput earlier)
    {
        var changes = FrameChanges.None;
        if (!HeldKeys.SequenceEqual(earlier.HeldKeys, StringComparer.Ordinal)) changes |= FrameChanges.Keys;
        if (!SameAxes(Axes, earlier.Axes)) changes |= FrameChanges.Axes;
        if (!Same(Pointer, earlier.Pointer)) changes |= FrameChanges.Pointer;
        if (!Same(WindowSize, earlier.WindowSize)) changes |= FrameChanges.WindowSize;
        if (!Same(Tilt, earlier.Tilt)) changes |= FrameChanges.Tilt;
        if (GamepadActive != earlier.GamepadActive) changes |= FrameChanges.Gamepad;
        if (NetworkReachable != earlier.NetworkReachable) changes |= FrameChanges.Network;
        return changes;
    }

    // Bit for bit: a replay must give back exactly the numbers that were read.
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    static bool SameAxes(IReadOnlyList<KeyValuePair<string, float>> a, IReadOnlyList<KeyValuePair<string, float>> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Key != b[i].Key || !Same(a[i].Value, b[i].Value)) return false;
        return true;
    }
}
