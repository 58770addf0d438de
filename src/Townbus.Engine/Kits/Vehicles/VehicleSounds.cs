using Townbus.Engine.Audio;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>
/// The engine and horn sounds, made in code. Each is one second long and built only from
/// whole-hertz tones, so it loops without a click. Clips are immutable and shared.
/// </summary>
public static class VehicleSounds
{
    public const int SampleRate = 22050;
    const float engineFiringHz = 36f;   // a six-cylinder diesel just above idle
    const float hornLowHz = 370f, hornHighHz = 466f;

    static readonly Lazy<AudioClip> engine = new(BuildEngine);
    static readonly Lazy<AudioClip> horn = new(BuildHorn);

    /// <summary>A diesel's idle rumble; raise <see cref="AudioSource.Pitch"/> with the revs.</summary>
    public static AudioClip EngineLoop => engine.Value;

    /// <summary>A two-tone bus horn, looped while the horn is held.</summary>
    public static AudioClip HornLoop => horn.Value;

    static AudioClip BuildEngine()
    {
        var samples = new float[SampleRate];
        var random = new Random(17);
        // A cloud of whole-hertz partials with fixed random phases stands in for mechanical noise.
        var noise = new (float Hz, float Phase, float Amp)[60];
        for (int i = 0; i < noise.Length; i++)
            noise[i] = (150 + i * 23, (float)(random.NextDouble() * Math.PI * 2), 0.012f / (1 + i * 0.05f));
        for (int n = 0; n < samples.Length; n++)
        {
            double t = (double)n / SampleRate;
            double s = 0;
            for (int h = 1; h <= 8; h++)
                s += Math.Sin(2 * Math.PI * engineFiringHz * h * t + h * 0.7) * (0.5 / h);
            // Each firing stroke is a thump: modulate the tone at the firing rate.
            double pulse = 0.65 + 0.35 * Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * engineFiringHz * t), 3);
            double rattle = 0;
            foreach (var (hz, phase, amp) in noise) rattle += Math.Sin(2 * Math.PI * hz * t + phase) * amp;
            samples[n] = (float)Math.Tanh((s * pulse + rattle) * 1.1) * 0.6f;
        }
        return new AudioClip("engine-loop", samples, SampleRate);
    }

    static AudioClip BuildHorn()
    {
        var samples = new float[SampleRate];
        for (int n = 0; n < samples.Length; n++)
        {
            double t = (double)n / SampleRate;
            double s = 0;
            foreach (float hz in new[] { hornLowHz, hornHighHz })
                for (int h = 1; h <= 7; h += 2)
                    s += Math.Sin(2 * Math.PI * hz * h * t) / h;
            samples[n] = (float)Math.Tanh(s * 0.9) * 0.55f;
        }
        return new AudioClip("horn-loop", samples, SampleRate);
    }
}
