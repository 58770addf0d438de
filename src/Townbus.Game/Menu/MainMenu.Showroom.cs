/*
 * Runs the showroom, where bus_index picks the bus on show and the price and lock state are read
 * from it each time. Moving along the line-up changes the index at once, while a change of screen
 * goes through BlackScreenTransition, which calls the switching method by name half a second
 * later. Each switching method must schedule SetBlackScreen, since the back key is ignored while
 * the black image is active. Selecting a bus stores the choice and leads on to the level
 * selection.
 */
using System.Globalization;
using Townbus.Engine.Scenes;
using Townbus.Game.State;

namespace Townbus.Game.Menu;

// The showroom: browsing the buses one at a time, buying them with cash and selecting one.
public sealed partial class MainMenu
{
    /// <summary>
    /// Counted from the screen switch: after the play button the bus appears at 0.5 + 0.15 = 0.65
    /// s, early in the fade-out that runs from 0.5 to 1.25 s.
    /// </summary>
    const float ShowBusAfterSeconds = 0.15f;

    SceneObject? BusOnShow => bus_index >= 0 && bus_index < menu_buses.Length ? menu_buses[bus_index] : null;

    /// <summary>
    /// A bus without an entry in bus_prizes gets price 0 instead of an index error.
    /// </summary>
    int PriceOnShow => bus_index >= 0 && bus_index < bus_prizes.Length ? bus_prizes[bus_index] : 0;

    /// <summary>
    /// The lock state is stored under the bus object's own name, so renaming a bus object loses its
    /// saved state. 0 means open, 1 means for sale.
    /// </summary>
    int LockKeyOnShow => BusOnShow is SceneObject bus ? Runtime.Prefs.GetInt(bus.Name) : 0;

    /// <summary>The main screen's play button: into the showroom.</summary>
    public void PlayGameButton()
    {
        ShowCash(earning_text);
        PlaySound(defualtClip);
        BlackScreenTransition(nameof(ShowBusSelection));
    }

    // Behind the black image: the showroom replaces the main screen, and the bus comes on a
    // moment later while the image fades out.
    void ShowBusSelection()
    {
        if (LockKeyOnShow != 0)
        {
            select_bus_button?.SetActive(false);
            locked_label?.SetActive(true);
        }
        else
        {
            select_bus_button?.SetActive(true);
        }
        menu_buttons?.SetActive(false);
        bus_selection?.SetActive(true);
        mainBackGround?.SetActive(false);
        Invoke(nameof(SetBlackScreen), HideBlackAfterSeconds);
        Invoke(nameof(NowShowBus), ShowBusAfterSeconds);
    }

    void NowShowBus() => BusOnShow?.SetActive(true);

    /// <summary>Back from the gameplay scene's garage button: the showroom is the first screen, with no fade.</summary>
    void IsForGrage()
    {
        // Cleared first, or the next start of the menu would open the showroom again.
        Game.isForGarage = false;
        ShowCash(earning_text);
        ShowBusSelection();
    }

    /// <summary>
    /// Sets the buttons, price and label from the lock key; a key other than 0 or 1 leaves them as
    /// they were.
    /// </summary>
    void IsLocked()
    {
        int key = LockKeyOnShow;
        if (key == 0)
        {
            select_bus_button?.SetActive(true);
            buy_bus_button?.SetActive(false);
            SetPriceText("");
            locked_label?.SetActive(false);
        }
        else if (key == 1)
        {
            SetPriceText(PriceOnShow.ToString(CultureInfo.InvariantCulture) + "$");
            select_bus_button?.SetActive(false);
            buy_bus_button?.SetActive(true);
            locked_label?.SetActive(true);
        }
    }

    void SetPriceText(string text)
    {
        if (bus_prize_text is not null) bus_prize_text.Text = text;
    }

