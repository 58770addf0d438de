using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Townbus.Engine.Physics;

/// <summary>A trigger box outside the solver: nothing collides with it or casts rays at it;
/// bodies are tested against it after each step.</summary>
internal sealed class TriggerVolume
{
    BoxShape? shape;
    Vector3 shapeSize;

    public TriggerVolume(BoxCollider collider)
    {
        Collider = collider;
        Owner = collider.AttachedRigidbody;
    }

    public BoxCollider Collider { get; }

    /// <summary>The body the volume rides on, whose own shapes never trigger it.</summary>
    public Rigidbody? Owner { get; }

    public JVector Position;
    public JQuaternion Orientation;
    public JBoundingBox Bounds;
    public bool Valid;

    public BoxShape Shape => shape!;

    /// <summary>Reads the volume's pose and size from its transform.</summary>
    public void Refresh()
    {
        var t = Collider.Transform;
        Vector3 s = t.LossyScale;
        Vector3 size = new(MathF.Abs(Collider.Size.X * s.X), MathF.Abs(Collider.Size.Y * s.Y), MathF.Abs(Collider.Size.Z * s.Z));
        Valid = size.X > 1e-4f && size.Y > 1e-4f && size.Z > 1e-4f;
        if (!Valid) return;
        if (shape is null || size != shapeSize)
        {
            shape = new BoxShape(size.X, size.Y, size.Z);
            shapeSize = size;
        }
        Quaternion rotation = t.Rotation;
        Vector3 centre = t.TransformPoint(Collider.Center);
        Position = centre;
        Orientation = rotation;

        var m = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 h = size / 2f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        JVector min = centre - extent, max = centre + extent;
        Bounds = new JBoundingBox(min, max);
    }
}
