namespace Townbus.Game.Content.Menu;

/// <summary>
/// One bus of the showroom: its object and template name (also its lock key), the name the
/// player reads, its price in whole dollars and its ratings from 0 to 1.
/// </summary>
public sealed record ShowroomBus(string Name, string Title, int Price, float Speed, float Handling, float Brakes);
