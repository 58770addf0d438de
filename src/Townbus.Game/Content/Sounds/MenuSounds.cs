using Townbus.Engine.Audio;

namespace Townbus.Game.Content.Sounds;

/// <summary>The menu's sounds: a button click, a softer falling back sound and the purchase chime.</summary>
public static class MenuSounds
{
    /// <summary>A short bright tick with a woody body.</summary>
    public static AudioClip Click()
    {
        float[] tick = SoundSynth.Tone(0.07, Envelope.Pluck(0.05),
            new Partial(1850, 0.6f, 40), new Partial(3700, 0.25f, 70), new Partial(620, 0.35f, 30));
        float[] snap = SoundSynth.Noise(0.02, Envelope.Pluck(0.015), 6000, 0.5f, seed: 11);
        return SoundSynth.ToClip("click", SoundSynth.Normalize(SoundSynth.Arrange((0, tick), (0, snap)), 0.7f));
    }

    /// <summary>Two soft notes falling a fifth.</summary>
    public static AudioClip Back()
    {
        float[] high = Note(784, 0.11);
        float[] low = Note(523, 0.16);
        return SoundSynth.ToClip("back", SoundSynth.Normalize(SoundSynth.Arrange((0, high), (0.07, low)), 0.6f));
    }

    /// <summary>A till's drawer thump, then a rising bell arpeggio.</summary>
    public static AudioClip Purchase()
    {
        float[] drawer = SoundSynth.Noise(0.09, new Envelope(0.002, 0.08, 0f, 0.006), 900, 0.9f, seed: 23);
        double[] arpeggio = [1046.5, 1318.5, 1568.0, 2093.0];
        var parts = new List<(double, float[])> { (0, drawer) };
        for (int i = 0; i < arpeggio.Length; i++)
            parts.Add((0.05 + i * 0.075, Bell(arpeggio[i], i == arpeggio.Length - 1 ? 0.7 : 0.35)));
        return SoundSynth.ToClip("purchase", SoundSynth.Normalize(SoundSynth.Arrange(parts.ToArray()), 0.8f));
    }

    static float[] Note(double hz, double seconds)
        => SoundSynth.Tone(seconds, new Envelope(0.004, seconds * 0.6, 0.3f, 0.03),
            new Partial(hz, 0.7f, 8), new Partial(hz * 2, 0.2f, 16), new Partial(hz * 3, 0.08f, 24));

    // Bell partials sit at inharmonic ratios and the high ones die first.
    static float[] Bell(double hz, double seconds)
        => SoundSynth.Tone(seconds, new Envelope(0.002, seconds, 0f, 0.01),
            new Partial(hz, 0.6f, 5), new Partial(hz * 2.76, 0.25f, 11), new Partial(hz * 5.4, 0.12f, 20), new Partial(hz * 0.5, 0.15f, 6));
}
