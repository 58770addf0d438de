using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Physics;

/// <summary>
/// Pins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> at <see cref="Anchor"/>
/// and lets it turn against it only about <see cref="Axis"/>, within
/// <see cref="MinAngleDegrees"/> … <see cref="MaxAngleDegrees"/> of the pose the two had when
/// the joint was made. The two joined bodies never collide with each other, and this body's
/// contacts are told to the connected body's object as its own: to everything else the pair is
/// one body that bends.
/// </summary>
public sealed class HingeJoint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitY;
    float minAngleDegrees = -45f;
    float maxAngleDegrees = 45f;

    internal JointRecord? Record;

    /// <summary>The body this one hangs on.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            Changed();
        }
    }

    /// <summary>The pin, in this object's own frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            if (anchor == value) return;
            anchor = value;
            Changed();
        }
    }

    /// <summary>The axis turned about, in this object's own frame.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (value.LengthSquared() < 1e-12f) throw new ArgumentException("A hinge needs an axis of some length.", nameof(value));
            Vector3 unit = Vector3.Normalize(value);
            if (axis == unit) return;
            axis = unit;
            Changed();
        }
    }

    public float MinAngleDegrees
    {
        get => minAngleDegrees;
        set
        {
            if (minAngleDegrees == value) return;
            minAngleDegrees = value;
            Changed();
        }
    }

    public float MaxAngleDegrees
    {
        get => maxAngleDegrees;
        set
        {
            if (maxAngleDegrees == value) return;
            maxAngleDegrees = value;
            Changed();
        }
    }

    /// <summary>True while the solver holds the two bodies together.</summary>
    public bool IsConnected => Record is not null;

    /// <summary>How far this body is turned against the connected one about the axis, in degrees,
    /// by the right-hand rule (about an upright axis, positive swings +Z towards +X), read from the
    /// two objects' poses.</summary>
    public float AngleDegrees
    {
        get
        {
            if (connectedBody is null) return 0f;
            Quaternion relative = Quaternion.Inverse(connectedBody.Transform.Rotation) * Transform.Rotation;
            return TurnAbout(relative, axis) * 180f / MathF.PI;
        }
    }

    /// <summary>The part of a rotation that turns about <paramref name="unitAxis"/>, in radians (−π … π).</summary>
    internal static float TurnAbout(Quaternion rotation, Vector3 unitAxis)
    {
        float along = rotation.X * unitAxis.X + rotation.Y * unitAxis.Y + rotation.Z * unitAxis.Z;
        float turn = 2f * MathF.Atan2(along, rotation.W);
        return turn > MathF.PI ? turn - 2f * MathF.PI : turn < -MathF.PI ? turn + 2f * MathF.PI : turn;
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    void Changed()
    {
        if (SceneObject is null || SceneObject.IsDestroyed) return;
        SceneObject.Scene.Physics.JointChanged(this);
    }
}
