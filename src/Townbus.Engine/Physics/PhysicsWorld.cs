using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;

namespace Townbus.Engine.Physics;

/// <summary>
/// The bodies of one scene, stepped at a fixed rate of game time. Each frame runs as many
/// 1/60 s steps as the frame's game time pays for (at most <see cref="MaxStepsPerFrame"/>), so
/// slowing the time scale slows the world with everything else. The solver runs single-threaded
/// in its repeatable mode: the same inputs give bit-identical poses. Contact and trigger events
/// are delivered after each step, on the game's thread.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public const float StepSeconds = 1f / 60f;
    public const int Substeps = 2;
    public const int MaxStepsPerFrame = 4;

    /// <summary>Two bodies that part and touch again within this many steps made one contact, not two.</summary>
    public const int ContactGraceSteps = 6;

    /// <summary>A kinematic body whose transform jumps further than this in one step is moved there, not swept.</summary>
    const float kinematicTeleportMetres = 5f;

    readonly Scene scene;
    readonly World world;
    readonly Dictionary<SceneObject, BodyRecord> records = new();
    readonly List<BodyRecord> moving = new();
    readonly List<SceneObject> dirty = new();
    readonly HashSet<SceneObject> dirtySet = new();
    readonly List<IPhysicsStepHandler> stepHandlers = new();
    readonly List<HingeJoint> joints = new();
    readonly HashSet<HingeJoint> dirtyJoints = new();
    readonly HashSet<(RigidBody, RigidBody)> joinedPairs = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly PhysicsEventQueue events = new();
    readonly TriggerTracker triggers;
    readonly ContactTracker contacts;
    double accumulator;
    int nextId = 1;
    bool disposed;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Substeps,
            // Sleeping bodies ignore velocities set on them in the step they fall asleep, and the
            // town has few moving bodies: keep them all awake.
            AllowDeactivation = false,
        };
        world.BroadPhaseFilter = new SoftBodyFilter(joinedPairs);
        triggers = new TriggerTracker(events);
        contacts = new ContactTracker(events);
    }

    public Scene Scene => scene;

    /// <summary>Fixed steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Game seconds the world has simulated.</summary>
    public double SimulatedSeconds => StepCount * (double)StepSeconds;

    /// <summary>Bodies in the world, static ones included.</summary>
    public int BodyCount => records.Count;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Runs as many fixed steps as this frame's game time allows and delivers their events.</summary>
    public void Advance(GameClock clock)
    {
        if (disposed) return;
        Flush();
        events.Deliver();
        accumulator += clock.DeltaTime;
        int steps = 0;
        while (accumulator >= StepSeconds - 1e-7 && steps < MaxStepsPerFrame)
        {
            Step();
            accumulator -= StepSeconds;
            steps++;
        }
        // A stalled frame slows the world instead of making it run ever more steps to catch up.
        if (accumulator > StepSeconds) accumulator = StepSeconds;
    }

    /// <summary>Builds the bodies of everything registered so far; called when a scene has loaded,
    /// so the first frame of play does not pay for building the whole town.</summary>
    internal void BuildPending() => Flush();

    /// <summary>Runs exactly one fixed step now, events included.</summary>
    public void Step()
    {
        if (disposed) return;
        Flush();
        FollowTransforms();
        foreach (BodyRecord r in moving) r.Rigidbody!.ApplyPendingForces(StepSeconds);
        for (int i = 0; i < stepHandlers.Count; i++)
        {
            IPhysicsStepHandler handler = stepHandlers[i];
            if (handler is not Component c || c.IsActiveAndEnabled) handler.PhysicsStep(StepSeconds);
        }
        Flush();
        world.Step(StepSeconds, multiThread: false);
        StepCount++;
        contacts.Step = StepCount;
        WriteTransforms();
        triggers.Update(moving);
        contacts.UpdateSoftTouches(world, moving);
        contacts.Expire();
        events.Deliver();
    }

    /// <summary>Calls <paramref name="handler"/> before every step until it is removed.</summary>
    public void AddStepHandler(IPhysicsStepHandler handler)
    {
        if (!stepHandlers.Contains(handler)) stepHandlers.Add(handler);
    }

    public void RemoveStepHandler(IPhysicsStepHandler handler) => stepHandlers.Remove(handler);

    /// <summary>Rebuilds an object's body and volumes from its colliders and pose now, for static
    /// colliders that were moved after they were enabled.</summary>
    public void Refresh(SceneObject obj)
    {
        MarkDirty(obj);
        Flush();
    }

    // Queries ------------------------------------------------------------------------------

    /// <summary>The nearest solid collider along a ray (trigger volumes are never hit).</summary>
    /// <param name="direction">Need not be of unit length.</param>
    /// <param name="filter">Return false to let the ray pass through a collider.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Func<Collider, bool>? filter = null)
    {
        hit = default;
        if (disposed || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        Flush();
        Vector3 dir = Vector3.Normalize(direction);
        JVector o = origin, d = dir;
        bool Accept(IDynamicTreeProxy proxy)
            => proxy is RigidBodyShape s && s.RigidBody?.Tag is BodyRecord r && (filter is null || filter(r.ColliderOf(s)));
        if (!world.DynamicTree.RayCast(o, d, maxDistance, Accept, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyRecord record) return false;
        hit = new RaycastHit(record.ColliderOf(shape), origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Solid colliders overlapping a box (centre, full size, rotation in the world).</summary>
    public List<Collider> OverlapBox(Vector3 center, Vector3 size, Quaternion rotation, Func<Collider, bool>? filter = null)
    {
        var found = new List<Collider>();
        if (disposed || size.X <= 0 || size.Y <= 0 || size.Z <= 0) return found;
        Flush();
        var probe = new BoxShape(size.X, size.Y, size.Z);
        JVector p = center;
        JQuaternion q = rotation;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 h = size / 2f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        JVector min = center - extent, max = center + extent;
        var bounds = new JBoundingBox(min, max);
        candidates.Clear();
        world.DynamicTree.Query(candidates, bounds);
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyRecord r) continue;
            JQuaternion bq = s.RigidBody.Orientation;
            JVector bp = s.RigidBody.Position;
            if (!NarrowPhase.Overlap(s, probe, bq, q, bp, p)) continue;
            Collider c = r.ColliderOf(s);
            if ((filter is null || filter(c)) && !found.Contains(c)) found.Add(c);
        }
        return found;
    }

    // Registration -------------------------------------------------------------------------

    internal void ColliderChanged(Collider collider)
    {
        MarkDirty(collider.SceneObject);
        if (collider.AttachedRigidbody is { } body) MarkDirty(body.SceneObject);
    }

    internal void RigidbodyChanged(Rigidbody body)
    {
        // Colliders below may switch between being static and riding on this body.
        MarkSubtreeDirty(body.SceneObject);
    }

    internal void JointChanged(HingeJoint joint)
    {
        if (disposed) return;
        if (!joints.Contains(joint)) joints.Add(joint);
        dirtyJoints.Add(joint);
    }

    /// <summary>Removes an object's bodies and volumes.</summary>
    internal void Forget(SceneObject obj)
    {
        if (disposed) return;
        if (records.TryGetValue(obj, out BodyRecord? record)) RemoveRecord(record);
        foreach (BoxCollider c in obj.GetComponents<BoxCollider>())
            triggers.Remove(c);
        if (dirtySet.Remove(obj)) dirty.Remove(obj);
        foreach (IPhysicsStepHandler h in stepHandlers.ToArray())
            if (h is Component c && c.SceneObject == obj) stepHandlers.Remove(h);
        foreach (HingeJoint j in joints.Where(j => j.SceneObject == obj).ToArray())
        {
            Disconnect(j);
            joints.Remove(j);
            dirtyJoints.Remove(j);
        }
        dirtyJoints.UnionWith(joints);
        ReconnectJoints();
        ReleaseStalePairs();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (BodyRecord r in records.Values)
            if (r.Rigidbody is { } rb) rb.Record = null;
        records.Clear();
        moving.Clear();
        joints.Clear();
        joinedPairs.Clear();
        triggers.Clear();
        events.Clear();
        stepHandlers.Clear();
        world.Dispose();
    }

    void MarkDirty(SceneObject obj)
    {
        if (disposed || obj.IsDestroyed) return;
        if (dirtySet.Add(obj)) dirty.Add(obj);
    }

    void MarkSubtreeDirty(SceneObject obj)
    {
        MarkDirty(obj);
        foreach (Transform child in obj.Transform.Children)
            MarkSubtreeDirty(child.SceneObject);
    }

    /// <summary>Applies every change of colliders and bodies since the last flush.</summary>
    void Flush()
    {
        if (dirty.Count == 0)
        {
            if (dirtyJoints.Count > 0) ReconnectJoints();
            return;
        }
        SceneObject[] changed = dirty.ToArray();
        dirty.Clear();
        dirtySet.Clear();
        foreach (SceneObject obj in changed)
        {
            if (obj.IsDestroyed) continue;
            RebuildVolumes(obj);
            RebuildBody(obj);
        }
        // A rebuilt body has lost the constraints the library held it by.
        dirtyJoints.UnionWith(joints);
        ReconnectJoints();
        ReleaseStalePairs();
    }

    void RebuildVolumes(SceneObject obj)
    {
        foreach (BoxCollider c in obj.GetComponents<BoxCollider>())
        {
            bool wanted = c.IsTrigger && c.IsActiveAndEnabled;
            if (!wanted)
            {
                triggers.Remove(c);
                continue;
            }
            if (c.PhysicsId == 0) c.PhysicsId = nextId++;
            triggers.Add(c);
        }
    }

    void RebuildBody(SceneObject obj)
    {
        Rigidbody? own = obj.GetComponent<Rigidbody>();
        if (records.TryGetValue(obj, out BodyRecord? old))
        {
            if (old.Rigidbody is { } rb && old.Body.MotionType == MotionType.Dynamic)
                rb.RememberMotion(old.Body.Velocity, old.Body.AngularVelocity);
            RemoveRecord(old);
        }
        if (!obj.ActiveInHierarchy) return;

        Rigidbody? attached = obj.GetComponentInParent<Rigidbody>();
        List<BoxCollider> solids;
        if (attached is null)
        {
            solids = obj.GetComponents<BoxCollider>().Where(c => c.Enabled && !c.IsTrigger).ToList();
        }
        else if (attached == own && own.Enabled)
        {
            solids = obj.GetComponentsInChildren<BoxCollider>()
                .Where(c => c.Enabled && !c.IsTrigger && c.AttachedRigidbody == own)
                .ToList();
        }
        else
        {
            return;   // these colliders ride on a body further up
        }

        BodyRecord? record = BodyRecord.Create(world, nextId++, obj, own is not null && attached == own ? own : null, solids);
        if (record is null) return;
        records.Add(obj, record);
        if (record.Rigidbody is { } body)
        {
            if (body.PhysicsId == 0) body.PhysicsId = nextId++;
            body.Record = record;
            moving.Add(record);
        }
        contacts.Watch(record.Body);
    }

    void ReconnectJoints()
    {
        foreach (HingeJoint joint in joints)
        {
            if (!dirtyJoints.Contains(joint)) continue;
            BodyRecord? connected = joint.ConnectedBody?.Record;
            BodyRecord? own = joint.SceneObject.GetComponent<Rigidbody>()?.Record;
            bool wanted = !joint.SceneObject.IsDestroyed && joint.IsActiveAndEnabled && connected is { IsDynamic: true } && own is { IsDynamic: true } && connected != own;
            if (joint.Record is { } r && wanted && r.IsValid && r.Connected == connected && r.Own == own) continue;
            Disconnect(joint);
            if (!wanted) continue;
            joint.Record = JointRecord.Create(world, joint, connected!, own!);
            own!.Reporter = connected!.Reporter;
            joinedPairs.Add((connected.Body, own.Body));
            joinedPairs.Add((own.Body, connected.Body));
        }
        dirtyJoints.Clear();
    }

    void Disconnect(HingeJoint joint)
    {
        if (joint.Record is not { } r) return;
        r.Remove();
        r.Own.Reporter = r.Own;
        joinedPairs.Remove((r.Connected.Body, r.Own.Body));
        joinedPairs.Remove((r.Own.Body, r.Connected.Body));
        joint.Record = null;
    }

    void RemoveRecord(BodyRecord record)
    {
        records.Remove(record.Owner);
        if (record.Rigidbody is { } rb)
        {
            moving.Remove(record);
            if (rb.Record == record) rb.Record = null;
        }
        world.Remove(record.Body);
        contacts.Forget(record);
    }

    void ReleaseStalePairs() => triggers.ReleaseStale(body => body.Record is { } r && records.ContainsKey(r.Owner));

    // The step -----------------------------------------------------------------------------

    /// <summary>Kinematic bodies go where their transforms are; dynamic bodies whose transform the
    /// game moved jump there.</summary>
    void FollowTransforms()
    {
        foreach (BodyRecord r in moving)
        {
            Transform t = r.Owner.Transform;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            if (!IsFinite(position) || !IsFinite(rotation))
            {
                // A broken pose must never reach the solver: keep the body where it was.
                (t.Position, t.Rotation) = r.ObjectPose();
                r.SyncedPosition = t.Position;
                r.SyncedRotation = t.Rotation;
                continue;
            }
            if (r.IsDynamic)
            {
                if (position != r.SyncedPosition || rotation != r.SyncedRotation) r.PlaceAtTransform();
                continue;
            }
            Vector3 target = position + Vector3.Transform(r.LocalCenterOfMass, rotation);
            Vector3 current = r.Body.Position;
            Vector3 delta = target - current;
            if (delta.Length() > kinematicTeleportMetres)
            {
                r.PlaceAtTransform();
                r.Body.Velocity = JVector.Zero;
            }
            else
            {
                JVector v = delta / StepSeconds;
                r.Body.Velocity = v;
                if (rotation != r.SyncedRotation)
                {
                    JQuaternion q = rotation;
                    r.Body.Orientation = q;
                }
            }
            r.SyncedPosition = position;
            r.SyncedRotation = rotation;
        }
    }

    /// <summary>Dynamic objects take their bodies' poses; a body riding under another's object
    /// takes its pose after that one, which moved it along.</summary>
    void WriteTransforms()
    {
        WriteTransforms(ridingOnBody: false);
        WriteTransforms(ridingOnBody: true);
    }

    void WriteTransforms(bool ridingOnBody)
    {
        foreach (BodyRecord r in moving)
        {
            if (!r.IsDynamic || r.RidesOnBody != ridingOnBody) continue;
            (Vector3 position, Quaternion rotation) = r.ObjectPose();
            Transform t = r.Owner.Transform;
            t.Position = position;
            t.Rotation = rotation;
            r.SyncedPosition = t.Position;
            r.SyncedRotation = t.Rotation;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Keeps soft bodies out of the solver (they overlap, and their touches are reported separately), and pairs of static bodies.</summary>
    sealed class SoftBodyFilter(HashSet<(RigidBody, RigidBody)> joinedPairs) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            BodyRecord? a = (proxyA as RigidBodyShape)?.RigidBody?.Tag as BodyRecord;
            BodyRecord? b = (proxyB as RigidBodyShape)?.RigidBody?.Tag as BodyRecord;
            if (a is { IsSoft: true } || b is { IsSoft: true }) return false;
            // Two sections of one jointed body overlap at the joint by design.
            if (a is not null && b is not null && joinedPairs.Contains((a.Body, b.Body))) return false;
            // Touching pieces of the town never push each other.
            return !(a is { IsStatic: true } && b is { IsStatic: true });
        }
    }
}
