/*
 * Sends gamepad buttons into the host's input and checks where the focus lands, what is shown and
 * what the game state holds. Pad presses the buttons in order and Focused reads the result from
 * the event system. Each move starts from the focus the one before it left, so the order of
 * presses matters, and rearranging the buttons on a screen can change the expected names.
 */
using Townbus.Game.State;

namespace Townbus.Tests.Menu;

/// <summary>The menu worked with a gamepad alone: the focus over each screen, A, B as the back key, the bumpers in the showroom.</summary>
[Collection(HostCollection.Name)]
public sealed class GamepadMenuTests
{
    /// <summary>
    /// Short names get the input prefix, so "B" is sent as "GamepadB". Two frames pass after each
    /// press; callers wait longer themselves for a dialog or a change of screen.
    /// </summary>
    static void Pad(MenuHost menu, params string[] buttons)
    {
        foreach (string button in buttons)
        {
            menu.Host.Input.PressKey("Gamepad" + button);
            menu.Frames(2);
        }
    }

    static string? Focused(MenuHost menu) => menu.Host.Runtime.EventSystem.Focused?.SceneObject.Name;

    [Fact]
    public void On_the_main_screen_the_focus_starts_on_play_and_every_button_can_be_reached()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        Pad(menu, "Down");
        // Either button is accepted; what counts is that Up then returns to play, where the walk
        // below begins.
        Assert.Contains(Focused(menu), new[] { "MoreAppsButton", "PrivacyPolicyButton" });
        Pad(menu, "Up");
        Assert.Equal("PlayButton", Focused(menu));

        (string Move, string Focus)[] walk =
        [
            ("Up", "ControlsButton"), ("Up", "ExitButton"), ("Down", "ControlsButton"), ("Down", "SettingsButton"), ("Down", "RateUsButton"),
            ("Down", "RateUsButton"), ("Left", "RateUsButton"),   // nothing below or left of the row's first
            ("Right", "MoreAppsButton"), ("Up", "PlayButton"), ("Right", "FreeCashButton"), ("Left", "PrivacyPolicyButton"),
        ];
        // The moves are not mirror images: Right from play reaches FreeCashButton, but Left from
        // there goes to PrivacyPolicyButton.
        foreach ((string move, string focus) in walk)
        {
            Pad(menu, move);
            Assert.Equal(focus, Focused(menu));
        }
    }

    [Fact]
    public void B_opens_the_quit_dialog_which_takes_the_focus_and_gives_it_back_to_play_when_it_closes()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        Pad(menu, "B");
        menu.Seconds(0.5);
        Assert.True(menu.Shown("exit_dialog"));
        Assert.Equal("YesExitButton", Focused(menu));
        // The focus opens on the quitting button, so Left must move it before A confirms;
        // otherwise the quit would be requested.
        Pad(menu, "Left", "A");
        menu.Seconds(0.5);
        Assert.False(menu.Shown("exit_dialog"));
        Assert.False(menu.Host.QuitRequested);
        Assert.Equal("PlayButton", Focused(menu));
    }

    [Fact]
    public void The_level_grid_is_walked_with_the_d_pad_and_A_picks_the_level_or_names_what_unlocks_it()
    {
        // The stored value is a zero-based index: 11 opens levels 1 to 12, which makes 13 the
        // first locked one.
        using var menu = MenuHost.Returning(s => s.SetInt(ProgressKeys.LevelLocked, 11));
        menu.OpenLevelSelection();
        Pad(menu, "Up");
        Assert.Equal("LockedLevel13", Focused(menu));
        Pad(menu, "A");
        Assert.Equal("Finish level 12 to unlock level 13.", menu.Menu.LevelHintText!.Text);

        // The moves fit rows of five: up from 13 to 8, left to 7, and later down through 12 to the
        // play button.
        Pad(menu, "Up", "Left", "A");
        Assert.Equal("LevelButton7", Focused(menu));
        Assert.Equal(6, MenuHost.Game.mission_no);
        Pad(menu, "Down", "Down");
        Assert.Equal("LoadGameButton", Focused(menu));
    }

    [Fact]
    public void In_the_showroom_the_bumpers_and_the_d_pad_sideways_browse_the_buses_and_B_goes_back()
    {
        using var menu = MenuHost.Returning();
        menu.OpenShowroom();
        // Starting at RCCBus1, RB gives 2, two Rights give 4, then LB and Left return to 2.
        Pad(menu, "RB");
        Assert.Equal(["RCCBus2"], menu.BusesOnShow);
        Pad(menu, "Right", "Right");
        Assert.Equal(["RCCBus4"], menu.BusesOnShow);
        Pad(menu, "LB", "Left");
        Assert.Equal(["RCCBus2"], menu.BusesOnShow);
        Assert.Equal("BuyBusButton", Focused(menu));   // browsing did not walk the focus off to an arrow

        Pad(menu, "B");
        menu.Seconds(1.5);
        Assert.True(menu.Shown("menu_buttons"));
        Assert.Equal("PlayButton", Focused(menu));
    }
}
