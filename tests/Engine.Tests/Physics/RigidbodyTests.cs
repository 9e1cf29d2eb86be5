/*
 * Checks how bodies respond to forces, torque, gravity, explosions, kinematic switches and direct
 * moves. Each test builds bodies with PhysicsKit in its own HeadlessFixture, advances with
 * f.Frames, and compares the result with numbers based on one physics step of Dt per frame.
 * EachStep puts test code inside the step, for pushes that must land in a given step and for
 * moving kinematic bodies steadily. Where a velocity is read right after a call, with no frame
 * between, the change must be visible at once.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using static Vexa.Tests.Physics.PhysicsKit;

namespace Vexa.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Must equal the physics step that a default frame runs, since the expected speeds and
    /// positions are computed from it.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Calls an action in every physics-step handler.</summary>
    private sealed class EachStep : Component
    {
        /// <summary>
        /// Null means do nothing, so a test can stop the action by clearing it.
        /// </summary>
        public Action? Do;
        protected override void FixedUpdate() => Do?.Invoke();
    }

    /// <summary>
    /// Force and Impulse divide by the mass, and Force and Acceleration multiply by the step time.
    /// Force 12 on mass 4 gives 12 / 4 · Dt = 3 · Dt, while VelocityChange gives 12 for either
    /// mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 12f * Dt)]
    [InlineData(ForceMode.Force, 4f, 3f * Dt)]
    [InlineData(ForceMode.Acceleration, 1f, 12f * Dt)]
    [InlineData(ForceMode.Acceleration, 4f, 12f * Dt)]
    [InlineData(ForceMode.Impulse, 1f, 12f)]
    [InlineData(ForceMode.Impulse, 4f, 3f)]
    [InlineData(ForceMode.VelocityChange, 1f, 12f)]
    [InlineData(ForceMode.VelocityChange, 4f, 12f)]
    public void Force_mode_changes_velocity_in_the_step_it_is_added(ForceMode mode, float mass, float expectedSpeed)
    {
        using var f = new HeadlessFixture();
        var go = Sphere("ball", new Vector3(0, 5, 0), 0.5f, mass: mass);
        var rb = go.GetComponent<Rigidbody>()!;
        bool once = true;
        // The handler runs in every step, so the flag limits the push to the first; otherwise the
        // second frame would add it again.
        go.AddComponent<EachStep>(s => s.Do = () => { if (once) rb.AddForce(new Vector3(12f, 0, 0), mode); once = false; });
        f.Frames(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        var x = rb.Position.X;
        Assert.Equal(expectedSpeed * Dt, x, 4); // it moved by that velocity during the same step
        f.Frames(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4); // one-off: nothing more is added
    }

    [Theory]
    [InlineData(ForceMode.Acceleration, true)]
    [InlineData(ForceMode.VelocityChange, true)]
    [InlineData(ForceMode.Impulse, false)]
    [InlineData(ForceMode.Force, false)]
    public void Torque_modes_depend_on_inertia_only_when_they_should(ForceMode mode, bool massIndependent)
    {
        using var f = new HeadlessFixture();
        var light = Sphere("light", new Vector3(-5, 5, 0), 0.5f, mass: 1f).GetComponent<Rigidbody>()!;
        var heavy = Sphere("heavy", new Vector3(5, 5, 0), 0.5f, mass: 4f).GetComponent<Rigidbody>()!;
        // Damping is switched off so that it cannot blur the ratio between the two spins.
        light.AngularDamping = 0f; heavy.AngularDamping = 0f;
        f.Frames(1);
        light.AddTorque(new Vector3(0, 2f, 0), mode);
        // The body has not turned, so its own axes match the world's and relative torque must act
        // like the plain one.
        heavy.AddRelativeTorque(new Vector3(0, 2f, 0), mode);
        float wl = light.AngularVelocity.Y, wh = heavy.AngularVelocity.Y;
        Assert.True(wl > 0f);
        // The spheres have the same radius, so inertia grows with mass: four times the mass gives
        // a quarter of the spin where inertia counts.
        if (massIndependent) Assert.Equal(wl, wh, 4);
        else Assert.Equal(wl / 4f, wh, 4);
    }

    [Fact]
    public void Gravity_acts_from_the_first_step_only_on_bodies_that_use_it()
    {
        using var f = new HeadlessFixture();
        var falling = Sphere("falling", new Vector3(0, 50, 0), 0.5f, gravity: true).GetComponent<Rigidbody>()!;
        var floating = Sphere("floating", new Vector3(5, 50, 0), 0.5f, gravity: false).GetComponent<Rigidbody>()!;
        f.Frames(10);
        // Ten steps give -9.81 · 10 / 60, about -1.635.
        Assert.Equal(-9.81f * 10 * Dt, falling.Velocity.Y, 3);
        Assert.True(falling.Position.Y < 50f);
        Assert.Equal(50f, floating.Position.Y);
        Assert.Equal(Vector3.Zero, floating.Velocity);
    }

    [Fact]
    public void Kinematic_switch_stops_and_releases_a_body()
    {
        using var f = new HeadlessFixture();
        var rb = Sphere("ball", new Vector3(0, 20, 0), 0.5f, gravity: true).GetComponent<Rigidbody>()!;
        f.Frames(10);
        rb.IsKinematic = true;
        var held = rb.Position;
        rb.Velocity = new Vector3(5, 5, 5);   // written but does not move a kinematic body
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        f.Frames(10);
        Assert.Equal(held, rb.Position);
        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = false;
        f.Frames(10);
        // Falling from rest for ten steps covers about 9.81 · Dt² · 55 = 0.15, so the 0.1 is
        // reached without any earlier speed.
        Assert.True(rb.Position.Y < held.Y - 0.1f);
        // The x velocity of 5 written while kinematic must not reappear after the release.
        Assert.Equal(0f, rb.Position.X, 4);
    }

    [Fact]
    public void A_kinematic_body_reads_the_velocity_of_its_transform_moves_never_what_code_wrote()
    {
        using var f = new HeadlessFixture();
        var rb = Sphere("ball", Vector3.Zero, 0.5f).GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, 0, 40);
        f.Frames(5);
        rb.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rb.Velocity); // not the speed it had
        rb.Velocity = new Vector3(0, 0, 40);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        rb.AddForce(new Vector3(0, 0, 40), ForceMode.VelocityChange);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        var held = rb.Position;
        f.Frames(5);
        Assert.Equal(held, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // Moved by its transform at 6 units per second: that is what it reads.
        rb.GameObject.AddComponent<EachStep>(s => s.Do = () => rb.Transform.Position += new Vector3(6f * Dt, 0, 0));
        f.Frames(10);
        // The handler moves the body by 6 · Dt in each step, and dividing by the step time gives
        // 6.
        Assert.Equal(6f, rb.Velocity.X, 2);
        Assert.Equal(0f, rb.Velocity.Z, 3);

        // Made dynamic again, it goes on at the velocity it had when it became kinematic.
        rb.GameObject.GetComponent<EachStep>()!.Do = null;
        rb.IsKinematic = false;
        Assert.Equal(40f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void A_kinematic_car_standing_on_the_road_stays_on_it_when_it_turns_dynamic()
    {
        using var f = new HeadlessFixture();
        Ground("road", 10f, 40f, cell: 1f);
        var car = Box("car", new Vector3(0.3f, 30f, 2.2f), new Vector3(2, 1, 4), BodyKind.Kinematic).GetComponent<Rigidbody>()!;
        f.Frames(2);
        // The box is 1 high, so at y = 0.5 its underside lies on the road. The jump of 29.5 in one
        // step would amount to an enormous downward speed, which must not carry over when the body
        // turns dynamic.
        car.Position = new Vector3(0.3f, 0.5f, 2.2f); // placed onto the road while kinematic
        f.Frames(5);
        car.IsKinematic = false;
        f.Frames(60);
        Assert.Equal(0.5f, car.Position.Y, 1);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        using var f = new HeadlessFixture();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var pushed = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, BodyKind.Dynamic, mass: 2f).GetComponent<Rigidbody>()!;
        var mover = Box("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2), BodyKind.Kinematic);
        mover.AddComponent<EachStep>(s => s.Do = () => mover.Transform.Position += new Vector3(5f * Dt, 0, 0));
        f.Frames(60);
        // Sixty steps of 5 · Dt add 5 to the start at -3.
        Assert.Equal(2f, mover.Transform.Position.X, 3);   // the kinematic body went exactly where it was put
        // The pusher's front ends at 2.5, so a crate of half width 0.5 should be near x = 3; the
        // limit of 2.4 leaves room for contact tolerance.
        Assert.True(pushed.Position.X > 2.4f, $"crate at {pushed.Position}");
        Assert.True(pushed.Position.Y > 0.3f && pushed.Position.Y < 0.7f);
    }

    /// <summary>
    /// Distance is measured to the sphere's surface, 0.5 nearer than its centre: 6.5 gives 6 and 10
    /// · (1 - 6/10) = 4, while 10.6 gives 10.1, outside the radius. The mass of 3 plays no part in
    /// VelocityChange.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 8f)]   // closest point 2 from the centre: 10 · (1 − 2/10)
    [InlineData(6.5f, 4f)]
    [InlineData(10.6f, 0f)]  // beyond the radius
    public void Explosion_falls_off_linearly_with_distance_to_the_body(float centreDistance, float expectedSpeed)
    {
        using var f = new HeadlessFixture();
        var rb = Sphere("ball", new Vector3(centreDistance, 0, 0), 0.5f, mass: 3f).GetComponent<Rigidbody>()!;
        f.Frames(1);
        rb.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_the_push()
    {
        using var f = new HeadlessFixture();
        var rb = Sphere("ball", new Vector3(3.5f, 0, 0), 0.5f).GetComponent<Rigidbody>()!;
        f.Frames(1);
        rb.AddExplosionForce(10f, Vector3.Zero, 10f, 2f, ForceMode.VelocityChange);
        // Ball and blast are at the same height, so the upward speed can come only from the
        // modifier of 2.
        Assert.True(rb.Velocity.Y > 1f && rb.Velocity.X > 1f, $"{rb.Velocity}");
    }

    [Fact]
    public void Centre_of_mass_moves_the_pivot_but_not_the_transform()
    {
        using var f = new HeadlessFixture();
        var rb = Box("plank", new Vector3(0, 10, 0), new Vector3(4, 0.2f, 1), BodyKind.Dynamic, gravity: false).GetComponent<Rigidbody>()!;
        f.Frames(1);
        rb.CenterOfMass = new Vector3(1.5f, 0, 0);
        Assert.Equal(new Vector3(1.5f, 10, 0), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(0, 10, 0), rb.Position);
        rb.AddForceAtPosition(new Vector3(0, 1, 0), rb.WorldCenterOfMass, ForceMode.VelocityChange);
        // A push through the centre of mass has no lever arm and so causes no spin.
        Assert.Equal(0f, rb.AngularVelocity.Length(), 4);
        rb.AddForceAtPosition(new Vector3(0, 1, 0), rb.Position, ForceMode.VelocityChange);
        Assert.True(rb.AngularVelocity.Z < -0.1f, $"{rb.AngularVelocity}"); // lifted on the -x side of the pivot: (-1.5,0,0) × up points to -z
        f.Frames(30);
        // The body turns about its centre of mass, which keeps moving straight up.
        Assert.Equal(1.5f, rb.WorldCenterOfMass.X, 3);
    }

    [Fact]
    public void Moving_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        using var f = new HeadlessFixture();
        var rb = Sphere("ball", new Vector3(0, 5, 0), 0.5f).GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Frames(1);
        rb.Position = new Vector3(100, 5, 0);
        f.Frames(1);
        // Only the velocity of 1 adds to the new position. Treating the jump as motion would have
        // given the body a huge speed.
        Assert.Equal(100f + Dt, rb.Position.X, 4);
        rb.Transform.Position = new Vector3(-100, 5, 0);
        f.Frames(1);
        Assert.Equal(-100f + Dt, rb.Position.X, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Interpolated_pose_lies_between_the_last_two_steps()
    {
        using var f = new HeadlessFixture();
        var rb = Sphere("ball", Vector3.Zero, 0.5f).GetComponent<Rigidbody>()!;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(6, 0, 0);
        // Two steps provide the previous and the latest pose to blend between.
        f.Frames(2);
        f.Host.FrameTime = Dt / 2f; // half a step: no step this frame, the clock is half-way to the next
        f.Frames(1);
        // The body covers 6 · Dt = 0.1 per step and stands at 0.2; half a step back is 0.15.
        Assert.Equal(rb.Position.X - 6f * Dt / 2f, rb.InterpolatedPosition.X, 3);
        var child = new GameObject("mesh");
        child.Transform.SetParent(rb.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // A child must be drawn from its parent's interpolated pose, or it would run ahead of the
        // body between steps.
        Assert.Equal(rb.InterpolatedPosition.X, Vexa.Engine.Physics.RenderMatrix(child.Transform).Translation.X, 3);
    }
}
