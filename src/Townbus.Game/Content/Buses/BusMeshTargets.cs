using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Buses;

/// <summary>The builders one bus's fixed parts go into, one per material: the painted shell,
/// the glass, the lamps that always glow, and the saloon.</summary>
sealed class BusMeshTargets
{
    public MeshBuilder Body { get; } = new();
    public MeshBuilder Glass { get; } = new();
    public MeshBuilder Lamps { get; } = new();
    public MeshBuilder Interior { get; } = new();

    /// <summary>Seat frames, poles, rails and the steering wheel: seen only from the cab or close by.</summary>
    public MeshBuilder InteriorDetail { get; } = new();

    /// <summary>The bellows of an articulated bus: drawn apart, as they fold with the bend.</summary>
    public MeshBuilder Bellows { get; } = new();
}
