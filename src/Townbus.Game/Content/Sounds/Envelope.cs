namespace Townbus.Game.Content.Sounds;

/// <summary>
/// The loudness of a sound over its life: a rise over <see cref="AttackSeconds"/>, a fall to
/// <see cref="SustainLevel"/> over <see cref="DecaySeconds"/>, and a fade to silence over the last
/// <see cref="ReleaseSeconds"/> of the sound.
/// </summary>
public readonly record struct Envelope(double AttackSeconds, double DecaySeconds, float SustainLevel, double ReleaseSeconds)
{
    /// <summary>A click-free pluck: a very fast rise and a fall straight to silence.</summary>
    public static Envelope Pluck(double decaySeconds) => new(0.002, decaySeconds, 0f, 0.004);

    /// <summary>The gain at <paramref name="t"/> seconds into a sound lasting <paramref name="length"/> seconds.</summary>
    public float GainAt(double t, double length)
    {
        if (t < 0 || t >= length) return 0f;
        double gain;
        if (t < AttackSeconds) gain = t / AttackSeconds;
        else if (t < AttackSeconds + DecaySeconds) gain = 1 - (1 - SustainLevel) * ((t - AttackSeconds) / DecaySeconds);
        else gain = SustainLevel;
        double untilEnd = length - t;
        if (untilEnd < ReleaseSeconds) gain *= untilEnd / ReleaseSeconds;
        return (float)Math.Clamp(gain, 0, 1);
    }
}
