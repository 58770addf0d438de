namespace Townbus.Game.Content.Town;

/// <summary>What fills a block of the grid.</summary>
public enum BlockKind
{
    Buildings,
    Park,
    Fuel,
    Plaza,
}
