namespace Townbus.Engine.Replays;

/// <summary>One named part of the game's state (the bus, the traffic …) and the hash of it.</summary>
public readonly record struct StatePart(string Name, uint Hash);
