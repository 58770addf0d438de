using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Game.Gameplay;

/// <summary>The control a dialog's back key presses, so leaving by Escape does what leaving by the dialog's own way out does.</summary>
public sealed class BackKeyButton : Component
{
    public Button? Target { get; set; }

    /// <summary>Presses the control; false when there is none to press.</summary>
    public bool Press() => Target?.Press() == true;
}
