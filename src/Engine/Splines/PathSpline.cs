using System.Numerics;

namespace Vexa.Engine;

/// <summary>A point on a path: where it is, which way the path runs there, and how far along it is.</summary>
public readonly struct PathSample
{
    public PathSample(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float percent, float distance)
    {
        Position = position; Forward = forward; Right = right; Up = up; Percent = percent; Distance = distance;
    }

    public Vector3 Position { get; }
    /// <summary>Unit direction of travel.</summary>
    public Vector3 Forward { get; }
    /// <summary>Horizontal unit normal to the right of <see cref="Forward"/>: normalise(cross(world up, forward)).</summary>
    public Vector3 Right { get; }
    /// <summary>cross(forward, right): world up tilted with the path's slope.</summary>
    public Vector3 Up { get; }
    /// <summary>Rotation whose forward is <see cref="Forward"/> and up is <see cref="Up"/>.</summary>
    public Quaternion Rotation => Quat.LookRotation(Forward, Up);
    /// <summary>0 at the first control point, 1 at the last, by length.</summary>
    public float Percent { get; }
    /// <summary>Length along the path from its start, world units.</summary>
    public float Distance { get; }
}

/// <summary>
/// A smooth path through its control points (a centripetal Catmull-Rom curve). Control points are kept in the
/// object's local frame, so a path inside a template moves with it; the API reads and writes world positions.
/// A dense polyline with cumulative lengths and a bounding-box tree over its segments is rebuilt when a point or
/// the transform changes, so <see cref="Project"/> costs a few dozen segment tests and allocates nothing.
/// </summary>
public sealed class PathSpline : Component
{
    private readonly List<Vector3> _local = new();
    private float _spacing = 0.5f;
    private bool _dirty = true;
    private int _builtVersion = -1;

    // Polyline in world space.
    private Vector3[] _pts = Array.Empty<Vector3>();
    private Vector3[] _tangents = Array.Empty<Vector3>();
    private float[] _cum = Array.Empty<float>();
    private int _count;
    private Vector3[] _worldControl = Array.Empty<Vector3>();

    // Segment tree: node i covers segments [_nStart[i], _nStart[i] + _nCount[i]); leaves have no children.
    private Vector3[] _nMin = Array.Empty<Vector3>(), _nMax = Array.Empty<Vector3>();
    private int[] _nStart = Array.Empty<int>(), _nCount = Array.Empty<int>(), _nLeft = Array.Empty<int>(), _nRight = Array.Empty<int>();
    private int _nodeCount;
    private const int LeafSize = 8;

    /// <summary>Distance between polyline samples, world units (0.05 or more).</summary>
    public float SampleSpacing { get => _spacing; set { _spacing = MathF.Max(0.05f, value); _dirty = true; } }

    public int PointCount => _local.Count;

    // Built as its scene starts, so the first projection in a race does not build the polyline mid-frame.
    protected override void Start() => EnsureBuilt();

    /// <summary>The control points' world positions (a snapshot, refreshed when points or the transform change).</summary>
    public IReadOnlyList<Vector3> ControlPoints { get { EnsureBuilt(); return _worldControl; } }

    public Vector3 GetPoint(int index) => Transform.TransformPoint(_local[index]);
    public void SetPoint(int index, Vector3 world) { _local[index] = Transform.InverseTransformPoint(world); _dirty = true; }
    public void AddPoint(Vector3 world) { _local.Add(Transform.InverseTransformPoint(world)); _dirty = true; }
    public void InsertPoint(int index, Vector3 world) { _local.Insert(index, Transform.InverseTransformPoint(world)); _dirty = true; }
    public void RemovePoint(int index) { _local.RemoveAt(index); _dirty = true; }
    public void ClearPoints() { _local.Clear(); _dirty = true; }

    /// <summary>Replaces every control point with these world positions.</summary>
    public void SetPoints(IEnumerable<Vector3> world)
    {
        Matrix4x4.Invert(Transform.WorldMatrix, out var inv);
        _local.Clear();
        foreach (var p in world) _local.Add(Vector3.Transform(p, inv));
        _dirty = true;
    }

    /// <summary>Replaces every control point with positions in the object's local frame.</summary>
    public void SetLocalPoints(IEnumerable<Vector3> local)
    {
        _local.Clear();
        _local.AddRange(local);
        _dirty = true;
    }