    public void NextBus()
    {
        PlaySound(defualtClip);
        // The line-up does not wrap: at the last bus the index stays put.
        if (bus_index < menu_buses.Length - 1) MoveTo(bus_index + 1);
        if (bus_index == 0) SetPriceText("");
    }

    public void LastBus()
    {
        PlaySound(defualtClip);
        if (bus_index > 0) MoveTo(bus_index - 1);
        if (bus_index == 0) SetPriceText("");
    }

    void MoveTo(int index)
    {
        // The old bus must be hidden before the index changes, because BusOnShow follows
        // bus_index.
        BusOnShow?.SetActive(false);
        bus_index = index;
        IsLocked();
        BusOnShow?.SetActive(true);
    }

    public void BuyBusButton()
    {
        // TryBuy stands last because it makes the purchase: the first bus and an empty showroom
        // are turned away before it runs.
        if (bus_index == 0 || BusOnShow is not SceneObject bus || !ProgressRules.TryBuy(Runtime.Prefs, bus.Name, PriceOnShow))
        {
            SayHowMuchMore();
            inSufficientCashDialog?.SetActive(true);
            return;
        }
        ShowCash(earning_text);
        locked_label?.SetActive(false);
        select_bus_button?.SetActive(true);
        buy_bus_button?.SetActive(false);
        PlaySound(unlockBusClip);
    }

    // A bus is bought only with strictly more cash than its price: one dollar more than the gap.
    void SayHowMuchMore()
    {
        if (InsufficientCashText is null) return;
        // With price 500, cash 450 gives 51 and cash 500 gives 1.
        long missing = Math.Max(1L, (long)PriceOnShow - ProgressRules.Cash(Runtime.Prefs) + 1);
        InsufficientCashText.Text = bus_index == 0
            ? "This bus is already yours."
            : $"You need {missing.ToString(CultureInfo.InvariantCulture)}$ more to buy this bus.\nEarn fares by finishing levels, then come back.";
    }

    public void SelectBusButton()
    {
        Game.isToBusUnLock = false;
        PlaySound(defualtClip);
        if (BusOnShow is not SceneObject bus) return;
        if (ProgressRules.IsLocked(Runtime.Prefs, bus.Name))
        {
            ProgressRules.ForceBuy(Runtime.Prefs, bus.Name, PriceOnShow);
            ShowCash(earning_text);
        }
        Game.bus_number = bus_index;
        Game.bus_name = bus.Name;
        // Start reads this index back, so the showroom reopens on the bus chosen last.
        Runtime.Prefs.SetInt(ProgressKeys.SelectedBus, bus_index);
        locked_label?.SetActive(false);
        // The callback runs at once, so the bus goes as the screen starts to darken, not at the
        // switch.
        BlackScreenTransition(nameof(ShowLevelSelection), () => bus.SetActive(false));
    }

    /// <summary>The showroom's back button: to the main screen.</summary>
    public void BackToMainScreen()
    {
        PlaySound(backClip);
        BlackScreenTransition(nameof(SetMainScreen), () =>
        {
            BusOnShow?.SetActive(false);
            locked_label?.SetActive(false);
        });
    }

    void SetMainScreen()
    {
        menu_buttons?.SetActive(true);
        bus_selection?.SetActive(false);
        mainBackGround?.SetActive(true);
        Invoke(nameof(SetBlackScreen), HideBlackAfterSeconds);
    }

    /// <summary>The level selection's back button: to the showroom.</summary>
    public void BackToBusSelection()
    {
        PlaySound(backClip);
        BlackScreenTransition(nameof(SetBackBusSelection));
    }

    void SetBackBusSelection()
    {
        if (LockKeyOnShow == 0) select_bus_button?.SetActive(true);
        level_selection?.SetActive(false);
        bus_selection?.SetActive(true);
        // SelectBusButton hid this bus on the way out; bus_index still points to it.
        BusOnShow?.SetActive(true);
        Invoke(nameof(SetBlackScreen), HideBlackAfterSeconds);
    }
}
