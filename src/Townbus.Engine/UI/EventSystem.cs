using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.UI;

/// <summary>
/// Routes the pointer to the user interface: the topmost element under the pointer that catches
/// presses gets them, and a button fires when it is pressed and released under the pointer.
/// Remembers the control that was pressed last, as the currently selected one.
/// </summary>
public sealed class EventSystem
{
    Button? pressedButton;

    /// <summary>The object of the control that was pressed last, or null.</summary>
    public SceneObject? CurrentSelected { get; set; }

    /// <summary>The button under the pointer, for hover highlighting.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The button held down under the pointer.</summary>
    public Button? Pressed => pressedButton;

    /// <summary>True when the pointer is over an element that catches presses: the world should not react to it.</summary>
    public bool PointerOverUi { get; private set; }

    public void Reset()
    {
        pressedButton = null;
        Hovered = null;
        CurrentSelected = null;
        PointerOverUi = false;
    }

    /// <summary>Feeds this frame's pointer and keys to the scene's user interface.</summary>
    public void Process(Scene scene, InputState input)
    {
        // Most frames have no pointer over the window and no key going down: then the tree is not walked.
        bool pointerInWindow = input.PointerPosition.X >= 0 && input.PointerPosition.Y >= 0
            && input.PointerPosition.X <= input.WindowSize.X && input.PointerPosition.Y <= input.WindowSize.Y;
        if (!pointerInWindow && !input.AnyKeyWentDown && !input.GetMouseButtonUp(0))
        {
            PointerOverUi = false;
            Hovered = null;
            if (input.GetMouseButtonDown(0)) pressedButton = null;
            return;
        }
        List<Graphic> graphics = UiTree.Graphics(scene);
        Vector2 canvasSize = Canvas.SizeFor(input.WindowSize);
        Vector2 pointer = input.PointerPosition / Canvas.ScaleFor(input.WindowSize);

        Graphic? top = pointerInWindow ? HitTest(graphics, canvasSize, pointer) : null;
        PointerOverUi = top is not null;
        Button? under = top?.SceneObject.GetComponentInParent<Button>();
        if (under is not null && !under.CanPress) under = null;
        Hovered = under;

        if (input.GetMouseButtonDown(0)) pressedButton = under;
        if (input.GetMouseButtonUp(0))
        {
            Button? released = pressedButton;
            pressedButton = null;
            if (released is not null && released == under) released.Press();
        }

        PressShortcuts(scene, input, graphics, canvasSize);
    }

    /// <summary>The button a click at <paramref name="pointer"/> (window pixels) would reach, or null when none would.</summary>
    public static Button? ButtonAt(Scene scene, Vector2 windowSize, Vector2 pointer)
    {
        Graphic? top = HitTest(UiTree.Graphics(scene), Canvas.SizeFor(windowSize), pointer / Canvas.ScaleFor(windowSize));
        Button? under = top?.SceneObject.GetComponentInParent<Button>();
        return under is { CanPress: true } ? under : null;
    }

    static Graphic? HitTest(List<Graphic> graphics, Vector2 canvasSize, Vector2 point)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            if (!g.RaycastTarget || g.Color.A <= 0.001f && g is not Image) continue;
            if (g.SceneObject.GetComponent<RectTransform>() is not RectTransform rect) continue;
            if (rect.GetScreenRect(canvasSize).Contains(point)) return g;
        }
        return null;
    }

    static void PressShortcuts(Scene scene, InputState input, List<Graphic> graphics, Vector2 canvasSize)
    {
        // The loop ends at the first press, so a handler that changes the scene cannot upset it.
        foreach (Button button in scene.FindComponents<Button>())
        {
            if (button.Shortcut is null || !input.GetKeyDown(button.Shortcut) || !button.CanPress) continue;
            // A button hidden under a dialog does not answer its key either.
            if (button.SceneObject.GetComponent<RectTransform>() is not RectTransform rect) continue;
            Graphic? top = HitTest(graphics, canvasSize, rect.GetScreenRect(canvasSize).Center);
            if (top is not null && top.SceneObject.GetComponentInParent<Button>() != button) continue;
            button.Press();
            return;
        }
    }
}
