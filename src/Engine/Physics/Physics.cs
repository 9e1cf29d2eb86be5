using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// Queries of the current runtime's physics world. A ray that starts inside a collider does not report that
/// collider. Triggers are skipped unless <see cref="QueriesHitTriggers"/> or the call says otherwise;
/// <c>ignore</c> skips every collider of that rigid body (a vehicle's ground ray passes <c>ignore: body</c>).
/// </summary>
public static class Physics
{
    private static PhysicsWorld W => Runtime.Current.Physics;

    /// <summary>Gravity of the current world, (0, -9.81, 0) unless changed.</summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether queries report trigger colliders when a call does not say; false by default.</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>
    /// Registers the bodies and colliders made since the last step or query, as every query does first: code that
    /// leaves out a query it always makes calls this instead, so that the world changes at the same moments.
    /// </summary>
    public static void RegisterPending() => W.RegisterPending();

    /// <summary>Lets the colliders of two rigid bodies pass through each other (or, with <paramref name="ignore"/>
    /// false, collide again); their current contacts end at once. Triggers are not affected.</summary>
    public static void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);

    /// <summary>Whether solid contacts between the two rigid bodies are ignored.</summary>
    public static bool GetIgnoreCollision(Rigidbody a, Rigidbody b) => W.IsCollisionIgnored(a, b);

    /// <summary>First hit along the ray, nearest first.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        QueryTriggers triggers = QueryTriggers.Default, Rigidbody? ignore = null) =>
        W.Raycast(origin, direction, maxDistance, HitTriggers(triggers), ignore, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        QueryTriggers triggers = QueryTriggers.Default, Rigidbody? ignore = null) =>
        W.Raycast(origin, direction, maxDistance, HitTriggers(triggers), ignore, out _);

    /// <summary>Every hit along the ray, sorted by distance.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        QueryTriggers triggers = QueryTriggers.Default, Rigidbody? ignore = null)
    {
        var list = new List<RaycastHit>();
        W.RaycastAll(origin, direction, maxDistance, HitTriggers(triggers), ignore, list);
        return list.ToArray();
    }

    /// <summary>Every hit along the ray, sorted by distance, into <paramref name="results"/> (cleared first); no allocation.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        QueryTriggers triggers = QueryTriggers.Default, Rigidbody? ignore = null) =>
        W.RaycastAll(origin, direction, maxDistance, HitTriggers(triggers), ignore, results);

    /// <summary>Every collider touching the oriented box, each once.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation,
        QueryTriggers triggers = QueryTriggers.Default, Rigidbody? ignore = null)
    {
        var list = new List<Collider>();
        W.OverlapBox(center, halfExtents, rotation, HitTriggers(triggers), ignore, list);
        return list.ToArray();
    }

    /// <summary>Every collider touching the oriented box into <paramref name="results"/> (cleared first); no allocation.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        QueryTriggers triggers = QueryTriggers.Default, Rigidbody? ignore = null) =>
        W.OverlapBox(center, halfExtents, rotation, HitTriggers(triggers), ignore, results);

    /// <summary>
    /// World matrix to draw <paramref name="transform"/> with: its own world matrix, moved with the nearest
    /// interpolating rigid body above it (<see cref="Rigidbody.Interpolate"/>) to that body's interpolated pose.
    /// </summary>
    public static Matrix4x4 RenderMatrix(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody rb || !rb._registered) continue;
                if (!rb.Interpolate) return transform.WorldMatrix;
                if (t == transform) return rb.InterpolatedWorldMatrix;
                if (!Matrix4x4.Invert(t.WorldMatrix, out var inv)) return transform.WorldMatrix;
                return transform.WorldMatrix * inv * rb.InterpolatedWorldMatrix;
            }
        }
        return transform.WorldMatrix;
    }

    private static bool HitTriggers(QueryTriggers q) => q switch
    {
        QueryTriggers.Collide => true,
        QueryTriggers.Ignore => false,
        _ => W.QueriesHitTriggers,
    };
}
