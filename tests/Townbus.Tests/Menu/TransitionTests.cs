/*
 * Follows the transition between the main screen and the showroom frame by frame at 1/60 s. A
 * press raises the black image, the screens swap behind it at 0.5 s, the bus appears 0.15 s after
 * that, and the image is gone at 1.25 s. The remaining tests check that the image holds back
 * pointer presses and that leaving the showroom keeps the same timing.
 */
using Townbus.Engine.UI;

namespace Townbus.Tests.Menu;

[Collection(HostCollection.Name)]
public sealed class TransitionTests
{
    static float BlackAlpha(MenuHost menu) => menu.Object("black_image").GetComponent<Image>()!.Alpha;

    [Fact]
    public void Entering_the_showroom_darkens_switches_at_half_a_second_and_clears_the_black_image_at_1_25_s()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("UserEarning", 3456));
        menu.Frames(1);
        menu.Press("PlayButton");
        Assert.Same(menu.Menu.defualtClip, menu.Audio.LastPlayed);
        Assert.Equal("3456", menu.Text("ShowroomCashText"));
        Assert.True(menu.Shown("black_image"));

        // The image is fully black after 0.25 s, well before the swap, so the player never sees
        // the screens change.
        menu.Frames(15);
        Assert.Equal(1f, BlackAlpha(menu), 4);
        menu.Frames(14);                                 // 0.483 s
        Assert.True(menu.Shown("menu_buttons"));
        Assert.False(menu.Shown("bus_selection"));
        menu.Frames(1);                                  // 0.5 s
        Assert.False(menu.Shown("menu_buttons"));
        Assert.False(menu.Shown("mainBackGround"));
        Assert.True(menu.Shown("bus_selection"));
        Assert.Empty(menu.BusesOnShow);

        menu.Frames(8);                                  // 0.633 s
        Assert.Empty(menu.BusesOnShow);
        menu.Frames(1);                                  // 0.65 s
        Assert.Equal(["RCCBus1"], menu.BusesOnShow);

        // One frame before the end the image is still active but nearly clear, so the fade must
        // run right up to the moment it is switched off.
        menu.Frames(35);                                 // 1.233 s
        Assert.True(menu.Shown("black_image"));
        Assert.InRange(BlackAlpha(menu), 0.001f, 0.1f);
        menu.Frames(1);                                  // 1.25 s
        Assert.False(menu.Shown("black_image"));
        Assert.Equal(0f, BlackAlpha(menu), 4);
    }

    [Fact]
    public void The_black_image_keeps_pointer_presses_off_the_screen_while_it_is_up()
    {
        using var menu = MenuHost.Returning();
        menu.Frames(1);
        menu.Press("PlayButton");
        // Five frames in, the swap hasn't happened and the play button is still there under the
        // image, so an unblocked press would reach it.
        menu.Frames(5);
        var input = menu.Host.Input;
        input.PointerPosition = new System.Numerics.Vector2(640, 376);   // the play button
        input.PressMouseButton(0);
        menu.Frames(1);
        menu.Frames(1);
        Assert.Null(menu.Host.Runtime.EventSystem.Pressed);
        // The one sound is the click of the first press, so the blocked press added none.
        Assert.Equal(1, menu.Audio.PlayCount);
    }

    [Fact]
    public void Leaving_the_showroom_hides_the_bus_and_the_locked_label_and_returns_to_the_main_screen()
    {
        using var menu = MenuHost.Returning();
        menu.OpenShowroom();
        // The second bus is locked here, which brings up the label that leaving must hide.
        menu.Press("NextBusButton");
        Assert.True(menu.Shown("locked_label"));

        menu.Press("ShowroomBackButton");
        Assert.Same(menu.Menu.backClip, menu.Audio.LastPlayed);
        // The bus and its label go at once, while the screen behind them stays until the swap on
        // the 30th frame.
        Assert.Empty(menu.BusesOnShow);
        Assert.False(menu.Shown("locked_label"));
        menu.Frames(29);
        Assert.True(menu.Shown("bus_selection"));
        menu.Frames(1);
        Assert.True(menu.Shown("menu_buttons"));
        Assert.True(menu.Shown("mainBackGround"));
        Assert.False(menu.Shown("bus_selection"));
        // With the 30 frames already run this makes 75, or 1.25 s, the same length as on the way
        // in.
        menu.Frames(45);
        Assert.False(menu.Shown("black_image"));
    }
}
