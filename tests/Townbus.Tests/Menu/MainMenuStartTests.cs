/*
 * Checks what the menu does in its first frame: seeding an empty store, topping up the cash,
 * resetting the time scale and polling for a free-cash reward. MenuHost writes the preferences and
 * then loads the scene without running a frame, so each test can still alter the scene before
 * stepping it. The reward passes through two keys: FreeCash at 1 marks a pending request, and
 * rewardvdo at 1 earns 200 if a request is pending. The poll runs again in later frames.
 */
using Townbus.Game.State;

namespace Townbus.Tests.Menu;

[Collection(HostCollection.Name)]
public sealed class MainMenuStartTests
{
    [Fact]
    public void A_fresh_installation_is_seeded_and_shows_the_starting_cash_in_the_first_frame()
    {
        // The game state starts at non-zero values so that the reset to 0 can be seen.
        using var menu = MenuHost.FreshInstall(g => { g.mission_no = 4; g.bus_number = 3; g.current_bus_index = 2; });
        menu.Frames(1);

        Assert.Equal(6676, menu.Prefs.GetInt("IAmRunningFirstTime"));
        Assert.Equal(500, menu.Cash);
        // The fallback of -1 tells a stored value from an absent key: LevelLocked was written as
        // 0, while RCCBus1 gets no lock key at all.
        Assert.Equal(0, menu.Prefs.GetInt("LevelLocked", -1));
        Assert.Equal(-1, menu.Prefs.GetInt("RCCBus1", -1));
        for (int i = 2; i <= 6; i++) Assert.Equal(1, menu.Prefs.GetInt("RCCBus" + i));
        Assert.Equal((0, 0, 0), (MenuHost.Game.mission_no, MenuHost.Game.bus_number, MenuHost.Game.current_bus_index));
        // The absent purpose flag reads as pending once, and the first poll gives it up.
        Assert.Equal(0, menu.Prefs.GetInt("FreeCash", 1));
        Assert.Equal("500", menu.Text("UserEarningText"));
        Assert.Same(menu.Object("UserEarningText").GetComponent<Townbus.Engine.UI.Label>(), menu.Menu.earning_Text_Menu);
        Assert.True(menu.Shown("menu_buttons"));
        Assert.True(menu.Shown("mainBackGround"));
        foreach (string hidden in new[] { "bus_selection", "level_selection", "loading_screen", "black_image", "menu_Exit", "exit_dialog", "inSufficientCashDialog", "rewardedAdDialog" })
            Assert.False(menu.Shown(hidden), hidden + " should start hidden");
        Assert.Empty(menu.BusesOnShow);
    }

    [Fact]
    public void A_first_run_marker_other_than_zero_skips_the_seeding()
    {
        // Each value differs from what seeding would store (lock 1, level 0, cash 500), so a
        // seeding that ran anyway would show.
        using var menu = MenuHost.Returning(s => { s.SetInt("IAmRunningFirstTime", 1); s.SetInt("RCCBus3", 0); s.SetInt("LevelLocked", 6); s.SetInt("UserEarning", 2000); });
        menu.Frames(1);
        Assert.Equal(1, menu.Prefs.GetInt("IAmRunningFirstTime"));
        Assert.Equal(0, menu.Prefs.GetInt("RCCBus3"));
        Assert.Equal(6, menu.Prefs.GetInt("LevelLocked"));
        Assert.Equal(2000, menu.Cash);
    }

    [Theory]
    [InlineData(120, 500)]
    [InlineData(-3000, 500)]
    [InlineData(499, 500)]
    [InlineData(500, 500)]
    [InlineData(501, 501)]
    [InlineData(7000, 7000)]
    public void Every_menu_start_tops_the_cash_up_to_500(int stored, int shown)
    {
        // The result is the larger of the stored cash and 500: -3000 becomes 500 and 501 stays.
        // This applies to returning players too.
        using var menu = MenuHost.Returning(s => s.SetInt("UserEarning", stored));
        menu.Frames(1);
        Assert.Equal(shown, menu.Cash);
        Assert.Equal(shown.ToString(), menu.Text("UserEarningText"));
    }

    [Fact]
    public void The_menu_start_puts_time_back_to_normal_and_keeps_the_screen_awake()
    {
        using var menu = MenuHost.Returning();
        // Set after the scene has loaded but before its first frame, so the reset must come from
        // that frame.
        menu.Host.Runtime.TimeScale = 0.0001f;
        menu.Frames(1);
        Assert.Equal(1f, menu.Host.TimeScale);
        Assert.True(((Townbus.Engine.Platform.RecordingPlatform)menu.Host.Runtime.Platform).ScreenKeptAwake);
    }

    // FreeCash and rewardvdo as stored (null: absent) → cash gained, then both keys after one frame.
    [Theory]
    [InlineData(1, 1, 200, 0, 0)]
    [InlineData(1, 0, 0, 0, 0)]
    [InlineData(null, 1, 200, 0, 0)]
    [InlineData(1, 2, 0, 0, 2)]
    [InlineData(0, 2, 0, 0, 0)]
    [InlineData(0, 1, 0, 0, 1)]
    [InlineData(5, 2, 0, 5, 0)]
    public void The_free_cash_poll_credits_a_watched_video_once(int? freeCash, int rewardVideo, int gained, int freeCashAfter, int rewardVideoAfter)
    {
        // A pending request is cleared whatever the outcome, and pays only if rewardvdo is 1,
        // which is then reset: 1000 becomes 1200. An outcome of 2 is cleared only when FreeCash is
        // not 1, so it survives the frame that drops the request. An outcome of 1 without a
        // request pays nothing and stays stored.
        using var menu = MenuHost.Returning(s =>
        {
            s.SetInt("UserEarning", 1000);
            if (freeCash is int f) s.SetInt("FreeCash", f);
            s.SetInt("rewardvdo", rewardVideo);
        });
        menu.Frames(1);
        Assert.Equal(1000 + gained, menu.Cash);
        Assert.Equal((1000 + gained).ToString(), menu.Text("UserEarningText"));
        Assert.Equal(freeCashAfter, menu.Prefs.GetInt("FreeCash", 1));
        Assert.Equal(rewardVideoAfter, menu.Prefs.GetInt("rewardvdo", 0));
    }

    [Fact]
    public void The_free_cash_request_is_given_up_on_the_next_poll_when_no_outcome_came()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("UserEarning", 800));
        // This frame uses up the absent flag, which reads as pending, so the 1 checked below comes
        // from the FreeCash call.
        menu.Frames(1);
        menu.Menu.FreeCash();
        Assert.Equal(1, menu.Prefs.GetInt("FreeCash"));
        menu.Frames(1);
        Assert.Equal(0, menu.Prefs.GetInt("FreeCash"));
        Assert.Equal(800, menu.Cash);
    }

    [Fact]
    public void Without_an_object_named_UserEarningText_the_frame_step_still_runs()
    {
        using var menu = MenuHost.Returning(s => { s.SetInt("FreeCash", 1); s.SetInt("rewardvdo", 1); });
        // Renamed before the first frame, so a lookup by name finds nothing. The reward must still
        // be paid, 500 + 200 = 700, and the back key must still work.
        menu.Object("UserEarningText").Name = "SomethingElse";
        menu.Frames(1);
        Assert.Equal(700, menu.Cash);
        menu.Key("Escape");
        Assert.True(menu.Shown("exit_dialog"));
    }
}
