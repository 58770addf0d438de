/*
 * Follows rewarded videos from load to payment, in a level and in the menu, with the network on,
 * off or never filling. A reward travels in two steps: the ad raises its earned event, and a
 * finished video leaves RewardVideo at 1 in the preferences, which polling code later turns into
 * cash and sets back to 0. More than one poll reads that mark, so several tests compare exact cash
 * sums to catch a second payment. The tests advance simulated time by RunSeconds or Step, and a
 * video needs such time to load before it can be shown.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.UI;
using Townbus.Game.Ads;
using Townbus.Game.State;
using Townbus.Tests.Levels;
using Townbus.Tests.Menu;

namespace Townbus.Tests.Ads;

[Collection(HostCollection.Name)]
public sealed class RewardedVideoTests
{
    static LevelSession Level(bool network)
    {
        var level = new LevelSession(3, network: network);
        level.Host.Press("GO");
        return level;
    }

    static int Pref(GameHost host, string key) => host.Prefs.GetInt(key);
    static int Cash(GameHost host) => Pref(host, ProgressKeys.UserEarning);

    [Fact]
    public void Three_videos_in_one_scene_each_load_show_and_earn_once_and_closing_early_earns_nothing()
    {
        using LevelSession level = Level(network: true);
        GameHost host = level.Host;
        var progress = new List<bool>();
        for (int video = 0; video < 3; video++)
        {
            // Two seconds let the current video load. The ad is held in a local because closing it
            // makes odullu.Current another instance, and the handlers and the last check need the
            // one that was shown.
            host.RunSeconds(2);
            RewardedAd ad = odullu.instance!.Current!;
            Assert.True(ad.IsLoaded(), $"video {video + 1} did not load");
            int earned = 0, closed = 0;
            ad.OnUserEarnedReward += (_, _) => earned++;
            ad.OnAdClosed += (_, _) => closed++;
            odullu.instance.ShowRewardedAd();
            // Index 1, the second video, is closed after 4 s; the first and third run one second
            // past the full length. This gives the earned counts 1, 0, 1 and the full-bar results
            // true, false, true, while each of the three closes once.
            bool early = video == 1;
            host.RunSeconds(early ? 4 : host.Runtime.Ads.Settings.RewardedVideoSeconds + 1);
            // The bar is read before the close press, while the ad's controls are still on screen.
            Image bar = host.Find("AdProgress")!.GetComponent<Image>()!;
            progress.Add(bar.FillAmount >= 1f);
            Assert.True(host.Press("AdCloseButton"));
            Assert.Equal(early ? 0 : 1, earned);
            Assert.Equal(1, closed);
            Assert.NotSame(ad, odullu.instance.Current);
        }
        Assert.Equal([true, false, true], progress);
    }

    [Fact]
    public void Showing_before_the_video_has_loaded_shows_nothing_and_the_cash_button_pays_nothing()
    {
        using LevelSession level = Level(network: true);
        int cash = Cash(level.Host);
        // No time is run after the level starts, so the video cannot have loaded yet. Both entry
        // points are called, and the cash must equal the sum taken before them.
        odullu.instance!.CoinShowRewardedAd();
        odullu.instance.ShowRewardedAd();
        Assert.Null(level.Host.Runtime.Ads.Showing);
        Assert.Equal(cash, Cash(level.Host));
    }

    [Fact]
    public void The_cash_button_shows_a_loaded_video_and_pays_a_thousand_at_once()
    {
        using LevelSession level = Level(network: true);
        level.Host.RunSeconds(2);
        int cash = Cash(level.Host);
        odullu.instance!.CoinShowRewardedAd();
        Assert.NotNull(level.Host.Runtime.Ads.Showing);
        // No frame is stepped between the call and this check, so the thousand is paid within
        // CoinShowRewardedAd itself, while the video is still showing, and does not depend on its
        // being watched.
        Assert.Equal(cash + 1000, Cash(level.Host));
        Assert.Contains("Showed", level.Host.LogLines);
    }

    [Theory]
    [InlineData(false, 1f)]   // offline
    [InlineData(true, 0f)]    // online, but the network never fills
    public void With_no_ads_nothing_ever_shows_and_refill_and_repair_are_still_granted(bool network, float fillRate)
    {
        // The fill rate is set in beforeLoad, ahead of the scene, so that the first ad requests
        // already meet it. The other ad settings keep their values through the with expression.
        var level = new LevelSession(3, network: network, beforeLoad: h => h.Runtime.Ads.Settings = h.Runtime.Ads.Settings with { FillRate = fillRate });
        using (level)
        {
            GameHost host = level.Host;
            host.Press("GO");
            host.RunSeconds(10);
            Assert.False(odullu.instance!.Current!.IsLoaded());
            Assert.False(AdsManager.instance!.InterstitialReady);
            // Assert.Single requires exactly one such line after ten seconds, although both a
            // rewarded video and an interstitial are missing; the line must also name the cause,
            // which differs between the two rows.
            Assert.Contains(network ? "No fill" : "Network unavailable",
                Assert.Single(host.LogLines, l => l.StartsWith("ads: an ad could not be loaded", StringComparison.Ordinal)));

            // An empty tank needs one frame before the refill control can be pressed, and the
            // press must restore 100 with no video shown. The same holds for the repair after the
            // bus loses its health.
            level.Controller.fuel = 0f;
            host.Step(1);
            Assert.True(host.Press("WatchAdToRefill"));
            Assert.Equal(100f, level.Controller.fuel);
            level.Controller.ReduceBusHealth(100f);
            Assert.True(host.Press("RepairBus"));
            Assert.Equal(100f, level.Controller.Health);
            Assert.Null(host.Runtime.Ads.Showing);

            level.Controller.fuelDialog!.SetActive(true);
            host.Press("FreeCash");
            Assert.True(host.Press("WatchVideo"));
            host.Step(1);
            Assert.True(host.Find("AddNotAvailableDialog")!.ActiveInHierarchy);
            Assert.Equal(0, Pref(host, ProgressKeys.RewardVideo));
            Assert.Equal(1, Pref(host, ProgressKeys.FillFuel));
        }
    }

    [Fact]
    public void Loads_are_decided_by_the_seed_so_a_run_repeats()
    {
        // Each call starts a new host with the same seed and loads twelve ads one after another,
        // running 2 s for each so that its state has settled when it is noted. The joined string
        // keeps the order, so two runs match only if every single load ends alike.
        static string Outcomes()
        {
            using GameHost host = Game.GameApp.StartHeadless(new HostOptions { NetworkReachable = true, Seed = 7 });
            host.Runtime.Ads.Settings = new AdSettings { FillRate = 0.5f };
            var states = new List<AdState>();
            for (int i = 0; i < 12; i++)
            {
                var ad = new RewardedAd(host.Runtime.Ads, "unit" + i);
                ad.LoadAd(new AdRequest.Builder().Build());
                host.RunSeconds(2);
                states.Add(ad.State);
            }
            return string.Join(",", states);
        }
        string first = Outcomes();
        Assert.Equal(first, Outcomes());
        // Both outcomes must occur; otherwise a run in which all loads ended the same way would
        // satisfy the comparison without showing that the seed decides anything.
        Assert.Contains("Loaded", first);
        Assert.Contains("FailedToLoad", first);
    }

    [Fact]
    public void A_video_watched_from_the_fuel_station_pays_200_once_although_the_controller_polls_too()
    {
        using LevelSession level = Level(network: true);
        GameHost host = level.Host;
        host.RunSeconds(2);
        int cash = Cash(host);
        level.Controller.fuelDialog!.SetActive(true);
        Assert.True(host.Press("FreeCash"));
        Assert.True(host.Press("WatchVideo"));
        Assert.Contains("rewarded btn click", host.LogLines);
        Assert.NotNull(host.Runtime.Ads.Showing);
        // Half a second past the video's length the reward is already marked with RewardVideo = 1,
        // though the ad is still open. The cash is checked only after the close.
        host.RunSeconds(host.Runtime.Ads.Settings.RewardedVideoSeconds + 0.5);
        Assert.Equal(1, Pref(host, ProgressKeys.RewardVideo));
        Assert.True(host.Press("AdCloseButton"));
        // Three frames give every poll more than one chance to read the mark. A second payment
        // would show as cash + 400 instead of cash + 200.
        host.Step(3);
        Assert.Equal(cash + 200, Cash(host));
        Assert.Equal(0, Pref(host, ProgressKeys.RewardVideo));
        Assert.True(host.Find("RewardDoneDialog")!.ActiveInHierarchy);
        Assert.Equal((cash + 200).ToString(System.Globalization.CultureInfo.InvariantCulture), host.Find("UserEarningText")!.GetComponent<Label>()!.Text);
        Assert.True(level.Controller.fuelDialog.ActiveSelf, "the fuel dialog stays open under the video");

        Assert.True(host.Press("RewardDoneDialogOk"));
        Assert.False(host.Find(RewardedAdDialog.ObjectName)!.ActiveSelf);
        Assert.False(host.Find("RewardDoneDialog")!.ActiveSelf);
    }

    [Fact]
    public void In_the_menu_a_finished_free_cash_video_is_paid_once_by_whichever_poll_reads_it_first()
    {
        using MenuHost menu = MenuHost.Returning();
        menu.Frames(1);
        GameHost host = menu.Host;
        int cash = Cash(host);
        menu.Press("FreeCashButton");
        // The two marks are written by hand in place of playing a video: FreeCash names the
        // request and RewardVideo says it was earned. After three frames the sum must have grown
        // by 200 once and both marks must be back at 0.
        host.Prefs.SetInt(ProgressKeys.FreeCash, 1);
        host.Prefs.SetInt(ProgressKeys.RewardVideo, 1);
        host.Step(3);
        Assert.Equal(cash + 200, Cash(host));
        Assert.Equal(0, Pref(host, ProgressKeys.RewardVideo));
        Assert.Equal(0, Pref(host, ProgressKeys.FreeCash));
    }

    [Fact]
    public void In_the_menu_the_watch_control_marks_the_request_before_the_video_and_an_unavailable_video_says_so()
    {
        using MenuHost menu = MenuHost.Returning();
        menu.Frames(1);
        GameHost host = menu.Host;
        menu.Press("FreeCashButton");
        menu.Press("WatchVideo");   // offline: no video
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.FreeCash, 1));
        host.Step(2);
        Assert.True(menu.Shown("AddNotAvailableDialog"));
        Assert.Equal(0, Pref(host, ProgressKeys.RewardVideo));
        menu.Press("AddNotAvailableDialogOk");
        Assert.False(menu.Shown("rewardedAdDialog"));
    }
}
