namespace Townbus.Engine.Audio;

/// <summary>
/// The player's volumes, 0 … 1 each: the master volume over everything, and one for music and one
/// for effects. The sound card's backend reads them every frame a source plays, so a change is heard at once.
/// </summary>
public sealed class AudioMixer
{
    float master = 1f, music = 1f, effects = 1f;

    public float MasterVolume { get => master; set => master = Level(value); }
    public float MusicVolume { get => music; set => music = Level(value); }
    public float EffectsVolume { get => effects; set => effects = Level(value); }

    /// <summary>How loud <paramref name="source"/> plays: its own volume under its channel's and the master's.</summary>
    public float VolumeOf(AudioSource source)
        => Level(source.Volume) * master * (source.Channel == AudioChannel.Music ? music : effects);

    static float Level(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
}
