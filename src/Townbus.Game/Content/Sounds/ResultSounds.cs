using Townbus.Engine.Audio;
using static Townbus.Game.Content.Sounds.SoundShapes;

namespace Townbus.Game.Content.Sounds;

/// <summary>The stings of the result dialogs: a bright rising jingle and a drooping fall.</summary>
internal static class ResultSounds
{
    /// <summary>A major arpeggio on a marimba-like bell, landing on a ringing chord.</summary>
    public static AudioClip MissionComplete()
    {
        double[] run = [523.3, 659.3, 784.0];
        double[] chord = [1046.5, 784.0, 659.3];
        var parts = new List<(double, float[])>();
        for (int i = 0; i < run.Length; i++) parts.Add((i * 0.11, Mallet(run[i], 0.3, 0.8f)));
        foreach (double hz in chord) parts.Add((0.34, Mallet(hz, 0.9, 0.55f)));
        return SoundSynth.ToClip("mission-complete", Normalized(SoundSynth.Arrange(parts.ToArray()), 0.75f));
    }

    /// <summary>Three falling semitones on a muted horn; the last one sags and fades.</summary>
    public static AudioClip MissionFailed()
    {
        double[] steps = [392.0, 370.0, 349.2];
        var parts = new List<(double, float[])>();
        for (int i = 0; i < steps.Length; i++) parts.Add((i * 0.3, Horn(steps[i], steps[i], 0.28)));
        parts.Add((0.9, Horn(329.6, 300.0, 0.9)));
        return SoundSynth.ToClip("mission-failed", Normalized(SoundSynth.Arrange(parts.ToArray()), 0.5f));
    }

    static float[] Mallet(double hz, double seconds, float level)
        => Tone(seconds, new Envelope(0.003, seconds, 0f, 0.02),
            new Partial(hz, level, 4), new Partial(hz * 3.9, level * 0.18f, 14), new Partial(hz * 9.2, level * 0.05f, 30));

    // A soft brassy note: a slow attack and harmonics that thin out upwards.
    static float[] Horn(double hz, double endHz, double seconds)
        => Tone(seconds, new Envelope(0.04, seconds * 0.3, 0.75f, Math.Min(0.25, seconds * 0.5)),
            new Partial(hz, 0.6f, 0, endHz), new Partial(hz * 2, 0.3f, 0, endHz * 2),
            new Partial(hz * 3, 0.15f, 0, endHz * 3), new Partial(hz * 4, 0.07f, 0, endHz * 4));
}
