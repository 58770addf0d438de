using Townbus.Engine.Audio;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Menu;

/// <summary>The handler of a dialog's own close button: hides the dialog, with a click.</summary>
public sealed class DialogCloseButton : Component
{
    public SceneObject? Dialog { get; set; }
    public AudioSource? Audio { get; set; }
    public AudioClip? Clip { get; set; }

    public void Close()
    {
        if (Audio is not null && Clip is not null)
        {
            Audio.Clip = Clip;
            Audio.Play();
        }
        Dialog?.SetActive(false);
    }
}
