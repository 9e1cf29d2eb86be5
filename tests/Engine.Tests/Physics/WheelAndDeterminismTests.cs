/*
 * Checks the wheel suspension at rest and in the air, and checks that a whole simulation repeats
 * bit for bit. Car builds a four-wheeled body that both wheel tests and the repeat test use. Run
 * plays a seeded scene of crates, car and pusher and returns the final poses as one flat array,
 * which the last test compares between runs. The expected heights follow from the radius, spring
 * travel and mount offset set in Car, so changing those means working them out again.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using static Vexa.Tests.Physics.PhysicsKit;

namespace Vexa.Tests.Physics;

public sealed class WheelAndDeterminismTests
{
    /// <summary>
    /// Returns the wheels in a fixed order, the two at z = 1.4 first and then the two at -1.4. The
    /// weight test relies on indexes 0 and 2 being front and rear on the same side.
    /// </summary>
    private static (Rigidbody body, WheelCollider[] wheels) Car(Vector3 position, Vector3 centerOfMass)
    {
        var car = new GameObject("car");
        car.Transform.Position = position;
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.5f, 4f));
        var body = car.AddComponent<Rigidbody>(rb => { rb.Mass = 1200f; rb.CenterOfMass = centerOfMass; });
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            var w = new GameObject($"wheel{x},{z}");
            w.Transform.SetParent(car.Transform, false);
            // Mounts sit 0.2 below the body origin. Each wheel is parented first, so this offset
            // is relative to the car.
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            wheels.Add(w.AddComponent<WheelCollider>(wc =>
            {
                wc.Radius = 0.35f;
                wc.SuspensionDistance = 0.3f;
                // The last value is the spring's target, half of the 0.3 travel. The resting
                // compression and height are checked against it.
                wc.SuspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
            }));
        }
        return (body, wheels.ToArray());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)] // nose-heavy: the front wheels carry more and every wheel still rests at its target
    public void Car_on_four_wheels_comes_to_rest_with_every_spring_at_its_target(float comForward)
    {
        using var f = new HeadlessFixture();
        Ground("road", 10f, 40f, cell: 2f, startZ: -20f);
        var (body, wheels) = Car(new Vector3(0.1f, 1.0f, 0.3f), new Vector3(0, 0, comForward));
        // Four seconds for the car to drop onto its springs and stop bouncing before anything is
        // measured.
        f.Frames(240);
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            // Both rows expect the same compression, so the resting point must not depend on how
            // much weight a wheel carries.
            Assert.Equal(0.5f, w.Compression, 2);
            w.GetWorldPose(out var pos, out _);
            Assert.Equal(0.35f, pos.Y, 2); // the visible wheel stands on the road
        }
        // The wheels together carry the full 1200. With the centre of mass in the middle that is
        // 300 each; moved 0.6 forward, lever arms give the front pair 2.0 / 2.8 of it, about 429
        // per front wheel and 171 per rear one.
        Assert.Equal(1200f, wheels.Sum(w => w.SprungMass), 1);
        if (comForward == 0f) Assert.All(wheels, w => Assert.Equal(300f, w.SprungMass, 1));
        else Assert.True(wheels[0].SprungMass > wheels[2].SprungMass + 100f);
        // Mount 0.35 + 0.15 above the road, the body origin 0.2 above the mounts.
        Assert.Equal(0.7f, body.Position.Y, 2);
        // Settled: no bounce and no pitch left (the wheels roll freely, so settling may leave a slow roll along z).
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.01f && body.AngularVelocity.Length() < 0.01f, $"v={body.Velocity} w={body.AngularVelocity}");
        Assert.True(Quat.Angle(body.Rotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void Wheel_off_the_ground_hangs_fully_extended_and_rolls_with_the_body()
    {
        using var f = new HeadlessFixture();
        Ground("road", 10f, 200f, cell: 2f, startZ: -20f);
        var (body, wheels) = Car(new Vector3(0.1f, 1.0f, 0.3f), Vector3.Zero);
        f.Frames(120);
        wheels[0].GetWorldPose(out _, out var restRot);
        // Rolling 2.5 units on a radius of 0.35 is about 409 degrees, which shows as roughly 49
        // after a full turn. Another speed or frame count could end near a whole turn and fail the
        // check below.
        body.Velocity = new Vector3(0, 0, 5f);
        f.Frames(30);
        wheels[0].GetWorldPose(out _, out var rolled);
        Assert.True(Quat.Angle(restRot, rolled) > 10f);
        // Gravity and velocity are removed as well, so the car hovers and the wheels have no road
        // within reach.
        body.Position += new Vector3(0, 5, 0);
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        f.Frames(2);
        Assert.False(wheels[0].IsGrounded);
        Assert.Equal(0f, wheels[0].Compression);
        wheels[0].GetWorldPose(out var hanging, out _);
        // With no compression the wheel centre hangs the whole 0.3 of travel below its mount.
        Assert.Equal(wheels[0].Transform.Position.Y - 0.3f, hanging.Y, 3);
    }

    /// <summary>Crates dropped from seeded places, a car on wheels and a kinematic pusher.</summary>
    private static float[] Run(int seed, float pushSpeed)
    {
        // The seed must be set before the first Rand call, and a fresh fixture gives each run its
        // own world.
        using var f = new HeadlessFixture(seed);
        Ground("road", 12f, 60f, cell: 1.5f, startZ: -20f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // The order of the random draws is part of the scene: position, then mass, then
            // rotation. Adding or moving a draw changes every crate after it.
            var pos = new Vector3(Rand.Range(-4f, 4f), Rand.Range(1f, 6f), Rand.Range(-4f, 4f));
            var crate = Box($"crate{i}", pos, new Vector3(0.8f, 0.8f, 0.8f), BodyKind.Dynamic, mass: Rand.Range(1f, 5f));
            crate.Transform.Rotation = Quat.Euler(Rand.Range(0f, 90f), Rand.Range(0f, 90f), 0f);
            bodies.Add(crate.GetComponent<Rigidbody>()!);
        }
        var (car, _) = Car(new Vector3(0, 1, 10), Vector3.Zero);
        bodies.Add(car);
        var pusher = Box("pusher", new Vector3(-8, 0.5f, 0), new Vector3(1, 1, 10), BodyKind.Kinematic);
        f.Frames(60);
        for (int i = 0; i < 180; i++)
        {
            // Moves a little before each frame. At speed 4 it covers 12 units, from x = -8 to 4,
            // sweeping the area where the crates fell.
            pusher.Transform.Position += new Vector3(pushSpeed / 60f, 0, 0);
            car.AddForce(new Vector3(0, 0, 3f), ForceMode.Acceleration);
            f.Frames(1);
        }
        var state = new List<float>();
        // Seven numbers per body for twelve crates and the car, 91 in all. The pusher is left out
        // because its path is dictated by the input.
        foreach (var b in bodies)
        {
            var p = b.Position; var q = b.Rotation;
            state.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W });
        }
        return state.ToArray();
    }

    [Fact]
    public void Same_seed_and_input_give_identical_poses_and_a_changed_input_does_not()
    {
        var first = Run(7, 4f);
        var second = Run(7, 4f);
        // Comparing the bits allows no tolerance, and even 0 and -0 count as different.
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
        // Shows that the comparison can fail: a slightly faster pusher has to leave different
        // poses.
        var changed = Run(7, 4.5f);
        Assert.NotEqual(first.Select(BitConverter.SingleToInt32Bits), changed.Select(BitConverter.SingleToInt32Bits));
    }
}
