/*
 * Builds the level selection and loading screens, stores their objects on the MainMenu and leaves
 * both hidden for the menu to show. Build sizes a grid from the level count and has LevelButton
 * fill it, one tile per zero-based index. That index places the tile and is the argument of its
 * click handlers, while names and captions show it plus one. Each tile carries a lock cover that
 * can be switched off, so opening a level needs no rebuilding.
 */
using System.Globalization;
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Menu;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Menu;

/// <summary>The level selection (a grid of level buttons, locked ones marked) and the loading screen.</summary>
public static class LevelScreenBuilder
{
    public const int Columns = 5;
    const float CellWidth = 160, CellHeight = 118, Gap = 26;

    public static void Build(SceneObject canvas, MainMenu menu, int levelCount)
    {
        Image background = Panel(canvas, "level_selection", Fill(), Color.FromHex("#173a5c"), gradientTop: MenuTheme.Night);
        SceneObject screen = background.SceneObject;
        menu.level_selection = screen;

        Button(screen, "LevelSelectionBackButton", At(0f, 0f, 28, 28, 160, 62), MenuTheme.Secondary, "BACK", "back", 24)
            .OnClick(menu, nameof(MainMenu.BackToBusSelection));
        Text(screen, "LevelTitle", At(0.5f, 0f, 0, 30, 700, 60), "SELECT LEVEL", 44, MenuTheme.Text, bold: true, shadow: true);
        menu.LevelHintText = Text(screen, "LevelHint", At(0.5f, 0f, 0, 94, 800, 32), MainMenu.LevelHintDefault, 20, MenuTheme.TextMuted);

        // Rounds up so that a part-filled last row still counts: 15 levels give 19 / 5 = 3 rows,
        // 16 give 20 / 5 = 4.
        int rows = (levelCount + Columns - 1) / Columns;
        // Gaps lie only between cells, hence one fewer than the cells: five columns are 5 * 160 +
        // 4 * 26 = 904 wide, and three rows 3 * 118 + 2 * 26 = 406 high.
        var gridSize = new Vector2(Columns * CellWidth + (Columns - 1) * Gap, rows * CellHeight + (rows - 1) * Gap);
        SceneObject grid = Node(screen, "LevelGrid", At(0.5f, 0.5f, 0, -6, gridSize.X, gridSize.Y));
        // The position in game_levels is the level index, so this order must be kept.
        menu.game_levels = Enumerable.Range(0, levelCount).Select(k => LevelButton(grid, menu, k)).ToArray();

        Button play = Button(screen, "LoadGameButton", At(0.5f, 1f, 0, -34, 420, 84), MenuTheme.Accent, "PLAY", "play", 34)
            .OnClick(menu, nameof(MainMenu.LoadGame));
        play.Shortcut = "Enter";
        // Finds the caption by its child name "Label"; a button without such a child would throw
        // here.
        play.SceneObject.AddComponent<ChosenLevelCaption>().Caption = play.Transform.Find("Label")!.SceneObject.GetComponent<Label>();

        screen.SetActive(false);
    }

    // Every level but the first starts locked; the menu opens the ones the player has reached.
    static SceneObject LevelButton(SceneObject grid, MainMenu menu, int level)
    {
        // The half cell is added because tiles are placed by their centre. Level index 7 is column
        // 2, row 1: x = 2 * 186 + 80 = 452, y = 1 * 144 + 59 = 203.
        float x = level % Columns * (CellWidth + Gap) + CellWidth / 2;
        float y = level / Columns * (CellHeight + Gap) + CellHeight / 2;
        string number = (level + 1).ToString(CultureInfo.InvariantCulture);
        Button button = Button(grid, "LevelButton" + number,
                               r => r.Place(Vector2.Zero, new Vector2(x, y), new Vector2(CellWidth, CellHeight), new Vector2(0.5f, 0.5f)),
                               MenuTheme.Level, null);
        button.OnClick(menu, nameof(MainMenu.LevelSelection), level);
        SceneObject obj = button.SceneObject;
        Text(obj, "Number", At(0.5f, 0f, 0, 14, CellWidth, 62), number, 52, MenuTheme.Text, bold: true, shadow: true);
        Text(obj, "Caption", At(0.5f, 1f, 0, -12, CellWidth, 28), "LEVEL", 18, MenuTheme.TextMuted, bold: true);

        // A locked tile is covered whole: the padlock and a small caption, no number showing through.
        // The cover answers a click by naming the level that opens it.
        SceneObject locked = Node(obj, MainMenu.LockedMarkerName, Fill());
        Image cover = Panel(locked, "LockedLevel" + number, Fill(), MenuTheme.LockedCover.WithAlpha(1f), MenuTheme.Level.CornerRadius);
        // The cover needs a button of its own because the tile's button is disabled while the
        // level is locked.
        cover.SceneObject.AddComponent<Button>().OnClick(menu, nameof(MainMenu.LockedLevelButton), level);
        Icon(locked, "LockIcon", At(0.5f, 0f, 0, 22, 46, 46), "lock", MenuTheme.Gold);
        Text(locked, "LockedCaption", At(0.5f, 1f, 0, -12, CellWidth, 28), "LEVEL " + number, 18, MenuTheme.TextMuted, bold: true);
        // The marker and the button's Enabled flag are opposites; code that opens a level has to
        // change both, or the tile stays covered or does not respond.
        bool open = level == 0;
        locked.SetActive(!open);
        button.Enabled = open;
        return obj;
    }

    /// <summary>The loading screen: a dark card that fades in, naming the level on its way.</summary>
    public static void BuildLoadingScreen(SceneObject canvas, MainMenu menu)
    {
        Image cover = Panel(canvas, "loading_screen", Fill(), MenuTheme.Dusk.WithAlpha(0f), gradientTop: MenuTheme.Night);
        SceneObject screen = cover.SceneObject;
        Text(screen, "LoadingTitle", At(0.5f, 0.5f, 0, -60, 800, 90), "LOADING", 72, MenuTheme.Text, bold: true, shadow: true);
        // Left empty here and handed to LoadingScreenInfo below, since the level is not known when
        // the screen is built.
        Label level = Text(screen, "LoadingLevel", At(0.5f, 0.5f, 0, 24, 600, 50), "", 34, MenuTheme.Gold, bold: true);
        Text(screen, "LoadingTip", At(0.5f, 1f, 0, -60, 1000, 40),
             "Tip: stop inside the bay at each bus stop and wait for the doors.", 22, MenuTheme.TextMuted);
        screen.AddComponent<LoadingScreenInfo>().LevelLabel = level;
        screen.AddComponent<GroupFade>();
        screen.SetActive(false);
        menu.loading_screen = screen;
    }
}
