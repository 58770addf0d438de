namespace Townbus.Engine.Kits.Traffic;

/// <summary>Which way a lane through an intersection leads.</summary>
public enum TurnKind
{
    /// <summary>An ordinary lane along a street, not a way through an intersection.</summary>
    None,
    Straight,
    Left,
    Right,
    /// <summary>Turning back at a dead end.</summary>
    UTurn,
}
