using System.Numerics;

namespace Townbus.Engine.Kits.MiniMap;

/// <summary>What a filled area of the map shows; the map draws them in this order.</summary>
public enum MapShapeKind
{
    Ground,
    Water,
    Park,
    Block,
    Building,
    Road,
    Crossing,
}

/// <summary>A filled polygon of the map in the ground plane: points are (x, z) in metres.</summary>
public sealed record MapShape(MapShapeKind Kind, Color Color, IReadOnlyList<Vector2> Points)
{
    /// <summary>An axis-aligned rectangle from (x0, z0) to (x1, z1).</summary>
    public static MapShape Rectangle(MapShapeKind kind, Color color, float x0, float z0, float x1, float z1)
        => new(kind, color, [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)]);
}
