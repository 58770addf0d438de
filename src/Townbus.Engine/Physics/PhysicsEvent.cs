using System.Numerics;

namespace Townbus.Engine.Physics;

/// <summary>A contact or trigger change found during a step, delivered after it.</summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind,
    BodyRecord? First,
    BodyRecord? Second,
    Vector3 FirstVelocity,
    Vector3 SecondVelocity,
    Vector3 Point,
    Vector3 Normal,
    Rigidbody? Body,
    Collider? BodyCollider,
    BoxCollider? Volume);

internal enum PhysicsEventKind
{
    CollisionEnter,
    TriggerEnter,
    TriggerExit,
}
