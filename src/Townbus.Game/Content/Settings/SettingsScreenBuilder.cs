/*
 * Lays out the settings card and wires it to a SettingsScreen component, which does the work once
 * the player clicks. Build creates that component first, because the page builders register their
 * value texts, choice buttons and key cells in its dictionaries as they go. Clicks are bound by
 * method name, with a string argument where the method must know which setting or key was meant.
 * Texts for values and keys are created empty, so the component has to fill them. The menu scene
 * puts the screen on its dialog canvas, while BuildOnOwnCanvas makes a canvas for it.
 */
using Townbus.Engine;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Menu;
using Townbus.Game.Settings;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Settings;

/// <summary>
/// The settings screen in the menu's look: a card with two pages behind tabs (GENERAL: sound, picture,
/// driving, map; KEYS: two columns of actions with their two keys and their gamepad button), a line for
/// messages, RESET KEYS and DONE. It fits the canvas of the largest interface size with room to spare.
/// </summary>
public static class SettingsScreenBuilder
{
    public const string ScreenName = "SettingsScreen", OpenButtonName = "SettingsButton";
    public const float CardWidth = 1000f, CardHeight = 560f;
    /// <summary>
    /// Two columns and their gap take 2 * 470 + 20 = 960 of the card's 1000 units, which leaves 20
    /// on either side.
    /// </summary>
    const float ColumnWidth = 470f, ColumnGap = 20f, RowStep = 46f, RowHeight = 40f;
    /// <summary>
    /// The control takes what the caption and a gap of 10 leave of the column: 470 - 190 - 10 =
    /// 270.
    /// </summary>
    const float CaptionWidth = 190f, ControlWidth = ColumnWidth - CaptionWidth - 10f, StepButton = 52f;
    const float KeyRowStep = 40f, KeyCellWidth = 95f, KeyCellHeight = 34f;

    static readonly Color cardFill = Color.FromHex("#132538"), cardTop = Color.FromHex("#214469");

    /// <summary>The screen as a full-screen layer of <paramref name="canvas"/>, hidden.</summary>
    public static SettingsScreen Build(SceneObject canvas)
    {
        SceneObject root = Panel(canvas, ScreenName, Fill(), MenuTheme.Dim).SceneObject;
        SettingsScreen screen = root.AddComponent<SettingsScreen>();
        // The screen gets its highlight as a delegate, so the theme's colours stay in this
        // builder.
        screen.PaintChosen = Paint;
        SceneObject card = Panel(root, "Card", At(0.5f, 0.5f, 0, 0, CardWidth, CardHeight), cardFill, 24, gradientTop: cardTop, outline: MenuTheme.PanelOutline).SceneObject;

        Text(card, "Title", At(0.5f, 0f, 0, 16, 600, 50), "SETTINGS", 38, MenuTheme.Gold, bold: true);
        screen.GeneralTab = Button(card, "SettingsTab_General", At(0.5f, 0f, -110, 74, 200, 50), MenuTheme.Secondary, "GENERAL", null, 22)
            .OnClick(screen, nameof(SettingsScreen.ShowPage), SettingsScreen.GeneralPage);
        screen.KeysTab = Button(card, "SettingsTab_Keys", At(0.5f, 0f, 110, 74, 200, 50), MenuTheme.Secondary, "KEYS", null, 22)
            .OnClick(screen, nameof(SettingsScreen.ShowPage), SettingsScreen.KeysPage);

        SceneObject pages = Node(card, "Pages", At(0.5f, 0f, 0, 140, 2 * ColumnWidth + ColumnGap, 330));
        // Both page objects are left active here; showing one at a time is up to the screen's
        // ShowPage, which the tabs call.
        screen.GeneralPageObject = BuildGeneral(pages, screen);
        screen.KeysPageObject = BuildKeys(pages, screen);

        screen.Message = Text(card, "SettingsMessage", At(0.5f, 1f, 0, -82, 920, 26), "", 19, MenuTheme.Gold, bold: true);
        screen.ResetKeysButton = Button(card, "SettingsResetKeys", At(0f, 1f, 30, -20, 230, 60), MenuTheme.Danger, "RESET KEYS", null, 22)
            .OnClick(screen, nameof(SettingsScreen.ResetKeys));
        Button(card, "SettingsDone", At(1f, 1f, -30, -20, 200, 60), MenuTheme.Primary, "DONE", null, 26).OnClick(screen, nameof(SettingsScreen.Done));
        // Hidden only after everything is built and registered; the returned screen is complete
        // but has to be opened.
        root.SetActive(false);
        return screen;
    }

    /// <summary>The screen on a canvas of its own above <paramref name="sortOrder"/>'s dialogs, for the gameplay scene.</summary>
    public static SettingsScreen BuildOnOwnCanvas(Scene scene, int sortOrder)
    {
        SceneObject canvas = scene.CreateObject("SettingsScreenCanvas");
        // The order is used unchanged, so the caller must pass one that is already higher than
        // that of the canvases to be covered.
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        canvas.AddComponent<RectTransform>().Stretch();
        return Build(canvas);
    }

