namespace Townbus.Engine.Replays;

/// <summary>What a frame's input (and the network state it saw) changed against the frame before; a replay stores only these.</summary>
[Flags]
public enum FrameChanges : byte
{
    None = 0,
    Keys = 1,
    Axes = 2,
    Pointer = 4,
    WindowSize = 8,
    Tilt = 16,
    Gamepad = 32,
    Network = 64,
    All = Keys | Axes | Pointer | WindowSize | Tilt | Gamepad | Network,
}
