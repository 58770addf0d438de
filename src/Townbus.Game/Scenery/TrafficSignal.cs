using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>
/// Read-only view of a junction's signals for traffic: which stream may go now, read from the phase
/// object that the junction's <see cref="TrafficLightSystem"/> shows. It never drives the lights.
/// </summary>
public sealed class TrafficSignal : Component
{
    public TrafficLightSystem? Lights { get; set; }

    /// <summary>The axis that is green in phase 0.</summary>
    public SignalAxis FirstGreen { get; set; } = SignalAxis.NorthSouth;

    /// <summary>Centre of the junction on the ground.</summary>
    public Vector3 Centre => Transform.Position;

    /// <summary>Index of the phase object shown now, or -1 while none is.</summary>
    public int ShownPhase
    {
        get
        {
            SceneObject?[] phases = Lights?.trafficLights ?? [];
            for (int i = 0; i < Math.Min(phases.Length, TrafficLightSystem.PhaseCount); i++)
                if (phases[i] is { ActiveSelf: true }) return i;
            return -1;
        }
    }

    public SignalAspect AspectFor(TravelDirection direction) => SignalPlan.AspectFor(ShownPhase, FirstGreen, direction.Axis());

    /// <summary>True while traffic travelling this way has a green.</summary>
    public bool CanGo(TravelDirection direction) => AspectFor(direction) == SignalAspect.Green;
}
