using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Content.Town;

/// <summary>
/// A rectangle seen from one of its sides: u runs along that side (left to right for someone
/// standing in the street and facing the rectangle), v runs inwards from it.
/// </summary>
internal readonly struct BlockFrame
{
    readonly Vector3 origin;

    public BlockFrame(float minX, float minZ, float maxX, float maxZ, CompassSide side)
    {
        Side = side;
        (origin, float yaw, Length, Depth) = side switch
        {
            CompassSide.South => (new Vector3(minX, 0, minZ), 0f, maxX - minX, maxZ - minZ),
            CompassSide.North => (new Vector3(maxX, 0, maxZ), 180f, maxX - minX, maxZ - minZ),
            CompassSide.West => (new Vector3(minX, 0, maxZ), 90f, maxZ - minZ, maxX - minX),
            _ => (new Vector3(maxX, 0, minZ), 270f, maxZ - minZ, maxX - minX),
        };
        Rotation = Transform.Euler(0, yaw, 0);
    }

    public CompassSide Side { get; }

    /// <summary>Length of the side.</summary>
    public float Length { get; }

    /// <summary>How far the rectangle reaches inwards from the side.</summary>
    public float Depth { get; }

    /// <summary>Turns local boxes so their x runs along the side and their z inwards.</summary>
    public Quaternion Rotation { get; }

    /// <summary>Unit vector pointing out of the rectangle, towards the street.</summary>
    public Vector3 Outward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 World(float u, float y, float v) => origin + Vector3.Transform(new Vector3(u, y, v), Rotation);

    public static BlockFrame Of(TownBlock block, CompassSide side) => new(block.MinX, block.MinZ, block.MaxX, block.MaxZ, side);

    /// <summary>The world rectangle (min x, min z, max x, max z) of a local one.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) WorldRect(float u0, float v0, float u1, float v1)
    {
        Vector3 a = World(u0, 0, v0), b = World(u1, 0, v1);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
    }
}
