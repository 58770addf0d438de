namespace Townbus.Game.Gameplay;

/// <summary>
/// A way to the next stop by a fuel station: the lane path in through the forecourt and out again, how far along it the
/// bus stands at the pumps, and where the forecourt begins, from which the bus keeps to a walking pace.
/// </summary>
public sealed record FuelCall(FuelStop Station, LanePath Path, float PumpsAlong, float ForecourtAlong)
{
    /// <summary>True once the tank has been filled here, or the call given up; the bus drives on.</summary>
    public bool Done { get; set; }
}
