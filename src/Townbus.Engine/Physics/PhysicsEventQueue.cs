/*
 * Buffers events in the order the trackers add them, so that handlers run only once the solver has
 * finished and the new poses are written. PhysicsWorld calls Deliver at the end of each step, and
 * Advance also calls it before stepping. Each event is then told to both sides, component by
 * component.
 */
using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Physics;

/// <summary>Contact and trigger changes found during a step, handed to the objects' components after it.</summary>
internal sealed class PhysicsEventQueue
{
    readonly List<PhysicsEvent> pending = new();
    bool delivering;

    public void Add(PhysicsEvent e) => pending.Add(e);

    /// <summary>
    /// Called from a handler, this also ends the delivery loop, which reads the count afresh on
    /// each pass.
    /// </summary>
    public void Clear() => pending.Clear();

    public void Deliver()
    {
        // A handler that steps the world gets back here; the outer loop delivers whatever that
        // step added.
        if (delivering || pending.Count == 0) return;
        delivering = true;
        try
        {
            // Handlers may cause further events (a volume they hide): those join the end of the queue.
            for (int i = 0; i < pending.Count; i++) Deliver(pending[i]);
            pending.Clear();
        }
        finally
        {
            delivering = false;
        }
    }

    static void Deliver(PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case PhysicsEventKind.CollisionEnter:
                BodyRecord a = e.First!, b = e.Second!;
                Vector3 va = a.IsStatic ? Vector3.Zero : e.FirstVelocity;
                Vector3 vb = b.IsStatic ? Vector3.Zero : e.SecondVelocity;
                Send(a.Owner, c => c.RaiseCollisionEnter(new Collision(b.PrimaryCollider, va, e.Point, vb, e.Normal)));
                // The second body gets the mirrored view: velocities swapped, normal reversed to
                // point at the first.
                Send(b.Owner, c => c.RaiseCollisionEnter(new Collision(a.PrimaryCollider, vb, e.Point, va, -e.Normal)));
                break;
            case PhysicsEventKind.TriggerEnter:
                Send(e.Body!.SceneObject, c => c.RaiseTriggerEnter(e.Volume!));
                Send(e.Volume!.SceneObject, c => c.RaiseTriggerEnter(e.BodyCollider!));
                break;
            case PhysicsEventKind.TriggerExit:
                Send(e.Body!.SceneObject, c => c.RaiseTriggerExit(e.Volume!));
                Send(e.Volume!.SceneObject, c => c.RaiseTriggerExit(e.BodyCollider!));
                break;
        }
    }

    static void Send(SceneObject target, Action<Component> raise)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        // The copy lets handlers add or remove components meanwhile.
        foreach (Component c in target.Components.ToArray())
            if (c.IsActiveAndEnabled) raise(c);
    }
}
