using System.Runtime.CompilerServices;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// A two-pole band-pass that rings at one frequency, as a formant of the throat and mouth does.
/// Its gain at zero frequency is one, so resonators in a row keep the level of the source.
/// </summary>
internal sealed class Resonator
{
    double a, b, c, last, beforeLast;

    public void Tune(double frequencyHz, double bandwidthHz)
    {
        double r = Math.Exp(-Math.PI * bandwidthHz / SoundSynth.SampleRate);
        c = -r * r;
        b = 2 * r * Math.Cos(2 * Math.PI * frequencyHz / SoundSynth.SampleRate);
        a = 1 - b - c;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next(double input)
    {
        double output = a * input + b * last + c * beforeLast;
        beforeLast = last;
        last = output;
        return output;
    }
}
