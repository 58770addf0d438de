using Townbus.Engine.Input;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.Settings;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.State;

namespace Townbus.Game.Settings;

/// <summary>
/// The settings screen of the main screen and the pause: sound, picture, driving and map on one page,
/// the keys on the other. Every choice is in force and saved the moment it is made. A key is changed
/// by clicking it and pressing the new one; a key another action has is refused with a message.
/// The builder fills the fields; the back key goes through <see cref="Back"/>.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string GeneralPage = "General", KeysPage = "Keys";

    public SceneObject? GeneralPageObject { get; set; }
    public SceneObject? KeysPageObject { get; set; }
    public Button? GeneralTab { get; set; }
    public Button? KeysTab { get; set; }
    public Button? ResetKeysButton { get; set; }
    public Label? Message { get; set; }

    /// <summary>The corner map of the scene, if it has one: its size and its turning change at once.</summary>
    public MiniMapController? MiniMap { get; set; }

    /// <summary>Gives the corner map a new size and moves what stands beside it; set by the builder that placed them.</summary>
    public Action<float>? ResizeMap { get; set; }

    /// <summary>Paints a button as chosen or not; set by the builder, which knows the looks.</summary>
    public Action<Button, bool>? PaintChosen { get; set; }

    /// <summary>The value texts by setting name.</summary>
    public Dictionary<string, Label> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>The buttons of each choice by setting name, with the value each one picks.</summary>
    public Dictionary<string, List<(string Value, Button Button)>> ChoiceButtons { get; } = new(StringComparer.Ordinal);

    /// <summary>The key cells: action and slot (0 first key, 1 second) → its button and its text.</summary>
    public Dictionary<(string Action, int Slot), (Button Button, Label Text)> KeyCells { get; } = new();

    string page = GeneralPage;
    (string Action, int Slot)? listening;
    int shownVersion = -1;
    bool shownListening;

    /// <summary>The action and slot that waits for a key, or null.</summary>
    public (string Action, int Slot)? Listening => listening;

    public string Page => page;

    PlayerSettings Settings => Runtime.Settings;

    public void Open()
    {
        SceneObject.SetActive(true);
        ShowPage(GeneralPage);
        Say("");
    }

    public void Close()
    {
        listening = null;
        SceneObject.SetActive(false);
    }

    /// <summary>The back key: a key that is being waited for is let go; otherwise the screen closes.</summary>
    public void Back()
    {
        if (listening is null) { Close(); return; }
        listening = null;
        Say("");
        Refresh();
    }

    public void ShowPage(string name)
    {
        page = name == KeysPage ? KeysPage : GeneralPage;
        listening = null;
        Say("");
        Refresh(force: true);
    }

    public void Lower(string setting) => Step(setting, -1);

    public void Raise(string setting) => Step(setting, +1);

    void Step(string setting, int direction)
    {
        DesktopSettings now = Settings.Current;
        if (SettingChoices.Number(setting) is NumberSetting number)
            Change(number.With(now, SettingChoices.Stepped(number, number.Get(now), direction)));
        else if (SettingChoices.Choice(setting) is ChoiceSetting choice)
        {
            int at = IndexOf(choice.Options, choice.Get(now));
            int count = choice.Options.Count;
            Change(choice.With(now, choice.Options[((at + direction) % count + count) % count].Value));
        }
    }

    /// <summary>A choice's button: "graphics=low", "controls=1" and so on.</summary>
    public void Choose(string pick)
    {
        int eq = pick.IndexOf('=');
        if (eq <= 0) return;
        string name = pick[..eq], value = pick[(eq + 1)..];
        if (name == SettingChoices.ControlScheme) { ChooseScheme(value); return; }
        if (SettingChoices.Choice(name) is not ChoiceSetting choice || IndexOf(choice.Options, value) < 0) return;
        Change(choice.With(Settings.Current, value));
    }

    /// <summary>A key cell's button, "horn:0" or "accelerate:1": the next key pressed goes there.</summary>
    public void ListenFor(string cell)
    {
        string[] parts = cell.Split(':');
        if (parts.Length != 2 || !KeyBindings.IsAction(parts[0]) || parts[1] is not ("0" or "1")) return;
        listening = (parts[0], parts[1] == "0" ? 0 : 1);
        Say($"Press a key for {KeyBindings.Action(parts[0]).Caption}.  Esc keeps the one it has.");
        Refresh();
    }

    public void ResetKeys()
    {
        listening = null;
        Change(Settings.Current with { Keys = KeyBindings.Defaults });
        Say("Every key is back to the one it had at first.");
    }

    public void Done() => Close();

    protected override void Update()
    {
        if (listening is (string action, int slot) && PressedKey() is string key) Rebind(action, slot, key);
        Refresh();
    }

    // Escape is left to the back key; the pointer and the gamepad do not bind.
    string? PressedKey()
        => Runtime.Input.KeysWentDown().FirstOrDefault(k => k != "Escape" && KeyBindings.IsKeyboardKey(k));

    void Rebind(string action, int slot, string key)
    {
        KeyBindings keys = Settings.Current.Keys.With(action, slot, key, out string? refusal);
        if (refusal is not null)
        {
            Say(refusal + "  Press another key, or Esc.");
            return;
        }
        listening = null;
        Change(Settings.Current with { Keys = keys });
        Say($"{KeyBindings.Action(action).Caption}: {key}");
    }

    void ChooseScheme(string value)
    {
        if (!int.TryParse(value, out int scheme) || scheme is < 0 or > 2) return;
        GameManager.Instance.controllerType = scheme;
        Runtime.Prefs.SetInt(ProgressKeys.ControllerType, scheme);
        ControllerSelection.SetSteeringFlags(scheme);
        Refresh(force: true);
    }

    void Change(DesktopSettings next)
    {
        Runtime.ChangeSettings(next);
        Refresh();
    }

    void Say(string text)
    {
        if (Message is not null) Message.Text = text;
    }

    static int IndexOf(IReadOnlyList<(string Value, string Caption)> options, string value)
    {
        for (int i = 0; i < options.Count; i++)
            if (options[i].Value == value) return i;
        return -1;
    }

    // Views ----------------------------------------------------------------------------------

    void Refresh(bool force = false)
    {
        bool waiting = listening is not null;
        if (!force && shownVersion == Settings.Version && shownListening == waiting) return;
        shownVersion = Settings.Version;
        shownListening = waiting;
        DesktopSettings s = Settings.Current;
        if (MiniMap is not null)
        {
            MiniMap.HeadingUp = s.MiniMapHeadingUp;
            if (MiniMap.SizeUnits != s.MiniMapSize) ResizeMap?.Invoke(s.MiniMapSize);
        }
        ShowPages();
        foreach (NumberSetting n in SettingChoices.Numbers)
            if (Values.TryGetValue(n.Name, out Label? label)) label.Text = n.Show(n.Get(s));
        foreach (ChoiceSetting c in SettingChoices.Choices) ShowChoice(c.Name, c.Get(s));
        ShowChoice(SettingChoices.ControlScheme, ((int)VehicleSettings.Scheme).ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (((string action, int slot), (Button button, Label text)) in KeyCells)
        {
            bool here = listening == (action, slot);
            text.Text = here ? "…" : s.Keys.KeyIn(action, slot) ?? "–";
            PaintChosen?.Invoke(button, here);
        }
    }

    void ShowPages()
    {
        GeneralPageObject?.SetActive(page == GeneralPage);
        KeysPageObject?.SetActive(page == KeysPage);
        ResetKeysButton?.SceneObject.SetActive(page == KeysPage);
        if (GeneralTab is not null) PaintChosen?.Invoke(GeneralTab, page == GeneralPage);
        if (KeysTab is not null) PaintChosen?.Invoke(KeysTab, page == KeysPage);
    }

    void ShowChoice(string name, string value)
    {
        if (ChoiceButtons.TryGetValue(name, out var buttons))
            foreach ((string v, Button b) in buttons) PaintChosen?.Invoke(b, v == value);
        // A choice stepped through shows its value as text.
        if (Values.TryGetValue(name, out Label? label) && SettingChoices.Choice(name) is ChoiceSetting c)
            label.Text = c.Options.FirstOrDefault(o => o.Value == value).Caption ?? value;
    }
}
