using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Townbus.Engine.Physics;

/// <summary>
/// Turns the solver's contact reports into one collision per meeting of two bodies: several
/// touching shapes, or parting and touching again within <see cref="PhysicsWorld.ContactGraceSteps"/>,
/// count as one. Soft bodies never reach the solver; their overlaps are found here after each step.
/// </summary>
internal sealed class ContactTracker
{
    readonly Dictionary<long, ContactPair> contacts = new();
    readonly List<long> parted = new();
    readonly Dictionary<long, long> softTouches = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly PhysicsEventQueue events;

    public ContactTracker(PhysicsEventQueue events) => this.events = events;

    /// <summary>Steps run so far, stamped on contacts that end.</summary>
    public long Step { get; set; }

    public void Watch(RigidBody body)
    {
        body.BeginCollide += arbiter => OnBegin(body, arbiter);
        body.EndCollide += arbiter => OnEnd(body, arbiter);
    }

    /// <summary>The library tells no one that a removed body's contacts ended: forget them here.</summary>
    public void Forget(BodyRecord record)
    {
        foreach (long key in contacts.Keys.Where(k => Involves(k, record.Id)).ToArray())
            contacts.Remove(key);
        foreach (long key in softTouches.Keys.Where(k => Involves(k, record.Id)).ToArray())
            softTouches.Remove(key);
    }

    void OnBegin(RigidBody self, Arbiter arbiter)
    {
        // Both bodies hear of every pair: take it from the first one only.
        if (arbiter.Body1 != self) return;
        if (arbiter.Body1.Tag is not BodyRecord a || arbiter.Body2.Tag is not BodyRecord b) return;
        // Sections of one jointed body meet others as that body.
        long key = ContactPair.Key(a.Reporter.Id, b.Reporter.Id);
        if (contacts.TryGetValue(key, out ContactPair? pair))
        {
            pair.Touching++;
            return;   // still touching through another shape, or touching again within the grace
        }
        contacts.Add(key, new ContactPair { Touching = 1 });

        Vector3 point = ((Vector3)a.Body.Position + (Vector3)b.Body.Position) / 2f;
        Vector3 normal = Vector3.Zero;
        ref ContactData data = ref arbiter.Handle.Data;
        if ((data.UsageMask & 1u) != 0)
        {
            point = (Vector3)a.Body.Position + (Vector3)data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
        }
        // Velocities read now are still those from before the solver pushes the bodies apart.
        events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, a.Reporter, b.Reporter, a.Body.Velocity, b.Body.Velocity, point, normal, null, null, null));
    }

    void OnEnd(RigidBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self) return;
        if (arbiter.Body1.Tag is not BodyRecord a || arbiter.Body2.Tag is not BodyRecord b) return;
        long key = ContactPair.Key(a.Reporter.Id, b.Reporter.Id);
        if (!contacts.TryGetValue(key, out ContactPair? pair)) return;
        pair.Touching = Math.Max(0, pair.Touching - 1);
        if (pair.Touching > 0) return;
        pair.EndedStep = Step;
        parted.Add(key);
    }

    /// <summary>Pairs apart for longer than the grace have ended for good.</summary>
    public void Expire()
    {
        for (int i = parted.Count - 1; i >= 0; i--)
        {
            if (contacts.TryGetValue(parted[i], out ContactPair? pair))
            {
                if (pair.Touching == 0 && Step - pair.EndedStep <= PhysicsWorld.ContactGraceSteps) continue;
                if (pair.Touching == 0) contacts.Remove(parted[i]);
            }
            parted.RemoveAt(i);
        }
        if (softTouches.Count == 0) return;
        foreach (var (key, seen) in softTouches.ToArray())
            if (Step - seen > PhysicsWorld.ContactGraceSteps) softTouches.Remove(key);
    }

    /// <summary>Finds what each soft body overlaps now; a new overlap is a collision.</summary>
    public void UpdateSoftTouches(World world, IReadOnlyList<BodyRecord> moving)
    {
        foreach (BodyRecord soft in moving)
        {
            if (!soft.IsSoft) continue;
            candidates.Clear();
            JBoundingBox bounds = soft.WorldBounds();
            world.DynamicTree.Query(candidates, bounds);
            foreach (IDynamicTreeProxy proxy in candidates)
            {
                if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyRecord other) continue;
                if (other == soft || other.IsStatic || other.IsSoft) continue;
                long key = ContactPair.Key(soft.Id, other.Reporter.Id);
                if (softTouches.TryGetValue(key, out long seen) && seen == Step) continue;
                if (!Overlap(soft, other.OverlapShapeFor(shape), shape.RigidBody)) continue;
                bool fresh = !softTouches.ContainsKey(key);
                softTouches[key] = Step;
                if (!fresh) continue;
                Vector3 from = soft.Body.Position, to = other.Body.Position;
                Vector3 normal = (to - from).LengthSquared() > 1e-8f ? Vector3.Normalize(to - from) : Vector3.Zero;
                events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, soft, other.Reporter,
                    soft.Body.Velocity, other.Body.Velocity, (from + to) / 2f, normal, null, null, null));
            }
        }
    }

    static bool Overlap(BodyRecord soft, RigidBodyShape other, RigidBody otherBody)
    {
        JQuaternion oq = otherBody.Orientation;
        JVector op = otherBody.Position;
        JQuaternion sq = soft.Body.Orientation;
        JVector sp = soft.Body.Position;
        foreach (var (shape, _) in soft.Shapes)
            if (NarrowPhase.Overlap(shape, other, sq, oq, sp, op)) return true;
        return false;
    }

    static bool Involves(long key, int id) => (int)(key >> 32) == id || (int)key == id;
}
