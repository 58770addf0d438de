/*
 * Covers the two offers that rescue a failing level, a refill for an empty tank and a repair for a
 * wrecked bus, and the reward check that runs as frames are stepped. Accepting an offer restores
 * the bus straight away and leaves a purpose key set to 1 in the preferences. When RewardVideo
 * later reports a watched video, the next frame grants what the purpose keys ask for and consumes
 * the reward. The tests set the controller's fields and these keys directly, step the host, and
 * read both back.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.State;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class RefillAndRepairTests
{
    /// <summary>
    /// Presses GO so that the level is under way before a test interferes with it. The caller owns
    /// the session and must dispose of it, or the next host is refused.
    /// </summary>
    static LevelSession Started(int number = 3, bool network = false)
    {
        var level = new LevelSession(number, network: network);
        level.Host.Press("GO");
        return level;
    }

    /// <summary>Runs the tank dry; the controller reports it and offers the refill.</summary>
    static void RunDry(LevelSession level)
    {
        // The controller notices the empty tank during a frame, not on assignment, so one step is
        // needed. It also marks the mission as failed, which a refill has to undo.
        level.Controller.fuel = 0f;
        level.Host.Step(1);
        Assert.True(level.Controller.watchAdToRefillTankDialog!.ActiveSelf);
        Assert.True(level.Controller.IsMissionFailed);
    }

    static int Pref(GameHost host, string key) => host.Prefs.GetInt(key);

    [Fact]
    public void Watching_for_a_refill_fills_the_tank_at_once_and_again_when_the_reward_comes()
    {
        using LevelSession level = Started();
        GameController c = level.Controller;
        RunDry(level);

        Assert.True(level.Host.Press("WatchAdToRefill"));
        // No frame has been stepped since the press, so the tank must be filled inside the
        // button's handler.
        Assert.Equal(100f, c.fuel);
        Assert.Equal(1f, c.fuel_bar!.FillAmount);
        Assert.False(c.watchAdToRefillTankDialog!.ActiveSelf);
        Assert.False(c.IsMissionFailed);
        // A tween still running on the bar could go on changing it after the refill.
        Assert.False(level.Host.Runtime.Tweens.IsTweening(c.fuel_bar.SceneObject));
        // The request stays pending because no reward has arrived yet; that is what allows the
        // second fill below.
        Assert.Equal(1, Pref(level.Host, ProgressKeys.FillFuel));

        // Lowered to 60 so that the second fill can be seen; a tank still at 100 would prove
        // nothing.
        c.fuel = 60f;
        level.Host.Prefs.SetInt(ProgressKeys.RewardVideo, ProgressKeys.RewardWatched);
        level.Host.Step(1);
        Assert.Equal(100f, c.fuel);
        Assert.Equal(0, Pref(level.Host, ProgressKeys.FillFuel));
        Assert.Equal(0, Pref(level.Host, ProgressKeys.RewardVideo));
    }

    [Fact]
    public void A_refilled_level_can_still_run_out_of_time()
    {
        using LevelSession level = Started();
        RunDry(level);
        level.Host.Press("WatchAdToRefill");
        // Two seconds are left and four pass. The refill cleared the earlier failure, so running
        // out of time must be able to set it again.
        level.Controller.minutes = 0;
        level.Controller.seconds = 2;
        level.Controller.pick_current_time = true;
        level.Advance(4f);
        Assert.True(level.Controller.IsMissionFailed);
        Assert.True(level.Controller.missionFailedDialog!.ActiveSelf);
    }

    [Fact]
    public void A_refilled_level_completes_normally_and_then_leaves_rewards_alone()
    {
        using LevelSession level = Started();
        RunDry(level);
        level.Host.Press("WatchAdToRefill");
        level.Controller.MissionComplete();
        level.Host.Step(1);
        Assert.True(level.Controller.missionCompleteDialog!.ActiveSelf);
        // Once the level is complete both must stand still: after three seconds the countdown text
        // is the same, and the reward is still 1, unconsumed.
        string shown = level.Controller.CountdownText;
        level.Host.Prefs.SetInt(ProgressKeys.RewardVideo, ProgressKeys.RewardWatched);
        level.Advance(3f);
        Assert.Equal(shown, level.Controller.CountdownText);
        Assert.Equal(1, Pref(level.Host, ProgressKeys.RewardVideo));
    }

    [Fact]
    public void No_thanks_closes_the_offer_with_the_tank_still_empty_and_the_way_out_is_still_there()
    {
        using LevelSession level = Started();
        RunDry(level);
        Assert.True(level.Host.Press("NoThanks"));
        Assert.False(level.Controller.watchAdToRefillTankDialog!.ActiveSelf);
        Assert.Equal(0f, level.Controller.fuel);

        // Reopened by hand to reach its other buttons. Restart brings a new controller, so the
        // dialog is fetched again through level.Controller before Menu is tried.
        level.Controller.watchAdToRefillTankDialog.SetActive(true);
        Assert.True(level.Host.Press("Restart"));
        level.Host.Step(2);
        Assert.Equal(GameContent.GameplayScene, level.Host.ActiveSceneName);
        level.Controller.watchAdToRefillTankDialog!.SetActive(true);
        Assert.True(level.Host.Press("Menu"));
        level.Host.Step(2);
        Assert.Equal(GameContent.MenuScene, level.Host.ActiveSceneName);
    }

    [Fact]
    public void The_back_key_declines_the_offers()
    {
        using LevelSession level = Started();
        RunDry(level);
        level.Host.Input.PressKey("Escape");
        level.Host.Step(2);
        Assert.False(level.Controller.watchAdToRefillTankDialog!.ActiveSelf);
        Assert.Equal(0f, level.Controller.fuel);

        // Damage of 100 takes full health to exactly 0; declining must leave it there.
        level.Controller.ReduceBusHealth(100f);
        level.Host.Input.PressKey("Escape");
        level.Host.Step(2);
        Assert.False(level.Controller.repairBusDialog!.ActiveSelf);
        Assert.Equal(0f, level.Controller.Health);
    }

    [Fact]
    public void Repair_makes_the_bus_whole_with_a_steady_opaque_bar_and_not_now_leaves_it_broken()
    {
        using LevelSession level = Started();
        GameController c = level.Controller;
        c.ReduceBusHealth(70f);
        level.Advance(0.2f);
        // Health is not held at zero: 100 - 70 - 40 gives -10, and NotNow keeps that value.
        c.ReduceBusHealth(40f);
        Assert.True(c.repairBusDialog!.ActiveSelf);
        Assert.True(level.Host.Press("NotNow"));
        Assert.False(c.repairBusDialog.ActiveSelf);
        Assert.Equal(-10f, c.Health);

        // NotNow repaired nothing, so one more point of damage is enough to bring the offer back.
        c.ReduceBusHealth(1f);
        Assert.True(level.Host.Press("RepairBus"));
        level.Host.Step(1);
        Assert.Equal(100f, c.Health);
        Image bar = c.healthBar!;
        Assert.Equal(1f, bar.FillAmount);
        Assert.False(level.Host.Runtime.Tweens.IsTweening(bar.SceneObject));
        Assert.Equal(1f, bar.Color.A);
        // Looked at again a second later, because a fade still at work on the bar would show only
        // with time.
        level.Advance(1f);
        Assert.Equal(1f, bar.Color.A);
        Assert.False(c.repairBusDialog.ActiveSelf);
        Assert.Equal(1, Pref(level.Host, ProgressKeys.RepairBus));
    }

    /// <summary>
    /// Outcome 1 grants each purpose whose key is 1, outcome 2 is consumed without granting
    /// anything, and outcome 0 leaves the keys alone. In the second row the outcome drops from 2 to
    /// 0 while the refill request stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0, 0, true, true)]     // both purposes granted in the same frame
    [InlineData(2, 1, 0, 0, 1, false, false)]   // no video: the pending refill waits for the next 1
    [InlineData(1, 0, 0, 0, 0, false, false)]   // a reward with no purpose is consumed
    [InlineData(0, 1, 1, 0, 1, false, false)]   // nothing to handle
    public void The_reward_check_grants_what_was_asked_for(int outcome, int fill, int repair, int outcomeAfter, int fillAfter, bool refuelled, bool repaired)
    {
        using LevelSession level = Started();
        GameController c = level.Controller;
        // Both start below full, so a value of exactly 100 after one frame can only come from a
        // grant.
        c.fuel = 40f;
        c.ReduceBusHealth(50f);
        GameHost host = level.Host;
        host.Prefs.SetInt(ProgressKeys.RewardVideo, outcome);
        host.Prefs.SetInt(ProgressKeys.FillFuel, fill);
        host.Prefs.SetInt(ProgressKeys.RepairBus, repair);
        host.Step(1);
        Assert.Equal(outcomeAfter, Pref(host, ProgressKeys.RewardVideo));
        Assert.Equal(fillAfter, Pref(host, ProgressKeys.FillFuel));
        Assert.Equal(refuelled, c.fuel == 100f);
        Assert.Equal(repaired, c.Health == 100f);
        // The request that outlived the missing video is now honoured by the next watched one, and
        // only then cleared.
        if (outcome == 2)
        {
            host.Prefs.SetInt(ProgressKeys.RewardVideo, 1);
            host.Step(1);
            Assert.Equal(100f, c.fuel);
            Assert.Equal(0, Pref(host, ProgressKeys.FillFuel));
        }
    }
}
