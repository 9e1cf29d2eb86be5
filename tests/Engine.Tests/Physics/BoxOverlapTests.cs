/*
 * Compares BoxOverlap with Jitter's general convex test on 2000 random pairs of boxes. Make draws
 * a pose and size and returns the shape together with a function that builds it again at another
 * scale. Each pair is first tested slightly smaller and slightly larger; if those answers agree,
 * both tests must agree at full size. The bodies made for a pair are removed before the next one
 * is drawn.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Physics;

public sealed class BoxOverlapTests
{
    /// <summary>
    /// The trigger pass's box test agrees with the general convex test on boxes of every size, turn and offset,
    /// bare or placed off their body's centre, wherever the answer does not hang on a hair (boxes a little smaller
    /// and a little larger give the same answer).
    /// </summary>
    [Fact]
    public void The_box_test_agrees_with_the_convex_test()
    {
        using var f = new HeadlessFixture();
        using var world = new Jitter2.World();
        var collider = new GameObject("owner").AddComponent<BoxCollider>();
        // The fixed seed gives the same boxes on every run, so a failure can be repeated.
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var made = new List<RigidBody>();
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));

        (RigidBodyShape shape, Func<float, RigidBodyShape> scaled) Make()
        {
            var size = new JVector(R(0.2f, 6f), R(0.2f, 3f), R(0.2f, 8f));
            bool bare = random.Next(2) == 0;
            var offset = bare ? JVector.Zero : new JVector(R(-2, 2), R(-1, 1), R(-2, 2));
            var local = bare ? JMatrix.Identity : Turn().ToJMatrix();
            var position = new JVector(R(-4, 4), R(-2, 2), R(-4, 4));
            var orientation = Turn().ToJ();
            // The random values are drawn before this function runs, so each call gives the same
            // box in the same place and only its size changes. The offset is not scaled, which
            // keeps the box's centre where it was.
            RigidBodyShape Build(float k)
            {
                var body = world.CreateRigidBody();
                made.Add(body);
                body.Position = position;
                body.Orientation = orientation;
                // Covers both shape types TryPlace has to handle: a box centred on its body, and
                // one wrapped with its own offset and turn.
                RigidBodyShape s = bare ? new ColliderBoxShape(collider, size * k) : new ColliderShape(collider, new BoxShape(size * k), offset, local);
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                return s;
            }
            return (Build(1f), Build);
        }

        int overlapping = 0, apart = 0;
        for (int n = 0; n < 2000; n++)
        {
            var (a, scaleA) = Make();
            var (b, scaleB) = Make();
            // A shape that TryPlace turns down reads as not overlapping, so it would show up as a
            // disagreement when the convex test finds an overlap.
            bool Sat(RigidBodyShape x, RigidBodyShape y) =>
                BoxOverlap.TryPlace(x, out var px) && BoxOverlap.TryPlace(y, out var py) && BoxOverlap.Test(in px, in py);
            bool small = Sat(scaleA(0.98f), scaleB(0.98f)), large = Sat(scaleA(1.02f), scaleB(1.02f));
            // If 2% in size changes the answer, the boxes barely touch or barely miss, and
            // rounding could make two correct tests differ. The bodies still have to be removed
            // before skipping the pair.
            if (small != large) { foreach (var body in made) world.Remove(body); made.Clear(); continue; }
            var ba = a.RigidBody; var bb = b.RigidBody;
            var oa = ba.Orientation; var ob = bb.Orientation; var pa = ba.Position; var pb = bb.Position;
            bool convex = NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
            Assert.Equal(convex, Sat(a, b));
            if (convex) overlapping++; else apart++;
            foreach (var body in made) world.Remove(body);
            made.Clear();
        }
        // Guards the sample itself: if nearly all pairs gave the same answer, the agreement above
        // would prove little.
        Assert.True(overlapping > 200 && apart > 200, $"{overlapping} overlapping, {apart} apart");
    }
}
