namespace Townbus.Game.Scenery;

/// <summary>What a signal head shows to the traffic it faces.</summary>
public enum SignalAspect
{
    Red,
    RedAmber,
    Amber,
    Green,
}
