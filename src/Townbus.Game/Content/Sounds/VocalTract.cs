using System.Runtime.CompilerServices;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// The throat and mouth as five resonators in a row: the four formants of the vowel being
/// shaped and a fixed fifth one that gives the voice its presence.
/// </summary>
internal sealed class VocalTract
{
    const double FifthFormantHz = 4400;
    const double F1BandwidthHz = 80, F2BandwidthHz = 100, F3BandwidthHz = 140, F4BandwidthHz = 220, F5BandwidthHz = 300;

    readonly Resonator first = new(), second = new(), third = new(), fourth = new(), fifth = new();
    readonly double scale;

    public VocalTract(double formantScale)
    {
        scale = formantScale;
        fifth.Tune(FifthFormantHz * scale, F5BandwidthHz * scale);
    }

    /// <summary>Shapes the tract for <paramref name="vowel"/>, given for a man's tract.</summary>
    public void Shape(Formants vowel)
    {
        Formants own = vowel.Scaled(scale);
        first.Tune(own.F1, F1BandwidthHz * scale);
        second.Tune(own.F2, F2BandwidthHz * scale);
        third.Tune(own.F3, F3BandwidthHz * scale);
        fourth.Tune(own.F4, F4BandwidthHz * scale);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Filter(double source) => fifth.Next(fourth.Next(third.Next(second.Next(first.Next(source)))));
}
