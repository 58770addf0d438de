namespace Townbus.Engine.Kits.Traffic;

/// <summary>What kind of thing a car brakes for.</summary>
public enum ObstacleKind
{
    /// <summary>A body the game feeds in each step, such as the player's bus.</summary>
    External,
    /// <summary>A traffic car knocked out of its lane.</summary>
    KnockedCar,
    Pedestrian,
    /// <summary>The stretch of the oncoming lane a car driving round the bus still needs.</summary>
    PassingCar,
}
