/*
 * Tests browsing, buying and selecting buses in the showroom, driven by button presses, keys and a
 * few direct calls on the menu. State reaches the menu through saved values: UserEarning is the
 * cash, SelectedBus a zero-based index, and a key named after a bus holds 0 once it is owned and 1
 * while it is locked. One-shot flags on MenuHost.Game choose how the showroom is entered. Time is
 * stepped in frames of 1/60 s, and several tests check the frame just before a change as well as
 * the one that makes it.
 */
using Townbus.Engine.UI;
using Townbus.Game.Menu;

namespace Townbus.Tests.Menu;

[Collection(HostCollection.Name)]
public sealed class ShowroomTests
{
    /// <summary>
    /// Describes an owned bus reached by browsing. It doesn't fit the moment after a purchase, when
    /// the price text still stands.
    /// </summary>
    static void AssertOwnedControls(MenuHost menu)
    {
        Assert.True(menu.Shown("SelectBusButton"));
        Assert.False(menu.Shown("BuyBusButton"));
        Assert.False(menu.Shown("locked_label"));
        Assert.Equal("", menu.Text("BusPriceText"));
    }

    [Fact]
    public void The_showroom_lists_six_distinct_buses_named_like_their_lock_keys_with_prices_rising_from_free()
    {
        using var menu = MenuHost.Returning();
        string[] names = menu.Menu.menu_buses.Select(b => b.Name).ToArray();
        // A bus's name doubles as the key its lock is saved under, so renaming one would cut
        // players off from what they have bought.
        Assert.Equal(["RCCBus1", "RCCBus2", "RCCBus3", "RCCBus4", "RCCBus5", "RCCBus6"], names);
        // Prices are matched to buses by index, so the two arrays must have the same length and
        // order.
        Assert.Equal(names.Length, menu.Menu.bus_prizes.Length);
        Assert.Equal(0, menu.Menu.bus_prizes[0]);
        Assert.True(menu.Menu.bus_prizes.Zip(menu.Menu.bus_prizes.Skip(1)).All(p => p.First < p.Second));
        Assert.All(menu.Menu.menu_buses, b => Assert.Same(menu.Object("BusStand"), b.Transform.Parent!.SceneObject));
    }

    [Fact]
    public void Browsing_shows_one_bus_at_a_time_with_its_price_or_select_and_never_wraps_around()
    {
        // Owning the third bus makes the walk go from owned to locked and back to owned, so the
        // controls are seen changing in both directions.
        using var menu = MenuHost.Returning(s => s.SetInt("RCCBus3", 0));
        menu.OpenShowroom();
        AssertOwnedControls(menu);
        int[] prices = menu.Menu.bus_prizes;

        menu.Press("LastBusButton");
        Assert.Equal(["RCCBus1"], menu.BusesOnShow);
        Assert.Same(menu.Menu.defualtClip, menu.Audio.LastPlayed);

        menu.Press("NextBusButton");
        Assert.Equal(["RCCBus2"], menu.BusesOnShow);
        Assert.Equal(prices[1] + "$", menu.Text("BusPriceText"));
        Assert.True(menu.Shown("BuyBusButton"));
        Assert.True(menu.Shown("locked_label"));
        Assert.False(menu.Shown("SelectBusButton"));

        menu.Press("NextBusButton");
        Assert.Equal(["RCCBus3"], menu.BusesOnShow);
        AssertOwnedControls(menu);

        // Three of the eight presses move from the third bus to the sixth and the other five hit
        // the end. The count shows that a press clicks even when there is nowhere to go.
        int clicks = menu.Audio.PlayCount;
        for (int i = 0; i < 8; i++) menu.Press("NextBusButton");
        Assert.Equal(["RCCBus6"], menu.BusesOnShow);
        Assert.Equal(prices[5] + "$", menu.Text("BusPriceText"));
        Assert.Equal(clicks + 8, menu.Audio.PlayCount);

        for (int i = 0; i < 8; i++) menu.Press("LastBusButton");
        Assert.Equal(["RCCBus1"], menu.BusesOnShow);
        AssertOwnedControls(menu);
    }

