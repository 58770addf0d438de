using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>A traffic car sounded its horn at an obstacle that blocks it.</summary>
public readonly record struct HornEvent(int CarId, int ObstacleId, Vector2 Position, double Time);
