namespace Townbus.Game.Gameplay;

/// <summary>
/// Which station each passenger of a level boards and alights at, by the level's index and the
/// passenger's place in the level's list. The rule is fixed per level; the level data has to
/// serve the stations it names in an order that picks everyone up before setting them down.
/// </summary>
public static class BoardingRule
{
    public const string StopA = "StopA(Clone)", StopB = "StopB(Clone)";
    public const string StopD = "NewStopD(Clone)", StopE = "NewStopE(Clone)", StopF = "NewStopF(Clone)";

    /// <summary>The pick-up and drop-off stations, or null when the rule leaves them as the scene set them.</summary>
    public static (string Pick, string Drop)? For(int missionNo, int k) => missionNo switch
    {
        >= 0 and <= 4 => (StopA, StopB),
        5 or 7 or 8 or 9 => k <= 2 ? (StopA, StopB) : (StopD, StopB),
        6 => k <= 1 ? (StopA, StopB) : (StopD, StopB),
        >= 10 and <= 14 => k switch
        {
            <= 1 => (StopD, StopB),
            2 => (StopD, StopE),
            <= 5 => (StopF, StopB),
            _ => null,
        },
        _ => null,
    };
}
