using System.Numerics;
using Jitter2.Collision.Shapes;
using Vexa.Engine;
using Vexa.Testing;
using static Vexa.Tests.Physics.PhysicsKit;

namespace Vexa.Tests.Physics;

public sealed class LayerAndReuseTests
{
    private const int GroundLayer = 1, PostLayer = 2;

    /// <summary>
    /// A body trigger resting on a mesh, with a post beside it or alone with the mesh (the shortcut for a single
    /// collider in reach), reacts only to the layers it names. A post that is itself a trigger and reacts to the
    /// first one's layer still pairs with it, and both sides hear it.
    /// </summary>
    [Theory]
    [InlineData(false, false, uint.MaxValue, "ground")]
    [InlineData(false, false, ~(1u << GroundLayer), "")]
    [InlineData(true, false, ~(1u << GroundLayer), "post")]
    [InlineData(true, false, ~(1u << PostLayer), "ground")]
    [InlineData(true, false, 0u, "")]
    [InlineData(true, true, 0u, "post")]
    public void A_body_trigger_pairs_only_with_the_layers_it_reacts_to(bool withPost, bool postIsTrigger, uint mask, string expected)
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var ground = Ground("ground", 4f, 10f, startZ: -5f, journal: journal);
        ground.GetComponent<MeshCollider>()!.Layer = GroundLayer;
        var trig = Box("trig", new Vector3(-2, 0, 0), Vector3.One, BodyKind.Kinematic, trigger: true, gravity: false, journal: journal);
        trig.GetComponent<BoxCollider>()!.TriggerLayers = mask;
        if (withPost)
        {
            var post = Box("post", new Vector3(-2, 0.5f, 0.6f), new Vector3(0.5f, 1, 0.5f), trigger: postIsTrigger, journal: journal);
            post.GetComponent<BoxCollider>()!.Layer = PostLayer;
        }

        f.Frames(5);
        var met = journal.Where(e => e.StartsWith("trig+")).Select(e => e["trig+".Length..]).Order();
        Assert.Equal(expected, string.Join(",", met));
        if (postIsTrigger) Assert.Contains("post+trig", journal);
    }

    /// <summary>A static trigger's sweep over the bodies skips a body on a layer it does not react to.</summary>
    [Fact]
    public void A_static_trigger_skips_bodies_outside_its_layers()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var zone = Box("zone", Vector3.Zero, new Vector3(6, 4, 4), trigger: true, journal: journal);
        zone.GetComponent<BoxCollider>()!.TriggerLayers = ~(1u << PostLayer);
        var hidden = Box("hidden", new Vector3(-1, 0, 0), Vector3.One, BodyKind.Kinematic, journal: journal);
        hidden.GetComponent<BoxCollider>()!.Layer = PostLayer;
        Box("seen", new Vector3(1, 0, 0), Vector3.One, BodyKind.Kinematic, journal: journal);
        f.Frames(3);
        Assert.Equal(new[] { "zone+seen", "seen+zone" }, journal);
    }

    /// <summary>
    /// A body switched off and on again, as a pooled object is, simulates as it did when new: dropped at the same
    /// place it falls, lands and pairs with the same colliders, and it leaves nothing behind where it was.
    /// </summary>
    [Fact]
    public void A_body_switched_off_and_on_again_falls_lands_and_triggers_like_a_new_one()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), journal: journal);
        Box("zone", new Vector3(10, 1, 0), new Vector3(4, 4, 4), trigger: true, journal: journal);
        var drop = new Vector3(10, 2, 0);
        var crate = Box("crate", drop, Vector3.One, BodyKind.Dynamic, journal: journal);
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(crate.Transform, false);
        sensor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f, 1.2f, 1.2f); c.IsTrigger = true; });
        f.Frames(90);
        var firstDrop = journal.Order().ToList();
        Assert.Contains("ground*crate", firstDrop);
        Assert.Contains("zone+sensor", firstDrop);
        float restY = crate.Transform.Position.Y;
        Assert.Equal(0.5f, restY, 1);

        for (int round = 0; round < 3; round++)
        {
            crate.Transform.SetPositionAndRotation(new Vector3(0, 0.5f, 0), Quaternion.Identity);
            f.Frames(30);
            crate.SetActive(false);
            f.Frames(2);
            // A box put where the crate stood meets nothing it left there.
            var probe = Box($"probe{round}", new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f), BodyKind.Dynamic, gravity: false);
            f.Frames(5);
            Assert.Equal(0.6f, probe.Transform.Position.Y, 3);
            World.Destroy(probe);
            f.Frames(1);

            journal.Clear();
            crate.Transform.SetPositionAndRotation(drop, Quaternion.Identity);
            crate.SetActive(true);
            f.Frames(90);
            Assert.Equal(firstDrop, journal.Order().ToList());
            Assert.Equal(restY, crate.Transform.Position.Y, 3);
        }
    }

    /// <summary>
    /// A collider joining a body again takes back the shape it had, resized to what it is now and under ids newer
    /// than any given before (the solver orders contacts by shape id, so it sorts as a new shape would); the body
    /// still lands on it.
    /// </summary>
    [Theory]
    [InlineData(0f)]     // the bare box
    [InlineData(0.25f)]  // a box off its body's centre, in its placing wrapper
    public void A_collider_switched_on_again_takes_back_its_shape_under_new_ids(float centreY)
    {
        using var f = new HeadlessFixture();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One, BodyKind.Dynamic);
        var collider = crate.GetComponent<BoxCollider>()!;
        collider.Center = new Vector3(0, centreY, 0);
        f.Frames(2);
        var shape = collider._shapes.Single();
        Assert.Equal(centreY != 0f, shape is TransformedShape);
        crate.SetActive(false);
        f.Frames(1);
        collider.Size = new Vector3(2, 2, 2);
        ulong before = Jitter2.World.RequestId(); // ids come from one rising sequence
        crate.SetActive(true);
        f.Frames(90);

        Assert.Same(shape, collider._shapes.Single());
        Assert.True(shape.ShapeId > before, $"id {shape.ShapeId} after {before}");
        if (shape is TransformedShape placed)
            Assert.True(placed.OriginalShape.ShapeId > before && shape.ShapeId > placed.OriginalShape.ShapeId,
                $"ids {placed.OriginalShape.ShapeId}, {shape.ShapeId} after {before}");
        Assert.Equal(1f - centreY, crate.Transform.Position.Y, 0.05f); // it rests on its new, larger size
    }

    /// <summary>Moves its object's transform along +x every physics step, the way traffic cars are driven.</summary>
    private sealed class Mover : Component
    {
        protected override void FixedUpdate() => Transform.Position += new Vector3(6f * Time.DeltaTime, 0, 0);
    }

    /// <summary>A kinematic body driven by its transform, switched off and on again, still enters and leaves the
    /// triggers it drives through, as a traffic car from the pool does.</summary>
    [Fact]
    public void A_kinematic_body_switched_off_and_on_again_still_drives_through_triggers()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        Box("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true, journal: journal);
        var car = Box("car", new Vector3(-4, 0, 0), Vector3.One, BodyKind.Kinematic, gravity: false);
        car.AddComponent<Mover>();
        for (int round = 0; round < 3; round++)
        {
            journal.Clear();
            f.Frames(90); // from x = -4 to 5: through the zone
            Assert.Equal(new[] { "zone+car", "zone-car" }, journal);
            car.SetActive(false);
            f.Frames(2);
            car.Transform.Position = new Vector3(-4, 0, 0);
            car.SetActive(true);
        }
    }
}
