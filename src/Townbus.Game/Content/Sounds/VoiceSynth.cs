using System.Runtime.CompilerServices;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// Speaks a cry by formant synthesis: a glottal pulse train at the cry's pitch, with a little
/// jitter, shimmer and vibrato, plus breath noise, sent through a vocal tract that glides from
/// vowel to vowel.
/// </summary>
internal static class VoiceSynth
{
    // Pitch and vowel are followed every this many samples: well under a millisecond.
    const int ShapeEverySamples = 16;
    const double VibratoHz = 5.2, VibratoDepth = 0.008;
    const double JitterDepth = 0.004, ShimmerDepth = 0.08;
    const double AspirationGain = 14, BreathinessGain = 1.5;
    // A cry is pressed out hard, which brings up the upper harmonics: a lift of the highs.
    const double PresenceLift = 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Speak(Speaker speaker, IReadOnlyList<CryKey> keys)
    {
        int count = (int)Math.Round(keys[^1].Seconds * SoundSynth.SampleRate);
        var samples = new float[count];
        var noise = new NoiseSource(speaker.Seed);
        var tract = new VocalTract(speaker.FormantScale);
        double phase = 0, lastFlow = 0, lastSound = 0, drift = 0, shimmer = 1;
        for (int start = 0; start < count; start += ShapeEverySamples)
        {
            double t = (double)start / SoundSynth.SampleRate;
            CryKey now = CryKey.At(keys, t);
            tract.Shape(now.Vowel);
            drift = drift * 0.97 + noise.Next() * JitterDepth;
            double step = speaker.PitchHz * now.Pitch * (1 + drift + VibratoDepth * Math.Sin(2 * Math.PI * VibratoHz * t)) / SoundSynth.SampleRate;
            // The flow's slope is what the lips radiate; taken per cycle, so a higher pitch is not louder by itself.
            double slopeGain = now.Voice / step;
            double aspiration = now.Breath * AspirationGain, breathiness = speaker.Breathiness * now.Voice * BreathinessGain;
            int stop = Math.Min(count, start + ShapeEverySamples);
            for (int i = start; i < stop; i++)
            {
                phase += step;
                if (phase >= 1)
                {
                    phase -= 1;
                    shimmer = 1 + noise.Next() * ShimmerDepth;
                }
                double flow = GlottalFlow(phase, speaker.OpenQuotient);
                double voiced = (flow - lastFlow) * slopeGain * shimmer;
                lastFlow = flow;
                double breath = noise.Next() * (aspiration + breathiness * (0.3 + flow));
                double sound = tract.Filter(voiced + breath);
                samples[i] = (float)((sound + PresenceLift * (sound - lastSound)) * now.Loudness);
                lastSound = sound;
            }
        }
        return samples;
    }

    /// <summary>
    /// How far the vocal folds are open at <paramref name="phase"/> of a cycle, 0 to 1: a smooth
    /// opening, a quicker closing that ends abruptly, then shut for the rest of the cycle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double GlottalFlow(double phase, double openQuotient)
    {
        double opening = openQuotient * 0.62;
        if (phase < opening)
        {
            double x = phase / opening;
            return x * x * (3 - 2 * x);
        }
        if (phase < openQuotient)
        {
            double x = (phase - opening) / (openQuotient - opening);
            return 1 - x * x;
        }
        return 0;
    }
}
