using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Physics;

/// <summary>
/// One body of the physics library and what it stands for: the owning object, its
/// <see cref="Rigidbody"/> (none for static colliders) and the collider behind each shape.
/// The body's position is the centre of mass; the object's origin sits at
/// <see cref="LocalCenterOfMass"/> behind it.
/// </summary>
internal sealed class BodyRecord
{
    /// <summary>The ground and pavements hold what lies on them; the town's walls and posts are
    /// slippery, so that a body scraping along them slides on instead of being held where it touched.</summary>
    public const float GroundFriction = 0.6f;
    public const float WallFriction = 0.1f;

    /// <summary>Static pieces whose top is no higher than this are ground (roads, pavements, kerbs).</summary>
    const float groundTopM = 0.5f;

    /// <summary>Points on each rounded corner, its two ends included.</summary>
    const int cornerPoints = 4;

    readonly List<(RigidBodyShape Shape, BoxCollider Collider)> shapes = new();

    // A rounded box is a hull of points, which the soft-body overlap test misses; it tests the plain box instead.
    readonly Dictionary<RigidBodyShape, RigidBodyShape> plainBoxes = new();

    BodyRecord(int id, SceneObject owner, Rigidbody? rigidbody, RigidBody body)
    {
        Id = id;
        Owner = owner;
        Rigidbody = rigidbody;
        Body = body;
        body.Tag = this;
        Reporter = this;
        RidesOnBody = owner.Transform.Parent?.SceneObject.GetComponentInParent<Rigidbody>() is { IsKinematic: false };
    }

    public int Id { get; }
    public SceneObject Owner { get; }
    public Rigidbody? Rigidbody { get; }
    public RigidBody Body { get; }
    public Vector3 LocalCenterOfMass { get; private set; }
    public IReadOnlyList<(RigidBodyShape Shape, BoxCollider Collider)> Shapes => shapes;

    /// <summary>The body whose object hears of this body's contacts: itself, or for a section
    /// hinged to another body, that body's reporter.</summary>
    public BodyRecord Reporter { get; set; }

    /// <summary>True when an object above the owner carries a dynamic body, which moves the owner
    /// along whenever it is written.</summary>
    public bool RidesOnBody { get; }

    public bool IsStatic => Rigidbody is null;
    public bool IsKinematic => Rigidbody is { IsKinematic: true };
    public bool IsDynamic => Rigidbody is { IsKinematic: false };
    public bool IsSoft => Rigidbody is { IsKinematic: true, IsSoft: true };

    /// <summary>The collider told to others when this body touches them.</summary>
    public Collider PrimaryCollider => shapes[0].Collider;

    /// <summary>The object's world pose as last written from, or read into, the body.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;

    public Collider ColliderOf(RigidBodyShape shape)
    {
        foreach (var (s, c) in shapes)
            if (s == shape) return c;
        return PrimaryCollider;
    }

