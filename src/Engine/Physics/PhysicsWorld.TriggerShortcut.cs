using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexa.Engine;

// A body trigger that can meet at most one other collider is settled without walking the broad-phase tree:
// that pair then stands alone in the trigger's share of the step's pairs, so the order in which the tree would
// have met the shapes does not matter, only whether one of them overlaps.
public sealed partial class PhysicsWorld
{
    // The bounds of every static collider (all its shapes), ordered along one axis; long ones kept apart.
    private bool _staticBoundsDirty = true;
    private int _staticGeneration;
    private JBoundingBox[] _sbBox = new JBoundingBox[64];
    private Collider[] _sbOwner = new Collider[64];
    private float[] _sbLo = new float[64];
    private int[] _sbOrder = new int[64];
    private int _sbCount, _sbOrdered, _sbAxis;
    private float _sbMaxLen;
    private readonly List<int> _sbLong = new();
    private const float LongStatic = 32f;

    private Collider? _soleOther;
    private bool _soleBody;

    /// <summary>Static shapes were added, removed, moved or resized.</summary>
    private void StaticsChanged()
    {
        _staticBoundsDirty = true;
        _staticGeneration++;
    }

    private void BuildStaticBounds()
    {
        _staticBoundsDirty = false;
        int n = _statics.Count;
        if (_sbBox.Length < n)
        {
            int size = Math.Max(n, _sbBox.Length * 2);
            _sbBox = new JBoundingBox[size]; _sbOwner = new Collider[size]; _sbLo = new float[size]; _sbOrder = new int[size];
        }
        var min = new JVector(float.MaxValue); var max = new JVector(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var c = _statics[i];
            var box = c._shapes[0].WorldBoundingBox;
            for (int s = 1; s < c._shapes.Count; s++)
            {
                var b = c._shapes[s].WorldBoundingBox;
                box.Min = JVector.Min(box.Min, b.Min); box.Max = JVector.Max(box.Max, b.Max);
            }
            _sbBox[i] = box; _sbOwner[i] = c;
            var centre = (box.Min + box.Max) * 0.5f;
            min = JVector.Min(min, centre); max = JVector.Max(max, centre);
        }
        for (int i = n; i < _sbOwner.Length && _sbOwner[i] != null; i++) _sbOwner[i] = null!;
        _sbCount = n;
        var spread = max - min;
        _sbAxis = spread.X >= spread.Z ? 0 : 2;
        _sbLong.Clear();
        _sbMaxLen = 0f;
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            float lo = Axis(_sbBox[i].Min, _sbAxis), len = Axis(_sbBox[i].Max, _sbAxis) - lo;
            if (len > LongStatic) { _sbLong.Add(i); continue; }
            _sbMaxLen = MathF.Max(_sbMaxLen, len);
            _sbLo[m] = lo; _sbOrder[m] = i; m++;
        }
        _sbOrdered = m;
        Array.Sort(_sbLo, _sbOrder, 0, m);
    }

    /// <summary>Settles one shape of a body trigger when no more than one other collider is in reach; false when
    /// the tree must be walked (two or more colliders in reach, or a mesh whose last overlapping triangle no
    /// longer overlaps).</summary>
    private bool TrySoleTrigger(Collider trig, RigidBodyShape shape, float maxLen, int axis, Dictionary<long, TriggerPair> next)
    {
        var box = shape.WorldBoundingBox;
        _soleOther = null;
        bool sole = SoleStatic(trig, in box) && SoleBody(trig, in box, maxLen, axis);
        var other = _soleOther;
        _soleOther = null;
        if (!sole) { return false; }
        if (other == null) return true; // nothing in reach
        long key = PairKey(trig._id, other._id);
        if (next.ContainsKey(key)) return true;
        if (other is MeshCollider)
        {
            // The triangle that overlapped last time usually still does; if not, the tree finds the others.
            if (shape is not IColliderShape cs || cs.LastTriangle is not { } tri || cs.LastTriangleGeneration != _staticGeneration
                || tri.Owner != other) return false;
            var tb = tri.WorldBoundingBox;
            if (JBoundingBox.Disjoint(tb, box) || OffTrianglePlane(shape, tri) || !Overlaps(shape, tri)) return false;
            next.Add(key, new TriggerPair { A = trig, B = other, BodyA = trig._owner, BodyB = other._owner });
            return true;
        }
        for (int s = 0; s < other._shapes.Count; s++)
        {
            var os = other._shapes[s];
            var ob = os.WorldBoundingBox;
            if (JBoundingBox.Disjoint(ob, box) || !Overlaps(shape, os)) continue;
            next.Add(key, new TriggerPair { A = trig, B = other, BodyA = trig._owner, BodyB = other._owner });
            break;
        }
        return true;
    }

    private readonly List<Collider> _staticsInReach = new();

    /// <summary>Pairs one shape of a body trigger with every collider it overlaps, found from the ordered static bounds
    /// and body shapes rather than by walking the broad-phase tree (which holds every road triangle). False, with
    /// nothing paired, when a mesh collider the trigger reacts to is in reach: its triangles are found in the tree.</summary>
    private bool TryDirectTrigger(Collider trig, RigidBodyShape shape, float maxLen, int axis, Dictionary<long, TriggerPair> next)
    {
        var box = shape.WorldBoundingBox;
        if (_staticBoundsDirty) BuildStaticBounds();
        var found = _staticsInReach;
        found.Clear();
        for (int k = 0; k < _sbLong.Count; k++)
            if (!StaticInReach(trig, in box, _sbLong[k], found)) { found.Clear(); return false; }
        float lo = Axis(box.Min, _sbAxis), hi = Axis(box.Max, _sbAxis);
        int first = FirstNotUnder(_sbLo, _sbOrdered, lo - _sbMaxLen);
        for (int k = first; k < _sbOrdered && _sbLo[k] <= hi; k++)
            if (!StaticInReach(trig, in box, _sbOrder[k], found)) { found.Clear(); return false; }

        foreach (var o in found)
        {
            long key = PairKey(trig._id, o._id);
            if (next.ContainsKey(key)) continue;
            for (int s = 0; s < o._shapes.Count; s++)
            {
                var os = o._shapes[s];
                if (JBoundingBox.Disjoint(os.WorldBoundingBox, box) || !Overlaps(shape, os)) continue;
                next.Add(key, new TriggerPair { A = trig, B = o, BodyA = trig._owner, BodyB = null });
                break;
            }
        }
        found.Clear();

        lo = Axis(box.Min, axis); hi = Axis(box.Max, axis);
        first = FirstNotUnder(_orderLo, _orderCount, lo - maxLen - 2f * TriggerBoxMargin);
        for (int k = first; k < _orderCount && _orderLo[k] <= hi + TriggerBoxMargin; k++) PairWithBodyShape(trig, shape, in box, _order[k], next);
        for (int k = 0; k < _longShapes.Count; k++) PairWithBodyShape(trig, shape, in box, _longShapes[k], next);
        return true;
    }

    /// <summary>Notes a static collider whose bounds meet the box; false for a mesh the trigger reacts to.</summary>
    private bool StaticInReach(Collider trig, in JBoundingBox box, int index, List<Collider> found)
    {
        var o = _sbOwner[index];
        if (o == trig || JBoundingBox.Disjoint(_sbBox[index], box) || !Collider.PairWanted(trig, o)) return true;
        if (o is MeshCollider) return false;
        found.Add(o);
        return true;
    }

    private void PairWithBodyShape(Collider trig, RigidBodyShape shape, in JBoundingBox box, int index, Dictionary<long, TriggerPair> next)
    {
        ref var e = ref _bodyShapes[index];
        if (JBoundingBox.Disjoint(e.Raw, box)) return;
        var o = e.Owner;
        if (o == trig || trig._owner == o._owner || !Collider.PairWanted(trig, o)) return;
        long key = PairKey(trig._id, o._id);
        if (next.ContainsKey(key) || !Overlaps(shape, e.Shape)) return;
        next.Add(key, new TriggerPair { A = trig, B = o, BodyA = trig._owner, BodyB = o._owner });
    }

    /// <summary>Notes <paramref name="o"/> as the one collider in reach; false once a second one turns up.</summary>
    private bool Sole(Collider o)
    {
        if (_soleOther == null) { _soleOther = o; return true; }
        return _soleOther == o;
    }

    private bool SoleStatic(Collider trig, in JBoundingBox box)
    {
        if (_staticBoundsDirty) BuildStaticBounds();
        for (int k = 0; k < _sbLong.Count; k++)
        {
            int i = _sbLong[k];
            if (!JBoundingBox.Disjoint(_sbBox[i], box) && Collider.PairWanted(trig, _sbOwner[i]) && !Sole(_sbOwner[i])) return false;
        }
        float lo = Axis(box.Min, _sbAxis), hi = Axis(box.Max, _sbAxis);
        int first = FirstNotUnder(_sbLo, _sbOrdered, lo - _sbMaxLen);
        for (int k = first; k < _sbOrdered; k++)
        {
            if (_sbLo[k] > hi) break;
            int i = _sbOrder[k];
            if (!JBoundingBox.Disjoint(_sbBox[i], box) && Collider.PairWanted(trig, _sbOwner[i]) && !Sole(_sbOwner[i])) return false;
        }
        return true;
    }

    private bool SoleBody(Collider trig, in JBoundingBox box, float maxLen, int axis)
    {
        float lo = Axis(box.Min, axis), hi = Axis(box.Max, axis);
        int first = FirstNotUnder(_orderLo, _orderCount, lo - maxLen - 2f * TriggerBoxMargin);
        for (int k = first; k < _orderCount; k++)
        {
            if (_orderLo[k] > hi + TriggerBoxMargin) break;
            if (!SoleBodyEntry(trig, in box, _order[k])) return false;
        }
        for (int k = 0; k < _longShapes.Count; k++)
            if (!SoleBodyEntry(trig, in box, _longShapes[k])) return false;
        return true;
    }

    private bool SoleBodyEntry(Collider trig, in JBoundingBox box, int index)
    {
        ref var e = ref _bodyShapes[index];
        if (JBoundingBox.Disjoint(e.Raw, box)) return true;
        var o = e.Owner;
        if (o == trig || trig._owner == o._owner || !Collider.PairWanted(trig, o)) return true;
        return Sole(o);
    }

    /// <summary>The first of the first <paramref name="count"/> entries of an ascending array that is not under
    /// <paramref name="from"/>.</summary>
    private static int FirstNotUnder(float[] ascending, int count, float from)
    {
        int first = 0, last = count;
        while (first < last)
        {
            int mid = (first + last) >> 1;
            if (ascending[mid] < from) first = mid + 1; else last = mid;
        }
        return first;
    }
}
