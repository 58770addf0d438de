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
        var folds = new GlottalPulse(speaker.OpenQuotient);
        double phase = 0, lastFlow = 0, lastSound = 0, drift = 0, shimmer = 1;
        CryKey next = keys[0];
        for (int start = 0; start < count; start += ShapeEverySamples)
        {
            double t = (double)start / SoundSynth.SampleRate;
            CryKey now = next;
            tract.Shape(now.Vowel);
            drift = drift * 0.97 + noise.Next() * JitterDepth;
            double step = speaker.PitchHz * now.Pitch * (1 + drift + VibratoDepth * Math.Sin(2 * Math.PI * VibratoHz * t)) / SoundSynth.SampleRate;
            // The flow's slope is what the lips radiate; taken per cycle, so a higher pitch is not louder by itself.
            double slopeGain = now.Voice / step;
            double aspiration = now.Breath * AspirationGain, breathiness = speaker.Breathiness * now.Voice * BreathinessGain;
            int stop = Math.Min(count, start + ShapeEverySamples);
            // Loudness is drawn straight across the stretch: steps in it would be heard as a buzz.
            next = CryKey.At(keys, (double)stop / SoundSynth.SampleRate);
            double loudness = now.Loudness, loudnessStep = (next.Loudness - loudness) / ShapeEverySamples;
            for (int i = start; i < stop; i++)
            {
                phase += step;
                if (phase >= 1)
                {
                    phase -= 1;
                    shimmer = 1 + noise.Next() * ShimmerDepth;
                }
                double flow = folds.FlowAt(phase);
                double voiced = (flow - lastFlow) * slopeGain * shimmer;
                lastFlow = flow;
                double breath = noise.Next() * (aspiration + breathiness * (0.3 + flow));
                double sound = tract.Filter(voiced + breath);
                samples[i] = (float)((sound + PresenceLift * (sound - lastSound)) * loudness);
                lastSound = sound;
                loudness += loudnessStep;
            }
        }
        return samples;
    }
}