    /// <summary>The main screen's SETTINGS button, under CONTROLS.</summary>
    public static Button OpenButton(SceneObject mainScreen, SettingsScreen screen)
        => Button(mainScreen, OpenButtonName, At(0f, 0f, 28, 180, 160, 62), MenuTheme.Secondary, "SETTINGS", "sliders", 18)
            .OnClick(screen, nameof(SettingsScreen.Open));

    /// <summary>
    /// Fills two columns of six rows each. The row number alone fixes a line's height on the page,
    /// so inserting a setting means renumbering the rows below it.
    /// </summary>
    static SceneObject BuildGeneral(SceneObject pages, SettingsScreen screen)
    {
        SceneObject page = Node(pages, "GeneralPage", Fill());
        SceneObject left = Node(page, "Left", At(0f, 0f, 0, 0, ColumnWidth, 330));
        SceneObject right = Node(page, "Right", At(0f, 0f, ColumnWidth + ColumnGap, 0, ColumnWidth, 330));

        Number(left, 0, screen, SettingChoices.MasterVolume);
        Number(left, 1, screen, SettingChoices.MusicVolume);
        Number(left, 2, screen, SettingChoices.EffectsVolume);
        Segments(left, 3, screen, SettingChoices.Graphics.Name, SettingChoices.Graphics.Caption, SettingChoices.Graphics.Options);
        Segments(left, 4, screen, SettingChoices.Fullscreen.Name, SettingChoices.Fullscreen.Caption, SettingChoices.Fullscreen.Options);
        Number(left, 5, screen, SettingChoices.UiScale);

        Segments(right, 0, screen, SettingChoices.ControlScheme, "Controls", SettingChoices.Schemes);
        Number(right, 1, screen, SettingChoices.Steering);
        Number(right, 2, screen, SettingChoices.Traffic);
        Number(right, 3, screen, SettingChoices.MapSize);
        // A choice rather than a number, yet it uses the same Lower and Raise clicks, so those
        // methods must accept its name too.
        Stepper(right, 4, screen, SettingChoices.MapCorner.Name, SettingChoices.MapCorner.Caption);
        Segments(right, 5, screen, SettingChoices.MapHeading.Name, SettingChoices.MapHeading.Caption, SettingChoices.MapHeading.Options);
        // Placed as a seventh row, just under rows 0 to 5: 6 * 46 + 4 = 280, ending at 304 of the
        // page's 330 units.
        Text(right, "NextDriveNote", At(0f, 0f, 0, 6 * RowStep + 4, ColumnWidth, 24), "* Traffic and the map's corner change from the next drive.",
             16, MenuTheme.TextMuted, alignment: TextAlignment.Left);
        return page;
    }

    static void Caption(SceneObject column, int row, string text)
        => Text(column, "Caption_" + row, At(0f, 0f, 0, row * RowStep, CaptionWidth, RowHeight), text, 20, MenuTheme.Text, alignment: TextAlignment.Left);

    /// <summary>
    /// Only the name and caption are taken from the setting; its range and step play no part in the
    /// layout.
    /// </summary>
    static void Number(SceneObject column, int row, SettingsScreen screen, NumberSetting setting)
        => Stepper(column, row, screen, setting.Name, setting.Caption);

    /// <summary>− value +: for numbers, and for a choice with too many values to show side by side.</summary>
    static void Stepper(SceneObject column, int row, SettingsScreen screen, string name, string caption)
    {
        Caption(column, row, caption);
        // With x = 200 the minus button covers 200 to 252, the value 258 to 412 and the plus
        // button 418 to 470, flush with the column's right edge.
        float y = row * RowStep, x = CaptionWidth + 10;
        Button(column, "SettingsLower_" + name, At(0f, 0f, x, y, StepButton, RowHeight), MenuTheme.Secondary, "–", null, 26)
            .OnClick(screen, nameof(SettingsScreen.Lower), name);
        // Registered under the same name that the two buttons send, so the screen can find the
        // text to update after a click. A second row with the same name would replace this entry.
        screen.Values[name] = Text(column, "SettingsValue_" + name, At(0f, 0f, x + StepButton + 6, y, ControlWidth - 2 * (StepButton + 6), RowHeight), "", 21, MenuTheme.Gold, bold: true);
        Button(column, "SettingsRaise_" + name, At(0f, 0f, x + ControlWidth - StepButton, y, StepButton, RowHeight), MenuTheme.Secondary, "+", null, 26)
            .OnClick(screen, nameof(SettingsScreen.Raise), name);
    }