    [Fact]
    public void The_arrow_keys_browse_and_enter_presses_the_visible_main_button()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("UserEarning", 100_000));
        menu.Frames(1);
        menu.Key("Enter");
        // The transition into a screen takes 1.25 s, so 1.3 s is enough to be past it.
        menu.Seconds(1.3);
        Assert.Equal(["RCCBus1"], menu.BusesOnShow);

        // Goes from the first bus to the second, the third and back to the second.
        foreach (string key in new[] { "Right", "Right", "Left" })
        {
            menu.Key(key);
            menu.Frames(1);   // let go before the next press
        }
        Assert.Equal(["RCCBus2"], menu.BusesOnShow);
        // Enter follows whichever main button is visible. The first press buys the bus, which
        // replaces the buy button with the select button, and the next one selects it.
        menu.Key("Enter");
        Assert.Equal(0, menu.Prefs.GetInt("RCCBus2"));
        menu.Frames(1);
        menu.Key("Enter");
        menu.Seconds(1.3);
        Assert.True(menu.Shown("level_selection"));
        Assert.Equal("RCCBus2", MenuHost.Game.bus_name);
    }

    /// <summary>
    /// These are the two sides of the limit: cash equal to the price is refused, and one dollar
    /// more buys the bus and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_bus_is_bought_only_with_strictly_more_cash_than_its_price(int above, bool bought)
    {
        int price = 0;
        using var menu = MenuHost.Returning();
        price = menu.Menu.bus_prizes[1];
        // The cash depends on a price read from the running menu, so it is stored after the host
        // is built but before the showroom opens.
        menu.Prefs.SetInt("UserEarning", price + above);
        menu.OpenShowroom();
        menu.Press("NextBusButton");
        int sounds = menu.Audio.PlayCount;
        menu.Press("BuyBusButton");

        Assert.Equal(!bought, menu.Shown("inSufficientCashDialog"));
        Assert.Equal(bought ? 0 : 1, menu.Prefs.GetInt("RCCBus2"));
        Assert.Equal(bought ? above : price + above, menu.Cash);
        if (!bought)
        {
            // The count was taken before the press, so a refused purchase must make no sound at
            // all, not even a click.
            Assert.Equal(sounds, menu.Audio.PlayCount);
            menu.Press("InsufficientCashOkButton");
            Assert.False(menu.Shown("inSufficientCashDialog"));
            return;
        }
        Assert.Equal(above.ToString(), menu.Text("ShowroomCashText"));
        Assert.True(menu.Shown("SelectBusButton"));
        Assert.False(menu.Shown("BuyBusButton"));
        Assert.False(menu.Shown("locked_label"));
        Assert.Equal(price + "$", menu.Text("BusPriceText"));      // stays until the player browses
        Assert.Same(menu.Menu.unlockBusClip, menu.Audio.LastPlayed);
    }

    [Fact]
    public void The_first_bus_cannot_be_bought()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("UserEarning", 50_000));
        menu.OpenShowroom();
        // The method is called directly because the buy button is hidden for an owned bus. With
        // 50,000 in cash and a price of 0 the cash comparison alone would let the purchase
        // through, yet it must be refused.
        menu.Menu.BuyBusButton();
        Assert.True(menu.Shown("inSufficientCashDialog"));
        Assert.Equal(50_000, menu.Cash);
    }

    [Fact]
    public void Selecting_a_bus_stores_it_and_opens_the_level_selection_half_a_second_later()
    {
        // SelectedBus counts from zero, so 2 is RCCBus3.
        using var menu = MenuHost.Returning(s => { s.SetInt("RCCBus3", 0); s.SetInt("SelectedBus", 2); }, g => g.isToBusUnLock = false);
        menu.OpenShowroom();
        Assert.Equal(["RCCBus3"], menu.BusesOnShow);
        menu.Press("SelectBusButton");

        Assert.Equal(2, menu.Prefs.GetInt("SelectedBus"));
        Assert.Equal(2, MenuHost.Game.bus_number);
        Assert.Equal("RCCBus3", MenuHost.Game.bus_name);
        Assert.Empty(menu.BusesOnShow);
        // 29 frames are 0.483 s, just short of the switch, and the 30th makes the half second. The
        // bus itself has been hidden since the press.
        menu.Frames(29);
        Assert.False(menu.Shown("level_selection"));
        menu.Frames(1);
        Assert.True(menu.Shown("level_selection"));
        Assert.False(menu.Shown("bus_selection"));
    }

    [Fact]
    public void Selecting_a_bus_still_for_sale_takes_its_price_even_below_zero()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("UserEarning", 700), g => g.isToBusUnLock = true);
        // With isToBusUnLock set the menu goes to the showroom unasked and starts at the first
        // bus, so two presses reach the third.
        menu.Seconds(1.3);
        menu.Press("NextBusButton");
        menu.Press("NextBusButton");
        menu.Menu.SelectBusButton();
        // The second bus costs 900 and prices rise, so the third takes 700 to below -200. Unlike
        // buying, this route has no cash check.
        Assert.Equal(700 - menu.Menu.bus_prizes[2], menu.Cash);
        Assert.Equal(0, menu.Prefs.GetInt("RCCBus3"));
        Assert.Equal(menu.Cash.ToString(), menu.Text("ShowroomCashText"));
        Assert.False(MenuHost.Game.isToBusUnLock);
    }

    [Fact]
    public void Back_from_the_garage_opens_the_showroom_at_once_with_the_bus_0_15_s_later()
    {
        using var menu = MenuHost.Returning(s => { s.SetInt("SelectedBus", 1); s.SetInt("RCCBus2", 0); }, g => g.isForGarage = true);
        // The first frame uses up the garage flag and opens the showroom without the black image.
        // The bus follows 0.15 s later, which is nine more frames: eight must not show it and the
        // ninth must.
        menu.Frames(1);
        Assert.False(MenuHost.Game.isForGarage);
        Assert.True(menu.Shown("bus_selection"));
        Assert.False(menu.Shown("menu_buttons"));
        Assert.False(menu.Shown("black_image"));
        Assert.True(menu.Shown("SelectBusButton"));
        menu.Frames(8);
        Assert.Empty(menu.BusesOnShow);
        menu.Frames(1);
        Assert.Equal(["RCCBus2"], menu.BusesOnShow);
    }

    [Fact]
    public void Asking_to_unlock_a_bus_opens_the_showroom_through_the_transition_at_the_first_bus()
    {
        // The stored index 4 must be ignored on this route, while an ordinary visit would open at
        // the fifth bus.
        using var menu = MenuHost.Returning(s => s.SetInt("SelectedBus", 4), g => g.isToBusUnLock = true);
        menu.Frames(1);
        Assert.True(menu.Shown("black_image"));
        menu.Seconds(1.3);
        Assert.True(menu.Shown("bus_selection"));
        Assert.Equal(["RCCBus1"], menu.BusesOnShow);
    }

    [Fact]
    public void A_stored_bus_index_past_the_showroom_opens_at_the_last_bus()
    {
        // An index out of range is held at the last entry: 40 becomes 5, which is RCCBus6.
        using var menu = MenuHost.Returning(s => s.SetInt("SelectedBus", 40));
        menu.OpenShowroom();
        Assert.Equal(["RCCBus6"], menu.BusesOnShow);
    }

    [Fact]
    public void Each_bus_put_on_show_animates_the_stat_bars_to_its_ratings_in_a_quarter_second()
    {
        using var menu = MenuHost.Returning();
        menu.OpenShowroom();
        VehicleSpecification first = menu.Object("RCCBus1").GetComponent<VehicleSpecification>()!;
        VehicleSpecification second = menu.Object("RCCBus2").GetComponent<VehicleSpecification>()!;
        // A bar shows its rating through its horizontal scale, so the scale can be compared with
        // the rating directly.
        float Bar(string name) => menu.Object(name).Transform.LocalScale.X;
        Assert.Equal(first.speed, Bar("SpeedBar"), 4);
        Assert.Equal(first.handling, Bar("HandlingBar"), 4);
        Assert.Equal(first.brakes, Bar("BrakesBar"), 4);

        menu.Press("NextBusButton");
        menu.Frames(7);
        // Seven frames are 0.117 s, about halfway, so the bar must be strictly between the two
        // ratings. Min and Max allow for either bus being the faster, but the test needs their
        // speeds to differ. Eight more frames complete the 0.25 s.
        Assert.InRange(Bar("SpeedBar"), Math.Min(first.speed, second.speed) + 0.001f, Math.Max(first.speed, second.speed) - 0.001f);
        menu.Frames(8);
        Assert.Equal(second.speed, Bar("SpeedBar"), 4);
        Assert.Equal(second.handling, Bar("HandlingBar"), 4);
        Assert.Equal(second.brakes, Bar("BrakesBar"), 4);
        Assert.Equal("2 / 6", menu.Text("BusPlace"));
        Assert.NotEqual("", menu.Text("BusName"));
    }

    [Fact]
    public void Back_from_the_level_selection_shows_the_chosen_bus_again()
    {
        using var menu = MenuHost.Returning();
        menu.OpenLevelSelection();
        menu.Press("LevelSelectionBackButton");
        Assert.Same(menu.Menu.backClip, menu.Audio.LastPlayed);
        // The screens change half a second after the press, so this covers the switch but not the
        // whole fade.
        menu.Seconds(0.5);
        Assert.True(menu.Shown("bus_selection"));
        Assert.False(menu.Shown("level_selection"));
        Assert.Equal(["RCCBus1"], menu.BusesOnShow);
        Assert.True(menu.Shown("SelectBusButton"));
    }

    [Fact]
    public void A_bus_model_built_off_its_origin_stands_with_the_middle_of_its_body_over_the_stand()
    {
        // Like an articulated bus: the origin under the front wheelbase, the body running far back.
        using var menu = MenuHost.Returning(runtime: r => r.Templates.Register("Buses/RCCBus3", root =>
        {
            // The box is centred at (0.5, 1.5, -2) in a child that sits at Z -2, so the middle of
            // the body is at X 0.5 and Z -4 from the origin. Centring it over the stand moves the
            // bus by -0.5 in X and +4 in Z. The height isn't centred, so Y stays that of the
            // stand.
            var body = root.CreateChild("Body", new System.Numerics.Vector3(0, 0, -2f));
            body.AddComponent<Townbus.Engine.Rendering.MeshRenderer>().Mesh = new Townbus.Engine.Rendering.MeshBuilder()
                .AddBox(new System.Numerics.Vector3(0.5f, 1.5f, -2f), new System.Numerics.Vector3(2.5f, 3f, 18f), Townbus.Engine.Color.White).Build("body");
        }));
        var bus = menu.Object("RCCBus3").Transform;
        var stand = menu.Object("BusStand").Transform;
        Assert.Equal(stand.Position.X - 0.5f, bus.Position.X, 3);
        Assert.Equal(stand.Position.Z + 4f, bus.Position.Z, 3);
        Assert.Equal(stand.Position.Y, bus.Position.Y, 3);
    }

    [Fact]
    public void The_showroom_buses_are_models_only_and_run_none_of_their_template_behaviour()
    {
        using var menu = MenuHost.Returning();
        // Inactive objects are included because the buses not on show are switched off. Component
        // types beyond the three allowed must be disabled.
        foreach (var bus in menu.Menu.menu_buses)
            foreach (var c in bus.GetComponentsInChildren<Townbus.Engine.Scenes.Component>(includeInactive: true))
                Assert.True(c is Townbus.Engine.Rendering.MeshRenderer or VehicleSpecification or BusNameplate || !c.Enabled, $"{bus.Name}: {c.GetType().Name} is live");
    }

    /// <summary>
    /// The missing amount is the price less the cash plus one, as cash must exceed the price: 900 -
    /// 500 + 1 = 401, and a debt adds to it, 900 + 50 + 1 = 951.
    /// </summary>
    [Theory]
    [InlineData(500, 401)]     // the second bus costs 900: one dollar more than the price buys it
    [InlineData(900, 1)]
    [InlineData(-50, 951)]
    public void The_cash_dialog_says_how_much_more_cash_the_bus_needs(int cash, int missing)
    {
        using var menu = MenuHost.Returning(s => s.SetInt("UserEarning", cash));
        menu.OpenShowroom();
        menu.Prefs.SetInt("UserEarning", cash);   // under the menu's cash floor
        menu.Press("NextBusButton");
        menu.Press("BuyBusButton");
        Assert.True(menu.Shown("inSufficientCashDialog"));
        Assert.StartsWith($"You need {missing}$ more to buy this bus.", menu.Menu.InsufficientCashText!.Text);
    }
}
