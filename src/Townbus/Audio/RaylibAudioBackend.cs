using Raylib_cs;
using Townbus.Engine.Audio;
using Townbus.Engine.Platform;
using Townbus.Engine.Scenes;

namespace Townbus.Desktop.Audio;

/// <summary>
/// Plays the game's sounds on the sound card. Each clip is loaded once; each audio source has
/// one voice (an alias of its clip), so a new sound on a source cuts the one before. Every voice plays
/// under the player's volumes, read again each frame it plays.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    readonly Dictionary<AudioClip, Sound> clips = new();
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly AudioMixer mixer;

    RaylibAudioBackend(AudioMixer mixer) => this.mixer = mixer;

    sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; } = sound;
    }

    /// <summary>The sound card's backend, or the silent one (with one log line) when there is no device.</summary>
    public static IAudioBackend Open(Log log, AudioMixer mixer, bool verbose = false)
    {
        if (verbose) Raylib.InitAudioDevice();
        else QuietStandardError.Run(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("audio: no sound device could be opened; the game plays silently");
            return new NullAudioBackend();
        }
        return new RaylibAudioBackend(mixer);
    }

    /// <summary>Loads every clip the scene's sources hold now, so the first play does not wait.</summary>
    public void Prepare(Scene scene)
    {
        foreach (AudioSource gone in voices.Keys.Where(s => s.SceneObject.IsDestroyed).ToArray()) Release(gone);
        foreach (AudioSource source in scene.FindComponents<AudioSource>())
            if (source.Clip is AudioClip clip) SoundOf(clip);
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        Release(source);
        Sound alias = Raylib.LoadSoundAlias(SoundOf(clip));
        voices[source] = new Voice(clip, alias);
        Apply(source, alias);
        Raylib.PlaySound(alias);
    }

    public void Stop(AudioSource source) => Release(source);

    /// <summary>The device's own volume goes to nothing and back, so every voice keeps its place.</summary>
    public void SetMuted(bool muted) => Raylib.SetMasterVolume(muted ? 0f : 1f);

    public void Update(AudioSource source)
    {
        if (!voices.TryGetValue(source, out Voice? voice)) return;
        Apply(source, voice.Sound);
        if (source.Loop && !Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound);
    }

    void Apply(AudioSource source, Sound sound)
    {
        Raylib.SetSoundVolume(sound, mixer.VolumeOf(source));
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, source.Pitch));
    }

    Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out Sound sound)) return sound;
        Wave wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips[clip] = sound;
        return sound;
    }

    void Release(AudioSource source)
    {
        if (!voices.Remove(source, out Voice? voice)) return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    /// <summary>Drops the voices of a scene that is gone; its clips stay loaded for the next one.</summary>
    public void ForgetVoices()
    {
        foreach (AudioSource source in voices.Keys.ToArray()) Release(source);
    }

    public void Dispose()
    {
        ForgetVoices();
        foreach (Sound s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
