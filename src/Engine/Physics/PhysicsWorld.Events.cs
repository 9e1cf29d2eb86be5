/*
 * Hands queued events to the components on both sides, in the order they were queued. Deliver
 * gathers the receivers for one side from the collider's object and its body's object, then calls
 * them one by one. Both methods share the _events and _receivers lists.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// Delivery of the queued trigger and contact events to components, after the step.
public sealed partial class PhysicsWorld
{
    /// <summary>Delivers the trigger and contact callbacks gathered since the last delivery.</summary>
    internal void DeliverEvents()
    {
        // Callbacks may disable colliders, which queues further exits; those are delivered in this pass too.
        for (int i = 0; i < _events.Count; i++)
        {
            // Copied out because callbacks can grow the list.
            var e = _events[i];
            Deliver(e.Kind, e.A, e.BodyA, e.B, e.Pair?.ForA);
            Deliver(e.Kind, e.B, e.BodyB, e.A, e.Pair?.ForB);
            // Recycling must follow both deliveries, since it blanks the Collision objects the
            // callbacks read.
            if (e.Kind == EventKind.CollisionExit) Recycle(e.Pair!);
        }
        _events.Clear();
    }

    private void Deliver(EventKind kind, Collider self, Rigidbody? body, Collider other, Collision? collision)
    {
        // Working from a copy lets a callback add or remove components without upsetting the loop.
        _receivers.Clear();
        var comps = self.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        // When both are on one object, adding it again would call each component twice.
        if (body != null && body.GameObject != self.GameObject)
        {
            comps = body.GameObject.Components;
            for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        }
        int n = _receivers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _receivers[i];
            // Checked just before the call, so a component disabled by an earlier receiver is
            // skipped.
            if (!c.IsActiveAndEnabled || c is Collider || c is Rigidbody) continue;
            try
            {
                // An exception is logged per component, and the remaining receivers still get the
                // event.
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.CallOnTriggerEnter(other); break;
                    case EventKind.TriggerExit: c.CallOnTriggerExit(other); break;
                    case EventKind.CollisionEnter: c.CallOnCollisionEnter(collision!); break;
                    case EventKind.CollisionExit: c.CallOnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) { _runtime.Log.Exception(ex, $"{kind} of {c}"); }
        }
        _receivers.Clear();
    }
}
