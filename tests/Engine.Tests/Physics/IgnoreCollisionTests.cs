using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using static Vexa.Tests.Physics.PhysicsKit;

namespace Vexa.Tests.Physics;

public sealed class IgnoreCollisionTests
{
    /// <summary>A box drops onto a kinematic block: it rests on it unless the pair is ignored, and collides again
    /// once the pair is restored.</summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_box_dropped_on_a_block_rests_on_it_unless_the_pair_is_ignored(bool ignore, bool restore, bool rests)
    {
        using var f = new HeadlessFixture();
        var block = Box("block", Vector3.Zero, Vector3.One, BodyKind.Kinematic).GetComponent<Rigidbody>()!;
        var top = Box("top", new Vector3(0, 1.5f, 0), Vector3.One, BodyKind.Dynamic).GetComponent<Rigidbody>()!;
        f.Frames(1);
        if (ignore) Vexa.Engine.Physics.IgnoreCollision(top, block);
        if (restore) Vexa.Engine.Physics.IgnoreCollision(block, top, false); // either order names the pair
        Assert.Equal(ignore && !restore, Vexa.Engine.Physics.GetIgnoreCollision(block, top));
        f.Frames(60);
        if (rests) Assert.Equal(1f, top.Position.Y, 1);
        else Assert.True(top.Position.Y < -2f, $"top at {top.Position.Y:0.00}");
    }

    /// <summary>Ignoring a pair in contact ends the contact at once, with exits on both sides, while a trigger on one
    /// of them still hears the other.</summary>
    [Fact]
    public void Ignoring_a_pair_in_contact_ends_it_at_once_and_leaves_triggers_alone()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var block = Box("block", Vector3.Zero, Vector3.One, BodyKind.Kinematic, journal: journal);
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(block.Transform, false);
        sensor.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.2f, 1.2f, 1.2f); });
        sensor.AddComponent<EventJournal>(j => j.Journal = journal);
        var top = Box("top", new Vector3(0, 1.05f, 0), Vector3.One, BodyKind.Dynamic, journal: journal);
        f.Frames(20);
        Assert.Contains("top*block", journal);
        Assert.Contains("sensor+top", journal);
        journal.Clear();

        Vexa.Engine.Physics.IgnoreCollision(top.GetComponent<Rigidbody>()!, block.GetComponent<Rigidbody>()!);
        f.Frames(1);
        Assert.Equal(new[] { "top/block", "block/top" }, journal.Where(e => e.Contains('/')).OrderByDescending(e => e));
        Assert.DoesNotContain("sensor-top", journal); // still inside the trigger right after
        f.Frames(60);
        Assert.True(top.Transform.Position.Y < -2f, $"top at {top.Transform.Position.Y:0.00}");
        Assert.Contains("sensor-top", journal);
        Assert.DoesNotContain("top*block", journal);
    }
}
