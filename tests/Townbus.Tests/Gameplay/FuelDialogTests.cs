/*
 * Checks the fuel station's purchase dialog from the first price shown to what each way out leaves
 * behind. AtTheCounter starts a level, stores the cash and the fuel, opens the dialog and runs one
 * frame, and the tests then press buttons by name and read the labels back as text. Plus and Minus
 * only change the choice. Fill takes the price from the stored cash and adds the fuel, while
 * Cancel and the back key leave both alone. The tests also follow the time scale, the low-fuel
 * warning and the failure that an empty tank brings.
 */
using Townbus.Engine.Audio;
using Townbus.Engine.Hosting;
using Townbus.Engine.UI;
using Townbus.Game.Gameplay;
using Townbus.Game.State;
using Townbus.Tests.Levels;

namespace Townbus.Tests.Gameplay;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters
/// because a level works with the static GameManager instance.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class FuelDialogTests
{
    /// <summary>A level with <paramref name="cash"/> stored and the fuel station's dialog just opened.</summary>
    static LevelSession AtTheCounter(int cash, float fuel = 50f, bool network = false)
    {
        // The briefing is closed with GO first. The cash and the fuel must be in place before
        // SetActive, because the dialog's first texts are checked against them, and the one frame
        // lets the opened dialog run before a test looks at it.
        var level = new LevelSession(7, network: network);
        level.Host.Press("GO");
        level.Host.Prefs.SetInt(ProgressKeys.UserEarning, cash);
        level.Controller.fuel = fuel;
        level.Controller.fuelDialog!.SetActive(true);
        level.Host.Step(1);
        return level;
    }

    /// <summary>
    /// The balance is the stored cash less the 50 held back and less the price chosen so far, so it
    /// is not the amount in the preferences.
    /// </summary>
    static string Balance(GameHost host) => Text(host, "FuelEarningText");
    static string Price(GameHost host) => Text(host, "FuelFillingText");
    static string Text(GameHost host, string name) => host.Find(name)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Asserts each press on its own, so a hidden or missing button fails here by name and not
    /// later as a wrong sum.
    /// </summary>
    static void Press(LevelSession level, string button, int times = 1)
    {
        for (int i = 0; i < times; i++) Assert.True(level.Host.Press(button), $"{button} could not be pressed");
    }

    /// <summary>
    /// Each press of Plus adds 100 to the price and 5 units to the choice. With 1000 in cash, 950
    /// can be spent: nine presses cost 900, buy 45 units and leave $50 on show and 100 stored. With
    /// 10000, twenty presses cost 2000 and reach the 100 units, which leaves $7950 on show and 8000
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(1000, 9, "$50", "900", 45f, 100)]       // the balance runs out: 50 is always held back
    [InlineData(10000, 20, "$7950", "2000", 100f, 8000)] // one purchase buys at most 100 units
    public void Plus_buys_in_steps_until_the_cash_or_the_tank_limit_and_Fill_charges_the_price(
        int cash, int presses, string balance, string price, float units, int cashLeft)
    {
        using LevelSession level = AtTheCounter(cash);
        GameHost host = level.Host;
        // Opening the dialog already takes the 50 off the balance and slows the game to a
        // hundredth of its speed.
        Assert.Equal("$" + (cash - 50), Balance(host));
        Assert.Equal("0", Price(host));
        Assert.Equal(0.01f, host.TimeScale);

        Press(level, "Plus", presses);
        Assert.Equal(balance, Balance(host));
        Assert.Equal(price, Price(host));
        // One press past the limit changes only the price text, for example from "900" to "Max
        // 900". The balance must stay as it was.
        Press(level, "Plus");
        Assert.Equal("Max " + price, Price(host));
        Assert.Equal(balance, Balance(host));

        // Read just before Fill, so the check measures what the purchase adds and not what the
        // tank held when the dialog opened.
        float before = level.Controller.fuel;
        Press(level, "Fill");
        Assert.Equal(before + units, level.Controller.fuel, 3);
        Assert.Equal(cashLeft, host.Prefs.GetInt(ProgressKeys.UserEarning));
        Assert.False(level.Controller.fuelDialog!.ActiveSelf);
        Assert.Equal(1f, host.TimeScale);

        // The refill sound must still play once the dialog is hidden, and from a source other than
        // the controller's, which carries the low-fuel warning.
        AudioSource pump = host.Find("FuelDialogAudio")!.GetComponent<AudioSource>()!;
        Assert.True(pump.IsPlaying);
        Assert.Equal("fuel-refill", pump.LastPlayed!.Name);
        Assert.NotSame(pump, level.Controller.fuelFillingAudioSourc);
    }

    [Fact]
    public void Minus_does_nothing_until_something_is_chosen_then_shows_the_balance_as_a_bare_number()
    {
        using LevelSession level = AtTheCounter(1000);
        Press(level, "Minus");
        Assert.Equal("$950", Balance(level.Host));
        Assert.Equal("0", Price(level.Host));

        // Two steps cost 200 and take the balance from 950 to 750. One Minus gives 100 back, which
        // leaves a price of 100 and 5 units, and the balance is now written without the dollar
        // sign.
        Press(level, "Plus", 2);
        Assert.Equal("$750", Balance(level.Host));
        Press(level, "Minus");
        Assert.Equal("850", Balance(level.Host));
        Assert.Equal("100", Price(level.Host));
        Assert.Equal(5f, level.Controller.fuelDialog!.GetComponent<FuelDialogScript>()!.ChosenFuel);
    }

    [Fact]
    public void Fill_with_nothing_chosen_asks_for_more_and_keeps_the_level_slowed()
    {
        using LevelSession level = AtTheCounter(1000);
        // With nothing chosen, Fill uses the price label for its message and must neither close
        // the dialog, restore the time scale nor touch the cash.
        Press(level, "Fill");
        Assert.Equal("Amount is too Low", Price(level.Host));
        Assert.True(level.Controller.fuelDialog!.ActiveSelf);
        Assert.Equal(0.01f, level.Host.TimeScale);
        Assert.Equal(1000, level.Host.Prefs.GetInt(ProgressKeys.UserEarning));
    }

    [Fact]
    public void A_full_purchase_on_eighty_units_gives_180_and_the_bar_stays_full()
    {
        using LevelSession level = AtTheCounter(10000, fuel: 80f);
        // Twenty steps buy 100 units whatever the tank already holds, so 80 becomes 180. The bar
        // stops at 1, and burning nothing updates the fuel once more to show that the bar stays
        // there.
        Press(level, "Plus", 20);
        Press(level, "Fill");
        Assert.Equal(180f, level.Controller.fuel, 3);
        Assert.Equal(1f, level.Controller.fuel_bar!.FillAmount);
        level.Controller.BurnFuel(0f);
        Assert.Equal(1f, level.Controller.fuel_bar.FillAmount);
    }

    [Fact]
    public void Cancel_on_a_low_tank_buys_nothing_and_the_warning_starts_again_next_frame()
    {
        using LevelSession level = AtTheCounter(1000, fuel: 12f);
        GameController c = level.Controller;
        AudioSource warning = c.fuelFillingAudioSourc!;
        Assert.True(warning.IsPlaying, "the low-fuel warning should be sounding while the dialog is open");
        // The count is kept so that a later start of the warning can be told from one that merely
        // went on playing.
        int plays = warning.PlayCount;

        // Three steps are chosen first, so that the unchanged fuel and cash prove that Cancel
        // drops a choice.
        Press(level, "Plus", 3);
        Press(level, "Cancel");
        Assert.False(c.fuelDialog!.ActiveSelf);
        Assert.Equal(1f, level.Host.TimeScale);
        Assert.Equal(12f, c.fuel, 3);
        Assert.Equal(1000, level.Host.Prefs.GetInt(ProgressKeys.UserEarning));
        // Straight after Cancel the bar has its full green value. Only the next frame finds 12
        // units in the tank, starts the looping warning once more, turns the bar red and sets its
        // tween going.
        Assert.Equal(0xff, c.fuel_bar!.Color.G255());

        level.Host.Step(1);
        Assert.Equal(plays + 1, warning.PlayCount);
        Assert.True(warning.Loop);
        Assert.True(c.fuel_bar.Color.G255() < 0x80, "the bar should be red again");
        Assert.True(level.Host.Runtime.Tweens.IsTweening(c.fuel_bar.SceneObject));
    }

    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(true, 2.0)]
    public void Cancel_on_an_empty_tank_fails_the_level_at_once_or_two_seconds_later_with_a_network(bool network, double delay)
    {
        using LevelSession level = AtTheCounter(1000, fuel: 0f, network: network);
        Press(level, "Cancel");
        // Without a network the failure is checked with no frame in between. With one, the dialog
        // must still be hidden 1.8 seconds after Cancel and be open at 2.2 seconds, 0.2 to either
        // side of the delay.
        if (delay > 0)
        {
            level.Advance((float)delay - 0.2f);
            Assert.False(level.Controller.missionFailedDialog!.ActiveSelf);
            level.Advance(0.4f);
        }
        Assert.True(level.Controller.IsMissionFailed);
        Assert.True(level.Controller.missionFailedDialog!.ActiveSelf);
        Assert.Contains("level failed", level.Host.LogLines);
    }

    [Fact]
    public void The_gauge_shows_the_tank_and_how_far_the_chosen_fuel_fills_it()
    {
        using LevelSession level = AtTheCounter(1000, fuel: 40f);
        // Four steps choose 20 units. Against a full tank of 100, the present 40 fill 0.4 of the
        // gauge and the total of 60 fills 0.6.
        Press(level, "Plus", 4);
        level.Host.Step(1);
        Assert.Equal(0.4f, level.Host.Find("TankNow")!.GetComponent<Image>()!.FillAmount, 2);
        Assert.Equal(0.6f, level.Host.Find("TankChosen")!.GetComponent<Image>()!.FillAmount, 2);
        Assert.Equal("40 + 20 = 60 units", Text(level.Host, "TankText"));
    }

    [Fact]
    public void The_back_key_at_the_counter_cancels_like_the_cancel_button()
    {
        using LevelSession level = AtTheCounter(1000, fuel: 20f);
        // A step is chosen before Escape, so that the untouched 1000 shows the key cancels and
        // does not buy.
        level.Host.Press("Plus");
        level.Host.Input.PressKey("Escape");
        level.Host.Step(2);
        Assert.False(level.Controller.fuelDialog!.ActiveSelf);
        Assert.Equal(1f, level.Host.TimeScale);
        Assert.Equal(1000, level.Host.Prefs.GetInt(ProgressKeys.UserEarning));
        Assert.Equal(0xff, level.Controller.fuel_bar!.Color.R255());
    }
}
