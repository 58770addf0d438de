using System.Reflection;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.UI;

/// <summary>
/// A control that, when pressed, calls a handler of a component by method name, with no
/// argument or with one string, integer or boolean argument set in the scene.
/// </summary>
public sealed class Button : Component
{
    Component? target;
    string? methodName;
    object? argument;
    bool hasArgument;

    /// <summary>A button that is not interactable ignores presses and is drawn dimmed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The image that shows hover and press feedback; usually the one on this object.</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>Keyboard key that also presses this button while it is visible (for desktop play).</summary>
    public string? Shortcut { get; set; }

    /// <summary>Gamepad buttons that press this button while it is visible, as <see cref="Shortcut"/> does for its key.</summary>
    public string[] GamepadShortcuts { get; set; } = [];

    /// <summary>
    /// False keeps the gamepad's focus off this button: the driving display's buttons each have a
    /// pad button of their own, and a focus ring sitting on them while driving would only be in the way.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>An action of the player's key bindings whose keys and gamepad button also press this button while it is visible.</summary>
    public string? ShortcutAction { get; set; }

    public string? HandlerName => methodName;

    public Button OnClick(Component handlerOwner, string handlerMethod)
    {
        handlerOwner.FindMethod(handlerMethod, 0);
        (target, methodName, argument, hasArgument) = (handlerOwner, handlerMethod, null, false);
        return this;
    }

    public Button OnClick(Component handlerOwner, string handlerMethod, string stringArgument)
    {
        handlerOwner.FindMethod(handlerMethod, 1);
        (target, methodName, argument, hasArgument) = (handlerOwner, handlerMethod, stringArgument, true);
        return this;
    }

    public Button OnClick(Component handlerOwner, string handlerMethod, int intArgument)
    {
        handlerOwner.FindMethod(handlerMethod, 1);
        (target, methodName, argument, hasArgument) = (handlerOwner, handlerMethod, intArgument, true);
        return this;
    }

    public Button OnClick(Component handlerOwner, string handlerMethod, bool boolArgument)
    {
        handlerOwner.FindMethod(handlerMethod, 1);
        (target, methodName, argument, hasArgument) = (handlerOwner, handlerMethod, boolArgument, true);
        return this;
    }

    /// <summary>True when a press now would reach the handler.</summary>
    public bool CanPress => Interactable && IsActiveAndEnabled;

    /// <summary>Presses the button as the player would; false when it is hidden or not interactable.</summary>
    public bool Press()
    {
        if (!CanPress) return false;
        Runtime.EventSystem.CurrentSelected = SceneObject;
        if (target is null || methodName is null) return true;
        MethodInfo method = target.FindMethod(methodName, hasArgument ? 1 : 0);
        try
        {
            method.Invoke(target, hasArgument ? [argument] : null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }
}
