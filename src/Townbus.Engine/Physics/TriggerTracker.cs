using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Townbus.Engine.Physics;

/// <summary>
/// Trigger volumes and the bodies inside them. After each step every moving body is tested
/// against every volume near it, and a flag per pair remembers who is inside: a body standing
/// still (frozen, parked) stays inside until it really leaves, and a volume or body that goes
/// away lets its pairs go with one exit each.
/// </summary>
internal sealed class TriggerTracker
{
    readonly Dictionary<BoxCollider, TriggerVolume> volumes = new();
    readonly List<TriggerVolume> volumeList = new();
    readonly Dictionary<long, TriggerPair> inside = new();
    readonly PhysicsEventQueue events;

    public TriggerTracker(PhysicsEventQueue events) => this.events = events;

    public bool Contains(BoxCollider collider) => volumes.ContainsKey(collider);

    public void Add(BoxCollider collider)
    {
        if (volumes.ContainsKey(collider)) return;
        var volume = new TriggerVolume(collider);
        volume.Refresh();
        volumes.Add(collider, volume);
        volumeList.Add(volume);
    }

    public void Remove(BoxCollider collider)
    {
        if (volumes.Remove(collider, out TriggerVolume? volume)) volumeList.Remove(volume);
    }

    public void Clear()
    {
        volumes.Clear();
        volumeList.Clear();
        inside.Clear();
    }

    /// <summary>Bodies that left the world, or whose volume did, have left the volume.</summary>
    public void ReleaseStale(Func<Rigidbody, bool> isLive)
    {
        if (inside.Count == 0) return;
        foreach (var (key, pair) in inside.ToArray())
        {
            if (isLive(pair.Body) && volumes.ContainsKey(pair.Volume)) continue;
            inside.Remove(key);
            events.Add(Exit(pair));
        }
    }

    public void Update(IReadOnlyList<BodyRecord> moving)
    {
        if (volumeList.Count == 0) return;
        foreach (TriggerVolume v in volumeList) v.Refresh();
        foreach (BodyRecord r in moving)
        {
            // Volumes answer to the body that leads a jointed pair, not to each section.
            if (r.Reporter != r) continue;
            Rigidbody body = r.Rigidbody!;
            JBoundingBox bounds = r.WorldBounds();
            foreach (TriggerVolume v in volumeList)
            {
                if (v.Owner == body) continue;
                bool overlapping = v.Valid && Overlaps(bounds, v.Bounds) && ShapesOverlap(r, v);
                long key = TriggerPair.Key(body, v.Collider);
                bool wasInside = inside.ContainsKey(key);
                if (overlapping == wasInside) continue;
                var pair = new TriggerPair(body, r.PrimaryCollider, v.Collider);
                if (overlapping)
                {
                    inside.Add(key, pair);
                    events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, null, null, default, default, default, default, body, pair.BodyCollider, v.Collider));
                }
                else
                {
                    inside.Remove(key);
                    events.Add(Exit(pair));
                }
            }
        }
    }

    static PhysicsEvent Exit(TriggerPair pair)
        => new(PhysicsEventKind.TriggerExit, null, null, default, default, default, default, pair.Body, pair.BodyCollider, pair.Volume);

    static bool ShapesOverlap(BodyRecord r, TriggerVolume v)
    {
        JQuaternion bq = r.Body.Orientation;
        JVector bp = r.Body.Position;
        foreach (var (shape, _) in r.Shapes)
            if (NarrowPhase.Overlap(shape, v.Shape, bq, v.Orientation, bp, v.Position)) return true;
        return false;
    }

    public static bool Overlaps(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
