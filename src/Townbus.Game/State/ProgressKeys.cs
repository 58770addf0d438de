namespace Townbus.Game.State;

/// <summary>Every key the game keeps in the persistent store. Keys are case-sensitive.</summary>
public static class ProgressKeys
{
    /// <summary>The player's cash in whole dollars.</summary>
    public const string UserEarning = "UserEarning";

    /// <summary>Zero-based index of the highest unlocked level (0 … 15).</summary>
    public const string LevelLocked = "LevelLocked";

    /// <summary>Showroom index of the bus selected last.</summary>
    public const string SelectedBus = "SelectedBus";

    /// <summary>First-run marker: 0 until the seeding has run, then <see cref="FirstRunDone"/>.</summary>
    public const string IAmRunningFirstTime = "IAmRunningFirstTime";

    /// <summary>Chosen control scheme: 0 buttons, 1 steering wheel, 2 tilt.</summary>
    public const string ControllerType = "ControllerType";

    /// <summary>A free-cash video was asked for in the menu; always read with default 1.</summary>
    public const string FreeCash = "FreeCash";

    /// <summary>A tank refill by video is pending.</summary>
    public const string FillFuel = "fillfuel";

    /// <summary>A bus repair by video is pending.</summary>
    public const string RepairBus = "repairbus";

    /// <summary>Outcome of the last rewarded video: 0 nothing, 1 watched, 2 none available.</summary>
    public const string RewardVideo = "rewardvdo";

    /// <summary>The value the first-run seeding writes to <see cref="IAmRunningFirstTime"/>.</summary>
    public const int FirstRunDone = 6676;

    /// <summary>The cash every menu start tops the player up to.</summary>
    public const int CashFloor = 500;

    /// <summary>Outcome values of <see cref="RewardVideo"/>.</summary>
    public const int RewardNone = 0, RewardWatched = 1, RewardUnavailable = 2;

    /// <summary>The lock key of a showroom bus is its name: "RCCBus" and its one-based position.</summary>
    public static string BusLockKey(int oneBasedPosition) => "RCCBus" + oneBasedPosition;
}
