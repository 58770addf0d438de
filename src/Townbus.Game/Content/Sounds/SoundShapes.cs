using System.Runtime.CompilerServices;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// Building blocks the gameplay sounds share beyond the plain tones and noise. Those sounds add
/// up to many seconds of samples, made while the scene is built, so these step oscillators by
/// rotation and filter noise in one pass rather than calling a sine or a generator per sample.
/// </summary>
internal static class SoundShapes
{
    // A gliding partial takes a new step size this often: a glide in steps of a millisecond and a half.
    const int GlideEverySamples = 64;
    const int EnvelopeEverySamples = 8;

    /// <summary>The same tone as <see cref="SoundSynth.Tone"/> gives, made by rotating each partial's phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tone(double seconds, Envelope envelope, params Partial[] partials)
    {
        int count = SampleCount(seconds);
        var samples = new float[count];
        foreach (Partial p in partials)
        {
            double cos = 1, sin = 0, stepCos = 1, stepSin = 0, gain = p.Amplitude;
            double decay = Math.Exp(-p.DampingPerSecond / SoundSynth.SampleRate);
            for (int start = 0; start < count; start += GlideEverySamples)
            {
                if (start == 0 || p.EndFrequencyHz is not null)
                {
                    double hz = p.EndFrequencyHz is double end ? p.FrequencyHz + (end - p.FrequencyHz) * ((double)start / count) : p.FrequencyHz;
                    (stepSin, stepCos) = Math.SinCos(2 * Math.PI * hz / SoundSynth.SampleRate);
                }
                int stop = Math.Min(count, start + GlideEverySamples);
                for (int i = start; i < stop; i++)
                {
                    samples[i] += (float)(gain * sin);
                    (cos, sin) = (cos * stepCos - sin * stepSin, sin * stepCos + cos * stepSin);
                    gain *= decay;
                }
            }
        }
        ApplyEnvelope(samples, envelope);
        return samples;
    }

    /// <summary>
    /// Noise between <paramref name="lowHz"/> and <paramref name="highHz"/>: white noise smoothed
    /// twice, the duller copy taken from the brighter one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BandNoise(double seconds, Envelope envelope, double lowHz, double highHz, float amplitude, int seed)
    {
        var samples = new float[SampleCount(seconds)];
        var noise = new NoiseSource(seed);
        double bright = 0, dull = 0;
        double brightSmoothing = Smoothing(highHz), dullSmoothing = Smoothing(lowHz);
        for (int i = 0; i < samples.Length; i++)
        {
            double white = noise.Next();
            bright += (white - bright) * brightSmoothing;
            dull += (white - dull) * dullSmoothing;
            samples[i] = (float)((bright - dull) * amplitude);
        }
        ApplyEnvelope(samples, envelope);
        return samples;
    }

    /// <summary>Noise below <paramref name="cutoffHz"/>: a hiss for a high cutoff, a rumble or a thud for a low one.</summary>
    public static float[] LowNoise(double seconds, Envelope envelope, double cutoffHz, float amplitude, int seed)
        => BandNoise(seconds, envelope, 0, cutoffHz, amplitude, seed);

    /// <summary>A low knock: a falling sine body under a burst of dull noise.</summary>
    public static float[] Thump(double hz, double seconds, float level, int seed)
    {
        float[] body = Tone(seconds, Envelope.Pluck(seconds),
            new Partial(hz * 1.4, 0.8f, 14, hz), new Partial(hz * 2.6, 0.25f, 30, hz * 2));
        float[] knock = LowNoise(seconds * 0.5, Envelope.Pluck(seconds * 0.4), 500, 1.2f, seed);
        return Scaled(SoundSynth.Arrange((0, body), (0, knock)), level);
    }

    public static float[] Scaled(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Scales the samples in place so that the loudest reaches <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalized(float[] samples, float peak)
    {
        float loudest = 0;
        foreach (float s in samples) loudest = MathF.Max(loudest, MathF.Abs(s));
        return loudest < 1e-9f ? samples : Scaled(samples, peak / loudest);
    }

    static double Smoothing(double cutoffHz) => 1 - Math.Exp(-2 * Math.PI * cutoffHz / SoundSynth.SampleRate);

    static int SampleCount(double seconds) => (int)Math.Round(Math.Max(0, seconds) * SoundSynth.SampleRate);

    // The envelope is straight lines but for its fade-out, so it is read every few samples and
    // drawn straight in between: a corner rounded over a fifth of a millisecond is not heard.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ApplyEnvelope(float[] samples, Envelope envelope)
    {
        double length = (double)samples.Length / SoundSynth.SampleRate;
        float from = envelope.GainAt(0, length);
        for (int start = 0; start < samples.Length; start += EnvelopeEverySamples)
        {
            int stop = Math.Min(samples.Length, start + EnvelopeEverySamples);
            float to = stop == samples.Length ? 0f : envelope.GainAt((double)stop / SoundSynth.SampleRate, length);
            float slope = (to - from) / EnvelopeEverySamples;
            for (int i = start; i < stop; i++) samples[i] *= from + slope * (i - start);
            from = to;
        }
    }
}
