using System.Numerics;
using Vexa.Engine;

/// <summary>
/// What a camera can see of a point: whether it lies inside the view, and whether solid scenery (static,
/// non-trigger colliders: road, walls, gates) stands between. Queries only; nothing here moves a body.
/// </summary>
public static class CameraSight
{
    [ThreadStatic] private static List<RaycastHit>? _hits;

    /// <summary>Height above a vehicle's root taken as the middle of its body when it has no collider to tell.</summary>
    public const float BodyHeight = 0.9f;

    /// <summary>The middle of the vehicle's body: the centre of its own collider, whichever way up it lies.</summary>
    public static Vector3 BodyCentre(Transform vehicle)
    {
        var collider = vehicle.GameObject.GetComponent<Collider>();
        return collider != null && collider.Enabled ? collider.Bounds.Center : vehicle.Position + Vector3.UnitY * BodyHeight;
    }

    /// <summary>Whether the point lies in front of the camera and inside its view, <paramref name="margin"/> (viewport fraction) in from each edge.</summary>
    public static bool InFrustum(Camera camera, Vector3 point, float margin = 0f)
    {
        var v = camera.WorldToViewportPoint(point);
        return v.Z > camera.NearClip && v.X >= margin && v.X <= 1f - margin && v.Y >= margin && v.Y <= 1f - margin;
    }

    /// <summary>The nearest static solid collider between two points, if any (the last <paramref name="endSlack"/> units before <paramref name="to"/> do not count).</summary>
    public static bool Blocked(Vector3 from, Vector3 to, out RaycastHit hit, float endSlack = 0.3f)
    {
        hit = default;
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return false;
        var hits = _hits ??= new List<RaycastHit>();
        int n = Physics.RaycastAll(from, d / len, hits, len, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (h.Distance >= len - endSlack) break;
            if (h.Collider.IsTrigger || h.Collider.AttachedRigidbody != null) continue;
            hit = h;
            return true;
        }
        return false;
    }

    /// <summary>The top of the vehicle's body, a little under its highest point: what still shows of a vehicle half sunk into a slope.</summary>
    public static Vector3 BodyTop(Transform vehicle)
    {
        var collider = vehicle.GameObject.GetComponent<Collider>();
        if (collider == null || !collider.Enabled) return vehicle.Position + Vector3.UnitY * (BodyHeight * 1.6f);
        var b = collider.Bounds;
        return b.Center + new Vector3(0f, b.Extents.Y * 0.7f, 0f);
    }

    /// <summary>
    /// How far the vehicle's root is above the solid ground under it (measured from a little above the root, so a root
    /// resting on the road still finds it), or <see cref="float.PositiveInfinity"/> with no ground within <paramref name="depth"/>.
    /// </summary>
    public static float HeightAboveGround(Transform vehicle, float depth)
    {
        const float from = 1.5f;
        var start = vehicle.Position + Vector3.UnitY * from;
        return Blocked(start, start - Vector3.UnitY * (depth + from), out var hit, endSlack: 0f) ? hit.Distance - from : float.PositiveInfinity;
    }

    /// <summary>The point is inside the view and no solid scenery hides it from the camera.</summary>
    public static bool Sees(Camera camera, Vector3 point) =>
        InFrustum(camera, point) && !Blocked(camera.Transform.Position, point, out _);

    /// <summary>
    /// The eight corners of the whole vehicle in world space: its body box reaching down to the bottom of the wheels (the
    /// root's floor), turned with the vehicle. Without a body box, a box around the root of the usual car's size.
    /// </summary>
    public static void Corners(Transform vehicle, Span<Vector3> corners)
    {
        Vector3 min, max;
        if (vehicle.GameObject.GetComponent<BoxCollider>() is { Enabled: true } box)
        {
            var e = box.Size * 0.5f;
            min = box.Center - e;
            max = box.Center + e;
            min.Y = MathF.Min(min.Y, 0f);
        }
        else
        {
            min = new Vector3(-1f, 0f, -2f);
            max = new Vector3(1f, BodyHeight * 1.6f, 2f);
        }
        var m = vehicle.WorldMatrix;
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
    }

    /// <summary>
    /// The vehicle's extent on screen: the viewport box around its corners (<paramref name="min"/>, <paramref name="max"/>),
    /// and whether every corner lies in front of the camera.
    /// </summary>
    public static bool ViewportExtent(Camera camera, Transform vehicle, out Vector2 min, out Vector2 max) =>
        ViewportExtent(camera, vehicle, Vector3.Zero, out min, out max);

    /// <summary>The same for the vehicle moved by <paramref name="shift"/> (where it will be a moment later).</summary>
    public static bool ViewportExtent(Camera camera, Transform vehicle, Vector3 shift, out Vector2 min, out Vector2 max)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(vehicle, corners);
        for (int i = 0; i < corners.Length; i++) corners[i] += shift;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool inFront = true;
        foreach (var c in corners)
        {
            var v = camera.WorldToViewportPoint(c);
            if (v.Z <= camera.NearClip) inFront = false;
            var p = new Vector2(v.X, v.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return inFront;
    }

    /// <summary>Whether the whole vehicle, every corner of it, lies inside the view, <paramref name="margin"/> (viewport fraction) in from each edge.</summary>
    public static bool WholeInFrustum(Camera camera, Transform vehicle, float margin = 0f) =>
        ViewportExtent(camera, vehicle, out var min, out var max)
        && min.X >= margin && min.Y >= margin && max.X <= 1f - margin && max.Y <= 1f - margin;

    /// <summary>The camera sees the whole vehicle: all of it inside the view, and its body not hidden by scenery.</summary>
    public static bool SeesWhole(Camera camera, Transform vehicle) =>
        WholeInFrustum(camera, vehicle) && Sees(camera, vehicle);

    /// <summary>The camera sees the vehicle: the middle or the top of its body is inside the view and not hidden by scenery.</summary>
    public static bool Sees(Camera camera, Transform vehicle) =>
        Sees(camera, BodyCentre(vehicle)) || Sees(camera, BodyTop(vehicle));
}
