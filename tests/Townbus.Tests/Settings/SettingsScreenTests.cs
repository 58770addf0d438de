/*
 * Drives the settings screen through a headless game and checks that choices take effect, reach
 * the disk and are read back by the next start. A test calls StartGame first, then presses named
 * buttons and keys, and reads the outcome from labels, components or the runtime's current
 * settings. StartGame may be called again within a test: the old host goes, the two temporary
 * folders stay, so the second game sees what the first one saved. Some results sit in static
 * state, such as Canvas.UiScale and VehicleSettings.Scheme, and the shared xUnit collection keeps
 * its tests from running side by side over it.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Input;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Platform;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Settings;
using Townbus.Engine.UI;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.Settings;
using Townbus.Game.State;

namespace Townbus.Tests.Settings;

[Collection(HostCollection.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no saved settings leak from
    /// one to the next, while both folders outlive a restart inside a test.
    /// </summary>
    readonly TempDirectory data = new(), config = new();
    GameHost? host;

    public void Dispose()
    {
        // The host goes before the folders it was started with.
        host?.Dispose();
        data.Dispose();
        config.Dispose();
    }

    /// <summary>Starts the game on the main screen as a player would, with this machine's folders.</summary>
    GameHost StartGame()
    {
        // A second call is a restart: the running game is shut down before a new one opens the
        // same folders.
        host?.Dispose();
        host = GameApp.StartHeadless(new HostOptions { DataDirectory = data.Path, ConfigDirectory = config.Path });
        host.LoadScene(GameContent.MenuScene);
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Needs a started host. A button that cannot be pressed fails here under its own name, and the
    /// frame afterwards lets the press take effect before the test reads anything.
    /// </summary>
    void Press(string button)
    {
        Assert.True(host!.Press(button), $"\"{button}\" could not be pressed");
        host.Step(1);
    }

    /// <summary>A key pressed and let go: the frame after it has the key up, so the same key may come next.</summary>
    void Key(string key)
    {
        host!.Input.PressKey(key);
        host.Step(2);
    }

    /// <summary>
    /// These look the object up again at each use, because a restart or a scene load replaces what
    /// an earlier lookup found.
    /// </summary>
    SettingsScreen Screen => host!.FindComponent<SettingsScreen>()!;
    string Text(string name) => host!.Find(name)!.GetComponent<Label>()!.Text;
    string Message => Screen.Message!.Text;
    /// <summary>
    /// A key cell keeps its text on a child named "Label", whereas Text reads a label on the named
    /// object itself.
    /// </summary>
    string CellText(string cell) => host!.Find(cell)!.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text;
    DesktopSettings Current => host!.Runtime.Settings.Current;

    [Fact]
    public void Choices_are_in_force_and_saved_at_once_and_the_next_start_has_them_all()
    {
        StartGame();
        Press("SettingsButton");
        Press("SettingsLower_masterVolume");
        Press("SettingsLower_effectsVolume");
        Press("SettingsLower_effectsVolume");
        Press("SettingsChoose_graphics_low");
        Press("SettingsLower_uiScale");
        Press("SettingsRaise_miniMapCorner");
        Press("SettingsChoose_controls_2");
        // One press lowers a volume by 0.1, so master stands at 0.9 after one and effects at 0.8
        // after two.
        Assert.Equal((0.9f, 0.8f), (host!.Runtime.Mixer.MasterVolume, host.Runtime.Mixer.EffectsVolume));
        Assert.Equal(0.95f, Canvas.UiScale, 3);
        Assert.Equal(SteeringScheme.Tilt, VehicleSettings.Scheme);
        Press("SettingsTab_Keys");
        Press("SettingsKey_horn_0");
        Key("J");
        Assert.Equal("Horn: J", Message);

        // Written already: a crash now would lose nothing.
        DesktopSettings onDisk = DesktopSettings.Load(DesktopSettings.PathIn(config.Path), new Log());
        // Compares the whole settings object, so a choice that was applied but not written, or
        // written differently, fails here.
        Assert.Equal(Current, onDisk);

        StartGame();
        // Nothing has been pressed since the restart, so these values can only have come from the
        // loaded settings.
        Assert.Equal((0.9f, 0.8f, "low", 0.95f, "bottomLeft"), (Current.MasterVolume, Current.EffectsVolume, Current.Graphics, Current.UiScale, Current.MiniMapCorner));
        Assert.Equal("J", host!.Runtime.Keys.KeyOf(KeyBindings.Horn));
        Assert.Equal(0.9f, host.Runtime.Mixer.MasterVolume);
        Assert.Equal(0.95f, Canvas.UiScale, 3);
        Assert.Equal(SteeringScheme.Tilt, VehicleSettings.Scheme);
        Press("SettingsButton");
        Assert.Equal(("90 %", "BOTTOM LEFT"), (Text("SettingsValue_masterVolume"), Text("SettingsValue_miniMapCorner")));
    }

    [Fact]
    public void A_bad_value_in_the_file_is_logged_and_its_default_used_while_the_good_ones_hold()
    {
        // One fault of each kind among good entries: 7 is out of range for a volume, W is already
        // the accelerate key, and "doors" holds a bare string where the others hold a list.
        File.WriteAllText(DesktopSettings.PathIn(config.Path),
            """{ "musicVolume": 7, "uiScale": 0.9, "graphics": "low", "keyBindings": { "horn": ["J"], "map": ["W"], "doors": "E" } }""");
        StartGame();
        // Only the volume falls back, from 7 to 1. The scale and the graphics choice beside it
        // keep what the file says.
        Assert.Equal((1f, 0.9f, "low"), (Current.MusicVolume, Current.UiScale, Current.Graphics));
        Assert.Equal(("J", "M", "E"), (Current.Keys.KeyOf(KeyBindings.Horn), Current.Keys.KeyOf(KeyBindings.Map), Current.Keys.KeyOf(KeyBindings.Doors)));
        Assert.Single(host!.LogLines, l => l.Contains("\"musicVolume\""));
        // The clash has to be reported in a single line naming both actions, the one that lost its
        // key and the one that holds it.
        Assert.Single(host.LogLines, l => l.Contains("\"map\"") && l.Contains("\"accelerate\""));
        Assert.Single(host.LogLines, l => l.Contains("\"doors\""));
    }

    [Fact]
    public void A_key_another_action_has_is_refused_with_a_message_and_escape_first_lets_go_then_closes()
    {
        StartGame();
        Press("SettingsButton");
        Press("SettingsTab_Keys");
        Press("SettingsKey_horn_0");
        // The ellipsis shows that the cell is waiting for a key.
        Assert.Equal("…", CellText("SettingsKey_horn_0"));
        Key("W");
        Assert.StartsWith("W is already used for Accelerate.", Message);
        Assert.Equal("H", Current.Keys.KeyOf(KeyBindings.Horn));
        // A refused key leaves the cell waiting, here still for the horn's slot 0, so the player
        // can try another at once. That is why two Escapes are needed below: one ends the waiting,
        // the next closes the screen.
        Assert.Equal((KeyBindings.Horn, 0), Screen.Listening);

        Key("Escape");
        Assert.Null(Screen.Listening);
        Assert.True(Screen.SceneObject.ActiveSelf, "the back key closed the screen while it was only waiting for a key");
        // The dialog may be missing or merely inactive, and both count as not shown.
        Assert.False(host!.Find("exit_dialog")?.ActiveSelf ?? false);
        Key("Escape");
        // The screen must still be found after it closes, so closing has to deactivate its object
        // and not destroy it.
        Assert.False(Screen.SceneObject.ActiveSelf);
        Assert.False(host.Find("exit_dialog")?.ActiveSelf ?? false, "the back key that closed the screen also asked to quit");
    }

    [Fact]
    public void Reset_gives_every_action_its_first_keys_again()
    {
        StartGame();
        Press("SettingsButton");
        Press("SettingsTab_Keys");
        // The number at the end of a cell's name is the key slot. Accelerate has both slots
        // replaced, while map keeps M in slot 0 and gains N in slot 1, which gives "I / U" and "M
        // / N".
        foreach ((string cell, string key) in new[] { ("SettingsKey_accelerate_0", "I"), ("SettingsKey_accelerate_1", "U"), ("SettingsKey_map_1", "N") })
        {
            Press(cell);
            Key(key);
        }
        Assert.Equal(("I / U", "M / N"), (Current.Keys.Describe(KeyBindings.Accelerate), Current.Keys.Describe(KeyBindings.Map)));

        Press("SettingsResetKeys");
        Assert.Equal(KeyBindings.Defaults, Current.Keys);
        // The cells must be redrawn as well as the bindings restored. Map has one key by default,
        // so its slot 1 goes back to the dash of an empty slot.
        Assert.Equal(("W", "–"), (CellText("SettingsKey_accelerate_0"), CellText("SettingsKey_map_1")));
    }

    [Fact]
    public void A_key_changed_in_the_pause_drives_the_bus_names_itself_on_the_display_and_the_old_key_does_nothing()
    {
        StartGame();
        // Set before the load, so that the gameplay scene finds the mission and the bus when it
        // starts.
        GameManager.Instance.mission_no = 1;
        GameManager.Instance.bus_name = "RCCBus1";
        host!.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        Press("GO");
        Press("PauseButton");
        Press("SettingsScreenButton");
        Press("SettingsTab_Keys");
        Press("SettingsKey_accelerate_0");
        Key("I");
        Press("SettingsKey_lights_0");
        Key("O");
        Press("SettingsDone");
        // Read before Resume is pressed, so the help text must already name the new key while the
        // game is paused.
        Assert.Contains("O lights", host.Find("KeyHelpText")!.GetComponent<Label>()!.Text);
        Press("Resume");

        LevelHud hud = host.FindComponent<LevelHud>()!;
        host.Input.HoldKey("W");
        host.RunSeconds(2);
        Assert.Equal("0", hud.SpeedText!.Text);
        host.Input.ReleaseKey("W");
        host.Input.HoldKey("I");
        host.RunSeconds(3);
        Assert.True(int.Parse(hud.SpeedText.Text) > 5, hud.SpeedText.Text);

        // The bus is driven by a held key, but the lights answer to a single tap, so this covers
        // the other way a binding is used.
        Key("O");
        Assert.True(host.FindComponent<GameController>()!.IsHeadLightOn, "the headlights' new key did not press their button");
    }

    [Fact]
    public void An_actions_gamepad_button_works_beside_its_key()
    {
        StartGame();
        GameManager.Instance.mission_no = 1;
        host!.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        Press("GO");
        // Gamepad buttons go through the same input call as keys, under names of their own. No
        // binding was changed, so this is the pause action's default button.
        Key("GamepadStart");
        Assert.True(host.Find("PauseDialog")!.ActiveSelf);
    }

    /// <summary>
    /// The pick is the menu button's name and the control is the object that scheme shows on the
    /// display. Buttons has null there, so only the scheme itself is checked for it.
    /// </summary>
    [Theory]
    [InlineData("Steer", SteeringScheme.Wheel, "SteeringWheel")]
    [InlineData("Tilt", SteeringScheme.Tilt, "TiltIndicator")]
    [InlineData("Buttons", SteeringScheme.Buttons, null)]
    public void The_scheme_picked_in_the_menu_steers_the_bus_after_the_game_is_started_again(string pick, SteeringScheme scheme, string? control)
    {
        StartGame();
        Press("ControlsButton");
        Press(pick);
        Press("OK");

        StartGame();
        Assert.Equal(scheme, VehicleSettings.Scheme);
        GameManager.Instance.mission_no = 1;
        host!.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        if (control is not null) Assert.True(host.Find(control)!.ActiveInHierarchy, $"{control} is not shown");
    }

    [Fact]
    public void Traffic_waits_for_the_next_drive_while_the_steering_and_the_maps_size_and_turn_change_at_once()
    {
        StartGame();
        GameManager.Instance.mission_no = 1;
        host!.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        // Taken before the density is lowered, as the baseline for both later checks.
        int cars = host.FindComponent<TrafficSpawner>()!.Settings.Cars;
        Press("PauseButton");
        Press("SettingsScreenButton");
        Press("SettingsChoose_miniMapHeadingUp_false");
        Press("SettingsLower_trafficDensity");
        Press("SettingsRaise_miniMapSize");
        Press("SettingsRaise_steeringSensitivity");
        Assert.Equal(1.1f, host.FindComponent<GameController>()!.bus!.SceneObject.GetComponent<CarController>()!.SteeringSensitivity, 3);
        MiniMapController map = host.FindComponent<MiniMapController>()!;
        Assert.False(map.HeadingUp);
        Assert.Equal(240f, map.SizeUnits);
        // The map button moves out with the map's edge, as a fresh display would place it.
        UiRect mapArea = map.AreaFor(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        UiRect button = host.Find("ShowMapButton")!.GetComponent<RectTransform>()!.GetScreenRect(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        // X plus width is the button's right edge, which must lie 12 units left of the map's left
        // edge even though the map has just grown.
        Assert.Equal(mapArea.X - 12f, button.X + button.Width, 1);
        // The lowered density must not touch the drive in progress.
        Assert.Equal(cars, host.FindComponent<TrafficSpawner>()!.Settings.Cars);

        Press("SettingsDone");
        Press("Restart");
        host.Step(1);
        // One step down makes the density 0.75, so 20 cars become 15. Halves round to the even
        // number, so 6 cars would give 4.5 and then 4.
        Assert.Equal((int)MathF.Round(cars * 0.75f), host.FindComponent<TrafficSpawner>()!.Settings.Cars);
        Assert.False(host.FindComponent<MiniMapController>()!.HeadingUp);
    }
}
