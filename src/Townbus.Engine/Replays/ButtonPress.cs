namespace Townbus.Engine.Replays;

/// <summary>A button pressed by its object's name between frames, just before frame <see cref="BeforeFrame"/> (counted from 1).</summary>
public sealed record ButtonPress(int BeforeFrame, string ObjectName);
