namespace Townbus.Game.Scenery;

/// <summary>
/// Which aspect each stream of a junction sees in each of the eight phases of
/// <see cref="TrafficLightSystem"/>. Even phases are long greens, taking turns between the axes
/// (the junction's first axis in phases 0 and 4, the other in 2 and 6); each odd phase turns the
/// green axis amber while the waiting axis shows red and amber, ready to go.
/// </summary>
public static class SignalPlan
{
    public static SignalAxis GreenAxis(int phase, SignalAxis firstGreen)
    {
        int longPhase = phase % 2 == 0 ? phase : phase - 1;
        return longPhase % 4 == 0 ? firstGreen : Other(firstGreen);
    }

    public static SignalAspect AspectFor(int phase, SignalAxis firstGreen, SignalAxis stream)
    {
        if (phase is < 0 or >= TrafficLightSystem.PhaseCount) return SignalAspect.Red;
        bool ownsGreen = GreenAxis(phase, firstGreen) == stream;
        if (phase % 2 == 0) return ownsGreen ? SignalAspect.Green : SignalAspect.Red;
        return ownsGreen ? SignalAspect.Amber : SignalAspect.RedAmber;
    }

    public static SignalAxis Other(SignalAxis axis) => axis == SignalAxis.NorthSouth ? SignalAxis.EastWest : SignalAxis.NorthSouth;
}
