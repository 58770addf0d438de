/*
 * Plays a level with the network on and checks when an interstitial appears, what it suspends and
 * how it closes. One path is InterstitialOpen, which may be called before an ad has loaded and
 * then waits for it; the other is a result dialog, which brings up a loaded ad without that call
 * once enough play has passed. Each test builds its own session through Online, steps the host by
 * frames or seconds, and reads Runtime.Ads.Showing to see the outcome.
 */
using Townbus.Engine.Kits.Ads;
using Townbus.Game.Ads;
using Townbus.Game.Content;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Ads;

[Collection(HostCollection.Name)]
public sealed class InterstitialTests
{
    static LevelSession Online()
    {
        var level = new LevelSession(3, network: true);
        level.Host.Press("GO");
        return level;
    }

    [Fact]
    public void Open_before_the_ad_has_loaded_shows_it_in_the_first_loaded_frame_over_a_suspended_silent_game()
    {
        using LevelSession level = Online();
        var sound = new MuteRecorder();
        level.Host.Runtime.AudioBackend = sound;
        AdsManager ads = AdsManager.instance!;
        Assert.False(ads.InterstitialReady);

        ads.InterstitialOpen(true);
        Assert.Contains("Çalıştı", level.Host.LogLines);
        bool wasReady = false;
        // Steps one frame at a time so that wasReady holds the readiness seen just before the last
        // step. If the ad was ready then and nothing shows after that step, the loop comes round
        // again and the assertion fails. The 600 frames bound the wait when no ad loads.
        for (int frame = 0; frame < 600 && level.Host.Runtime.Ads.Showing is null; frame++)
        {
            Assert.False(wasReady, "a loaded ad must be shown in the next frame of the waiting show");
            wasReady = ads.InterstitialReady;
            level.Host.Step(1);
        }
        Assert.Same(ads.Current, level.Host.Runtime.Ads.Showing);
        Assert.True(sound.Muted);

        double gameTime = level.Host.GameTime;
        string countdown = level.Controller.CountdownText;
        // The close control is tried twice: refused after 3 s, accepted after 3 + 2.1 = 5.1 s.
        // Game time and the level countdown must stand still meanwhile.
        level.Advance(3f);
        Assert.Equal(gameTime, level.Host.GameTime);
        Assert.Equal(countdown, level.Controller.CountdownText);
        Assert.False(level.Host.Press("AdCloseButton"), "the close control must wait for the countdown");

        level.Advance(2.1f);
        InterstitialAd shown = ads.Current!;
        int closed = 0;
        // The handler goes on the instance kept in shown, because closing puts a new, loading ad
        // in ads.Current.
        shown.OnAdClosed += (_, _) => closed++;
        Assert.True(level.Host.Press("AdCloseButton"));
        Assert.Null(level.Host.Runtime.Ads.Showing);
        Assert.False(sound.Muted);
        Assert.Equal(AdState.Destroyed, shown.State);
        Assert.NotSame(shown, ads.Current);
        Assert.Equal(AdState.Loading, ads.Current!.State);
        Assert.Equal(1, closed);

        level.Advance(1f);
        Assert.True(level.Host.GameTime > gameTime);
    }

    [Fact]
    public void Open_with_false_does_nothing_and_a_scene_change_ends_a_waiting_show()
    {
        using LevelSession level = Online();
        AdsManager.instance!.InterstitialOpen(false);
        Assert.DoesNotContain("Çalıştı", level.Host.LogLines);

        AdsManager.instance.InterstitialOpen(true);
        level.Host.LoadScene(GameContent.MenuScene);
        level.Advance(4f);
        Assert.Null(level.Host.Runtime.Ads.Showing);
    }

    [Fact]
    public void A_result_shows_a_loaded_ad_only_after_minutes_of_play_and_never_while_driving()
    {
        using LevelSession level = Online();
        level.Advance(2f);
        level.Controller.missionFailedDialog!.SetActive(true);
        level.Host.Step(2);
        Assert.Null(level.Host.Runtime.Ads.Showing);   // too soon after the start
        level.Controller.missionFailedDialog.SetActive(false);

        level.Controller.minutes = 20;
        // The whole interval passes with the dialog closed and brings no ad; opening the dialog
        // then needs just two frames, so the result on screen is what releases it.
        level.Advance((float)(InterstitialMoments.MinutesBetween * 60));
        Assert.Null(level.Host.Runtime.Ads.Showing);   // driving: no result on screen
        level.Controller.missionFailedDialog.SetActive(true);
        level.Host.Step(2);
        Assert.NotNull(level.Host.Runtime.Ads.Showing);
    }
}
