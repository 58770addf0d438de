/*
 * Checks the rules for rebinding keys: which keys an action may take, what the refusal says, and
 * how bindings read from storage fall back to defaults. With returns a set of bindings and a
 * reason, which is null when the key was accepted; the shared Defaults stay as they are, so each
 * test can start from them. Input is checked by feeding key names into a fresh InputState and
 * asking the bindings about the action. The last test ties the key names used here to those the
 * desktop window reports.
 */
using Townbus.Engine.Input;

namespace Townbus.Tests.Settings;

public class KeyBindingsTests
{
    /// <summary>
    /// Slot 0 is an action's main key and slot 1 its second one. A clash is looked for in both
    /// slots of the other actions, and in the other slot of the same action.
    /// </summary>
    [Theory]
    [InlineData(KeyBindings.Horn, 0, "J", null)]
    [InlineData(KeyBindings.Horn, 1, "J", null)]
    [InlineData(KeyBindings.Horn, 0, "H", null)]                                  // its own key again
    [InlineData(KeyBindings.Horn, 0, "W", "W is already used for Accelerate.")]
    [InlineData(KeyBindings.Horn, 1, "Up", "Up is already used for Accelerate.")]  // second keys count too
    [InlineData(KeyBindings.Accelerate, 1, "W", "W is already Accelerate's other key.")]
    [InlineData(KeyBindings.Horn, 0, "E", "E is already used for Doors.")]
    [InlineData(KeyBindings.Horn, 0, "Escape", "Escape is the back key.")]
    [InlineData(KeyBindings.Horn, 0, "Enter", "Enter presses a dialog's main button.")]
    [InlineData(KeyBindings.Horn, 0, "F11", "F11 switches full screen.")]
    [InlineData(KeyBindings.Horn, 0, "GamepadA", "GamepadA cannot be used for an action.")]
    [InlineData(KeyBindings.Horn, 0, "Mouse0", "Mouse0 cannot be used for an action.")]
    public void A_key_is_taken_unless_another_action_has_it_or_the_game_keeps_it(string action, int slot, string key, string? refusal)
    {
        KeyBindings after = KeyBindings.Defaults.With(action, slot, key, out string? why);
        Assert.Equal(refusal, why);
        // A refused key must leave the slot at its default, so the expected key depends on whether
        // there was a refusal.
        Assert.Equal(refusal is null ? key : KeyBindings.Defaults.KeyIn(action, slot), after.KeyIn(action, slot));
    }

    [Fact]
    public void Doors_and_look_right_share_E_out_of_the_box_and_may_have_it_back_but_nothing_else_may_take_it()
    {
        KeyBindings moved = KeyBindings.Defaults.With(KeyBindings.LookRight, 0, "X", out _);
        // Doors still has E after look right has moved away, so the horn is refused.
        Assert.NotNull(moved.WhyRefused(KeyBindings.Horn, 0, "E"));
        KeyBindings back = moved.With(KeyBindings.LookRight, 0, "E", out string? refusal);
        Assert.Null(refusal);
        Assert.Equal(KeyBindings.Defaults, back);
    }

    [Fact]
    public void An_action_answers_to_either_key_and_its_gamepad_button_and_a_replaced_key_no_longer()
    {
        // Only the main key is replaced; the gamepad button must go on working.
        KeyBindings keys = KeyBindings.Defaults.With(KeyBindings.Doors, 0, "O", out _);
        foreach ((string key, bool doors) in new[] { ("O", true), ("GamepadX", true), ("E", false) })
        {
            // A new state for each key, so that a press from the previous round cannot answer for
            // this one.
            var input = new InputState();
            input.PressKey(key);
            input.BeginFrame();
            Assert.True(doors == keys.WentDown(input, KeyBindings.Doors), key);
            Assert.True(doors == keys.IsHeld(input, KeyBindings.Doors), key);
        }
        var arrows = new InputState();
        arrows.HoldKey("Up");
        arrows.BeginFrame();
        Assert.True(keys.IsHeld(arrows, KeyBindings.Accelerate));
    }

    [Fact]
    public void Stored_keys_that_cannot_be_used_keep_that_actions_defaults_and_say_why()
    {
        // Four of the six entries are unusable: a key already taken, a reserved key, the same key
        // twice, and an empty list. The horn and the brake are accepted.
        var stored = new Dictionary<string, string[]>
        {
            [KeyBindings.Horn] = ["J"],
            [KeyBindings.Lights] = ["J"],               // taken by the horn, which comes first
            [KeyBindings.Map] = ["Escape"],
            [KeyBindings.Camera] = ["V", "V"],
            [KeyBindings.Pause] = [],
            [KeyBindings.Brake] = ["S", "B"],
        };
        var problems = new List<string>();
        KeyBindings keys = KeyBindings.FromStored(stored, problems);

        Assert.Equal(("J", "S / B"), (keys.KeyOf(KeyBindings.Horn), keys.Describe(KeyBindings.Brake)));
        // A bad entry costs the action its whole stored binding: camera returns to its defaults
        // although V alone might have served.
        foreach (string action in new[] { KeyBindings.Lights, KeyBindings.Map, KeyBindings.Camera, KeyBindings.Pause })
            Assert.Equal(KeyBindings.Defaults.Describe(action), keys.Describe(action));
        Assert.Equal(4, problems.Count);
        Assert.Contains(problems, p => p.Contains("\"lights\"") && p.Contains("\"horn\""));
    }

    [Fact]
    public void Every_key_and_gamepad_button_of_an_action_and_every_kept_key_is_one_the_window_reports()
    {
        // Assert.Subset takes the larger set first, so each line asks that the bindings name no
        // key the window cannot deliver.
        var fed = Townbus.Desktop.Input.KeyNames.Keyboard.Values.ToHashSet();
        Assert.Subset(fed, KeyBindings.BindableKeys.ToHashSet());
        Assert.Subset(fed, KeyBindings.ReservedKeys.Keys.ToHashSet());
        // OfType drops the nulls of actions that lack a key in one of the slots.
        Assert.Subset(fed, KeyBindings.Actions.SelectMany(a => new[] { a.DefaultKey, a.DefaultAltKey }).OfType<string>().ToHashSet());
        Assert.Subset(Townbus.Desktop.Input.KeyNames.GamepadButtons.Select(b => b.Name).ToHashSet(),
                      KeyBindings.Actions.Select(a => a.GamepadButton).OfType<string>().ToHashSet());
    }
}
