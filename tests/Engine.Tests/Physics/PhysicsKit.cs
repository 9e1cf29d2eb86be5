/*
 * Builds the boxes, spheres and mesh grounds that the physics tests share, and records their
 * callbacks. Each builder creates a GameObject, adds a collider and returns the object; Box and
 * Sphere add a Rigidbody unless the kind is Static. Passing one journal list to several objects
 * gives a single log in the order the callbacks arrive.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Physics;

public enum BodyKind { Static, Dynamic, Kinematic }

/// <summary>Writes every trigger and contact callback it receives into a shared journal.</summary>
internal sealed class EventJournal : Component
{
    /// <summary>
    /// Has no value until the builder's setup callback assigns it, so a component added without one
    /// would fail on its first event.
    /// </summary>
    public List<string> Journal = null!;
    public List<Collision> Collisions = new();
    /// <summary>
    /// Entries read as this object's name, a sign and the other's name: + and - for entering and
    /// leaving a trigger, * and / for starting and ending a contact.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}+{other.Name}");
    protected override void OnTriggerExit(Collider other) => Journal.Add($"{Name}-{other.Name}");
    protected override void OnCollisionEnter(Collision c) { Journal.Add($"{Name}*{c.Collider.Name}"); Collisions.Add(c); }
    protected override void OnCollisionExit(Collision c) => Journal.Add($"{Name}/{c.Collider.Name}");
}

/// <summary>Small scene builders for physics tests.</summary>
internal static class PhysicsKit
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, BodyKind kind = BodyKind.Static,
        bool trigger = false, float mass = 1f, bool gravity = true, List<string>? journal = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (journal != null) go.AddComponent<EventJournal>(j => j.Journal = journal);
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        if (kind != BodyKind.Static)
            go.AddComponent<Rigidbody>(rb => { rb.IsKinematic = kind == BodyKind.Kinematic; rb.Mass = mass; rb.UseGravity = gravity; });
        return go;
    }

    /// <summary>
    /// Unlike Box, the defaults here are a dynamic body without gravity.
    /// </summary>
    public static GameObject Sphere(string name, Vector3 position, float radius, BodyKind kind = BodyKind.Dynamic, float mass = 1f, bool gravity = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        if (kind != BodyKind.Static)
            go.AddComponent<Rigidbody>(rb => { rb.IsKinematic = kind == BodyKind.Kinematic; rb.Mass = mass; rb.UseGravity = gravity; });
        return go;
    }

    /// <summary>A flat grid of triangles at height <paramref name="y"/>, facing up, with cells of <paramref name="cell"/> units.</summary>
    public static GameObject Ground(string name, float halfWidth, float length, float cell = 2f, float y = 0f, float startZ = -10f, List<string>? journal = null)
    {
        var go = new GameObject(name);
        if (journal != null) go.AddComponent<EventJournal>(j => j.Journal = journal);
        // Rounds up to whole cells, so a size that is no multiple of the cell makes the grid
        // overshoot: width 10 with cell 4 gives 3 cells, 12 units.
        int nx = (int)MathF.Ceiling(2f * halfWidth / cell), nz = (int)MathF.Ceiling(length / cell);
        var verts = new List<Vector3>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts.Add(new Vector3(-halfWidth + x * cell, y, startZ + z * cell));
        var idx = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Each row has nx + 1 vertices, one more than its cells. From a, b is one step
                // along x, c one step along z, and d both.
                int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 1, d = c + 1;
                // The winding makes both triangles face +Y: for the first, (c - a) × (b - a) is z
                // × x = y. Swapping two indices would turn a triangle to face down.
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        go.AddComponent<MeshCollider>(m => m.SetMesh(verts.ToArray(), idx.ToArray()));
        return go;
    }
}
