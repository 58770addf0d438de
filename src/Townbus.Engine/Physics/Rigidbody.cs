using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Physics;

/// <summary>
/// Makes its object a moving body of the scene's physics world, shaped by the colliders on the
/// object and below it. A dynamic body is moved by the solver and its transform follows it; a
/// kinematic body follows its transform and pushes dynamic ones; a soft kinematic body (a
/// pedestrian) reports collisions but pushes nothing. Setting the transform of a dynamic body
/// moves the body there.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    Vector3 velocity;
    Vector3 angularVelocity;
    bool isKinematic;
    bool isSoft;
    bool useGravity = true;
    bool keepUpright;
    RigidbodyConstraints constraints;
    Vector3? centerOfMass;
    Vector3? inertiaTensor;
    float linearDamping = 0.01f;
    float angularDamping = 0.1f;
    float friction = 0.5f;
    float restitution;
    Vector3 pendingForce;
    Vector3 pendingTorque;

    internal BodyRecord? Record;
    internal int PhysicsId;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            if (mass == value) return;
            mass = value;
            Rebuild();
        }
    }

    /// <summary>Linear velocity in metres per second, world axes.</summary>
    public Vector3 Velocity
    {
        get => Record is { } r ? (Vector3)r.Body.Velocity : velocity;
        set
        {
            RequireFinite(value, nameof(Velocity));
            velocity = value;
            if (Record is { } r && r.Body.MotionType == MotionType.Dynamic)
            {
                r.Body.Velocity = value;
                r.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Record is { } r ? (Vector3)r.Body.AngularVelocity : angularVelocity;
        set
        {
            RequireFinite(value, nameof(AngularVelocity));
            angularVelocity = value;
            if (Record is { } r && r.Body.MotionType == MotionType.Dynamic)
            {
                r.Body.AngularVelocity = value;
                r.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Speed in metres per second.</summary>
    public float Speed => Velocity.Length();

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Rebuild();
        }
    }

    /// <summary>A soft kinematic body overlaps others instead of pushing them; its contacts are still reported.</summary>
    public bool IsSoft
    {
        get => isSoft;
        set
        {
            if (isSoft == value) return;
            isSoft = value;
            Rebuild();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Record is { } r) r.Body.AffectedByGravity = value;
        }
    }

    /// <summary>When true the body can only turn about the vertical axis: it never rolls or pitches over.
    /// This is part of the body's build, not a constraint: <see cref="Constraints"/> = None keeps it.</summary>
    public bool KeepUpright
    {
        get => keepUpright;
        set
        {
            keepUpright = value;
            ApplyAllowedMotion();
        }
    }

    /// <summary>World axes held still. FreezeAll stops the body dead and keeps its pose exactly,
    /// whatever hits it; None releases it.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            ApplyAllowedMotion();
        }
    }

    /// <summary>Centre of mass in the object's own frame; by default the middle of its colliders.</summary>
    public Vector3? CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (centerOfMass == value) return;
            centerOfMass = value;
            Rebuild();
        }
    }

    /// <summary>Principal moments of inertia in kg·m² about the centre of mass; by default those of solid boxes.</summary>
    public Vector3? InertiaTensor
    {
        get => inertiaTensor;
        set
        {
            if (inertiaTensor == value) return;
            inertiaTensor = value;
            Rebuild();
        }
    }

    /// <summary>Share of linear velocity lost per second of free motion (air drag and the like).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = Math.Max(0f, value);
            Record?.ApplyDamping(this);
        }
    }

    /// <summary>Share of angular velocity lost per second.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = Math.Max(0f, value);
            Record?.ApplyDamping(this);
        }
    }

    /// <summary>Coefficient of friction of the body's surfaces.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0f, value);
            if (Record is { } r) r.Body.Friction = friction;
        }
    }

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = Math.Clamp(value, 0f, 1f);
            if (Record is { } r) r.Body.Restitution = restitution;
        }
    }

    /// <summary>True once the body is part of the world (its object is active and it has a collider).</summary>
    public bool IsSimulated => Record is not null;

    /// <summary>True while the body rests asleep.</summary>
    public bool IsSleeping => Record is { } r && !r.Body.IsActive;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Record is { } r ? (Vector3)r.Body.Position : Transform.TransformPoint(centerOfMass ?? Vector3.Zero);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (newton-seconds).</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        RequireFinite(impulse, nameof(impulse));
        if (Record is { } r && r.Body.MotionType == MotionType.Dynamic)
        {
            JVector j = impulse;
            r.Body.ApplyImpulse(j);
        }
    }

    /// <summary>An impulse at a world point: it also turns the body.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        RequireFinite(impulse, nameof(impulse));
        RequireFinite(worldPoint, nameof(worldPoint));
        if (Record is { } r && r.Body.MotionType == MotionType.Dynamic)
        {
            JVector j = impulse, p = worldPoint;
            r.Body.ApplyImpulse(j, p);
        }
    }

    /// <summary>A force in newtons, acting for the next physics step.</summary>
    public void AddForce(Vector3 force) => pendingForce += force;

    /// <summary>A force at a world point, acting for the next physics step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        pendingForce += force;
        pendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Stops all motion at once.</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    public void WakeUp() => Record?.Body.SetActivationState(true);

    protected override void OnEnable() => Rebuild();

    protected override void OnDisable()
    {
        if (Record is { } r)
        {
            velocity = r.Body.Velocity;
            angularVelocity = r.Body.AngularVelocity;
        }
        Rebuild();
    }

    internal Vector3 StoredVelocity => velocity;

    internal void RememberMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>Applies the forces gathered since the last step as one step's impulse.</summary>
    internal void ApplyPendingForces(float stepSeconds)
    {
        if (pendingForce == Vector3.Zero && pendingTorque == Vector3.Zero) return;
        if (Record is { } r && r.Body.MotionType == MotionType.Dynamic)
        {
            JVector j = pendingForce * stepSeconds;
            r.Body.ApplyImpulse(j);
            if (pendingTorque != Vector3.Zero)
            {
                // An impulse couple: equal and opposite pushes one metre either side of the centre.
                Vector3 t = pendingTorque * stepSeconds;
                Vector3 axis = Vector3.Normalize(t);
                Vector3 arm = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
                Vector3 push = Vector3.Cross(axis, arm) * (t.Length() / 2f);
                JVector c = r.Body.Position;
                JVector a = arm;
                JVector pushJ = push, pushNeg = -push;
                r.Body.ApplyImpulse(pushJ, c + a);
                r.Body.ApplyImpulse(pushNeg, c - a);
            }
        }
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
    }

    internal MotionAxes AllowedMotion
    {
        get
        {
            MotionAxes allowed = keepUpright ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
            return allowed;
        }
    }

    void ApplyAllowedMotion()
    {
        if (Record is not { } r) return;
        MotionAxes allowed = AllowedMotion;
        if (r.Body.AllowedMotion != allowed) r.Body.AllowedMotion = allowed;
    }

    static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite, not {v}.", name);
    }

    void Rebuild()
    {
        if (SceneObject is null || SceneObject.IsDestroyed) return;
        SceneObject.Scene.Physics.RigidbodyChanged(this);
    }
}
