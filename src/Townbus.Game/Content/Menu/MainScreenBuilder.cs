/*
 * Builds the main menu screen in two sibling trees under the canvas, the scenery and the buttons,
 * and stores both on the MainMenu so each can be shown or hidden by itself. BuildBackground stacks
 * the scenery from back to front, using Skyline, Windows and BusSilhouette for the repeated
 * shapes. The buttons call MainMenu methods by name, and the labels whose text changes are stored
 * on the menu. CashPill is public, so other screens can show the same cash display.
 */
using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Menu;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Menu;

/// <summary>The main screen: a dusk skyline behind the title, the cash, play and the small buttons.</summary>
public static class MainScreenBuilder
{
    public static void Build(SceneObject canvas, MainMenu menu)
    {
        menu.mainBackGround = BuildBackground(canvas);
        SceneObject screen = Node(canvas, "menu_buttons", Fill());
        menu.menu_buttons = screen;

        // The title and the buttons stay together about the middle, so a taller window spreads evenly.
        Text(screen, "Title", At(0.5f, 0.5f, 0, -226, 900, 130), "TOWNBUS", 112, MenuTheme.BusYellow, bold: true, shadow: true);
        Text(screen, "Subtitle", At(0.5f, 0.5f, 0, -144, 900, 40), "CITY  BUS  DRIVING", 26, MenuTheme.TextMuted, bold: true, shadow: true);

        Label cash = CashPill(screen, "MenuCash", "UserEarningText");
        menu.earning_Text_Menu = cash;

        Button play = Button(screen, "PlayButton", At(0.5f, 0.5f, 0, 16, 380, 104), MenuTheme.Primary, "PLAY", "play", 46)
            .OnClick(menu, nameof(MainMenu.PlayGameButton));
        play.Shortcut = "Enter";

        (string name, string caption, string icon, string handler)[] row =
        [
            ("RateUsButton", "RATE US", "star", nameof(MainMenu.RateUsButton)),
            ("MoreAppsButton", "MORE GAMES", "cart", nameof(MainMenu.MoreApps)),
            ("PrivacyPolicyButton", "PRIVACY", "lock", nameof(MainMenu.PrivacyPolicy)),
            ("FreeCashButton", "FREE CASH", "coin", nameof(MainMenu.FreeCashButton)),
        ];
        const float width = 224, gap = 20;
        for (int i = 0; i < row.Length; i++)
        {
            // Centres the row for any number of buttons. With four, i - 1.5 times 244 gives -366,
            // -122, 122 and 366; dividing by 2f matters, because whole-number division would make
            // the middle 1 and push the row sideways.
            float x = (i - (row.Length - 1) / 2f) * (width + gap);
            Button(screen, row[i].name, At(0.5f, 0.5f, x, 142, width, 66), MenuTheme.Secondary, row[i].caption, row[i].icon, 22)
                .OnClick(menu, row[i].handler);
        }

        Button(screen, "ExitButton", At(0f, 0f, 28, 28, 150, 62), MenuTheme.Danger, "EXIT", "close", 24)
            .OnClick(menu, nameof(MainMenu.ExitBtn));

        // Starts empty and hidden; the menu holds the label so it can fill and show it when there
        // is something to say.
        Label notice = Text(screen, "LinkNotice", At(0.5f, 0.5f, 0, 218, 1180, 34), "", 20, MenuTheme.Gold, bold: true, shadow: true);
        notice.SceneObject.SetActive(false);
        menu.LinkNoticeText = notice;
    }

    /// <summary>A rounded pill with a coin and the cash; returns the label.</summary>
    public static Label CashPill(SceneObject parent, string name, string labelName)
    {
        // The corner radius 31 is half the height of 62, which makes the ends fully round; change
        // the two together.
        SceneObject pill = Panel(parent, name, At(1f, 0f, -28, 28, 250, 62), MenuTheme.PanelFill, 31, outline: MenuTheme.PanelOutline).SceneObject;
        Icon(pill, "Coin", At(0f, 0.5f, 12, 0, 42, 42), "coin", Color.White);
        // The negative SizeDelta makes the label 76 narrower than the pill, 174 of 250, and the
        // shift of 24 moves it right, clear of the coin that ends at 12 + 42 = 54.
        return Text(pill, labelName, r => { r.Stretch(); r.AnchoredPosition = new(24, 0); r.SizeDelta = new(-76, 0); },
                    "", 32, MenuTheme.Gold, bold: true);
    }

