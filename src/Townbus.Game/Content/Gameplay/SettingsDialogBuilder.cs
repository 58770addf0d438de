/*
 * Builds the steering-choice dialog and links it to the tutorial, the pause dialog and the hud,
 * which can then open it. Build lays out a card, makes a tile for each entry of the scheme table
 * and gives SettingsDialog the tiles' rectangles and the gold bar. A tile's click passes its
 * scheme name to SettingsDialog.Buttons, while OK goes through a separate SettingsDialogClose
 * component. The dialog is built active and hidden at the end.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.Content.Menu;
using Townbus.Game.Gameplay;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Gameplay;

/// <summary>
/// The level's control-scheme dialog on a canvas above the other dialogs, so the pause dialog can
/// open it: three tiles (keys and arrows, steering wheel, tilt) with a gold bar under the chosen
/// one, and OK. The tutorial opens it too.
/// </summary>
public static class SettingsDialogBuilder
{
    public const string RootName = "SettingsCanvas", DialogName = "SettingsDialog";
    /// <summary>
    /// Spacing is measured from centre to centre, so tiles 210 wide stand 20 apart.
    /// </summary>
    const float TileWidth = 210f, TileHeight = 170f, TileSpacing = 230f;

    static readonly Color cardFill = Color.FromHex("#132538"), cardTop = Color.FromHex("#214469");

    /// <summary>
    /// Name serves as the tile's object name, as the argument its click sends and as the key for
    /// its icon, so it must match what SettingsDialog.Buttons expects. The order here is the order
    /// on screen and in controllersPosition.
    /// </summary>
    static readonly (string Name, string Caption, string Words)[] schemes =
    [
        ("Buttons", "KEYS", "W A S D or arrows"),
        ("Steering", "WHEEL", "drag it round"),
        ("Accelerometer", "TILT", "move the pointer"),
    ];

    /// <summary>
    /// Call it after the tutorial and the pause dialog exist. A null howToPlay or a missing pause
    /// dialog is allowed and just leaves that link out.
    /// </summary>
    public static SettingsDialog Build(Scene scene, HowToPlay? howToPlay, LevelHud hud)
    {
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().SortOrder = 45;
        root.AddComponent<RectTransform>().Stretch();
        SceneObject dialog = Panel(root, DialogName, Fill(), MenuTheme.Dim).SceneObject;
        SceneObject card = Panel(dialog, "Card", At(0.5f, 0.5f, 0, 0, 760, 450), cardFill, 24, gradientTop: cardTop, outline: MenuTheme.PanelOutline).SceneObject;

        SettingsDialog settings = dialog.AddComponent<SettingsDialog>();
        settings.howToPlay = howToPlay;
        Text(card, "Title", At(0.5f, 0f, 0, 24, 700, 50), "HOW DO YOU WANT TO STEER?", 36, MenuTheme.Gold, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 78, 700, 30), "Pick one. You can change it any time from the pause menu.", 20, MenuTheme.TextMuted);

        SceneObject row = Node(card, "Schemes", At(0.5f, 0f, 0, 124, 700, 200));
        // Taking 1 from the index centres three tiles, at -230, 0 and 230; together they span 670
        // of the row's 700. A fourth scheme would need another offset and a wider row.
        settings.controllersPosition = schemes.Select((s, i) => Tile(row, settings, s.Name, s.Caption, s.Words, (i - 1) * TileSpacing)).ToArray();
        // Placed 12 below the tiles and at the centre, so until it is moved it lies under the
        // middle one.
        settings.highLighter = Decoration(row, "HighLighter", At(0.5f, 0f, 0, TileHeight + 12, TileWidth - 30, 10), MenuTheme.Gold, 5).SceneObject.GetComponent<RectTransform>();

        SettingsDialogClose close = dialog.AddComponent<SettingsDialogClose>();
        close.Dialog = settings;
        // OnClick returns the button, so Enter can be bound in the same chain and does the same as
        // a click on OK.
        Button(card, "OkButton", At(0.5f, 1f, 0, -28, 240, 72), MenuTheme.Primary, "OK", null, 30).OnClick(close, nameof(SettingsDialogClose.Ok)).Shortcut = "Enter";
        dialog.SetActive(false);

        if (howToPlay is not null) howToPlay.settingDialog = dialog;
        if (hud.PauseDialog?.GetComponent<PauseDialog>() is PauseDialog pause) pause.SettingsDialog = dialog;
        hud.SettingsDialog = dialog;
        return settings;
    }

    /// <summary>
    /// Returns the tile's rectangle, so the caller can collect the places where the gold bar may
    /// stand.
    /// </summary>
    static RectTransform Tile(SceneObject row, SettingsDialog settings, string name, string caption, string words, float x)
    {
        Button tile = Button(row, name, At(0.5f, 0f, x, 0, TileWidth, TileHeight), MenuTheme.Secondary, null).OnClick(settings, nameof(SettingsDialog.Buttons), name);
        SceneObject obj = tile.SceneObject;
        // The keys scheme shows two arrows, 26 to either side of the centre; the others have one
        // icon. A name other than Buttons or Steering gets the tilt icon, so a new scheme needs
        // its own case here.
        if (name == "Buttons")
        {
            Icon(obj, "LeftIcon", At(0.5f, 0f, -26, 18, 60, 72), "arrow-left", Color.White);
            Icon(obj, "RightIcon", At(0.5f, 0f, 26, 18, 60, 72), "arrow-right", Color.White);
        }
        else
        {
            Icon(obj, "Icon", At(0.5f, 0f, 0, 18, 80, 72), name == "Steering" ? "wheel" : "tilt", Color.White);
        }
        Text(obj, "Caption", At(0.5f, 0f, 0, 98, TileWidth - 10, 30), caption, 24, MenuTheme.Text, bold: true);
        Text(obj, "Words", At(0.5f, 0f, 0, 130, TileWidth - 10, 26), words, 17, MenuTheme.TextMuted);
        return obj.GetComponent<RectTransform>()!;
    }
}
