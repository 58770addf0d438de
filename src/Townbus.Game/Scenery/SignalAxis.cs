namespace Townbus.Game.Scenery;

/// <summary>The two streams of a crossroads that take turns.</summary>
public enum SignalAxis
{
    NorthSouth,
    EastWest,
}
