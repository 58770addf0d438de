namespace Townbus.Engine.Audio;

/// <summary>What plays sound on a device. Headless runs use <see cref="NullAudioBackend"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> on the voice of <paramref name="source"/>, cutting whatever that voice played.</summary>
    void Play(AudioSource source, AudioClip clip);

    void Stop(AudioSource source);

    /// <summary>Called every frame for a playing source, so volume and pitch changes are heard.</summary>
    void Update(AudioSource source);

    /// <summary>Silences every voice, or lets them be heard again, without stopping them (an ad covers the game).</summary>
    void SetMuted(bool muted) { }
}

public sealed class NullAudioBackend : IAudioBackend
{
    public void Play(AudioSource source, AudioClip clip) { }
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }
}
