namespace Townbus.Engine.Physics;

/// <summary>A body standing inside a trigger volume.</summary>
internal readonly record struct TriggerPair(Rigidbody Body, Collider BodyCollider, BoxCollider Volume)
{
    public static long Key(Rigidbody body, Collider volume) => ((long)body.PhysicsId << 32) | (uint)volume.PhysicsId;
}
