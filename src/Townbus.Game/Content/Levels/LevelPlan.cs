namespace Townbus.Game.Content.Levels;

/// <summary>
/// One level as the level file describes it: where the bus starts, the stops it serves in order,
/// who rides, the fare and the time limit. Checked against the town when it is read.
/// </summary>
public sealed record LevelPlan(
    int Number,
    LevelStart Start,
    IReadOnlyList<LevelStop> Stops,
    string LastStop,
    int Fare,
    int Minutes,
    int Seconds,
    IReadOnlyList<LevelPassenger> Passengers)
{
    /// <summary>The level's index in the game's tables (level 1 is index 0).</summary>
    public int Index => Number - 1;

    /// <summary>The time limit as the countdown runs it: every minute lasts 59 seconds.</summary>
    public int CountdownSeconds => Seconds + 59 * Minutes;
}

/// <summary>The bus starts in the lane of the town stop <see cref="Stop"/>, <see cref="BackMetres"/> behind it, facing along it.</summary>
public sealed record LevelStart(string Stop, float BackMetres);

/// <summary>A stop of a level: the station template placed at the town's stop position <see cref="At"/>, and the dwell time there.</summary>
public sealed record LevelStop(string Template, string At, float DwellSeconds)
{
    /// <summary>The name the placed station carries, such as "StopA(Clone)".</summary>
    public string StationName => Template + "(Clone)";
}

/// <summary>
/// A passenger. Most levels give every passenger its stations by a fixed rule; where the rule leaves
/// a passenger free, <see cref="Pick"/> and <see cref="Drop"/> name its stations.
/// </summary>
public sealed record LevelPassenger(bool Female, string? Pick, string? Drop);
