using Townbus.Engine.Audio;

namespace Townbus.Tests.Ads;

/// <summary>A silent sound card that remembers whether the game asked it to be muted.</summary>
sealed class MuteRecorder : IAudioBackend
{
    public bool Muted { get; private set; }
    public int Changes { get; private set; }

    public void Play(AudioSource source, AudioClip clip) { }
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }

    public void SetMuted(bool muted)
    {
        Muted = muted;
        Changes++;
    }
}
