using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.DataStructures;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// Trigger pairs found after each step by overlap tests, diffed with the previous step.
public sealed partial class PhysicsWorld
{
    /// <summary>One shape of a body, with its box for the static-trigger sweep.</summary>
    private struct BodyShapeEntry
    {
        public float Lo, Hi;
        public JBoundingBox Box, Raw; // grown by the margin, and as the broad phase holds it
        public RigidBodyShape Shape;
        public Collider Owner;
    }

    private BodyShapeEntry[] _bodyShapes = new BodyShapeEntry[64];
    private int _bodyShapeCount;

    // Boxes of body shapes are grown by this much, so that a pose rounded differently from the one the box was
    // computed for can never drop a real overlap; the exact test decides.
    private const float TriggerBoxMargin = 0.05f;

    /// <summary>Finds every pair of a trigger with another collider (at least one of them on a body) and diffs it
    /// with the previous step. Works for every motion type, including kinematic bodies and static triggers.
    /// Triggers on bodies query the broad-phase tree; static triggers can only pair with bodies, so they are
    /// swept against the bodies' shapes sorted along one axis instead of meeting the road's triangles.</summary>
    private void DetectTriggers()
    {
        var next = _triggerPairsNext;
        next.Clear();
        var tree = _world!.DynamicTree;
        int axis = -1;
        float maxLen = 0f;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            if (trig._owner == null)
            {
                if (axis < 0) axis = GatherBodyShapes(out maxLen);
                foreach (var shape in trig._shapes)
                    SweepStaticTrigger(trig, shape, axis, maxLen, next);
                continue;
            }
            if (axis < 0) axis = GatherBodyShapes(out maxLen);
            foreach (var shape in trig._shapes)
            {
                if (TrySoleTrigger(trig, shape, maxLen, axis, next) || TryDirectTrigger(trig, shape, maxLen, axis, next)) continue;
                var box = shape.WorldBoundingBox;
                _qTrig = trig; _qTrigShape = shape; _qNext = next; _qPaired = null;
                var sink = new TriggerSink(this);
                tree.Query(ref sink, box);
            }
        }
        _qTrig = null; _qTrigShape = null; _qNext = null; _qPaired = null;
        for (int i = 0; i < _bodyShapeCount; i++) { _bodyShapes[i].Shape = null!; _bodyShapes[i].Owner = null!; }
        _bodyShapeCount = 0;
        _orderCount = 0;
        foreach (var kv in _triggerPairs)
            if (!next.ContainsKey(kv.Key)) Queue(EventKind.TriggerExit, kv.Value);
        foreach (var kv in next)
            if (!_triggerPairs.ContainsKey(kv.Key)) Queue(EventKind.TriggerEnter, kv.Value);
        _triggerPairsNext = _triggerPairs;
        _triggerPairs = next;
    }

    // The body trigger being queried: candidates arrive in the tree's own query order, straight from its walk.
    private Collider? _qTrig;
    private RigidBodyShape? _qTrigShape;
    private Dictionary<long, TriggerPair>? _qNext;
    private Collider? _qPaired;

    private readonly struct TriggerSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsWorld _world;
        public TriggerSink(PhysicsWorld world) => _world = world;
        public void Add(in IDynamicTreeProxy item) => _world.TriggerCandidate(item);
    }

    private void TriggerCandidate(IDynamicTreeProxy candidate)
    {
        var trig = _qTrig!;
        Collider? o;
        MeshTriangleShape? tri = candidate as MeshTriangleShape;
        if (tri != null) o = tri.Owner;
        else if (candidate is IColliderShape cs) o = cs.Owner;
        else return;
        // A mesh's triangles come in runs: once its collider is paired, the rest of the run is skipped.
        if (o == _qPaired || o == trig || trig._owner == o._owner) return;
        if (!Collider.PairWanted(trig, o)) { _qPaired = o; return; }
        var next = _qNext!;
        long key = PairKey(trig._id, o._id);
        if (next.ContainsKey(key)) { _qPaired = o; return; }
        var shape = _qTrigShape!;
        var other = (RigidBodyShape)candidate;
        if (tri != null && OffTrianglePlane(shape, tri)) return;
        if (!Overlaps(shape, other)) return;
        next.Add(key, new TriggerPair { A = trig, B = o, BodyA = trig._owner, BodyB = o._owner });
        _qPaired = o;
        if (tri != null && shape is IColliderShape own) { own.LastTriangle = tri; own.LastTriangleGeneration = _staticGeneration; }
    }

    /// <summary>Collects the shapes of every body with their boxes and orders them along the axis over which the
    /// bodies spread most across the ground (an index sort: moving the entries themselves costs more than the whole sweep). Returns
    /// that axis; <paramref name="maxLen"/> is the longest box along it among the ordered ones. Boxes much longer
    /// than a car (long sensors, stop walls) go to a short list that every static trigger checks, so that they do
    /// not widen every trigger's scan of the ordered ones.</summary>
    private int GatherBodyShapes(out float maxLen)
    {
        int n = 0;
        var min = new JVector(float.MaxValue); var max = new JVector(float.MinValue);
        var pad = new JVector(TriggerBoxMargin);
        for (int b = 0; b < _bodies.Count; b++)
        {
            var cols = _bodies[b]._colliders;
            for (int c = 0; c < cols.Count; c++)
            {
                var col = cols[c];
                for (int s = 0; s < col._shapes.Count; s++)
                {
                    if (n == _bodyShapes.Length) Array.Resize(ref _bodyShapes, n * 2);
                    var raw = col._shapes[s].WorldBoundingBox;
                    var box = raw;
                    box.Min -= pad; box.Max += pad;
                    ref var e = ref _bodyShapes[n++];
                    e.Box = box; e.Raw = raw; e.Shape = col._shapes[s]; e.Owner = col;
                    var size0 = box.Max - box.Min;
                    if (size0.X <= LongBox && size0.Y <= LongBox && size0.Z <= LongBox)
                    {
                        min = JVector.Min(min, box.Min); max = JVector.Max(max, box.Max);
                    }
                }
            }
        }
        _bodyShapeCount = n;
        // Across or along the road, never up: one body fallen far below (off the road, into a pit) would make height
        // the widest spread while every car on the road shares the same few metres of it.
        var size = max - min;
        int axis = size.X >= size.Z ? 0 : 2;
        if (_orderLo.Length < n) { _orderLo = new float[_bodyShapes.Length]; _order = new int[_bodyShapes.Length]; }
        int m = 0;
        _longShapes.Clear();
        maxLen = 0f;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref _bodyShapes[i];
            e.Lo = Axis(e.Box.Min, axis); e.Hi = Axis(e.Box.Max, axis);
            if (e.Hi - e.Lo > LongBox) { _longShapes.Add(i); continue; }
            maxLen = MathF.Max(maxLen, e.Hi - e.Lo);
            _orderLo[m] = e.Lo; _order[m] = i; m++;
        }
        _orderCount = m;
        Array.Sort(_orderLo, _order, 0, m);
        _bodySpanLo = float.MaxValue; _bodySpanHi = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            _bodySpanLo = MathF.Min(_bodySpanLo, _bodyShapes[i].Lo);
            _bodySpanHi = MathF.Max(_bodySpanHi, _bodyShapes[i].Hi);
        }
        return axis;
    }

    // Boxes longer than this along any axis are kept out of the ordered run (cars and their sensors are shorter).
    private const float LongBox = 16f;
    // Where the body shapes lie along the ordering axis, all of them together.
    private float _bodySpanLo, _bodySpanHi;
    private float[] _orderLo = new float[64];
    private int[] _order = new int[64];
    private int _orderCount;
    private readonly List<int> _longShapes = new();

    private static float Axis(in JVector v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Pairs one shape of a static trigger with every body shape whose box meets it.</summary>
    private void SweepStaticTrigger(Collider trig, RigidBodyShape shape, int axis, float maxLen, Dictionary<long, TriggerPair> next)
    {
        var box = shape.WorldBoundingBox;
        float lo = Axis(box.Min, axis), hi = Axis(box.Max, axis);
        // Most of a level's static triggers (pickups, gates) lie far from every body.
        if (hi < _bodySpanLo || lo > _bodySpanHi) return;
        // First entry that can reach the trigger: its start is no farther back than the longest box.
        int count = _orderCount;
        int first = FirstNotUnder(_orderLo, count, lo - maxLen);
        _sweepHits.Clear();
        for (int k = first; k < count; k++)
        {
            if (_orderLo[k] > hi) break;
            SweepEntry(trig, shape, in box, lo, _order[k], next);
        }
        for (int k = 0; k < _longShapes.Count; k++) SweepEntry(trig, shape, in box, lo, _longShapes[k], next);
        if (_sweepHits.Count == 0) return;
        // Pairs are entered in the order a query of the broad-phase tree would have met the shapes, so that the
        // callbacks of one step keep the order they always had.
        var nodes = _world!.DynamicTree.Nodes;
        for (int i = 1; i < _sweepHits.Count; i++)
        {
            int h = _sweepHits[i], j = i - 1;
            while (j >= 0 && TreeQueryOrder(nodes, ((IDynamicTreeProxy)_bodyShapes[h].Shape).NodePtr, ((IDynamicTreeProxy)_bodyShapes[_sweepHits[j]].Shape).NodePtr) < 0)
            {
                _sweepHits[j + 1] = _sweepHits[j];
                j--;
            }
            _sweepHits[j + 1] = h;
        }
        foreach (int k in _sweepHits)
        {
            var o = _bodyShapes[k].Owner;
            next.TryAdd(PairKey(trig._id, o._id), new TriggerPair { A = trig, B = o, BodyA = null, BodyB = o._owner });
        }
        _sweepHits.Clear();
    }

    private readonly List<int> _sweepHits = new();

    private void SweepEntry(Collider trig, RigidBodyShape shape, in JBoundingBox box, float lo, int index, Dictionary<long, TriggerPair> next)
    {
        ref var e = ref _bodyShapes[index];
        if (e.Hi < lo) return;
        if (e.Box.Max.X < box.Min.X || e.Box.Min.X > box.Max.X ||
            e.Box.Max.Y < box.Min.Y || e.Box.Min.Y > box.Max.Y ||
            e.Box.Max.Z < box.Min.Z || e.Box.Min.Z > box.Max.Z) return;
        var o = e.Owner;
        if (o == trig || !Collider.PairWanted(trig, o)) return;
        if (next.ContainsKey(PairKey(trig._id, o._id))) return;
        if (!Overlaps(shape, e.Shape)) return;
        _sweepHits.Add(index);
    }

    /// <summary>Negative when a box query of the tree reaches leaf <paramref name="a"/> before leaf <paramref name="b"/>:
    /// the query walks depth first and takes a node's right child before its left one.</summary>
    private static int TreeQueryOrder(ReadOnlySpan<DynamicTree.Node> nodes, int a, int b)
    {
        if (a == b) return 0;
        int da = Depth(nodes, a), db = Depth(nodes, b);
        int ca = a, cb = b;
        while (da > db) { ca = nodes[ca].Parent; da--; }
        while (db > da) { cb = nodes[cb].Parent; db--; }
        if (ca == cb) return 0; // one lies under the other: not two leaves
        while (nodes[ca].Parent != nodes[cb].Parent) { ca = nodes[ca].Parent; cb = nodes[cb].Parent; }
        return nodes[nodes[ca].Parent].Right == ca ? -1 : 1;
    }

    private static int Depth(ReadOnlySpan<DynamicTree.Node> nodes, int n)
    {
        int d = 0;
        while (nodes[n].Parent != DynamicTree.NullNode) { n = nodes[n].Parent; d++; }
        return d;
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
        if (BoxOverlap.TryPlace(a, out var boxA) && BoxOverlap.TryPlace(b, out var boxB)) return BoxOverlap.Test(in boxA, in boxB);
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
