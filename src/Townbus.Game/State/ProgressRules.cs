using Townbus.Engine.Storage;

namespace Townbus.Game.State;

/// <summary>The rules that read and write the progress keys, shared by the screens that apply them.</summary>
public static class ProgressRules
{
    public static int Cash(PreferenceStore store) => store.GetInt(ProgressKeys.UserEarning);

    /// <summary>Raises the cash to the floor when it is below it.</summary>
    public static void ApplyCashFloor(PreferenceStore store)
    {
        if (Cash(store) < ProgressKeys.CashFloor) store.SetInt(ProgressKeys.UserEarning, ProgressKeys.CashFloor);
    }

    /// <summary>True until the first-run seeding has run; any value but 0 counts as done.</summary>
    public static bool IsFirstRun(PreferenceStore store) => store.GetInt(ProgressKeys.IAmRunningFirstTime) == 0;

    /// <summary>
    /// The seeding of a fresh installation: cash 500, level 1 only, every showroom bus but the
    /// first for sale, and the game state's level and bus back to the first.
    /// </summary>
    public static void SeedFirstRun(PreferenceStore store, IReadOnlyList<string> showroomBusNames, GameManager game)
    {
        store.SetInt(ProgressKeys.IAmRunningFirstTime, ProgressKeys.FirstRunDone);
        store.SetInt(ProgressKeys.UserEarning, ProgressKeys.CashFloor);
        store.SetInt(ProgressKeys.IAmRunningFirstTime, ProgressKeys.FirstRunDone);
        store.SetInt(ProgressKeys.LevelLocked, 0);
        for (int i = 1; i < showroomBusNames.Count; i++) store.SetInt(showroomBusNames[i], 1);
        game.mission_no = 0;
        game.bus_number = 0;
        game.current_bus_index = 0;
    }

    /// <summary>Finishing the newest unlocked level unlocks the next one; older levels change nothing.</summary>
    public static void ApplyLevelUnlock(PreferenceStore store, GameManager game)
    {
        int unlocked = store.GetInt(ProgressKeys.LevelLocked);
        if (game.mission_no < game.totalMissions && game.mission_no >= unlocked)
            store.SetInt(ProgressKeys.LevelLocked, unlocked + 1);
    }

    /// <summary>A bus can be bought only with strictly more cash than its price.</summary>
    public static bool CanAfford(int cash, int price) => cash > price;

    /// <summary>1 means the bus is still for sale; absent or 0 means owned.</summary>
    public static bool IsLocked(PreferenceStore store, string busName) => store.GetInt(busName) == 1;

    /// <summary>Buys a locked bus when the cash allows it; false changes nothing.</summary>
    public static bool TryBuy(PreferenceStore store, string busName, int price)
    {
        if (!CanAfford(Cash(store), price)) return false;
        store.SetInt(busName, 0);
        store.SetInt(ProgressKeys.UserEarning, Cash(store) - price);
        return true;
    }

    /// <summary>Takes a bus at its price with no cash check (selecting a bus still marked for sale); the cash may go below zero.</summary>
    public static void ForceBuy(PreferenceStore store, string busName, int price)
    {
        AddCash(store, -price);
        store.SetInt(busName, 0);
    }

    /// <summary>Adds to the cash without overflowing a 32-bit integer.</summary>
    public static void AddCash(PreferenceStore store, int amount)
        => store.SetInt(ProgressKeys.UserEarning, (int)Math.Clamp((long)Cash(store) + amount, int.MinValue, int.MaxValue));
}
