using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using static Vexa.Tests.Physics.PhysicsKit;

namespace Vexa.Tests.Physics;

public sealed class TriggerAndContactTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Moves its object's transform along +x every physics step, the way traffic cars are driven.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Units per second. At 0 the component stays attached but leaves the object in place,
        /// which lets a test start the motion later.
        /// </summary>
        public float Speed;
        protected override void FixedUpdate() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
    }

    /// <summary>
    /// A collider of one kind passes through a trigger of another kind. Entry and exit are reported once each,
    /// to both objects, and the trigger never pushes.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Static, BodyKind.Dynamic)]
    [InlineData(BodyKind.Static, BodyKind.Kinematic)]
    [InlineData(BodyKind.Kinematic, BodyKind.Static)]
    [InlineData(BodyKind.Kinematic, BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic, BodyKind.Kinematic)]
    public void Trigger_reports_entry_and_exit_once_for_every_motion_type(BodyKind triggerKind, BodyKind otherKind)
    {
        // A fixture per case gives each row its own scene, so nothing from another row can reach
        // the journal.
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        // The moving one travels +x at 6 units/s through the standing one.
        bool triggerMoves = otherKind == BodyKind.Static;
        // The moving box starts at x = -4 and the other stands at the origin. The half widths are
        // 1 and 0.5, so they overlap while their centres are less than 1.5 apart.
        var trigger = Box("trigger", new Vector3(triggerMoves ? -4 : 0, 0, 0), new Vector3(2, 2, 2), triggerKind, trigger: true, gravity: false, journal: journal);
        var other = Box("car", new Vector3(triggerMoves ? 0 : -4, 0, 0), Vector3.One, otherKind, gravity: false, journal: journal);
        var moving = triggerMoves ? trigger : other;
        // A dynamic body is set going by its velocity, so any push from the trigger would show in
        // its final position. A kinematic one is moved by Mover instead.
        if (moving.GetComponent<Rigidbody>() is { IsKinematic: false } dyn) dyn.Velocity = new Vector3(6, 0, 0);
        else moving.AddComponent<Mover>(m => m.Speed = 6f);

        // At x = -1 the centres are 1 apart, inside the 1.5 limit. The trigger's entry is expected
        // before the partner's.
        f.Frames(30); // 3 units: overlapping now
        Assert.Equal(new[] { "trigger+car", "car+trigger" }, journal);
        // The mover is now at x = 5. The list still holds the two entries from before, so a
        // repeated entry during the crossing would fail here.
        f.Frames(60); // 9 units: well past
        Assert.Equal(new[] { "trigger+car", "car+trigger", "trigger-car", "car-trigger" }, journal);
        Assert.Equal(9f - 4f, moving.Transform.Position.X, 2); // nothing slowed it
    }

    /// <summary>
    /// A body trigger on a mesh: one entry while it sits on it, exit and entry again when the mesh is switched off
    /// and on under it, exit when it drives off the end. With a post beside it the trigger meets two colliders at
    /// first, alone with the mesh without it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Body_trigger_on_a_mesh_enters_once_and_follows_the_mesh_going_and_coming_back(bool withPost)
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        // Shares the journal with the trigger, so both sides of the pair are visible. The mesh
        // spans x from -4 to 4, which the later distances rely on.
        var ground = Ground("ground", 4f, 10f, startZ: -5f, journal: journal);
        var trigger = Box("trig", new Vector3(-2, 0, 0), Vector3.One, BodyKind.Kinematic, trigger: true, gravity: false, journal: journal);
        // The post gets no journal, yet the trigger still records meeting it. That is why the
        // assertions read the filtered list.
        if (withPost) Box("post", new Vector3(-2, 0.5f, 0.8f), new Vector3(0.5f, 1, 0.5f));
        // Added with speed 0 so that the trigger rests at x = -2 until the mesh changes are done.
        var mover = trigger.AddComponent<Mover>(m => m.Speed = 0f);
        // Keeps only entries that name the ground, and reads the journal afresh on each call. Both
        // rows can then expect the same lists, with or without the post.
        List<string> OnGround() => journal.Where(e => e.Contains("ground")).ToList();

        f.Frames(10);
        Assert.Equal(new[] { "trig+ground", "ground+trig" }, OnGround());
        var mesh = ground.GetComponent<MeshCollider>()!;
        // The frames between switching off and on give the exit a step in which to be reported
        // before the new entry.
        mesh.Enabled = false;
        f.Frames(2);
        mesh.Enabled = true;
        f.Frames(3);
        Assert.Equal(new[] { "trig+ground", "ground+trig", "trig-ground", "ground-trig", "trig+ground", "ground+trig" }, OnGround());
        // The same collider given a mesh out of reach below, then its old one back.
        var flat = new[] { new Vector3(-4, 0, -5), new Vector3(-4, 0, 5), new Vector3(4, 0, -5), new Vector3(4, 0, 5) };
        // The lowered copy lies at y = -3 while the trigger's underside is at -0.5, so they cannot
        // touch. The index list makes two triangles that share the diagonal and both face up.
        var low = flat.Select(v => v - new Vector3(0, 3, 0)).ToArray();
        mesh.SetMesh(low, new[] { 0, 1, 2, 2, 1, 3 });
        f.Frames(2);
        mesh.SetMesh(flat, new[] { 0, 1, 2, 2, 1, 3 });
        f.Frames(2);
        // Six entries from before, two for the exit when the mesh drops away and two for the entry
        // when it returns.
        Assert.Equal(10, OnGround().Count);
        mover.Speed = 6f;
        f.Frames(40); // x = 2: still on the mesh
        Assert.Equal(10, OnGround().Count);
        // The trigger's rear face is at 5.5, beyond the mesh edge at x = 4. Skipping the six
        // entries already checked leaves the mesh swap and this last exit.
        f.Frames(40); // x = 6: off its end
        Assert.Equal(new[] { "trig-ground", "ground-trig", "trig+ground", "ground+trig", "trig-ground", "ground-trig" }, OnGround().Skip(6));
    }

    [Fact]
    public void Static_trigger_and_static_collider_never_meet()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        // Neither box is given a body kind, so both are static. They overlap completely from the
        // start, and the empty journal shows that overlap alone is not enough for an event.
        Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, journal: journal);
        Box("wall", Vector3.Zero, Vector3.One, journal: journal);
        f.Frames(5);
        Assert.Empty(journal);
    }

    [Fact]
    public void Trigger_on_a_child_reports_to_the_child_and_to_its_rigid_body_object()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var car = Box("car", new Vector3(-3, 0, 0), Vector3.One, BodyKind.Kinematic, journal: journal);
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(car.Transform, false);
        // The child needs its own journal component to appear as a listener under its own name. It
        // has no rigid body, so its collider belongs to the car's.
        sensor.AddComponent<EventJournal>(j => j.Journal = journal);
        sensor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f, 1.2f, 1.2f); c.IsTrigger = true; });
        Box("pad", Vector3.Zero, new Vector3(1, 1, 1), trigger: true, journal: journal);
        car.AddComponent<Mover>(m => m.Speed = 6f);
        // The car covers 2.5 units and stands at x = -0.5. The sensor reaches the pad at a centre
        // distance of 1.1 and the car's box at 1, so both overlap it by now.
        f.Frames(25);
        // The car's own solid box and its child sensor both meet the pad; the car object hears both.
        Assert.Contains("sensor+pad", journal);
        // These checks look for single entries and leave their order open, because the two
        // colliders reach the pad at different moments.
        Assert.Contains("pad+sensor", journal);
        Assert.Contains("pad+car", journal);
        Assert.Equal(2, journal.Count(e => e == "car+pad")); // once for its own box, once for its child sensor
    }

    [Fact]
    public void Disabling_a_collider_ends_its_overlap_and_re_enabling_reports_a_fresh_entry()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, journal: journal);
        var car = Box("car", Vector3.Zero, Vector3.One, BodyKind.Kinematic, journal: journal);
        f.Frames(2);
        Assert.Equal(new[] { "zone+car", "car+zone" }, journal);
        journal.Clear();

        var col = car.GetComponent<BoxCollider>()!;
        // Only the collider goes; the object and its body stay active. The exit has to come from
        // the collider's change of state, since nothing moves.
        col.Enabled = false;
        f.Frames(3);
        Assert.Equal(new[] { "zone-car", "car-zone" }, journal); // the car object is still active and hears it too
        journal.Clear();
        col.Enabled = true;
        f.Frames(2);
        Assert.Equal(new[] { "zone+car", "car+zone" }, journal);
        journal.Clear();

        // Switching off the whole object also ends the overlap, but now the zone is the only
        // listener left.
        car.SetActive(false);
        f.Frames(3);
        Assert.Equal(new[] { "zone-car" }, journal); // an inactive object hears nothing
        journal.Clear();
        // The zone's collider is switched off before the car returns, so the car comes back with
        // no trigger to enter and no event may appear.
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        car.SetActive(true);
        f.Frames(3);
        Assert.Empty(journal);
        // The overlap must be found within a single frame, although neither object has moved.
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        f.Frames(1);
        Assert.Equal(new[] { "zone+car", "car+zone" }, journal);
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_reports_its_exit()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, journal: journal);
        var car = Box("car", Vector3.Zero, Vector3.One, BodyKind.Dynamic, gravity: false, journal: journal);
        f.Frames(2);
        // Drops the two entry records so that the final list holds nothing but the effect of the
        // destruction.
        journal.Clear();
        World.Destroy(car);
        f.Frames(2);
        // The zone is told, while the destroyed car gets no callback of its own.
        Assert.Equal(new[] { "zone-car" }, journal);
    }

    [Fact]
    public void Body_landing_on_a_static_collider_begins_one_contact_on_both_sides()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        // The top face lies at y = 0, which the contact point is compared with below. The crate's
        // underside starts 1.5 above it.
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), journal: journal);
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One, BodyKind.Dynamic, journal: journal);
        f.Frames(120);
        Assert.Equal(new[] { "ground*crate", "crate*ground" }, journal);
        // Single also proves that one contact record was delivered, however many points the two
        // faces share.
        var seen = crate.GetComponent<EventJournal>()!.Collisions.Single();
        // Seen from the listener, Collider is the partner's collider and OtherCollider its own.
        Assert.Same(ground.GetComponent<BoxCollider>(), seen.Collider);
        Assert.Same(crate.GetComponent<BoxCollider>(), seen.OtherCollider);
        Assert.True(seen.Normal.Y > 0.99f, $"normal {seen.Normal}");       // away from the ground, toward the crate
        Assert.True(seen.RelativeVelocity.Y > 3f, $"{seen.RelativeVelocity}"); // ground minus crate: the crate was falling
        Assert.Equal(0f, seen.Point.Y, 1);
        // The ground gets its own view of the same contact, with the normal reversed and the
        // crate's body as the partner.
        var groundSide = ground.GetComponent<EventJournal>()!.Collisions.Single();
        Assert.True(groundSide.Normal.Y < -0.99f);
        Assert.Same(crate.GetComponent<Rigidbody>(), groundSide.Rigidbody);

        journal.Clear();
        // Lifting the crate by its position ends the contact without a bounce or a push. In three
        // frames it cannot fall back, so no new contact mixes into the list.
        crate.GetComponent<Rigidbody>()!.Position = new Vector3(0, 10, 0);
        f.Frames(3);
        Assert.Equal(new[] { "ground/crate", "crate/ground" }, journal);
    }

    /// <summary>Contact records are reused once a contact has ended: a later contact reports its own partner and
    /// values, and the exit of the first one saw the values it began with.</summary>
    [Fact]
    public void A_contact_after_an_ended_one_reports_its_own_partner_and_values()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), journal: journal);
        var shelf = Box("shelf", new Vector3(30, -0.5f, 0), new Vector3(20, 1, 20), journal: journal);
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One, BodyKind.Dynamic, journal: journal);
        var exits = new List<(Collider hit, Vector3 normal)>();
        crate.AddComponent<ExitProbe>(p => p.Exits = exits);
        f.Frames(120);
        crate.GetComponent<Rigidbody>()!.Position = new Vector3(30, 2, 0);
        f.Frames(120);
        Assert.Equal(new[] { "ground*crate", "crate*ground", "ground/crate", "crate/ground", "shelf*crate", "crate*shelf" }, journal);
        var seen = crate.GetComponent<EventJournal>()!.Collisions;
        Assert.Equal(2, seen.Count);
        Assert.Same(shelf.GetComponent<BoxCollider>(), seen[1].Collider);
        Assert.Same(crate.GetComponent<BoxCollider>(), seen[1].OtherCollider);
        Assert.True(seen[1].Normal.Y > 0.99f, $"normal {seen[1].Normal}");
        Assert.InRange(seen[1].Point.X, 29.4f, 30.6f); // on the crate's footprint over the shelf, a corner or between
        var exit = Assert.Single(exits);
        Assert.Same(ground.GetComponent<BoxCollider>(), exit.hit);
        Assert.True(exit.normal.Y > 0.99f, $"normal {exit.normal}");
    }

    /// <summary>
    /// Copies the collider and normal out during the callback. Keeping the Collision itself would
    /// not do, because the record may be filled again by a later contact.
    /// </summary>
    private sealed class ExitProbe : Component
    {
        public List<(Collider, Vector3)> Exits = null!;
        protected override void OnCollisionExit(Collision c) => Exits.Add((c.Collider, c.Normal));
    }

    [Fact]
    public void Sliding_across_many_mesh_triangles_is_one_contact()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        Ground("road", 10f, 60f, cell: 1f, journal: journal);
        var crate = Box("crate", new Vector3(0.3f, 0.6f, -5f), new Vector3(1, 1, 1), BodyKind.Dynamic, journal: journal);
        var rb = crate.GetComponent<Rigidbody>()!;
        // Without friction the crate keeps its speed. At 10 units/s for 120 frames it travels
        // about 20 units, from z = -5 to 15, crossing many cell edges.
        rb.Friction = 0f;
        f.Frames(20);
        rb.Velocity = new Vector3(0, 0, 10);
        f.Frames(120);
        Assert.True(crate.Transform.Position.Z > 10f, $"{crate.Transform.Position}");
        // The centre rests at 0.5, so 0.4 leaves little room for sinking or slipping through a
        // seam.
        Assert.True(crate.Transform.Position.Y > 0.4f, "stays on the road");
        Assert.Equal(new[] { "road*crate", "crate*road" }, journal);
    }

    [Fact]
    public void Trigger_flag_switch_turns_a_contact_into_an_overlap()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), journal: journal);
        // Starts exactly on the surface, with its underside at y = 0, so the contact begins
        // without a fall.
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, BodyKind.Dynamic, journal: journal);
        f.Frames(30);
        Assert.Equal(new[] { "ground*crate", "crate*ground" }, journal);
        journal.Clear();
        // Changed while the two are touching: the contact must end before the overlap begins, and
        // the expected order fixes that.
        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Frames(2);
        Assert.Equal(new[] { "ground/crate", "crate/ground", "ground+crate", "crate+ground" }, journal);
        f.Frames(60);
        Assert.True(crate.Transform.Position.Y < -0.5f, "falls through the trigger");
    }

    [Fact]
    public void Callback_exceptions_are_logged_and_delivery_goes_on()
    {
        using var f = new HeadlessFixture();
        f.ExpectError("boom");
        var journal = new List<string>();
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, journal: journal);
        // The thrower sits on the same object as the zone's journal. The full list then shows that
        // neither that journal nor the car's callback is lost when it throws.
        zone.AddComponent<Thrower>();
        Box("car", Vector3.Zero, Vector3.One, BodyKind.Kinematic, journal: journal);
        f.Frames(2);
        Assert.Equal(new[] { "zone+car", "car+zone" }, journal);
        Assert.Contains(f.ErrorLines, l => l.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
