using Townbus.Engine.Audio;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>A car horn made in code: two slightly buzzing tones a third apart, with a quick attack and release.</summary>
public static class HornSound
{
    const int SampleRate = 22050;
    const float Seconds = 0.45f;
    const float LowHz = 415f, HighHz = 523f;

    static readonly Lazy<AudioClip> clip = new(Make);

    public static AudioClip Clip => clip.Value;

    static AudioClip Make()
    {
        int n = (int)(SampleRate * Seconds);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Min(1, t / 0.02f) * MathF.Min(1, (Seconds - t) / 0.06f);
            float tone = MathF.Tanh(2.5f * MathF.Sin(MathF.Tau * LowHz * t)) + MathF.Tanh(2.5f * MathF.Sin(MathF.Tau * HighHz * t));
            samples[i] = 0.35f * envelope * tone;
        }
        return new AudioClip("car-horn", samples, SampleRate);
    }
}
