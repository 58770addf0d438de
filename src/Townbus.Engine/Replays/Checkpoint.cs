namespace Townbus.Engine.Replays;

/// <summary>The hashes of the state's parts after a frame, in the order of the replay's part names.</summary>
public sealed record Checkpoint(int Frame, IReadOnlyList<uint> Hashes);
