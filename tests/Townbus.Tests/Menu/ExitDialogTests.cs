/*
 * Pins the timing and sounds of the two quit dialogs: exit_dialog, opened by the back key, and
 * menu_Exit, opened by ExitButton. The first is animated between scales 0.3 and 1, so its tests
 * count frames, 60 to the second. MenuHost.Key runs one frame itself and must be included in the
 * count, while MenuHost.Press adds none. Each test starts its own host and runs one frame on the
 * main screen before any input.
 */
using Townbus.Engine.UI;

namespace Townbus.Tests.Menu;

[Collection(HostCollection.Name)]
public sealed class ExitDialogTests
{
    static float Scale(MenuHost menu) => menu.Object("exit_dialog").Transform.LocalScale.X;

    [Fact]
    public void The_back_key_pops_the_exit_dialog_open_from_small_and_a_second_press_closes_it_as_stay_does()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Key("Escape");
        Assert.True(menu.Shown("exit_dialog"));
        // The frame run by Key and these 13 make 14 of the 15 frames of growth. With even growth
        // the scale is then 0.3 + 0.7 × 14 / 15, about 0.95; the next frame completes it.
        menu.Frames(13);
        Assert.InRange(Scale(menu), 0.31f, 0.99f);
        menu.Frames(1);
        Assert.Equal(1f, Scale(menu), 4);
        Assert.Equal(1f, menu.Object("exit_dialog").Transform.LocalScale.Z, 4);

        int clicks = menu.Audio.PlayCount;
        menu.Key("Escape");
        Assert.Same(menu.Menu.defualtClip, menu.Audio.LastPlayed);
        Assert.Equal(clicks + 1, menu.Audio.PlayCount);
        menu.Seconds(0.5);
        Assert.False(menu.Shown("exit_dialog"));
        // The scale stays at 0.3 while the dialog is hidden, and the next opening grows from
        // there.
        Assert.Equal(0.3f, Scale(menu), 4);
    }

    [Fact]
    public void Staying_shrinks_the_dialog_and_hides_it_after_0_3_s_then_the_back_key_grows_it_again()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Key("Escape");
        menu.Seconds(0.5);
        int clicks = menu.Audio.PlayCount;

        menu.Press("NoExitButton");
        Assert.Same(menu.Menu.defualtClip, menu.Audio.LastPlayed);
        Assert.Equal(clicks + 1, menu.Audio.PlayCount);
        // The shrinking is over after 15 frames, but the dialog stays active through frame 17 and
        // is hidden in frame 18: 18 / 60 = 0.3 s.
        menu.Frames(15);
        Assert.Equal(0.3f, Scale(menu), 4);
        menu.Frames(2);
        Assert.True(menu.Shown("exit_dialog"));
        menu.Frames(1);
        Assert.False(menu.Shown("exit_dialog"));

        menu.Key("Escape");
        Assert.True(menu.Shown("exit_dialog"));
        Assert.InRange(Scale(menu), 0.3f, 0.35f);   // one frame of growth from where it was left
        menu.Seconds(0.25);
        Assert.Equal(1f, Scale(menu), 4);
    }

    [Fact]
    public void A_back_key_while_the_dialog_is_closing_keeps_it_open()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Key("Escape");
        menu.Seconds(0.5);
        menu.Press("NoExitButton");
        menu.Frames(6);
        menu.Key("Escape");
        // The key came before the hiding due in frame 18. One second runs well past that moment,
        // so a hide left pending from the button would be caught here.
        menu.Seconds(1);
        Assert.True(menu.Shown("exit_dialog"));
        Assert.Equal(1f, Scale(menu), 4);
    }

    [Fact]
    public void Quitting_from_the_back_key_dialog_plays_the_back_sound()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Key("Escape");
        // The dialog has had a single frame of growth, yet its buttons already answer.
        menu.Press("YesExitButton");
        Assert.True(menu.Host.QuitRequested);
        Assert.Same(menu.Menu.backClip, menu.Audio.LastPlayed);
    }

    [Fact]
    public void The_exit_button_dialog_opens_closes_and_quits_without_a_sound()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Press("ExitButton");
        Assert.True(menu.Shown("menu_Exit"));
        menu.Press("ExitNoButton");
        Assert.False(menu.Shown("menu_Exit"));
        Assert.False(menu.Host.QuitRequested);
        menu.Press("ExitButton");
        menu.Press("ExitYesButton");
        Assert.True(menu.Host.QuitRequested);
        Assert.Equal(0, menu.Audio.PlayCount);
    }

    [Fact]
    public void An_open_dialog_keeps_the_screen_below_from_answering_enter()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Press("ExitButton");
        // Enter goes to the dialog, where it confirms the quit.
        menu.Key("Enter");
        Assert.True(menu.Host.QuitRequested);
        Assert.False(menu.Shown("black_image"));   // the play button below did not start the showroom
    }
}
