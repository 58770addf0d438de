using Townbus.Engine.Audio;

namespace Townbus.Game.Content.Sounds;

/// <summary>What the bus sounds like when it hits things: a body crunch, a metal post knocked
/// down, and the thump of a kerb under a wheel. Each is made once and played louder for harder knocks.</summary>
public static class ImpactSounds
{
    static readonly Lazy<AudioClip> crash = new(MakeCrash);
    static readonly Lazy<AudioClip> clang = new(MakeClang);
    static readonly Lazy<AudioClip> kerb = new(MakeKerb);

    /// <summary>A heavy low thud with a rattle of panels on top: bus against a wall or a car.</summary>
    public static AudioClip Crash() => crash.Value;

    /// <summary>A hollow metal ring and a scrape: a post or sign going over.</summary>
    public static AudioClip Clang() => clang.Value;

    /// <summary>A short rubbery bump.</summary>
    public static AudioClip Kerb() => kerb.Value;

    /// <summary>Loudness for a knock closing at <paramref name="closingMps"/>: a brush is faint, 40 km/h and more is full.</summary>
    public static float VolumeFor(float closingMps) => Math.Clamp(0.15f + closingMps / 11f, 0.15f, 1f);

    static AudioClip MakeCrash()
    {
        float[] thud = SoundSynth.Tone(0.35, new Envelope(0.002, 0.3, 0f, 0.02),
            new Partial(72, 0.9f, 9, 48), new Partial(130, 0.5f, 14, 90));
        float[] body = SoundSynth.Noise(0.3, new Envelope(0.001, 0.25, 0f, 0.02), 900, 0.8f, seed: 41);
        float[] rattle = SoundSynth.Noise(0.45, new Envelope(0.01, 0.4, 0f, 0.04), 4200, 0.35f, seed: 42);
        return SoundSynth.ToClip("crash", SoundSynth.Normalize(SoundSynth.Arrange((0, thud), (0, body), (0.03, rattle)), 0.9f));
    }

    static AudioClip MakeClang()
    {
        float[] ring = SoundSynth.Tone(0.7, Envelope.Pluck(0.65),
            new Partial(410, 0.6f, 6), new Partial(1090, 0.35f, 9), new Partial(2330, 0.2f, 14));
        float[] hit = SoundSynth.Noise(0.06, Envelope.Pluck(0.05), 3000, 0.7f, seed: 43);
        float[] fall = SoundSynth.Noise(0.25, new Envelope(0.005, 0.2, 0f, 0.03), 700, 0.5f, seed: 44);
        return SoundSynth.ToClip("clang", SoundSynth.Normalize(SoundSynth.Arrange((0, hit), (0, ring), (0.45, fall)), 0.85f));
    }

    static AudioClip MakeKerb()
    {
        float[] bump = SoundSynth.Tone(0.16, new Envelope(0.003, 0.14, 0f, 0.01), new Partial(95, 0.8f, 18, 70));
        float[] scuff = SoundSynth.Noise(0.08, Envelope.Pluck(0.07), 600, 0.4f, seed: 45);
        return SoundSynth.ToClip("kerb", SoundSynth.Normalize(SoundSynth.Arrange((0, bump), (0, scuff)), 0.7f));
    }
}
