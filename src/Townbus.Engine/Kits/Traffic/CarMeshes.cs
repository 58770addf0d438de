using Townbus.Engine.Rendering;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>The meshes of one car style.</summary>
public sealed record CarMeshes(Mesh Paint, Mesh Trim, Mesh BrakeLights, Mesh Wheel, CarDimensions Dimensions);
