using System.Numerics;

namespace Townbus.Engine.Kits.MiniMap;

/// <summary>Everything the map draws that never moves: the town's shapes, its bounds and its streets.</summary>
public sealed class MapData
{
    public MapData(IReadOnlyList<MapShape> shapes, Vector2 boundsMin, Vector2 boundsMax, StreetGraph streets)
    {
        if (boundsMax.X <= boundsMin.X || boundsMax.Y <= boundsMin.Y)
            throw new ArgumentException("The map's bounds must have a positive size.");
        Shapes = shapes.OrderBy(s => s.Kind).ToArray();
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        Streets = streets;
    }

    /// <summary>Shapes in drawing order, ground first.</summary>
    public IReadOnlyList<MapShape> Shapes { get; }
    public Vector2 BoundsMin { get; }
    public Vector2 BoundsMax { get; }
    public StreetGraph Streets { get; }
    public Vector2 Size => BoundsMax - BoundsMin;
}
