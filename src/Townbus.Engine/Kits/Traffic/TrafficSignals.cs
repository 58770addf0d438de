namespace Townbus.Engine.Kits.Traffic;

/// <summary>Ready-made signals: adapters from the town's own "may this approach go now?" queries.</summary>
public static class TrafficSignals
{
    /// <summary>Green while <paramref name="mayGo"/> answers true, red otherwise.</summary>
    public static ITrafficSignal FromFunc(Func<bool> mayGo) => new FuncSignal(() => mayGo() ? LightAspect.Green : LightAspect.Red);

    /// <summary>Whatever <paramref name="aspect"/> answers at each step.</summary>
    public static ITrafficSignal FromFunc(Func<LightAspect> aspect) => new FuncSignal(aspect);

    /// <summary>True when the signal (if any) tells a car to stop, amber included.</summary>
    public static bool SaysStop(this ITrafficSignal? signal) => signal is not null && signal.Aspect != LightAspect.Green;

    sealed class FuncSignal(Func<LightAspect> read) : ITrafficSignal
    {
        public LightAspect Aspect => read();
    }
}
