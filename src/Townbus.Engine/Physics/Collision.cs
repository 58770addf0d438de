using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Physics;

/// <summary>A contact between two bodies, as told to one of them.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 ownVelocity, Vector3 contactPoint)
    {
        Other = other;
        OwnVelocity = ownVelocity;
        ContactPoint = contactPoint;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; }

    public SceneObject OtherObject => Other.SceneObject;

    public string OtherTag => Other.SceneObject.Tag;

    /// <summary>This body's own velocity as it was at the moment of contact, before the solver acted.</summary>
    public Vector3 OwnVelocity { get; }

    public Vector3 ContactPoint { get; }
}
