using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Townbus.Engine.Physics;

/// <summary>The library's constraints behind one <see cref="HingeJoint"/>: a pin at the anchor and
/// a hinge with its limits, made for the two bodies as they are now.</summary>
internal sealed class JointRecord
{
    readonly World world;
    readonly BallSocket pin;
    readonly HingeAngle hinge;

    JointRecord(World world, BodyRecord connected, BodyRecord own, BallSocket pin, HingeAngle hinge)
    {
        this.world = world;
        Connected = connected;
        Own = own;
        this.pin = pin;
        this.hinge = hinge;
    }

    public BodyRecord Connected { get; }
    public BodyRecord Own { get; }

    public bool IsValid => pin.IsValid && hinge.IsValid;

    public static JointRecord Create(World world, HingeJoint joint, BodyRecord connected, BodyRecord own)
    {
        RigidBody a = connected.Body, b = own.Body;
        var pin = world.CreateConstraint<BallSocket>(a, b);
        JVector anchor = joint.Transform.TransformPoint(joint.Anchor);
        pin.Initialize(anchor);
        // The library's default softness suits bodies of a kilogram or so; a bus section weighs
        // tonnes, and the same softness would let it pull the joint apart and swing through the
        // limit. Soften by the bodies' own mass and inertia instead.
        float mass = Reduced(a.Mass, b.Mass);
        float inertia = Reduced(YawInertia(a), YawInertia(b));
        pin.Softness = Constraint.DefaultLinearSoftness / mass;

        // The library counts the hinge's angle from the pose the bodies have when it is made, so
        // the hinge is made with this body turned back to straight and its limits then mean the
        // same whatever the bend is now.
        Vector3 axisWorld = Vector3.Normalize(Vector3.Transform(joint.Axis, joint.Transform.Rotation));
        JQuaternion now = b.Orientation;
        float bend = joint.AngleDegrees * MathF.PI / 180f;
        Quaternion straight = Quaternion.CreateFromAxisAngle(axisWorld, -bend) * (Quaternion)now;
        b.Orientation = straight;
        var hinge = world.CreateConstraint<HingeAngle>(a, b);
        JVector axis = axisWorld;
        float min = Math.Min(joint.MinAngleDegrees, joint.MaxAngleDegrees), max = Math.Max(joint.MinAngleDegrees, joint.MaxAngleDegrees);
        hinge.Initialize(axis, AngularLimit.FromDegree(min, max));
        hinge.Softness = Constraint.DefaultAngularSoftness / inertia;
        hinge.LimitSoftness = Constraint.DefaultAngularLimitSoftness / inertia;
        b.Orientation = now;
        return new JointRecord(world, connected, own, pin, hinge);
    }

    static float Reduced(float a, float b) => a * b / (a + b);

    static float YawInertia(RigidBody body)
    {
        float inverse = body.InverseInertia.M22;
        return inverse > 0f ? 1f / inverse : body.Mass;
    }

    public void Remove()
    {
        if (pin.IsValid) world.Remove(pin);
        if (hinge.IsValid) world.Remove(hinge);
    }
}
