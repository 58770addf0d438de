using Townbus.Engine.Audio;
using static Townbus.Game.Content.Sounds.SoundShapes;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// The bus's doors: the pneumatic valve's hiss, the leaves rolling on their rails under the
/// door motor, and, on closing, the rubber edges meeting.
/// </summary>
internal static class DoorSounds
{
    public static AudioClip Opening()
    {
        float[] valve = Thump(70, 0.06, 0.25f, 301);
        float[] hiss = BandNoise(0.6, new Envelope(0.006, 0.3, 0.12f, 0.2), 1800, 9000, 1.6f, 302);
        float[] slide = Slide(0.95, 303, risingHz: true);
        float[] stop = Thump(85, 0.12, 0.35f, 304);
        return SoundSynth.ToClip("door-opening", Normalized(
            SoundSynth.Arrange((0, valve), (0.005, hiss), (0.18, slide), (1.08, stop)), 0.7f));
    }

    public static AudioClip Closing()
    {
        float[] hiss = BandNoise(0.4, new Envelope(0.006, 0.25, 0.15f, 0.12), 1800, 9000, 1.4f, 311);
        float[] slide = Slide(0.8, 312, risingHz: false);
        float[] thump = Thump(60, 0.22, 1f, 313);
        float[] exhaust = BandNoise(0.35, new Envelope(0.01, 0.3, 0f, 0.05), 1200, 6000, 0.5f, 314);
        return SoundSynth.ToClip("door-closing", Normalized(
            SoundSynth.Arrange((0, hiss), (0.1, slide), (0.88, thump), (0.9, exhaust)), 0.75f));
    }

    // The door motor's geared whine over the rumble of the rollers: it starts, runs and runs down.
    static float[] Slide(double seconds, int seed, bool risingHz)
    {
        var envelope = new Envelope(0.12, seconds * 0.4, 0.7f, 0.2);
        (double from, double to) = risingHz ? (170.0, 230.0) : (220.0, 180.0);
        float[] motor = Tone(seconds, envelope,
            new Partial(from, 0.30f, 0, to), new Partial(from * 2, 0.16f, 0, to * 2),
            new Partial(from * 3, 0.08f, 0, to * 3), new Partial(from * 5, 0.04f, 0, to * 5));
        float[] rollers = BandNoise(seconds, envelope, 80, 700, 3f, seed);
        return SoundSynth.Arrange((0, motor), (0, rollers));
    }
}
