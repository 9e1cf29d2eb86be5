using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// Trigger pairs found after each step by overlap tests, diffed with the previous step.
public sealed partial class PhysicsWorld
{
    /// <summary>Finds every pair of a trigger with another collider (at least one of them on a body) and diffs it
    /// with the previous step. Works for every motion type, including kinematic bodies and static triggers.</summary>
    private void DetectTriggers()
    {
        var next = _triggerPairsNext;
        next.Clear();
        var tree = _world!.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            foreach (var shape in trig._shapes)
            {
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape other) continue;
                    var o = ShapeOwner.Of(other);
                    if (o == null || o == trig) continue;
                    if (trig._owner == null && o._owner == null) continue;
                    if (trig._owner != null && trig._owner == o._owner) continue;
                    long key = PairKey(trig._id, o._id);
                    if (next.ContainsKey(key)) continue;
                    if (other is MeshTriangleShape tri && OffTrianglePlane(shape, tri)) continue;
                    if (!Overlaps(shape, other)) continue;
                    next.Add(key, new TriggerPair { A = trig, B = o, BodyA = trig._owner, BodyB = o._owner });
                }
            }
        }
        _candidates.Clear();
        foreach (var kv in _triggerPairs)
            if (!next.ContainsKey(kv.Key)) Queue(EventKind.TriggerExit, kv.Value);
        foreach (var kv in next)
            if (!_triggerPairs.ContainsKey(kv.Key)) Queue(EventKind.TriggerEnter, kv.Value);
        _triggerPairsNext = _triggerPairs;
        _triggerPairs = next;
    }

    /// <summary>Cheap rejection before the exact test: the convex shape lies wholly on one side of the triangle's plane.</summary>
    private static bool OffTrianglePlane(RigidBodyShape convex, MeshTriangleShape tri)
    {
        tri.GetWorldVertices(out var a, out var b, out var c);
        var n = JVector.Cross(b - a, c - a);
        var body = convex.RigidBody;
        var q = body.Orientation;
        var localN = JVector.ConjugatedTransform(n, q);
        var localNeg = -localN;
        convex.SupportMap(localNeg, out var lowLocal);   // deepest point against the normal
        convex.SupportMap(localN, out var highLocal);
        var low = JVector.Transform(lowLocal, q) + body.Position;
        var high = JVector.Transform(highLocal, q) + body.Position;
        float dl = JVector.Dot(low - a, n), dh = JVector.Dot(high - a, n);
        return dl > 0f || dh < 0f;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Ends every contact and trigger pair of a collider that leaves the world.</summary>
    private void EndPairsOf(Collider c)
    {
        _keyBuffer.Clear();
        foreach (var kv in _contacts) if (kv.Value.A == c || kv.Value.B == c) _keyBuffer.Add(kv.Key);
        foreach (var key in _keyBuffer)
        {
            var p = _contacts[key];
            _contacts.Remove(key);
            Queue(EventKind.CollisionExit, p);
        }
        _keyBuffer.Clear();
        foreach (var kv in _triggerPairs) if (kv.Value.A == c || kv.Value.B == c) _keyBuffer.Add(kv.Key);
        foreach (var key in _keyBuffer)
        {
            var p = _triggerPairs[key];
            _triggerPairs.Remove(key);
            Queue(EventKind.TriggerExit, p);
        }
        _keyBuffer.Clear();
    }
}