    /// <summary>Builds the body for <paramref name="owner"/> from its solid colliders, or returns null when it has none.</summary>
    public static BodyRecord? Create(World world, int id, SceneObject owner, Rigidbody? rigidbody, List<BoxCollider> colliders)
    {
        if (colliders.Count == 0) return null;
        Vector3 ownerScale = owner.Transform.LossyScale;
        Matrix4x4.Invert(owner.Transform.WorldMatrix, out Matrix4x4 toOwner);
        var boxes = new List<(Vector3 Center, Vector3 Size, Quaternion Rotation, BoxCollider Collider)>();
        Quaternion ownerRotation = owner.Transform.Rotation;
        foreach (BoxCollider c in colliders)
        {
            Transform t = c.Transform;
            Vector3 scale = t.LossyScale;
            Vector3 size = Abs(c.Size * scale);
            if (size.X <= 1e-4f || size.Y <= 1e-4f || size.Z <= 1e-4f) continue;
            // Box centre in the owner's unscaled frame, so body space is metres.
            Vector3 centerOwnerLocal = Vector3.Transform(t.TransformPoint(c.Center), toOwner) * ownerScale;
            Quaternion rotation = Quaternion.Normalize(Quaternion.Inverse(ownerRotation) * t.Rotation);
            boxes.Add((centerOwnerLocal, size, rotation, c));
        }
        if (boxes.Count == 0) return null;

        Vector3 com = rigidbody?.CenterOfMass is { } set ? set * ownerScale : VolumeCentre(boxes);
        RigidBody body = world.CreateRigidBody();
        var record = new BodyRecord(id, owner, rigidbody, body) { LocalCenterOfMass = com };
        if (rigidbody is null)
        {
            // The town's pieces sleep from the start: the broad phase then only pairs moving bodies
            // with them, instead of every kerb with the pavement it touches, step after step.
            body.MotionType = MotionType.Static;
            world.ForceSleepIsland(body.Island);
        }
        // Posed before its shapes go in, so each shape enters the broad phase once, where it belongs.
        record.PlaceAtTransform();
        foreach (var box in boxes)
        {
            bool rounded = box.Collider.CornerRadius > 0f;
            RigidBodyShape shape = Placed(rounded ? RoundedBox(box.Size, box.Collider.CornerRadius) : new BoxShape(box.Size.X, box.Size.Y, box.Size.Z), box.Center - com, box.Rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            record.shapes.Add((shape, box.Collider));
            if (rounded) record.plainBoxes[shape] = Placed(new BoxShape(box.Size.X, box.Size.Y, box.Size.Z), box.Center - com, box.Rotation);
        }

        if (rigidbody is null)
        {
            body.MotionType = MotionType.Static;
            body.Friction = record.WorldBounds().Max.Y <= groundTopM ? GroundFriction : WallFriction;
            return record;
        }

        Vector3 inertia = rigidbody.InertiaTensor ?? BoxInertia(boxes, com, rigidbody.Mass);
        body.SetMassInertia(new JSymmetricMatrix(inertia.X, 0, 0, inertia.Y, 0, inertia.Z), rigidbody.Mass);
        body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rigidbody.UseGravity;
        body.Friction = rigidbody.Friction;
        body.Restitution = rigidbody.Restitution;
        record.ApplyDamping(rigidbody);
        body.AllowedMotion = rigidbody.AllowedMotion;
        if (!rigidbody.IsKinematic)
        {
            JVector v = rigidbody.StoredVelocity, w = rigidbody.StoredAngularVelocity;
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        return record;
    }

    public void ApplyDamping(Rigidbody rigidbody)
    {
        // The library damps by a share per step (measured: not per substep); convert our per-second rates.
        const float dt = PhysicsWorld.StepSeconds;
        Body.Damping = (Math.Clamp(rigidbody.LinearDamping * dt, 0f, 1f), Math.Clamp(rigidbody.AngularDamping * dt, 0f, 1f));
    }

    /// <summary>Moves the body to where its object stands now.</summary>
    public void PlaceAtTransform()
    {
        Transform t = Owner.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        JVector p = position + Vector3.Transform(LocalCenterOfMass, rotation);
        JQuaternion q = rotation;
        Body.Position = p;
        Body.Orientation = q;
        SyncedPosition = position;
        SyncedRotation = rotation;
    }

    /// <summary>Where the object's origin and rotation are for the body's current pose.</summary>
    public (Vector3 Position, Quaternion Rotation) ObjectPose()
    {
        Quaternion rotation = Body.Orientation;
        Vector3 com = Body.Position;
        return (com - Vector3.Transform(LocalCenterOfMass, rotation), rotation);
    }

    /// <summary>The union of the shapes' world boxes.</summary>
    public JBoundingBox WorldBounds()
    {
        JBoundingBox box = shapes[0].Shape.WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++)
        {
            JBoundingBox b = shapes[i].Shape.WorldBoundingBox;
            box = new JBoundingBox(JVector.Min(box.Min, b.Min), JVector.Max(box.Max, b.Max));
        }
        return box;
    }

    /// <summary>The shape moved to its place on the body.</summary>
    static RigidBodyShape Placed(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        JVector off = offset;
        if (rotation != Quaternion.Identity) return new TransformedShape(shape, off, JMatrix.CreateFromQuaternion(rotation));
        return offset.LengthSquared() > 1e-12f ? new TransformedShape(shape, off) : shape;
    }

    /// <summary>The shape the soft-body overlap test uses for <paramref name="shape"/> of this body.</summary>
    public RigidBodyShape OverlapShapeFor(RigidBodyShape shape) => plainBoxes.GetValueOrDefault(shape, shape);

    /// <summary>A box whose upright edges are quarter circles of <paramref name="radius"/>, as a hull of points.</summary>
    static RigidBodyShape RoundedBox(Vector3 size, float radius)
    {
        Vector3 h = size / 2f;
        float r = Math.Min(radius, Math.Min(h.X, h.Z) * 0.95f);
        var points = new List<JVector>(4 * cornerPoints * 2);
        foreach ((float sx, float sz) in new[] { (1f, 1f), (-1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            float cx = sx * (h.X - r), cz = sz * (h.Z - r);
            for (int i = 0; i < cornerPoints; i++)
            {
                // Fixed angles from a table-free series keep the shape the same on every machine.
                float a = i * (MathF.PI / 2f) / (cornerPoints - 1);
                (float sin, float cos) = (Sin(a), Sin(MathF.PI / 2f - a));
                float x = cx + sx * r * cos, z = cz + sz * r * sin;
                points.Add(new JVector(x, -h.Y, z));
                points.Add(new JVector(x, h.Y, z));
            }
        }
        return new PointCloudShape(points);
    }

    static float Sin(float x)
    {
        float x2 = x * x;
        return x * (1f - x2 / 6f * (1f - x2 / 20f * (1f - x2 / 42f * (1f - x2 / 72f))));
    }

    static Vector3 VolumeCentre(List<(Vector3 Center, Vector3 Size, Quaternion Rotation, BoxCollider Collider)> boxes)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var b in boxes)
        {
            float v = b.Size.X * b.Size.Y * b.Size.Z;
            sum += b.Center * v;
            total += v;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Solid boxes sharing the mass by volume, moved to the centre of mass (parallel axes).</summary>
    static Vector3 BoxInertia(List<(Vector3 Center, Vector3 Size, Quaternion Rotation, BoxCollider Collider)> boxes, Vector3 com, float mass)
    {
        float total = 0f;
        foreach (var b in boxes) total += b.Size.X * b.Size.Y * b.Size.Z;
        Vector3 inertia = Vector3.Zero;
        foreach (var b in boxes)
        {
            float m = mass * (b.Size.X * b.Size.Y * b.Size.Z) / total;
            Vector3 s = b.Size * b.Size;
            Vector3 d = b.Center - com;
            inertia += new Vector3(
                m / 12f * (s.Y + s.Z) + m * (d.Y * d.Y + d.Z * d.Z),
                m / 12f * (s.X + s.Z) + m * (d.X * d.X + d.Z * d.Z),
                m / 12f * (s.X + s.Y) + m * (d.X * d.X + d.Y * d.Y));
        }
        return inertia;
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