    /// <summary>
    /// The order of creation is the depth order: sky, glow, far buildings, near buildings, road,
    /// bus. Moving a call changes what covers what.
    /// </summary>
    static SceneObject BuildBackground(SceneObject canvas)
    {
        Image sky = Panel(canvas, "mainBackGround", Fill(), Color.FromHex("#3f6f9c"), gradientTop: Color.FromHex("#0b1628"));
        SceneObject back = sky.SceneObject;
        // The glow's two colours differ only in their alpha digits, so the same orange fades to
        // nothing towards the top.
        Image glow = Decoration(back, "HorizonGlow", Row(1f, -90, 300), Color.FromHex("#f2a65a59"));
        glow.GradientTop = Color.FromHex("#f2a65a00");

        int[] far = [210, 160, 250, 190, 280, 170, 230, 300, 180, 240, 200, 270, 160, 220];
        Skyline(back, "FarSkyline", far, 94, -70, MenuTheme.SkylineFar, windows: false);
        int[] near = [150, 200, 120, 230, 170, 140, 210, 160, 190, 130, 220, 150, 180, 240, 140, 170];
        Skyline(back, "NearSkyline", near, 84, -86, MenuTheme.Skyline, windows: true);

        SceneObject road = Panel(back, "Road", Row(1f, 0, 96), MenuTheme.Road).SceneObject;
        // Panel is used here instead of Decoration, so the road is taken out of pointer hits by
        // hand.
        road.GetComponent<Image>()!.RaycastTarget = false;
        Decoration(road, "Kerb", Row(0f, 0, 6), Color.FromHex("#5b6b80"));
        // Marks are 50 long and start every 90, leaving gaps of 40; the last runs from 1370 to
        // 1420.
        for (int i = 0; i < 16; i++)
            Decoration(road, "Mark" + i, At(0f, 0.5f, 20 + i * 90, 8, 50, 6), MenuTheme.RoadMark.WithAlpha(0.8f));
        BusSilhouette(back);
        return back;
    }

    // Buildings stand on the road's edge; the row is wider than any window so it never ends early.
    static void Skyline(SceneObject parent, string name, int[] heights, float width, float bottom, Color color, bool windows)
    {
        SceneObject row = Node(parent, name, Fill());
        float x = -40;
        // The loop ends on x, not on i: at width 94 it makes 22 buildings from -40 on, more than
        // the heights listed, so the heights start over. A width of zero or less would never end.
        for (int i = 0; x < 2000; i++)
        {
            float h = heights[i % heights.Length];
            // Drawn 6 narrower than its step, which leaves a gap between neighbours.
            Image building = Decoration(row, "Building" + i, At(0f, 1f, x, bottom, width - 6, h), color);
            if (windows) Windows(building.SceneObject, width - 6, h, i);
            x += width;
        }
    }

    static void Windows(SceneObject building, float width, float height, int seed)
    {
        const float size = 10, step = 22;
        // The casts round down, so only whole windows fit: a near building 78 wide and 150 high
        // gets 2 columns and 5 rows. One too small for a single step gets none.
        int cols = (int)((width - 16) / step), rows = (int)((height - 24) / step);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                // A fixed scatter of lit windows, the same on every run.
                if ((r * 7 + c * 13 + seed * 5) % 5 > 1) continue;
                // Reached only when the remainder above is 0 or 1: in the first building's
                // bottom-most index, row 0, column 0 gives 0 and is lit, while column 1 gives 13 %
                // 5 = 3 and stays dark.
                Decoration(building, $"Window{r}_{c}", At(0f, 0f, 12 + c * step, 14 + r * step, size, size + 4), MenuTheme.WindowLight.WithAlpha(0.75f));
            }
    }

    static void BusSilhouette(SceneObject parent)
    {
        SceneObject bus = Node(parent, "MenuBus", At(0f, 1f, 70, -44, 360, 118));
        Decoration(bus, "Body", Fill(), MenuTheme.BusYellow, 20);
        Decoration(bus, "Skirt", Row(1f, -18, 18), Color.FromHex("#d9961a"), 6);
        // Windows 46 wide start every 56, the first at 74, past the door that ends at 16 + 44 =
        // 60.
        for (int i = 0; i < 5; i++)
            Decoration(bus, "Window" + i, At(0f, 0f, 74 + i * 56, 16, 46, 44), Color.FromHex("#1d3b5a"), 6);
        Decoration(bus, "Windscreen", At(1f, 0f, -12, 16, 40, 54), Color.FromHex("#2c5b85"), 8);
        Decoration(bus, "Door", At(0f, 0f, 16, 16, 44, 84), Color.FromHex("#1d3b5a"), 6);
        Decoration(bus, "Lamp", At(1f, 1f, -6, -26, 16, 12), Color.FromHex("#fff4c2"), 4);
        foreach (float x in new[] { 70f, 270f })
        {
            // Half the size as radius turns the square into a circle, and the wheel hangs 22 below
            // the body. The hub is inset by (50 - 20) / 2 = 15 both ways, hence x + 15 and 22 - 15
            // = 7.
            Decoration(bus, "Wheel" + x, At(0f, 1f, x, 22, 50, 50), Color.FromHex("#111821"), 25);
            Decoration(bus, "Hub" + x, At(0f, 1f, x + 15, 7, 20, 20), Color.FromHex("#8a97a8"), 10);
        }
    }
}
