/*
 * Builds the showroom's overlay, hidden at first, and connects its buttons to MainMenu handlers by
 * method name. Objects the menu changes later, such as the price text, the lock badge and the buy
 * and select buttons, go into MainMenu fields. The rating bars and name labels are returned as
 * ShowroomControls instead, because ShowroomBusesBuilder passes them to the components of every
 * bus. This screen therefore has to be built before the buses.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Menu;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Menu;

/// <summary>The showroom's controls over the 3D stage; what the buses' own components need from it.</summary>
public sealed record ShowroomControls(SceneObject SpeedBar, SceneObject HandlingBar, SceneObject BrakesBar, Label BusName, Label BusPlace);

/// <summary>
/// The showroom screen. It has no background of its own, so the stage shows through; the top
/// bar holds back, title and cash, the sides the arrows, the bottom the ratings and the price.
/// </summary>
public static class ShowroomScreenBuilder
{
    public static ShowroomControls Build(SceneObject canvas, MainMenu menu)
    {
        SceneObject screen = Node(canvas, "bus_selection", Fill());
        menu.bus_selection = screen;

        // The fill is clear and the top of the gradient is dark, so the shade fades out downwards;
        // the one at the bottom swaps the two and darkens towards the lower edge.
        Image shade = Decoration(screen, "TopShade", Row(0f, 0, 130), MenuTheme.Night.WithAlpha(0f));
        shade.GradientTop = MenuTheme.Night.WithAlpha(0.85f);
        Image floorShade = Decoration(screen, "BottomShade", Row(1f, 0, 190), MenuTheme.Night.WithAlpha(0.8f));
        floorShade.GradientTop = MenuTheme.Night.WithAlpha(0f);

        Button(screen, "ShowroomBackButton", At(0f, 0f, 28, 28, 160, 62), MenuTheme.Secondary, "BACK", "back", 24)
            .OnClick(menu, nameof(MainMenu.BackToMainScreen));
        Text(screen, "ShowroomTitle", At(0.5f, 0f, 0, 30, 600, 60), "SHOWROOM", 44, MenuTheme.Text, bold: true, shadow: true);
        menu.earning_text = MainScreenBuilder.CashPill(screen, "ShowroomCash", "ShowroomCashText");

        Arrow(screen, "LastBusButton", 0f, 28, "arrow-left", "Left", [GamepadButtons.PreviousBus, GamepadButtons.Left], menu, nameof(MainMenu.LastBus));
        Arrow(screen, "NextBusButton", 1f, -28, "arrow-right", "Right", [GamepadButtons.NextBus, GamepadButtons.Right], menu, nameof(MainMenu.NextBus));

        ShowroomControls controls = BuildRatingsPanel(screen);
        BuildPurchasePanel(screen, menu);
        // The hint takes the strip from 22 to 50 above the bottom edge, just under the two panels,
        // which start at 56.
        Text(screen, "OrbitHint", At(0.5f, 1f, 0, -22, 460, 28), "Drag to turn  ·  Wheel to zoom  ·  ← → or LB RB to browse", 17, MenuTheme.TextMuted, shadow: true);

        screen.SetActive(false);
        return controls;
    }

    /// <summary>
    /// The side value is both anchor and pivot, 0 for the left edge and 1 for the right, so x must
    /// point inwards: 28 on the left, -28 on the right. A null caption makes MenuUi.Button centre
    /// the icon.
    /// </summary>
    static void Arrow(SceneObject screen, string name, float side, float x, string icon, string key, string[] padKeys, MainMenu menu, string handler)
    {
        // A radius of 42 is half of the 84 button size, which makes it round.
        var style = MenuTheme.Secondary with { CornerRadius = 42 };
        Button button = Button(screen, name, At(side, 0.5f, x, -30, 84, 84), style, null, icon)
            .OnClick(menu, handler);
        button.Shortcut = key;
        button.GamepadShortcuts = padKeys;
    }

    static ShowroomControls BuildRatingsPanel(SceneObject screen)
    {
        SceneObject panel = Panel(screen, "RatingsPanel", At(0f, 1f, 28, -56, 430, 214), MenuTheme.PanelFill, MenuTheme.Radius, outline: MenuTheme.PanelOutline).SceneObject;
        // Name and place start empty; a BusNameplate on each bus holds these same two labels
        // together with its own title and place.
        Label name = Text(panel, "BusName", At(0f, 0f, 24, 14, 300, 46), "", 30, MenuTheme.Text, bold: true, alignment: TextAlignment.Left);
        Label place = Text(panel, "BusPlace", At(1f, 0f, -22, 14, 90, 46), "", 20, MenuTheme.TextMuted, alignment: TextAlignment.Right);
        SceneObject speed = StatRow(panel, "Speed", "SPEED", 78);
        SceneObject handling = StatRow(panel, "Handling", "HANDLING", 120);
        SceneObject brakes = StatRow(panel, "Brakes", "BRAKES", 162);
        return new ShowroomControls(speed, handling, brakes, name, place);
    }

    // The bar grows from its left edge: its pivot is there, and its horizontal scale is the rating.
    static SceneObject StatRow(SceneObject panel, string name, string caption, float y)
    {
        Text(panel, name + "Caption", At(0f, 0f, 24, y, 130, 30), caption, 19, MenuTheme.TextMuted, bold: true, alignment: TextAlignment.Left);
        // The track is 14 high and starts 8 lower than the 30 high caption, so both centre on y +
        // 15. It ends at 160 + 246 = 406, which leaves 24 of the 430 wide panel, the same margin
        // as on the left.
        SceneObject track = Decoration(panel, name + "Track", At(0f, 0f, 160, y + 8, 246, 14), MenuTheme.BarTrack, 7).SceneObject;
        Image bar = Decoration(track, name + "Bar", r => { r.Stretch(); r.Pivot = new Vector2(0f, 0.5f); }, MenuTheme.BarFill, 7);
        bar.GradientTop = MenuTheme.BarFillTop;
        // Starts empty until a rating is applied; a rating of 0.5 would fill 123 of the 246. The
        // bar is returned rather than the track, since scaling the track would shrink the
        // background too.
        bar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        return bar.SceneObject;
    }

    static void BuildPurchasePanel(SceneObject screen, MainMenu menu)
    {
        SceneObject panel = Node(screen, "PurchasePanel", At(1f, 1f, -28, -56, 360, 214));

        SceneObject locked = Panel(panel, "locked_label", At(0.5f, 0f, 0, 0, 190, 44), Color.FromHex("#c23a4bdd"), 22).SceneObject;
        // Panel images catch the pointer by default, unlike those made by Decoration, so this is
        // switched off to let drags on the badge through.
        locked.GetComponent<Image>()!.RaycastTarget = false;
        Icon(locked, "LockIcon", At(0f, 0.5f, 16, 0, 26, 26), "lock", Color.White);
        // Shifting by 18 and narrowing by 36 moves only the left edge: the text area runs from 36
        // to 190, so the word centres to the right of the lock.
        Text(locked, "LockedText", r => { r.Stretch(); r.AnchoredPosition = new(18, 0); r.SizeDelta = new(-36, 0); }, "LOCKED", 22, Color.White, bold: true);
        locked.SetActive(false);
        menu.locked_label = locked;

        menu.bus_prize_text = Text(panel, "BusPriceText", At(0.5f, 0f, 0, 50, 360, 64), "", 54, MenuTheme.Gold, bold: true, shadow: true);

        // Buy and select occupy the same spot and share the Enter key, so just one of them should
        // be active at a time. Select starts active and buy hidden.
        Button buy = Button(panel, "BuyBusButton", At(0.5f, 1f, 0, 0, 320, 80), MenuTheme.Accent, "BUY", "cart", 34)
            .OnClick(menu, nameof(MainMenu.BuyBusButton));
        buy.Shortcut = "Enter";
        buy.SceneObject.SetActive(false);
        menu.buy_bus_button = buy.SceneObject;

        Button select = Button(panel, "SelectBusButton", At(0.5f, 1f, 0, 0, 320, 80), MenuTheme.Primary, "SELECT", "play", 34)
            .OnClick(menu, nameof(MainMenu.SelectBusButton));
        select.Shortcut = "Enter";
        menu.select_bus_button = select.SceneObject;
    }
}
