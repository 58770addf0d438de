using Townbus.Engine.Audio;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// Makes the game's sounds from numbers: tones built from a few sine partials, filtered noise,
/// envelopes, and ways to place, mix and level them. Every function is pure: the same arguments
/// give the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A tone of <paramref name="seconds"/> made of <paramref name="partials"/>, shaped by <paramref name="envelope"/>.</summary>
    public static float[] Tone(double seconds, Envelope envelope, params Partial[] partials)
    {
        int count = SampleCount(seconds);
        var samples = new float[count];
        foreach (Partial p in partials)
        {
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                double t = (double)i / SampleRate;
                double frequency = p.EndFrequencyHz is double end ? p.FrequencyHz + (end - p.FrequencyHz) * (t / seconds) : p.FrequencyHz;
                samples[i] += (float)(p.Amplitude * Math.Sin(phase) * Math.Exp(-p.DampingPerSecond * t));
                phase += 2 * Math.PI * frequency / SampleRate;
            }
        }
        ApplyEnvelope(samples, envelope);
        return samples;
    }

    /// <summary>
    /// White noise smoothed by a one-pole low-pass at <paramref name="cutoffHz"/> (a brighter
    /// hiss for a high cutoff, a thud for a low one). <paramref name="seed"/> fixes the noise.
    /// </summary>
    public static float[] Noise(double seconds, Envelope envelope, double cutoffHz, float amplitude, int seed)
    {
        int count = SampleCount(seconds);
        var samples = new float[count];
        var random = new Random(seed);
        double smoothing = 1 - Math.Exp(-2 * Math.PI * cutoffHz / SampleRate);
        double state = 0;
        for (int i = 0; i < count; i++)
        {
            state += (random.NextDouble() * 2 - 1 - state) * smoothing;
            samples[i] = (float)(state * amplitude);
        }
        ApplyEnvelope(samples, envelope);
        return samples;
    }

    /// <summary>Lays each part in at its start time; the result lasts until the last part ends.</summary>
    public static float[] Arrange(params (double startSeconds, float[] samples)[] parts)
    {
        int length = parts.Length == 0 ? 0 : parts.Max(p => SampleCount(p.startSeconds) + p.samples.Length);
        var mixed = new float[length];
        foreach (var (start, samples) in parts)
        {
            int offset = SampleCount(start);
            for (int i = 0; i < samples.Length; i++) mixed[offset + i] += samples[i];
        }
        return mixed;
    }

    /// <summary>Scales the samples so that the loudest one reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        float loudest = samples.Length == 0 ? 0 : samples.Max(MathF.Abs);
        if (loudest < 1e-9f) return (float[])samples.Clone();
        float gain = peak / loudest;
        return samples.Select(s => s * gain).ToArray();
    }

    public static AudioClip ToClip(string name, float[] samples) => new(name, samples, SampleRate);

    static int SampleCount(double seconds) => (int)Math.Round(Math.Max(0, seconds) * SampleRate);

    static void ApplyEnvelope(float[] samples, Envelope envelope)
    {
        double length = (double)samples.Length / SampleRate;
        for (int i = 0; i < samples.Length; i++) samples[i] *= envelope.GainAt((double)i / SampleRate, length);
    }
}
