/*
 * Answers spatial queries against Jitter2's broad-phase tree, calling Flush first so that objects
 * made since the last step are found. A ray's settings and hits travel through the shared _q
 * fields, because the tree hands its callbacks only a proxy or a result; queries must therefore
 * run one at a time. BeginRay fills the fields, CastTree runs the ray, and RayPre and RayPost
 * filter or collect. Mesh triangles are tested in RayPre and kept from the tree, so Raycast has to
 * merge two candidates.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// Ray casts, box overlaps and closest points for game code.
public sealed partial class PhysicsWorld
{
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, hitTriggers, ignore)) return false;
        _qAll = false;
        bool found = CastTree(out var proxy, out var normal, out var lambda);
        RaycastHit best = default;
        bool any = false;
        if (found && ShapeOwner.Of(proxy!) is { } col)
        {
            best = new RaycastHit(_qOrigin + _qDir * lambda, normal.ToNumerics(), lambda, col);
            any = true;
        }
        // The nearer of the tree's hit and the triangle hit wins: a box at 4 and a triangle at 3.2
        // give the triangle. On a tie the tree's hit stays.
        if (_qTriFound && (!any || _qTriHit.Distance < best.Distance)) { best = _qTriHit; any = true; }
        // Lets go of the body, so the field does not keep it alive after the query.
        _qIgnore = null;
        hit = best;
        return any;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, Rigidbody? ignore, List<RaycastHit> results)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, hitTriggers, ignore)) return 0;
        _qAll = true;
        _qHits = results;
        // The results are discarded because the callbacks add each hit to _qHits themselves.
        CastTree(out _, out _, out _);
        _qAll = false;
        _qHits = null;
        _qIgnore = null;
        // Insertion sort: ray hit lists are short and this allocates nothing.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            // Only strictly farther hits move up, so equal distances keep the order they were
            // found in: 5, 2, 9 becomes 2, 5, 9.
            while (j >= 0 && results[j].Distance > h.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return results.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, Rigidbody? ignore)
    {
        if (_disposed) return false;
        Flush();
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them too. An infinite maxDistance passes
        // and is handled in CastTree.
        if (_world == null || !(len > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        _qOrigin = origin;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 10) and
        // lambda 3 mean a hit 3 units away.
        _qDir = direction / len;
        _qMax = maxDistance;
        _qHitTriggers = hitTriggers;
        _qIgnore = ignore;
        _qTriFound = false;
        // Starting at the range limit makes the first triangle hit pass the same test as later,
        // nearer ones.
        _qTriBest = maxDistance;
        return true;
    }

    private bool CastTree(out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var o = _qOrigin.ToJ(); var d = _qDir.ToJ();
        return float.IsPositiveInfinity(_qMax)
            ? _world!.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world!.DynamicTree.RayCast(o, d, _qMax, _rayPre, _rayPost, out proxy, out normal, out lambda);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The null test on _qIgnore matters: static colliders have a null _owner, so without it a
    /// query that ignores nobody would reject them all.
    /// </summary>
    private bool Accepts(Collider c) =>
        (_qHitTriggers || !c.IsTrigger) && (_qIgnore == null || c._owner != _qIgnore);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        if (c == null || !Accepts(c)) return false;
        if (proxy is MeshTriangleShape tri)
        {
            // Triangles are tested here, edges included, so that a ray along a shared edge still hits.
            if (RayTriangle(tri, out float t, out var n) && t < (_qAll ? _qMax : _qTriBest))
            {
                var h = new RaycastHit(_qOrigin + _qDir * t, n, t, c);
                // For a single hit, _qTriBest shrinks with each find: triangles met at 6, 8 and 4
                // store 6, skip 8, then store 4.
                if (_qAll) _qHits!.Add(h);
                else { _qTriBest = t; _qTriHit = h; _qTriFound = true; }
            }
            // False makes the tree skip this proxy, so a triangle is not tested or reported a
            // second time.
            return false;
        }
        return true;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray starting inside a shape does not report it.
        if (result.Lambda <= 0f && result.Normal.X == 0f && result.Normal.Y == 0f && result.Normal.Z == 0f) return false;
        if (!_qAll) return true;
        if (result.Entity != null && ShapeOwner.Of(result.Entity) is { } c && result.Lambda < _qMax)
            _qHits!.Add(new RaycastHit(_qOrigin + _qDir * result.Lambda, result.Normal.ToNumerics(), result.Lambda, c));
        // Refusing the hit after recording it keeps the tree from shortening the ray, so farther
        // shapes are still visited.
        return false;
    }

    /// <summary>Ray against the solid side of a triangle, edges included.</summary>
    private bool RayTriangle(MeshTriangleShape tri, out float t, out Vector3 normal)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToNumerics(); var b = jb.ToNumerics(); var c = jc.ToNumerics();
        var e1 = b - a; var e2 = c - a;
        normal = default;
        t = 0f;
        // Möller–Trumbore test. For a = (0,0,0), b = (1,0,0), c = (0,1,0) and a ray from (0.25,
        // 0.25, 2) along -z: det = 1, u = v = 0.25 and t = 2.
        var p = Vector3.Cross(_qDir, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 means the ray meets the side that Cross(e1, e2) faces.
        float scale = e1.Length() * e2.Length();
        // Scaling by the edge lengths makes the limit independent of triangle size. Rays from
        // behind, parallel rays and triangles with no area all stop here, so the Normalize below
        // gets a usable vector.
        if (!(det > 1e-9f * scale)) return false;
        float inv = 1f / det;
        var s = _qOrigin - a;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        // The small margin makes neighbouring triangles overlap slightly, so rounding cannot open
        // a gap along their shared edge.
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(_qDir, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        return true;
    }

    /// <summary>Registers what was made since the last step or query, as every query does before it looks.</summary>
    internal void RegisterPending()
    {
        if (!_disposed) Flush();
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, bool hitTriggers, Rigidbody? ignore, List<Collider> results)
    {
        results.Clear();
        if (_disposed) return 0;
        Flush();
        if (_world == null || !IsFinite(center) || !IsFinite(halfExtents)) return 0;
        // Negative extents count as their size.
        var he = Vector3.Abs(halfExtents);
        rotation = Quaternion.Normalize(rotation);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // World bounds of the turned box: each world axis adds up the reach of the three local
        // axes. Half extents (2, 1, 1) turned 90° about Y give (1, 1, 2). These bounds only gather
        // candidates; NarrowPhase tests the real box.
        var ext = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var support = SupportPrimitives.CreateBox(he.ToJ());
        var orient = rotation.ToJ();
        var pos = center.ToJ();
        // A fresh stamp per query reports a collider with many shapes once, without a set to look
        // it up in.
        int stamp = ++_queryStamp;
        _qHitTriggers = hitTriggers;
        _qIgnore = ignore;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape) continue;
            var c = ShapeOwner.Of(shape);
            if (c == null || c._queryStamp == stamp || !Accepts(c)) continue;
            var body = shape.RigidBody;
            var bo = body.Orientation; var bp = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in orient, in bo, in pos, in bp)) continue;
            // Stamped only after a confirmed overlap, so one shape that misses does not hide the
            // collider's other shapes.
            c._queryStamp = stamp;
            results.Add(c);
        }
        _candidates.Clear();
        _qIgnore = null;
        return results.Count;
    }

    /// <summary>The point of the body's solid colliders closest to <paramref name="point"/> (the point itself when inside).</summary>
    internal Vector3 ClosestPointOnBody(Rigidbody rb, Vector3 point)
    {
        Flush();
        if (rb._body == null) return rb.WorldCenterOfMass;
        var support = SupportPrimitives.CreatePoint();
        var po = JQuaternion.Identity;
        var pp = point.ToJ();
        float best = float.MaxValue;
        // Stays the answer when the body has no solid shapes.
        var bestPoint = rb.WorldCenterOfMass;
        foreach (var c in rb._colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c._shapes)
            {
                var shape = s;
                var bo = rb._body.Orientation; var bp = rb._body.Position;
                // Distance returns false when the two shapes overlap, and then no other shape can
                // be closer.
                if (!NarrowPhase.Distance(in support, in shape, in po, in bo, in pp, in bp, out _, out var onShape, out _, out var dist))
                    return point; // inside
                if (dist < best) { best = dist; bestPoint = onShape.ToNumerics(); }
            }
        }
        return bestPoint;
    }
}
