using Townbus.Engine.Scenes;

namespace Townbus.Engine.Physics;

/// <summary>
/// The shape of an object for collisions and trigger volumes. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or a parent; without one it is static (a building, a
/// kerb). A static collider takes its pose when it is enabled: after moving one, call
/// <see cref="PhysicsWorld.Refresh"/>. Trigger volumes follow their transform every step.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    /// <summary>A trigger reports bodies entering and leaving it and stops nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject?.GetComponentInParent<Rigidbody>();

    internal int PhysicsId;

    protected override void OnEnable() => ShapeChanged();

    protected override void OnDisable() => ShapeChanged();

    /// <summary>Tells the world to rebuild the body this collider is part of.</summary>
    protected void ShapeChanged()
    {
        if (SceneObject is null || SceneObject.IsDestroyed) return;
        SceneObject.Scene.Physics.ColliderChanged(this);
    }
}
