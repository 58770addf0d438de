using System.Numerics;

namespace Townbus.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The body the hit collider belongs to; null for buildings and other static colliders.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
