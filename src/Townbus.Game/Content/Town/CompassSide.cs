namespace Townbus.Game.Content.Town;

/// <summary>A side of a block or of a water area.</summary>
public enum CompassSide
{
    North,
    South,
    East,
    West,
}
