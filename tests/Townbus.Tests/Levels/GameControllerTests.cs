/*
 * Checks GameController's countdown, fuel, health bar, headlight button and voice clips by playing
 * a headless level and reading the controller's state. Countdown tests first call
 * RestartCountdown, which starts the count on a whole second of game time, then step to offsets
 * from the second it returns, usually through RunUntil. Fuel and health tests call the controller
 * directly instead of driving the bus. The class joins the host collection, so its tests don't run
 * in parallel with others there; sessions share the static GameManager.Instance.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class GameControllerTests
{
    /// <summary>Restarts the countdown from <paramref name="minutes"/>:<paramref name="seconds"/> at the next whole second.</summary>
    static double RestartCountdown(LevelSession level, int minutes, int seconds)
    {
        // The controller belongs to the loaded scene, so it is looked up from this session and not
        // kept between tests.
        GameController c = level.Controller;
        // Wait for a whole second so the re-base is exact, then start the count there.
        while (level.Host.GameTime % 1 > 0.01) level.Host.Step(1);
        // The three fields must be set before the step: the next frame sees pick_current_time and
        // counts from the new minutes and seconds.
        c.minutes = minutes;
        c.seconds = seconds;
        c.pick_current_time = true;
        level.Host.Step(1);
        // Rounding down drops the fraction added by the step, so callers get the whole second that
        // their offsets are measured from.
        return Math.Floor(level.Host.GameTime);
    }

    /// <summary>
    /// Steps whole frames until the target is reached; the small tolerance keeps rounding in the
    /// summed frame times from costing an extra frame. Callers aim between ticks, such as start +
    /// 29.5, so that a frame more or less can't change the text.
    /// </summary>
    static void RunUntil(LevelSession level, double gameTime)
    {
        while (level.Host.GameTime < gameTime - 1e-6) level.Host.Step(1);
    }

    /// <summary>
    /// The count never shows a zero second: 02:01 is followed by 01:59. Starting from 02:30, both
    /// 02:00 and 01:00 are skipped, so 150 nominal seconds last 148. After 138 ticks the text is
    /// therefore 150 - 138 - 2 = 10 seconds, where the warning colour and tween must be on.
    /// </summary>
    [Fact]
    public void A_two_and_a_half_minute_countdown_skips_zero_seconds_warns_at_ten_and_ends_after_148_s()
    {
        using var level = new LevelSession(2);
        double start = RestartCountdown(level, 2, 30);
        string Text() => level.Controller.CountdownText;
        Assert.Equal("02:30", Text());
        RunUntil(level, start + 29.5);
        Assert.Equal("02:01", Text());
        RunUntil(level, start + 30.5);
        Assert.Equal("01:59", Text());
        RunUntil(level, start + 138.5);
        Assert.Equal("00:10", Text());
        Assert.Equal(0xff, level.Controller.mission_time_text!.Color.R255());
        Assert.True(level.Host.Runtime.Tweens.IsTweening(level.Controller.mission_time_text.SceneObject));
        RunUntil(level, start + 147.5);
        Assert.Equal("00:01", Text());
        Assert.False(level.Controller.IsMissionFailed);
        RunUntil(level, start + 148.1);
        Assert.True(level.Controller.IsMissionFailed);
        Assert.Contains("level failed", level.Host.LogLines);
        // Failing leaves the last text in place; it does not go on to 00:00.
        Assert.Equal("00:01", Text());
    }

    /// <summary>
    /// Five seconds of count plus two of delay put the failure at start + 7, so the checks sit 0.1
    /// s on either side of it.
    /// </summary>
    [Fact]
    public void With_a_network_the_time_up_failure_comes_two_seconds_later()
    {
        using var level = new LevelSession(2, network: true);
        double start = RestartCountdown(level, 0, 5);
        RunUntil(level, start + 6.9);
        Assert.False(level.Controller.IsMissionFailed);
        RunUntil(level, start + 7.1);
        Assert.True(level.Controller.IsMissionFailed);
    }

    /// <summary>
    /// Same skip as at a roll-over: 03:00 is itself a zero second, so the first frame already shows
    /// 02:59.
    /// </summary>
    [Fact]
    public void A_limit_of_whole_minutes_shows_one_minute_less_at_once()
    {
        using var level = new LevelSession(2);
        RestartCountdown(level, 3, 0);
        Assert.Equal("02:59", level.Controller.CountdownText);
    }

    /// <summary>
    /// One long frame must give the same result as many short ones. From 01:03, five ticks run
    /// 01:02, 01:01, 00:59, 00:58, 00:57. The row that starts at 00:03 is already past ten, so no
    /// warning is expected there.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5.0, "00:57", false)]   // a stall across the roll-over still rolls the minute over
    [InlineData(0, 12, 5.0, "00:07", true)]   // a stall across ten seconds still starts the warning
    [InlineData(0, 3, 30.0, "00:01", false)]  // a long stall ends the level, showing its last second
    public void A_stalled_clock_counts_every_second_it_jumped_in_order(int minutes, int seconds, double stall, string shown, bool warned)
    {
        using var level = new LevelSession(2);
        RestartCountdown(level, minutes, seconds);
        // A single frame of the whole stall makes the clock jump; the ordinary frame after it lets
        // the controller settle before the text is read.
        level.Host.Runtime.RunFrame(stall);
        level.Host.Step(1);
        Assert.Equal(shown, level.Controller.CountdownText);
        // Red at full with green below half stands for the warning colour; red alone would also
        // match white.
        Assert.Equal(warned, level.Controller.mission_time_text!.Color.R255() == 0xff && level.Controller.mission_time_text.Color.G255() < 0x80);
    }

    /// <summary>
    /// At start + 1.5 one ordinary tick has passed as well as the ten-second cost: 02:30 becomes
    /// 02:29, then 02:19. From 01:05 the eleven steps skip 01:00 and end at 00:53.
    /// </summary>
    [Theory]
    [InlineData(2, 30, "02:19")]
    [InlineData(1, 5, "00:53")]    // across the minute's roll-over
    [InlineData(0, 8, "")]         // less than the cost left: the time is up
    public void Putting_the_bus_back_on_the_road_costs_ten_seconds_of_the_countdown(int minutes, int seconds, string shown)
    {
        using var level = new LevelSession(2);
        double start = RestartCountdown(level, minutes, seconds);
        level.Host.Input.PressKey(Townbus.Engine.Input.KeyBindings.Defaults.KeyOf(Townbus.Engine.Input.KeyBindings.ResetBus));
        RunUntil(level, start + 1.5);
        // Makes sure the key press led to exactly one reset, so the lost time can't come from a
        // second one.
        Assert.Equal(1, level.BusTransform.SceneObject.GetComponent<Townbus.Game.Bus.BusRecovery>()!.ResetCount);
        if (shown == "") Assert.True(level.Controller.IsMissionFailed);
        else Assert.Equal(shown, level.Controller.CountdownText);
    }

    /// <summary>
    /// At this scale 100 s of running adds only 0.01 s of game time, less than one tick. Back at
    /// full scale, 1.02 s is enough for just one.
    /// </summary>
    [Fact]
    public void Pause_slows_the_countdown_ten_thousand_times()
    {
        using var level = new LevelSession(2);
        RestartCountdown(level, 1, 30);
        level.Host.Runtime.TimeScale = 0.0001f;
        level.Host.RunSeconds(100);
        Assert.Equal("01:30", level.Controller.CountdownText);
        level.Host.Runtime.TimeScale = 1f;
        level.Host.RunSeconds(1.02);
        Assert.Equal("01:29", level.Controller.CountdownText);
    }

    [Fact]
    public void Fuel_burns_per_frame_by_speed_warns_once_below_thirty_and_reports_an_empty_tank_once()
    {
        using var level = new LevelSession(2);
        GameController c = level.Controller;
        // A speed of 5 burns nothing, while 10 costs 0.02 of the 100 in one call.
        c.BurnFuel(5f);
        Assert.Equal(100f, c.fuel);
        c.BurnFuel(10f);
        Assert.Equal(99.98f, c.fuel, 4);

        // Just above the limit, so one burn of 0.02 crosses it: 30.01 becomes 29.99 and the
        // looping warning starts.
        c.fuel = 30.01f;
        c.BurnFuel(10f);
        Assert.True(c.fuelFillingAudioSourc!.IsPlaying && c.fuelFillingAudioSourc.Loop);
        int plays = c.fuelFillingAudioSourc.PlayCount;
        c.BurnFuel(10f);
        Assert.Equal(plays, c.fuelFillingAudioSourc.PlayCount);

        // An empty tank is reported even at standstill. The second call must not report it again,
        // which the play count of one more than before shows.
        c.fuel = 0f;
        c.BurnFuel(0f);
        c.BurnFuel(0f);
        Assert.True(c.IsMissionFailed);
        Assert.False(c.isFuelEmpty);
        Assert.False(c.fuelFillingAudioSourc.Loop);
        Assert.Equal(plays + 1, c.fuelFillingAudioSourc.PlayCount);
    }

    /// <summary>
    /// Health starts at 100 and isn't held at zero: hits of 50, 50 and 12.5 leave -12.5, while the
    /// bar's fill stops at 0. Two hits of 30 leave exactly 40, which already counts as low enough
    /// to blink.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 30, 30 }, 0.4f, true, false)]
    [InlineData(new float[] { 50, 50 }, 0f, true, true)]
    [InlineData(new float[] { 50, 50, 12.5f }, 0f, true, true)]
    public void Hits_wear_the_health_bar_blink_it_at_forty_and_ask_for_a_repair_at_nothing(float[] hits, float fill, bool blinking, bool repair)
    {
        using var level = new LevelSession(2);
        GameController c = level.Controller;
        foreach (float hit in hits) c.ReduceBusHealth(hit);
        Assert.Equal(100f - hits.Sum(), c.Health, 3);
        if (c.healthBar is not null)
        {
            Assert.Equal(fill, c.healthBar.FillAmount, 3);
            Assert.Equal(blinking, level.Host.Runtime.Tweens.IsTweening(c.healthBar.SceneObject));
        }
        if (c.repairBusDialog is not null) Assert.Equal(repair, c.repairBusDialog.ActiveSelf);
        Assert.Equal(hits.Length, level.Host.LogLines.Count(l => l == "Reduction"));
    }

    [Fact]
    public void The_headlight_button_switches_on_then_off_and_voices_come_by_name()
    {
        using var level = new LevelSession(2);
        GameController c = level.Controller;
        SceneObject lights = level.Bus.headsLight!;
        c.Buttons("HeadLights");
        Assert.True(lights.ActiveSelf);
        c.Buttons("HeadLights");
        Assert.False(lights.ActiveSelf);
        // A name without a button must be ignored, not throw.
        c.Buttons("Nothing");

        // Repeated because the clip may differ from call to call. Clips 0 to 4 are the male voices
        // and 5 to 9 the female, so the order of audioClips matters; a clip not in the array gives
        // -1 and fails the range.
        for (int i = 0; i < 40; i++)
        {
            c.PlayPedestrainVoices("Male");
            Assert.InRange(Array.IndexOf(c.audioClips, c.audioSource!.Clip), 0, 4);
            c.PlayPedestrainVoices("Female");
            Assert.InRange(Array.IndexOf(c.audioClips, c.audioSource.Clip), 5, 9);
        }
    }
}

/// <summary>
/// Turns colour channels, held as fractions of one, into rounded byte values, so that the tests can
/// compare them without float noise.
/// </summary>
static class ColorBytes
{
    public static int R255(this Color c) => (int)MathF.Round(c.R * 255);
    public static int G255(this Color c) => (int)MathF.Round(c.G * 255);
}
