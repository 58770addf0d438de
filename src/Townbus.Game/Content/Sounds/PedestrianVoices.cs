/*
 * Renders one clip per speaker by pairing a speaker table with the cries by position; each call
 * synthesizes afresh, and GameplaySounds keeps the results.
 */
using Townbus.Engine.Audio;
using static Townbus.Game.Content.Sounds.SoundShapes;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// Five men and five women, each with their own pitch, tract length and breathiness, each
/// giving one of the five cries.
/// </summary>
internal static class PedestrianVoices
{
    /// <summary>
    /// Row order sets the clip index in GameplaySounds.AudioClips: a sixth man would push the women
    /// from 5–9 to 6–10.
    /// </summary>
    static readonly Speaker[] Men =
    [
        new(112, 1.00, 0.55, 0.10f, 101),
        new(100, 0.95, 0.50, 0.08f, 102),
        new(120, 1.04, 0.58, 0.12f, 103),
        new(124, 0.98, 0.52, 0.10f, 104),
        new(108, 1.02, 0.60, 0.15f, 105),
    ];

    static readonly Speaker[] Women =
    [
        new(222, 1.17, 0.70, 0.30f, 201),
        new(205, 1.14, 0.66, 0.25f, 202),
        new(235, 1.20, 0.72, 0.35f, 203),
        new(215, 1.16, 0.68, 0.28f, 204),
        new(228, 1.19, 0.74, 0.40f, 205),
    ];

    public static AudioClip[] Male() => Voices("male", Men);

    public static AudioClip[] Female() => Voices("female", Women);

    static AudioClip[] Voices(string kind, Speaker[] speakers)
    {
        var clips = new AudioClip[speakers.Length];
        for (int i = 0; i < speakers.Length; i++)
        {
            // Cries.All needs at least as many entries as the table has speakers; row 2 of either
            // table gives cry 2.
            var (cry, keys) = Cries.All[i];
            float[] samples = VoiceSynth.Speak(speakers[i], keys);
            // Levelling to one peak keeps a speaker's settings from changing how high the clip
            // peaks.
            clips[i] = SoundSynth.ToClip($"{kind}-{cry}", Normalized(samples, 0.85f));
        }
        return clips;
    }
}
