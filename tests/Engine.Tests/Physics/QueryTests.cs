/*
 * Checks rays and box overlaps against small scenes whose distances can be worked out by hand.
 * Colliders are built with PhysicsKit and queried without running a frame, so the queries must see
 * objects as soon as they are created, moved, or switched off and on. Across the tests the same
 * rules return: a ray does not report a box it starts in, triggers are skipped unless asked for,
 * and an ignored body takes all its colliders out of the result.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using static Vexa.Tests.Physics.PhysicsKit;
using P = Vexa.Engine.Physics;

namespace Vexa.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_normal_distance_and_body()
    {
        using var f = new HeadlessFixture();
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One);
        var near = Box("near", new Vector3(0, 0, 5), new Vector3(2, 2, 2), BodyKind.Kinematic);
        Assert.True(P.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 100f)); // direction need not be unit length
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(near.GetComponent<Rigidbody>(), hit.Rigidbody);
        // The near box is 2 deep around z = 5, so its front face is at z = 4. The distance is in
        // world units, not in multiples of the direction's length 2.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4), hit.Point);
        Assert.True(hit.Normal.Z < -0.99f);
        // The limit of 3.9 ends just short of the face at 4.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f));
        Assert.False(P.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        // Index 1 is the second nearest, so this also checks that the list is sorted by distance.
        Assert.Same(far.GetComponent<BoxCollider>(), P.RaycastAll(Vector3.Zero, Vector3.UnitZ)[1].Collider);
    }

    [Fact]
    public void Raycast_sees_a_rotated_box_where_it_is()
    {
        using var f = new HeadlessFixture();
        var box = Box("turned", new Vector3(0, 0, 10), new Vector3(1, 1, 6));
        box.Transform.Rotation = Quat.Euler(0, 90, 0); // its long side now lies along x
        // Turned, the box spans x from -3 to 3 and z from 9.5 to 10.5. Unturned it would reach
        // only x = 0.5 and this ray would miss.
        Assert.True(P.Raycast(new Vector3(2.5f, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.False(P.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, 20f));
    }

    /// <summary>
    /// Height 3 includes the round ends of radius 0.5, so their centres lie 1 from the middle. A
    /// ray at 1.4 along the axis is 0.4 from such a centre and hits; 1.4 across the axis is well
    /// outside the radius.
    /// </summary>
    [Theory]
    [InlineData(CapsuleAxis.X, 1.4f, 0f, true)]   // along the axis, inside the rounded end
    [InlineData(CapsuleAxis.X, 0f, 1.4f, false)]
    [InlineData(CapsuleAxis.Z, 0f, 1.4f, true)]
    [InlineData(CapsuleAxis.Y, 0f, 0f, true)]
    public void Capsule_lies_along_its_axis(CapsuleAxis axis, float x, float z, bool hits)
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("capsule");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.AddComponent<CapsuleCollider>(c => { c.Axis = axis; c.Radius = 0.5f; c.Height = 3f; });
        Assert.Equal(hits, P.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 20f));
        // On the round end, 0.4 from its centre, the surface is sqrt(0.25 - 0.16) = 0.3 above the
        // axis at y = 1, so the distance from y = 10 is 8.7.
        if (hits && axis != CapsuleAxis.Y) Assert.Equal(10f - 1f - MathF.Sqrt(0.25f - 0.4f * 0.4f), hit.Distance, 2);
        // Upright, the top is at 1 + 3 / 2 = 2.5, giving a distance of 7.5.
        if (hits && axis == CapsuleAxis.Y) Assert.Equal(10f - 2.5f, hit.Distance, 2);
    }

    [Fact]
    public void Ground_ray_from_inside_a_vehicle_skips_the_vehicle()
    {
        using var f = new HeadlessFixture();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var car = Box("car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), BodyKind.Kinematic);
        var bumper = new GameObject("bumper");
        bumper.Transform.SetParent(car.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0, -0.8f, 0);
        // The bumper has no Rigidbody of its own, so its collider belongs to the car's body. It
        // spans y from 0.1 to 0.3, between the car's underside at 0.5 and the ground at 0.
        bumper.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 0.2f, 1));
        var body = car.GetComponent<Rigidbody>()!;

        // Starting inside the car's box: the box itself is not reported, the bumper below it is.
        Assert.True(P.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("bumper", hit.Collider.Name);
        // Ignoring the body also drops the bumper on the child object, which leaves the ground's
        // top face 1 below the start.
        Assert.True(P.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out hit, 5f, ignore: body));
        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(1f, hit.Distance, 3);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_in_order_and_triggers_only_when_asked()
    {
        using var f = new HeadlessFixture();
        // Created out of distance order, so the sorted result cannot come from the order of
        // creation.
        Box("c", new Vector3(0, 0, 9), Vector3.One);
        Box("a", new Vector3(0, 0, 3), Vector3.One);
        Box("zone", new Vector3(0, 0, 6), Vector3.One, trigger: true);
        Box("b", new Vector3(0, 0, 5), Vector3.One, BodyKind.Dynamic, gravity: false);
        var names = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f).Select(h => h.Collider.Name);
        Assert.Equal(new[] { "a", "b", "c" }, names);
        var list = new List<RaycastHit>();
        P.RaycastAll(Vector3.Zero, Vector3.UnitZ, list, 20f, QueryTriggers.Collide);
        Assert.Equal(new[] { "a", "b", "zone", "c" }, list.Select(h => h.Collider.Name));
        // Each distance is the box centre minus half its depth, such as 3 - 0.5 = 2.5.
        Assert.Equal(new[] { 2.5f, 4.5f, 5.5f, 8.5f }, list.Select(h => MathF.Round(h.Distance, 3)));
        Assert.True(P.Raycast(new Vector3(0, 0, 5.8f), Vector3.UnitZ, out var h1, 10f, QueryTriggers.Ignore));
        Assert.Equal("c", h1.Collider.Name);
        // Changes the default for queries that pass no trigger option, as the next call does.
        P.QueriesHitTriggers = true;
        // The ray starts inside b, which is therefore skipped, and meets the zone's face at z =
        // 5.5 after 0.7.
        Assert.True(P.Raycast(new Vector3(0, 0, 4.8f), Vector3.UnitZ, out h1, 1f));
        Assert.Equal("zone", h1.Collider.Name);
    }

    [Theory]
    [InlineData(0.3f, 0.7f)]  // inside a cell
    [InlineData(0f, 0.7f)]    // on a grid line shared by two triangles
    [InlineData(2f, 4f)]      // on a vertex shared by six
    [InlineData(0.5f, 0.5f)]  // on a cell's diagonal
    public void Ray_down_onto_a_mesh_hits_everywhere_including_shared_edges(float x, float z)
    {
        using var f = new HeadlessFixture();
        Ground("road", 10f, 40f, cell: 1f, startZ: -10f);
        Assert.True(P.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("road", hit.Collider.Name);
        // Triangles are one-sided: from below the road is not there.
        Assert.False(P.Raycast(new Vector3(x, -5, z), Vector3.UnitY, 10f));
        // The small offset moves the ray off edges and vertices into a single triangle, so exactly
        // one hit is due.
        Assert.Single(P.RaycastAll(new Vector3(x + 0.01f, 5, z + 0.02f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void OverlapBox_finds_what_the_oriented_box_touches()
    {
        using var f = new HeadlessFixture();
        Box("inside", new Vector3(0, 0, 1), Vector3.One, BodyKind.Kinematic);
        Box("corner", new Vector3(2.2f, 0, -2.2f), new Vector3(0.5f, 0.5f, 0.5f)); // in the unturned box, not in the turned one
        Box("zone", new Vector3(0, 0, -3), Vector3.One, trigger: true);
        Box("outside", new Vector3(10, 0, 0), Vector3.One);
        Ground("road", 5f, 20f, cell: 2f, y: -1.5f);
        // The size argument holds half extents: the box reaches x = 2 and just touches the corner
        // box, which starts at 1.95. It ends at y = -1, above the road at -1.5. Results are sorted
        // by name because the order of overlaps is not part of the check.
        Assert.Equal(new[] { "corner", "inside" }, P.OverlapBox(Vector3.Zero, new Vector3(2, 1, 4), Quaternion.Identity).Select(c => c.Name).OrderBy(n => n));
        var turned = Quat.Euler(0, 45, 0);
        // The long side now points along (1, 0, 1), and the corner box lies about 3.1 to the side
        // of it, far beyond the half width of 1.
        Assert.Equal(new[] { "inside" }, P.OverlapBox(Vector3.Zero, new Vector3(1, 1, 4), turned).Select(c => c.Name));
        var results = new List<Collider>();
        // With half width 1 the corner box is out of reach, while the zone at z = -3 lies within
        // the half length of 4 and is reported because triggers are asked for.
        P.OverlapBox(Vector3.Zero, new Vector3(1, 1, 4), Quaternion.Identity, results, QueryTriggers.Collide);
        Assert.Equal(new[] { "inside", "zone" }, results.Select(c => c.Name).OrderBy(n => n));
        // A deep box reaches the road mesh; the mesh is reported once however many triangles it touches.
        Assert.Equal(1, P.OverlapBox(new Vector3(0, -1.5f, 0), new Vector3(3, 0.5f, 3), Quaternion.Identity).Count(c => c.Name == "road"));
        var inside = World.FindByName("inside")!;
        Assert.DoesNotContain(P.OverlapBox(Vector3.Zero, new Vector3(2, 1, 4), Quaternion.Identity, ignore: inside.GetComponent<Rigidbody>()), c => c.Name == "inside");
        inside.SetActive(false); // a deactivated object is gone at once
        Assert.DoesNotContain(P.OverlapBox(Vector3.Zero, new Vector3(2, 1, 4), Quaternion.Identity), c => c.Name == "inside");
        inside.SetActive(true);  // and back before the next step
        Assert.Contains(P.OverlapBox(Vector3.Zero, new Vector3(2, 1, 4), Quaternion.Identity), c => c.Name == "inside");
    }
}
