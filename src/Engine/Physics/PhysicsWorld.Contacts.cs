/*
 * Turns Jitter2's begin and end callbacks, raised per pair of shapes, into one enter and one exit
 * event per pair of colliders. The callbacks only append to _raw; ProcessContacts reads that list
 * in order after the simulation step, keeps touching pairs in _contacts and queues the events. A
 * ContactPair passes from _contacts to its exit event and then, through Recycle, to _freePairs, so
 * it must not be recycled while a queued event still refers to it.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// Contact pairs gathered during the step and turned into begin and end events.
public sealed partial class PhysicsWorld
{
    private struct RawContact
    {
        public bool Begin;
        public ulong Key1, Key2;
        /// <summary>
        /// Lets ProcessContacts tell which side V1 and Normal belong to, as the shape of Key1 need
        /// not sit on this body.
        /// </summary>
        public RigidBody Body1;
        public Vector3 Point, Normal, V1, V2;
    }

    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        /// <summary>
        /// Copied when the pair begins, so its exit still names these bodies after Detach has
        /// cleared a collider's owner.
        /// </summary>
        public Rigidbody? BodyA, BodyB;
        public int Count;
        public readonly Collision ForA = new(), ForB = new();
    }

    // Pairs whose exit has been delivered, kept for later contacts so that contacts allocate nothing.
    private readonly Stack<ContactPair> _freePairs = new();

    private struct TriggerPair
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
    }

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        /// <summary>
        /// Null for trigger events, which have no contact data.
        /// </summary>
        public ContactPair? Pair;
    }

    private void OnBeginCollide(RigidBody self, Arbiter arb)
    {
        if (arb.Body1 != self) return; // raised on both bodies; record it once
        ref var cd = ref arb.Handle.Data;
        var raw = new RawContact { Begin = true, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Body1 = arb.Body1 };
        // Without a first contact point the midpoint of the two bodies stands in, and the normal
        // stays zero.
        if ((cd.UsageMask & ContactData.MaskContact0) != 0)
        {
            raw.Point = (cd.Contact0.RelativePosition1 + arb.Body1.Position).ToNumerics();
            raw.Normal = cd.Contact0.Normal.ToNumerics();
        }
        else raw.Point = ((arb.Body1.Position + arb.Body2.Position) * 0.5f).ToNumerics();
        raw.V1 = PointVelocity(arb.Body1, raw.Point);
        raw.V2 = PointVelocity(arb.Body2, raw.Point);
        _raw.Add(raw);
    }

    private void OnEndCollide(RigidBody self, Arbiter arb)
    {
        if (arb.Body1 != self) return;
        ref var cd = ref arb.Handle.Data;
        _raw.Add(new RawContact { Begin = false, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Body1 = arb.Body1 });
    }

    private static Vector3 PointVelocity(RigidBody b, Vector3 p)
    {
        // A driven body at rest carries a velocity meant only for the broad phase, so it has to
        // count as still here.
        if (b.MotionType == MotionType.Static || b.Tag is Rigidbody { _restsDriven: true }) return Vector3.Zero;
        return b.Velocity.ToNumerics() + Vector3.Cross(b.AngularVelocity.ToNumerics(), p - b.Position.ToNumerics());
    }

    /// <summary>
    /// The smaller id goes in the upper half, so the order does not matter: (7, 3) and (3, 7) both
    /// give 3 &lt;&lt; 32 | 7.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void ProcessContacts()
    {
        for (int i = 0; i < _raw.Count; i++)
        {
            var r = _raw[i];
            // Detach removes shape ids, so a record may name a shape that has left the world
            // since; it is dropped.
            if (!_shapesById.TryGetValue(r.Key1, out var sa) || !_shapesById.TryGetValue(r.Key2, out var sb)) continue;
            var a = ShapeOwner.Of(sa); var b = ShapeOwner.Of(sb);
            if (a == null || b == null) continue;
            if (a == b || a.IsTrigger || b.IsTrigger) continue;
            var normal = r.Normal; // points from Body1 toward Body2
            var va = r.V1; var vb = r.V2;
            // From here on va belongs to a, vb to b, and the normal points from a toward b.
            if (sa.RigidBody != r.Body1) { (va, vb) = (vb, va); normal = -normal; }
            long key = PairKey(a._id, b._id);
            if (r.Begin)
            {
                // Count holds the touching shape pairs. A box meeting two triangles of one mesh
                // counts 1, 2 with a single enter, then 1, 0 with a single exit.
                if (_contacts.TryGetValue(key, out var pair)) { pair.Count++; continue; }
                pair = _freePairs.Count > 0 ? _freePairs.Pop() : new ContactPair();
                pair.A = a; pair.B = b; pair.BodyA = a._owner; pair.BodyB = b._owner; pair.Count = 1;
                // Each side is told about the other. If a moves at 5 along x into a still b, ForA
                // gets normal (-1, 0, 0) and relative velocity (-5, 0, 0), and ForB the opposites.
                Fill(pair.ForA, b, a, b._owner, r.Point, -normal, vb - va);
                Fill(pair.ForB, a, b, a._owner, r.Point, normal, va - vb);
                _contacts.Add(key, pair);
                Queue(EventKind.CollisionEnter, pair);
            }
            else if (_contacts.TryGetValue(key, out var pair) && --pair.Count <= 0)
            {
                // An end whose pair EndContactsBetween has already removed is not found above, so
                // no second exit is queued.
                _contacts.Remove(key);
                Queue(EventKind.CollisionExit, pair);
            }
        }
        _raw.Clear();
    }

    private static void Fill(Collision c, Collider hit, Collider own, Rigidbody? body, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        c.Collider = hit; c.OtherCollider = own; c.Rigidbody = body;
        c.Point = point; c.Normal = normal; c.RelativeVelocity = relativeVelocity;
    }

    private void Queue(EventKind kind, ContactPair p) =>
        _events.Add(new PendingEvent { Kind = kind, A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB, Pair = p });

    /// <summary>Takes back a pair once its exit has been delivered.</summary>
    private void Recycle(ContactPair p)
    {
        // Emptied so that a pooled pair keeps no collider or body alive; whoever still holds ForA
        // or ForB sees them blank.
        p.A = p.B = null!; p.BodyA = p.BodyB = null;
        Fill(p.ForA, null!, null!, null, default, default, default);
        Fill(p.ForB, null!, null!, null, default, default, default);
        _freePairs.Push(p);
    }

    private void Queue(EventKind kind, in TriggerPair p) =>
        _events.Add(new PendingEvent { Kind = kind, A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB });
}