    /// <summary>
    /// Shows the options side by side as one button each, and hands the screen the list of values
    /// with their buttons so that it can mark the chosen one.
    /// </summary>
    static void Segments(SceneObject column, int row, SettingsScreen screen, string name, string caption, IReadOnlyList<(string Value, string Caption)> options)
    {
        Caption(column, row, caption);
        const float gap = 6;
        // The buttons share the control's width after the gaps are taken out: three options give
        // (270 - 12) / 3 = 86 each, two give 132. More options mean narrower buttons, with the
        // text size unchanged.
        float width = (ControlWidth - gap * (options.Count - 1)) / options.Count;
        var buttons = new List<(string, Button)>();
        for (int i = 0; i < options.Count; i++)
        {
            (string value, string text) = options[i];
            // The click carries one string, so name and value travel joined by "="; Choose depends
            // on this format.
            Button b = Button(column, $"SettingsChoose_{name}_{value}", At(0f, 0f, CaptionWidth + 10 + i * (width + gap), row * RowStep, width, RowHeight), MenuTheme.Secondary, text, null, 17)
                .OnClick(screen, nameof(SettingsScreen.Choose), $"{name}={value}");
            buttons.Add((value, b));
        }
        screen.ChoiceButtons[name] = buttons;
    }

    static SceneObject BuildKeys(SceneObject pages, SettingsScreen screen)
    {
        SceneObject page = Node(pages, "KeysPage", Fill());
        // Rounds up, so an odd count puts the extra action in the first column: 13 actions give 7
        // and 6.
        int perColumn = (KeyBindings.Actions.Count + 1) / 2;
        for (int column = 0; column < 2; column++)
        {
            SceneObject col = Node(page, "KeyColumn" + column, At(0f, 0f, column * (ColumnWidth + ColumnGap), 0, ColumnWidth, 330));
            Header(col, "ACTION", 0, 160, TextAlignment.Left);
            Header(col, "KEY", 165, KeyCellWidth, TextAlignment.Center);
            Header(col, "2ND KEY", 265, KeyCellWidth, TextAlignment.Center);
            Header(col, "GAMEPAD", 365, 105, TextAlignment.Center);
            // The second condition ends the last column early when the actions run out. Rows start
            // at 30, below the headers, and seven end at 30 + 6 * 40 + 34 = 304; an eighth would
            // end at 344, past the column's 330.
            for (int row = 0; row < perColumn && column * perColumn + row < KeyBindings.Actions.Count; row++)
                KeyRow(col, screen, KeyBindings.Actions[column * perColumn + row], 30 + row * KeyRowStep);
        }
        return page;
    }

    /// <summary>
    /// The x and width given here repeat the cell positions in KeyRow, so the two must change
    /// together.
    /// </summary>
    static void Header(SceneObject column, string text, float x, float width, TextAlignment alignment)
        => Text(column, "Header_" + text, At(0f, 0f, x, 0, width, 24), text, 15, MenuTheme.TextMuted, bold: true, alignment: alignment);

    /// <summary>
    /// The gamepad button is plain text: only the two key slots, 0 and 1, can be clicked to change
    /// them.
    /// </summary>
    static void KeyRow(SceneObject column, SettingsScreen screen, KeyAction action, float y)
    {
        Text(column, "Action_" + action.Id, At(0f, 0f, 0, y, 160, KeyCellHeight), action.Caption, 18, MenuTheme.Text, alignment: TextAlignment.Left);
        KeyCell(column, screen, action, 0, 165, y);
        KeyCell(column, screen, action, 1, 265, y);
        Text(column, "Pad_" + action.Id, At(0f, 0f, 365, y, 105, KeyCellHeight), action.GamepadCaption, 16, MenuTheme.BusYellow, bold: true);
    }

    static void KeyCell(SceneObject column, SettingsScreen screen, KeyAction action, int slot, float x, float y)
    {
        // Action and slot are joined by ":" into the single click argument, the form ListenFor
        // receives.
        Button cell = Button(column, $"SettingsKey_{action.Id}_{slot}", At(0f, 0f, x, y, KeyCellWidth, KeyCellHeight), MenuTheme.Secondary, "", null, 17)
            .OnClick(screen, nameof(SettingsScreen.ListenFor), $"{action.Id}:{slot}");
        // Relies on the button having a child named "Label" with a Label component; without it,
        // building the screen fails here. Button and label are kept together so that the screen
        // can both highlight the cell and write its key.
        screen.KeyCells[(action.Id, slot)] = (cell, cell.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!);
    }

    /// <summary>A chosen value, the page shown and the key being waited for take the main button's look.</summary>
    static void Paint(Button button, bool chosen)
    {
        ButtonStyle style = chosen ? MenuTheme.Primary : MenuTheme.Secondary;
        // A button whose target graphic is not an Image is left as it is. Otherwise all three
        // parts of the look are set each time, so nothing of the previous state remains.
        if (button.TargetGraphic is not Image face) return;
        face.Color = style.Fill;
        face.GradientTop = style.GradientTop;
        face.Outline = style.Outline;
    }
}
