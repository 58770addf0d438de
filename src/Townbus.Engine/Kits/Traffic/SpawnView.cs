using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>Whether a point on the ground is out of the player's sight, seen from the spawner:
/// far away in the haze, or behind it and not too close.</summary>
public static class SpawnView
{
    public static bool IsHidden(Vector2 point, Vector2 viewer, Vector2 facing, TrafficSettings settings)
    {
        Vector2 offset = point - viewer;
        float distance = offset.Length();
        if (distance < settings.MinSpawnDistanceMetres) return false;
        if (distance >= settings.HiddenBeyondMetres) return true;
        if (facing.LengthSquared() < 1e-8f) return false;
        float cos = Vector2.Dot(Vector2.Normalize(facing), offset / distance);
        return cos <= MathF.Cos(settings.BehindAngleDegrees * MathF.PI / 180f);
    }
}
