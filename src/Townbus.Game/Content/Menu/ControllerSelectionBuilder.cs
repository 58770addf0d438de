/*
 * Builds the control-scheme dialog and the button that opens it, and ties both to one
 * ControllerSelection component. Build creates the dialog before the tiles and buttons, because
 * the picker sits on it and their clicks all target that picker. Tile hands back each picture,
 * which the picker keeps so it can swap sprites. Clicks are wired by method name, and each tile's
 * object name is also the argument the picker receives.
 */
using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Menu;

/// <summary>
/// The menu's settings: a CONTROLS button under EXIT that opens the control-scheme picker, a card
/// with three picture buttons (keys and arrows, steering wheel, tilt) and OK.
/// </summary>
public static class ControllerSelectionBuilder
{
    public const string DialogName = "ControllerSelection", OpenButtonName = "ControlsButton";
    /// <summary>
    /// TileSpacing runs from centre to centre, so 220 leaves a gap of 40 between tiles 180 wide.
    /// Three tiles span 2 * 220 + 180 = 620 of the card's 760.
    /// </summary>
    const float TileSize = 180f, TileSpacing = 220f;

    public static class Sprites
    {
        public const string Buttons = "scheme-buttons", ButtonsSelected = "scheme-buttons-on";
        public const string Steer = "scheme-wheel", SteerSelected = "scheme-wheel-on";
        public const string Tilt = "scheme-tilt", TiltSelected = "scheme-tilt-on";
    }

    public static ControllerSelection Build(SceneObject screen, SceneObject dialogCanvas)
    {
        SceneObject dialog = Panel(dialogCanvas, DialogName, Fill(), MenuTheme.Dim).SceneObject;
        SceneObject card = Panel(dialog, "Card", At(0.5f, 0.5f, 0, 0, 760, 470), Color.FromHex("#132538"), 24,
                                 gradientTop: Color.FromHex("#214469"), outline: MenuTheme.PanelOutline).SceneObject;
        ControllerSelection picker = dialog.AddComponent<ControllerSelection>();
        (picker.buttonsAlter, picker.buttonsNoSelected) = (Sprites.ButtonsSelected, Sprites.Buttons);
        (picker.steerAlter, picker.steerNoSelected) = (Sprites.SteerSelected, Sprites.Steer);
        (picker.tiltAlter, picker.tiltNoSelected) = (Sprites.TiltSelected, Sprites.Tilt);

        Text(card, "Title", At(0.5f, 0f, 0, 24, 700, 50), "CONTROLS", 38, MenuTheme.Gold, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 76, 700, 30), "How do you want to steer the bus?", 22, MenuTheme.TextMuted);
        picker.buttons = Tile(card, picker, "Buttons", "KEYS", -1, Sprites.Buttons);
        picker.steer = Tile(card, picker, "Steer", "WHEEL", 0, Sprites.Steer);
        picker.tilt = Tile(card, picker, "Tilt", "TILT", 1, Sprites.Tilt);
        // OK calls the same handler as the tiles; only the argument "OK" tells it apart from a
        // choice of scheme.
        Button(card, "OK", At(0.5f, 1f, 0, -28, 240, 72), MenuTheme.Primary, "OK", null, 30)
            .OnClick(picker, nameof(ControllerSelection.ControllerButtons), "OK").Shortcut = "Enter";
        dialog.SetActive(false);

        // This button hangs on the menu screen, not on the hidden dialog, so it can be clicked
        // while the dialog is closed.
        Button(screen, OpenButtonName, At(0f, 0f, 28, 104, 160, 62), MenuTheme.Secondary, "CONTROLS", "gear", 18)
            .OnClick(picker, nameof(ControllerSelection.Show));
        return picker;
    }

    /// <summary>A picture button whose picture is the scheme's tile; the picker swaps it when chosen.</summary>
    static Image Tile(SceneObject card, ControllerSelection picker, string name, string caption, int column, string sprite)
    {
        // The column counts from the middle: -1, 0 and 1 give x = -220, 0 and 220.
        Button tile = Button(card, name, At(0.5f, 0f, column * TileSpacing, 120, TileSize, TileSize), MenuTheme.Secondary, null)
            .OnClick(picker, nameof(ControllerSelection.ControllerButtons), name);
        Image face = tile.SceneObject.GetComponent<Image>()!;
        face.Sprite = sprite;
        face.Color = Color.White;
        // The caption belongs to the card and starts 8 below the tile, at 120 + 180 + 8 = 308.
        Text(card, name + "Caption", At(0.5f, 0f, column * TileSpacing, 120 + TileSize + 8, TileSize, 30), caption, 22, MenuTheme.Text, bold: true);
        return face;
    }
}