    public Vector3 GetLocalPoint(int index) => _local[index];

    /// <summary>Length of the path in world units.</summary>
    public float Length { get { EnsureBuilt(); return _count > 0 ? _cum[_count - 1] : 0f; } }

    /// <summary>The point of the path nearest to <paramref name="worldPoint"/>, over the whole path.</summary>
    public PathSample Project(Vector3 worldPoint)
    {
        EnsureBuilt();
        if (_count == 0) return Fallback();
        if (_count == 1) return MakeSample(0, 0f);
        int bestSeg = 0; float bestT = 0f; float bestD = float.MaxValue;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            if (BoxDistanceSq(worldPoint, _nMin[node], _nMax[node]) >= bestD) continue;
            if (_nLeft[node] < 0)
            {
                int end = _nStart[node] + _nCount[node];
                for (int s = _nStart[node]; s < end; s++)
                {
                    var a = _pts[s]; var ab = _pts[s + 1] - a;
                    float len2 = ab.LengthSquared();
                    float t = len2 > 0f ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / len2, 0f, 1f) : 0f;
                    float d = Vector3.DistanceSquared(worldPoint, a + ab * t);
                    if (d < bestD) { bestD = d; bestSeg = s; bestT = t; }
                }
                continue;
            }
            int l = _nLeft[node], r = _nRight[node];
            float dl = BoxDistanceSq(worldPoint, _nMin[l], _nMax[l]);
            float dr = BoxDistanceSq(worldPoint, _nMin[r], _nMax[r]);
            // Push the farther child first so the nearer one is searched first.
            if (dl < dr) { stack[sp++] = r; stack[sp++] = l; }
            else { stack[sp++] = l; stack[sp++] = r; }
        }
        return MakeSample(bestSeg, bestT);
    }

    /// <summary>The sample at <paramref name="percent"/> (0 to 1) of the path's length.</summary>
    public PathSample Evaluate(float percent)
    {
        EnsureBuilt();
        if (_count == 0) return Fallback();
        return EvaluateAtDistance(Math.Clamp(percent, 0f, 1f) * _cum[_count - 1]);
    }

    public Vector3 EvaluatePosition(float percent) => Evaluate(percent).Position;

    /// <summary>The sample <paramref name="distance"/> world units from the start (clamped to the path).</summary>
    public PathSample EvaluateAtDistance(float distance)
    {
        EnsureBuilt();
        if (_count == 0) return Fallback();
        if (_count == 1) return MakeSample(0, 0f);
        float total = _cum[_count - 1];
        distance = Math.Clamp(distance, 0f, total);
        int lo = 0, hi = _count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_cum[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        float segLen = _cum[lo + 1] - _cum[lo];
        return MakeSample(lo, segLen > 0f ? (distance - _cum[lo]) / segLen : 0f);
    }

    private PathSample Fallback()
    {
        var f = Transform.Forward;
        Frame(f, out var right, out var up);
        return new PathSample(Transform.Position, f, right, up, 0f, 0f);
    }

    private PathSample MakeSample(int seg, float t)
    {
        Vector3 pos, fwd;
        float dist;
        if (_count == 1) { pos = _pts[0]; fwd = Transform.Forward; dist = 0f; }
        else
        {
            pos = Vector3.Lerp(_pts[seg], _pts[seg + 1], t);
            fwd = Vector3.Lerp(_tangents[seg], _tangents[seg + 1], t);
            fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : _tangents[seg];
            dist = _cum[seg] + (_cum[seg + 1] - _cum[seg]) * t;
        }
        Frame(fwd, out var right, out var up);
        float total = _count > 0 ? _cum[_count - 1] : 0f;
        return new PathSample(pos, fwd, right, up, total > 0f ? Math.Clamp(dist / total, 0f, 1f) : 0f, dist);
    }

    private void Frame(Vector3 fwd, out Vector3 right, out Vector3 up)
    {
        right = Vector3.Cross(Vector3.UnitY, fwd);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitY, Transform.Forward); // path running straight up or down
        right = right.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(right);
        up = Vector3.Cross(fwd, right);
        up = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
    }

    private static float BoxDistanceSq(Vector3 p, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.LengthSquared();
    }

    // ---------------------------------------------------------------- building

    private void EnsureBuilt()
    {
        int v = Transform.Version;
        if (!_dirty && v == _builtVersion) return;
        _dirty = false;
        _builtVersion = v;
        Build();
    }

    private void Build()
    {
        var m = Transform.WorldMatrix;
        int n = _local.Count;
        if (_worldControl.Length != n) _worldControl = new Vector3[n];
        // Control points without exact repeats (a zero-length chord has no direction).
        var cps = new List<Vector3>(n);
        for (int i = 0; i < n; i++)
        {
            var w = Vector3.Transform(_local[i], m);
            _worldControl[i] = w;
            if (cps.Count == 0 || Vector3.DistanceSquared(cps[^1], w) > 1e-12f) cps.Add(w);
        }
        var pts = new List<Vector3>(Math.Max(4, n * 8));
        if (cps.Count > 0) pts.Add(cps[0]);
        for (int i = 0; i + 1 < cps.Count; i++)
        {
            var p1 = cps[i]; var p2 = cps[i + 1];
            var p0 = i > 0 ? cps[i - 1] : 2f * p1 - p2;
            var p3 = i + 2 < cps.Count ? cps[i + 2] : 2f * p2 - p1;
            int steps = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(p1, p2) / _spacing), 1, 4096);
            for (int s = 1; s <= steps; s++)
            {
                var p = s == steps ? p2 : CentripetalCatmullRom(p0, p1, p2, p3, (float)s / steps);
                if (Vector3.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
            }
        }
        _count = pts.Count;
        _pts = pts.ToArray();
        _cum = new float[_count];
        _tangents = new Vector3[_count];
        for (int i = 1; i < _count; i++) _cum[i] = _cum[i - 1] + Vector3.Distance(_pts[i - 1], _pts[i]);
        for (int i = 0; i < _count; i++)
        {
            var d = _pts[Math.Min(i + 1, _count - 1)] - _pts[Math.Max(i - 1, 0)];
            _tangents[i] = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
        }
        BuildTree();
    }

    /// <summary>Catmull-Rom with centripetal knots (alpha 0.5): no cusps or self-loops between close points.</summary>
    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t)
    {
        float span = tb - ta;
        return span < 1e-9f ? a : a * ((tb - t) / span) + b * ((t - ta) / span);
    }

    private void BuildTree()
    {
        int segs = Math.Max(0, _count - 1);
        int capacity = Math.Max(1, 2 * (segs / LeafSize + 1));
        _nMin = new Vector3[capacity]; _nMax = new Vector3[capacity];
        _nStart = new int[capacity]; _nCount = new int[capacity]; _nLeft = new int[capacity]; _nRight = new int[capacity];
        _nodeCount = 0;
        if (segs == 0)
        {
            var p = _count > 0 ? _pts[0] : Transform.Position;
            AddNode(0, 0, p, p);
            return;
        }
        BuildNode(0, segs);
    }

    private int AddNode(int start, int count, Vector3 min, Vector3 max)
    {
        if (_nodeCount == _nMin.Length)
        {
            int cap = _nodeCount * 2;
            Array.Resize(ref _nMin, cap); Array.Resize(ref _nMax, cap); Array.Resize(ref _nStart, cap);
            Array.Resize(ref _nCount, cap); Array.Resize(ref _nLeft, cap); Array.Resize(ref _nRight, cap);
        }
        int i = _nodeCount++;
        _nStart[i] = start; _nCount[i] = count; _nMin[i] = min; _nMax[i] = max; _nLeft[i] = -1; _nRight[i] = -1;
        return i;
    }

    // Consecutive segments lie close together along the curve, so halving the index range makes a good tree.
    private int BuildNode(int start, int count)
    {
        var min = _pts[start]; var max = min;
        for (int i = start + 1; i <= start + count; i++) { min = Vector3.Min(min, _pts[i]); max = Vector3.Max(max, _pts[i]); }
        int node = AddNode(start, count, min, max);
        if (count <= LeafSize) return node;
        int half = count / 2;
        int l = BuildNode(start, half);
        int r = BuildNode(start + half, count - half);
        _nLeft[node] = l; _nRight[node] = r;
        return node;
    }
}
