/*
 * Checks what one press of Escape leads to from eight starting points in the menu, and what
 * repeated presses do. Each row of Cases begins with a key into the from dictionary, whose action
 * drives a new MenuHost to that point, so the two must carry the same names. After the press, the
 * object names in the row are tested for being active in the scene. The two facts cover sequences
 * that a single press cannot show: toggling the quit dialog, and a press that lands during a
 * change of screen.
 */
namespace Townbus.Tests.Menu;

/// <summary>Escape is the back key: on every screen and dialog it does what that screen's "back" does.</summary>
[Collection(HostCollection.Name)]
public sealed class BackKeyTests
{
    /// <summary>How the menu is brought to the screen or dialog a case starts from.</summary>
    static readonly Dictionary<string, Action<MenuHost>> from = new()
    {
        ["main screen"] = m => m.Frames(1),
        ["exit dialog"] = m => { m.Frames(1); m.Key("Escape"); m.Seconds(0.5); },
        ["exit button's dialog"] = m => { m.Frames(1); m.Press("ExitButton"); },
        ["free-cash dialog"] = m => { m.Frames(1); m.Press("FreeCashButton"); },
        ["showroom"] = m => m.OpenShowroom(),
        ["cash dialog over the showroom"] = m => { m.OpenShowroom(); m.Press("NextBusButton"); m.Press("BuyBusButton"); },
        ["level selection"] = m => m.OpenLevelSelection(),
        ["a change of screen"] = m => { m.Frames(1); m.Press("PlayButton"); m.Frames(6); },
    };

    /// <summary>
    /// A start that is missing from the dictionary makes the lookup throw, and an object name that
    /// is not in the scene throws in MenuHost.Object, so a misspelt name cannot pass as "hidden".
    /// All rows but the first list exit_dialog as hidden, which catches a press that goes back and
    /// also opens the quit dialog.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases() => new()
    {
        // from                             shown afterwards                                     hidden afterwards
        { "main screen",                    ["exit_dialog", "menu_buttons"],                     ["bus_selection"] },
        { "exit dialog",                    ["menu_buttons"],                                    ["exit_dialog"] },
        { "exit button's dialog",           ["menu_buttons"],                                    ["menu_Exit", "exit_dialog"] },
        { "free-cash dialog",               ["menu_buttons"],                                    ["rewardedAdDialog", "exit_dialog"] },
        { "showroom",                       ["menu_buttons", "mainBackGround"],                  ["bus_selection", "exit_dialog", "RCCBus1"] },
        { "cash dialog over the showroom",  ["bus_selection", "RCCBus2"],                        ["inSufficientCashDialog", "exit_dialog"] },
        { "level selection",                ["bus_selection", "RCCBus1"],                        ["level_selection", "exit_dialog"] },
        { "a change of screen",             ["bus_selection"],                                   ["menu_buttons", "exit_dialog"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Escape_goes_back_one_step(string start, string[] shown, string[] hidden)
    {
        using var menu = MenuHost.Returning();
        from[start](menu);
        menu.Key("Escape");
        menu.Seconds(1.5);   // past a screen change and a dialog's shrinking
        foreach (string name in shown) Assert.True(menu.Shown(name), $"from the {start}, {name} should be shown");
        foreach (string name in hidden) Assert.False(menu.Shown(name), $"from the {start}, {name} should be hidden");
        // On the main screen Escape only opens the dialog; from no start may it request the quit
        // itself.
        Assert.False(menu.Host.QuitRequested);
    }

    [Fact]
    public void Escape_opens_the_quit_dialog_and_closes_it_again_then_opens_it_once_more()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        for (int round = 0; round < 2; round++)
        {
            // Key runs one frame and the wait adds 30, which outlasts both the 15 frames of
            // opening and the 18 of closing. The second round shows that a closed dialog can be
            // opened afresh.
            menu.Key("Escape");
            menu.Seconds(0.5);
            Assert.True(menu.Shown("exit_dialog"));
            menu.Key("Escape");
            menu.Seconds(0.5);
            Assert.False(menu.Shown("exit_dialog"));
        }
    }

    [Fact]
    public void Escape_from_the_level_selection_twice_comes_back_to_the_main_screen_one_screen_at_a_time()
    {
        using var menu = MenuHost.Returning();
        menu.OpenLevelSelection();
        menu.Key("Escape");
        menu.Key("Escape");   // during the change of screen: waits, it does not skip a screen
        menu.Seconds(1.5);
        Assert.True(menu.Shown("bus_selection"));
        // Had the second press been counted, the main screen would be up by now; this press is the
        // one that leaves the showroom.
        menu.Key("Escape");
        menu.Seconds(1.5);
        Assert.True(menu.Shown("menu_buttons"));
        Assert.False(menu.Shown("bus_selection"));
    }
}
