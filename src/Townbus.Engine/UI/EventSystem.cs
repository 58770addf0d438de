using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.UI;

/// <summary>
/// Routes the pointer, the keys and the gamepad to the user interface: the topmost element under
/// the pointer that catches presses gets them, and a button fires when it is pressed and released
/// under the pointer; a visible button answers its shortcut key or pad button; the gamepad's focus
/// moves between the buttons on top. Remembers the control that was pressed last, as the
/// currently selected one.
/// </summary>
public sealed class EventSystem
{
    readonly FocusNavigator focus = new();
    // Pad buttons that pressed a button of their own stay out of the focus's way until let go.
    readonly HashSet<string> padKeysTaken = new(StringComparer.Ordinal);
    Button? pressedButton;

    /// <summary>The object of the control that was pressed last, or null.</summary>
    public SceneObject? CurrentSelected { get; set; }

    /// <summary>The button under the pointer, for hover highlighting.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The button held down under the pointer.</summary>
    public Button? Pressed => pressedButton;

    /// <summary>True when the pointer is over an element that catches presses: the world should not react to it.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The button the gamepad's A presses, or null.</summary>
    public Button? Focused => focus.Focused;

    /// <summary>True while the focus should be drawn: the gamepad was used last and a button has the focus.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>Keeps the focus going and shown whatever was used last (for pictures of it taken without a gamepad).</summary>
    public bool AlwaysShowFocus { get; set; }

    public void Reset()
    {
        pressedButton = null;
        Hovered = null;
        CurrentSelected = null;
        PointerOverUi = false;
        FocusShown = false;
        focus.Reset();
        padKeysTaken.Clear();
    }

    /// <summary>Feeds this frame's pointer, keys and pad to the scene's user interface.</summary>
    public void Process(Scene scene, InputState input, double unscaledTime = 0)
    {
        if (padKeysTaken.Count > 0) padKeysTaken.RemoveWhere(key => !input.GetKey(key));
        bool padInUse = input.GamepadActive || AlwaysShowFocus;
        // Most frames have no pointer over the window, no key going down and no pad in use: then the tree is not walked.
        bool pointerInWindow = input.PointerPosition.X >= 0 && input.PointerPosition.Y >= 0
            && input.PointerPosition.X <= input.WindowSize.X && input.PointerPosition.Y <= input.WindowSize.Y;
        if (!pointerInWindow && !input.AnyKeyWentDown && !input.GetMouseButtonUp(0) && !padInUse)
        {
            PointerOverUi = false;
            Hovered = null;
            FocusShown = false;
            if (input.GetMouseButtonDown(0)) pressedButton = null;
            return;
        }
        var hits = new UiHits(UiTree.Graphics(scene), Canvas.SizeFor(input.WindowSize));
        bool pressed = ProcessPointer(input, hits, pointerInWindow) || PressShortcuts(scene, input, hits);
        // A press may have opened or closed a dialog: the focus looks again next frame, at the new tree.
        if (padInUse && !pressed) focus.Process(scene, input, hits, unscaledTime, padKeysTaken);
        FocusShown = padInUse && focus.Focused is not null;
    }

    bool ProcessPointer(InputState input, UiHits hits, bool pointerInWindow)
    {
        Vector2 pointer = input.PointerPosition / Canvas.ScaleFor(input.WindowSize);
        Graphic? top = pointerInWindow ? hits.At(pointer) : null;
        PointerOverUi = top is not null;
        Button? under = top?.SceneObject.GetComponentInParent<Button>();
        if (under is not null && !under.CanPress) under = null;
        Hovered = under;

        if (input.GetMouseButtonDown(0)) pressedButton = under;
        if (!input.GetMouseButtonUp(0)) return false;
        Button? released = pressedButton;
        pressedButton = null;
        return released is not null && released == under && released.Press();
    }

    bool PressShortcuts(Scene scene, InputState input, UiHits hits)
    {
        if (!input.AnyKeyWentDown) return false;
        // The loop ends at the first press, so a handler that changes the scene cannot upset it.
        foreach (Button button in scene.FindComponents<Button>())
        {
            string? key = ShortcutDown(scene, button, input);
            if (key is null || !button.CanPress) continue;
            // A button hidden under a dialog does not answer its key either.
            if (!hits.CanReach(button)) continue;
            if (key.StartsWith(GamepadButtons.NamePrefix, StringComparison.Ordinal)) padKeysTaken.Add(key);
            button.Press();
            return true;
        }
        return false;
    }

    /// <summary>The key or pad button that presses <paramref name="button"/> this frame, or null.</summary>
    static string? ShortcutDown(Scene scene, Button button, InputState input)
    {
        if (button.Shortcut is string key && input.GetKeyDown(key)) return key;
        foreach (string padKey in button.GamepadShortcuts)
            if (input.GetKeyDown(padKey)) return padKey;
        if (button.ShortcutAction is not string action || !scene.Runtime.Keys.WentDown(input, action)) return null;
        return KeyBindings.Action(action).GamepadButton is string pad && input.GetKeyDown(pad) ? pad : action;
    }
}
