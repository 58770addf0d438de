namespace Townbus.Game.Content.Town;

/// <summary>Which way a street runs: north–south streets keep their x, east–west streets their z.</summary>
public enum StreetAxis
{
    NorthSouth,
    EastWest,
}
