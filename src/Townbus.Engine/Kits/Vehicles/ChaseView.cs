namespace Townbus.Engine.Kits.Vehicles;

/// <summary>Where the chase camera watches from.</summary>
public enum ChaseView
{
    Chase,
    Cockpit,
    Top,
}
