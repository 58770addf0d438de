namespace Townbus.Engine.Kits.Traffic;

/// <summary>The body styles of traffic cars.</summary>
public enum CarStyle
{
    Hatchback,
    Sedan,
    Estate,
    Suv,
    Van,
    Pickup,
    Taxi,
}
