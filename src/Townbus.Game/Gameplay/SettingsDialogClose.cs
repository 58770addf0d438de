using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The control-scheme dialog's OK as the scene wires it: the dialog's own <c>OkButton</c>, then,
/// in the tutorial, the overlay's animation plays on, and the dialog goes, back to whatever opened it.
/// </summary>
public sealed class SettingsDialogClose : Component
{
    public SettingsDialog? Dialog { get; set; }

    public void Ok()
    {
        Dialog?.OkButton();
        if (GameManager.Instance.isHowToPlay) Dialog?.howToPlay?.PlayAnimation();
        SceneObject.SetActive(false);
    }
}
