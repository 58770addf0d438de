using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// One traffic car as the simulation keeps it. On a lane, <see cref="S"/> is where its front
/// bumper is along <see cref="Lane"/>; the body trails back over the lanes it came from. A knocked
/// car has left lane control and slides freely until it can rejoin a lane.
/// </summary>
public sealed class TrafficCarState
{
    internal readonly List<Lane> Route = new();
    internal readonly List<Lane> Behind = new();   // lanes under the body behind the front lane, nearest first

    internal TrafficCarState(int id, Lane lane, float s, float speed, float length, float width, float driverFactor)
    {
        Id = id;
        Lane = lane;
        S = s;
        Speed = speed;
        Length = length;
        Width = width;
        DriverFactor = driverFactor;
    }

    public int Id { get; }
    public float Length { get; }
    public float Width { get; }
    public Lane Lane { get; internal set; }
    public float S { get; internal set; }
    public float Speed { get; internal set; }
    public float Acceleration { get; internal set; }

    /// <summary>Centre of the body on the ground plane and the way its nose points.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Heading { get; internal set; } = Vector2.UnitY;

    /// <summary>True while the driver brakes or holds the car at a stand: the brake lights are on.</summary>
    public bool IsBraking { get; internal set; }

    /// <summary>Seconds this car has stood waiting for an obstacle it honks at.</summary>
    public float BlockedSeconds { get; internal set; }

    public bool IsKnocked { get; internal set; }

    /// <summary>A knocked car that found no free lane to rejoin; it waits, parked, to be replaced.</summary>
    public bool NeedsReplacement { get; internal set; }

    /// <summary>True while the car drives round something standing in its lane, over on the oncoming lane.</summary>
    public bool IsOvertaking => Overtaking is not null;

    /// <summary>The lane ahead the car means to take next (a way through an intersection, or null).</summary>
    public Lane? NextLane => Route.Count > 0 ? Route[0] : null;

    /// <summary>Turn rate while knocked, radians per second.</summary>
    public float SpinRadPerSecond { get; internal set; }

    internal float DriverFactor { get; }
    internal Lane? Claim;
    internal Overtake? Overtaking;
    internal float ClaimHeldSeconds;
    internal Vector2 KnockVelocity;
    internal float KnockedSeconds;
    internal double NextHonkAt;
    internal float BackedAwayMetres;

    public override string ToString() => $"car {Id} on {Lane} at {S:0.0} m, {Speed:0.0} m/s";
}
