using Townbus.Engine.Audio;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Gameplay;

/// <summary>Plays its clip each time its dialog opens, so a result is heard as well as seen.</summary>
public sealed class DialogSound : Component
{
    public AudioSource? Source { get; set; }
    public AudioClip? Clip { get; set; }

    protected override void OnEnable()
    {
        if (Source is null || Clip is null) return;
        Source.Clip = Clip;
        Source.Play();
    }
}
