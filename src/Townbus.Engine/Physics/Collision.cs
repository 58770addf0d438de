using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Physics;

/// <summary>A contact between two bodies, as told to one of them.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 ownVelocity, Vector3 contactPoint)
        : this(other, ownVelocity, contactPoint, Vector3.Zero, Vector3.Zero)
    {
    }

    public Collision(Collider other, Vector3 ownVelocity, Vector3 contactPoint, Vector3 otherVelocity, Vector3 normal)
    {
        Other = other;
        OwnVelocity = ownVelocity;
        ContactPoint = contactPoint;
        OtherVelocity = otherVelocity;
        Normal = normal;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; }

    public SceneObject OtherObject => Other.SceneObject;

    public string OtherTag => Other.SceneObject.Tag;

    /// <summary>This body's own velocity as it was at the moment of contact, before the solver acted.</summary>
    public Vector3 OwnVelocity { get; }

    /// <summary>The other body's velocity at the same moment; zero for static colliders.</summary>
    public Vector3 OtherVelocity { get; }

    /// <summary>How fast the two bodies closed on each other.</summary>
    public Vector3 RelativeVelocity => OwnVelocity - OtherVelocity;

    public Vector3 ContactPoint { get; }

    /// <summary>Unit direction from this body towards the other at the contact, when known; else zero.</summary>
    public Vector3 Normal { get; }
}
