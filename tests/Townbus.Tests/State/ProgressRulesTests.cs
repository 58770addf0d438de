/*
 * Pins the rules for cash, level unlocking, bus purchases and first-run seeding by setting integer
 * keys in a PreferenceStore, running one rule and reading the keys back. The rule tests fill an
 * in-memory store through Store; the seeding test starts a headless host twice on one data folder
 * and looks at host.Prefs. Tests that use GameManager.Instance call StartHeadless first. The class
 * joins HostCollection, so xunit does not run it beside other tests of that collection.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.State;

namespace Townbus.Tests.State;

[Collection(HostCollection.Name)]
public sealed class ProgressRulesTests
{
    static PreferenceStore Store(params (string key, int value)[] values)
    {
        var store = PreferenceStore.InMemory(new Log());
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    [Theory]
    [InlineData(-40, 500)]
    [InlineData(0, 500)]
    [InlineData(499, 500)]
    [InlineData(500, 500)]
    [InlineData(12345, 12345)]
    public void The_cash_floor_raises_only_what_is_below_500(int stored, int expected)
    {
        var store = Store((ProgressKeys.UserEarning, stored));
        ProgressRules.ApplyCashFloor(store);
        Assert.Equal(expected, ProgressRules.Cash(store));
    }

    /// <summary>
    /// The stored value moves by one when the finished level equals it, and stops at 15.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]    // finishing the newest unlocked level unlocks the next
    [InlineData(1, 3, 3)]    // replaying an older level changes nothing
    [InlineData(14, 14, 15)] // the last level
    [InlineData(15, 15, 15)] // past the last level nothing more unlocks
    [InlineData(0, 0, 1)]
    public void The_level_unlock_rule(int finished, int unlocked, int expected)
    {
        // The host is here for GameManager.Instance, which supplies the finished level. The rule
        // itself reads and writes the separate in-memory store, not host.Prefs.
        using var host = GameApp.StartHeadless(new HostOptions());
        var store = Store((ProgressKeys.LevelLocked, unlocked));
        GameManager.Instance.mission_no = finished;
        ProgressRules.ApplyLevelUnlock(store, GameManager.Instance);
        Assert.Equal(expected, store.GetInt(ProgressKeys.LevelLocked));
    }

    /// <summary>
    /// Cash equal to the price is refused, even at 0 and 0, while 1501 against 1500 buys and leaves
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1500, 1500, false, 1500)]
    [InlineData(1501, 1500, true, 1)]
    [InlineData(0, 0, false, 0)]
    public void A_bus_is_bought_only_with_strictly_more_cash_than_its_price(int cash, int price, bool bought, int cashAfter)
    {
        // A 1 under the bus's key means locked, so a refused purchase must leave the lock as well
        // as the cash unchanged.
        var store = Store((ProgressKeys.UserEarning, cash), ("RCCBus2", 1));
        Assert.Equal(bought, ProgressRules.TryBuy(store, "RCCBus2", price));
        Assert.Equal(cashAfter, ProgressRules.Cash(store));
        Assert.Equal(!bought, ProgressRules.IsLocked(store, "RCCBus2"));
    }

    [Fact]
    public void A_fresh_installation_is_seeded_once_and_a_done_marker_of_any_value_skips_it()
    {
        using var dir = new TempDirectory();
        using (var host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path }))
        {
            // A level other than 0 is planted so that the last assertion proves the menu resets
            // it.
            GameManager.Instance.mission_no = 3;
            host.LoadScene("NewMenu");
            host.Step(1);
            Assert.Equal(6676, host.Prefs.GetInt("IAmRunningFirstTime", 0));
            Assert.Equal(500, host.Prefs.GetInt("UserEarning", 0));
            // The default of -1 tells a seeded 0 from a key that was never written.
            Assert.Equal(0, host.Prefs.GetInt("LevelLocked", -1));
            Assert.Equal(0, host.Prefs.GetInt("RCCBus1", 0));
            foreach (string bus in MenuSceneBuilder.ShowroomBusNames.Skip(1))
                Assert.Equal(1, host.Prefs.GetInt(bus, 0));
            Assert.Equal(0, GameManager.Instance.mission_no);
        }

        using (var host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path }))
        {
            // 7 differs from the 6676 that seeding writes, yet must still count as done. The cash
            // of 900 lies above the 500 floor, so the floor cannot alter it either.
            host.Prefs.SetInt("IAmRunningFirstTime", 7);
            host.Prefs.SetInt("RCCBus2", 0);
            host.Prefs.SetInt("UserEarning", 900);
            host.LoadScene("NewMenu");
            host.Step(1);
            Assert.Equal(0, host.Prefs.GetInt("RCCBus2", 0));
            Assert.Equal(900, host.Prefs.GetInt("UserEarning", 0));
        }
    }

    [Fact]
    public void Adding_cash_saturates_instead_of_wrapping_round()
    {
        // Plain int addition of 200 here would wrap to -2147483459, and the player would lose
        // everything.
        var store = Store((ProgressKeys.UserEarning, int.MaxValue - 10));
        ProgressRules.AddCash(store, 200);
        Assert.Equal(int.MaxValue, ProgressRules.Cash(store));
    }
}
