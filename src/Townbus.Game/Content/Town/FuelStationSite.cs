namespace Townbus.Game.Content.Town;

/// <summary>A fuel station on a fuel block, its forecourt opening onto the street on <see cref="Frontage"/>.</summary>
public sealed record FuelStationSite(string Name, TownBlock Block, CompassSide Frontage)
{
    public string ObjectName => "FuelStation " + Name;
}
