using Townbus.Engine.Scenes;

namespace Townbus.Engine.Audio;

/// <summary>
/// One voice that plays one clip at a time: a new <see cref="Play"/> cuts off the previous sound.
/// Playback time runs on real time, so sounds go on while the game is paused.
/// </summary>
public sealed class AudioSource : Component
{
    double playedSeconds;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    /// <summary>Which of the player's volumes this source follows.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;
    public bool IsPlaying { get; private set; }

    /// <summary>How many times <see cref="Play"/> started a sound; tests read what was heard.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip that was started last.</summary>
    public AudioClip? LastPlayed { get; private set; }

    public void Play()
    {
        if (Clip is null) return;
        playedSeconds = 0;
        IsPlaying = true;
        PlayCount++;
        LastPlayed = Clip;
        Runtime.AudioBackend.Play(this, Clip);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Runtime.AudioBackend.Stop(this);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    internal void Advance(float realSeconds)
    {
        if (!IsPlaying || Clip is null) return;
        playedSeconds += realSeconds * Math.Max(0.01f, Pitch);
        if (!Loop && playedSeconds >= Clip.LengthSeconds) { IsPlaying = false; return; }
        Runtime.AudioBackend.Update(this);
    }
}
