using System.Runtime.CompilerServices;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// The vocal folds' opening over one cycle: a smooth opening, a quicker closing that ends
/// abruptly (the abrupt shut is what gives a voice its harmonics), then shut for the rest of
/// the cycle. The open part lasts <c>openQuotient</c> of the cycle.
/// </summary>
internal readonly struct GlottalPulse
{
    const double OpeningShare = 0.62;

    readonly double opening, openQuotient, perOpening, perClosing;

    public GlottalPulse(double openQuotient)
    {
        this.openQuotient = openQuotient;
        opening = openQuotient * OpeningShare;
        perOpening = 1 / opening;
        perClosing = 1 / (openQuotient - opening);
    }

    /// <summary>How far the folds are open, 0 to 1, at <paramref name="phase"/> (0 to 1) of a cycle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double FlowAt(double phase)
    {
        if (phase < opening)
        {
            double x = phase * perOpening;
            return x * x * (3 - 2 * x);
        }
        if (phase < openQuotient)
        {
            double x = (phase - opening) * perClosing;
            return 1 - x * x;
        }
        return 0;
    }
}
