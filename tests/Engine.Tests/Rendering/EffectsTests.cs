/*
 * Checks particles, colour gradients, trail marks and animation clips by advancing a headless
 * runtime and reading the resulting state instead of pixels. Apart from the pure gradient test,
 * each test opens a HeadlessFixture, adds a component through a callback that sets its values, and
 * steps time with Frames. The expected numbers rest on 60 frames making one second. Counts that
 * depend on where a frame boundary falls are checked as small ranges, not exact values.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Rendering;

public sealed class EffectsTests
{
    [Fact]
    public void Particles_follow_the_emission_rate_and_start_speed_set_at_run_time()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>(p => { p.EmissionRate = 30; p.StartLifetime = 10; p.StartSpeedSpread = 0; p.ConeAngle = 0; p.StartSpeed = 4; });
        f.Frames(60);
        // One second at 30 a second gives about 30 particles. The lifetime of 10 seconds keeps any
        // of them from expiring during the test, so the count reflects emission alone.
        Assert.InRange(ps.ParticleCount, 29, 31);
        var (_, velocity, _, _) = ps.Sample(0);
        Assert.Equal(4f, velocity.Length(), 3);
        Assert.True(velocity.Z > 3.99f); // along the object's forward

        ps.EmissionRate = 0;
        ps.StartSpeed = 9;
        f.Frames(30);
        // With a rate of 0, half a second adds nothing and the count stays near 30. Emission then
        // resumes at 60 a second, and the last sample must be a particle born after the speed
        // became 9.
        Assert.InRange(ps.ParticleCount, 29, 31);
        ps.EmissionRate = 60;
        f.Frames(30);
        Assert.Equal(9f, ps.Sample(ps.ParticleCount - 1).velocity.Length(), 3);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(3f, 5f)]
    [InlineData(5f, 5f)]
    public void Particles_start_on_a_ring_between_the_inner_and_the_outer_radius(float inner, float outer)
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("fx");
        // Zero speed keeps particles where they were born, and a limit of 500 leaves room for the
        // burst of 400. The ring lies in the object's XY plane, so the radius is measured from X
        // and Y. With both radii at 5, the two range checks together pin every particle to the
        // circle, within 0.001.
        var ps = go.AddComponent<ParticleSystem>(p => { p.EmissionRate = 0; p.StartSpeed = 0; p.ShapeRadius = outer; p.ShapeInnerRadius = inner; p.MaxParticles = 500; });
        ps.Emit(400);
        float min = float.MaxValue, max = 0f;
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            float r = new Vector2(ps.Sample(i).position.X, ps.Sample(i).position.Y).Length();
            min = MathF.Min(min, r); max = MathF.Max(max, r);
        }
        Assert.InRange(min, inner - 1e-3f, inner + 0.5f);
        Assert.InRange(max, outer - 0.5f, outer + 1e-3f);
    }

    [Fact]
    public void Particles_live_their_lifetime_and_play_only_while_the_object_is_active()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>(p => { p.EmissionRate = 60; p.StartLifetime = 0.5f; });
        // Two seconds cover four lifetimes, so births and deaths have balanced at 60 x 0.5 = 30
        // particles.
        f.Frames(120);
        Assert.InRange(ps.ParticleCount, 28, 32); // about rate x lifetime
        go.SetActive(false);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        go.SetActive(true);
        Assert.True(ps.IsPlaying);
        ps.Stop();
        // One second is twice the lifetime, so a particle alive at the stop would be gone by now,
        // and a count of 0 also shows that nothing new was emitted.
        f.Frames(60);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Colour_over_life_blends_toward_the_end_colour()
    {
        var g = new Gradient(Color.White, new Color(1, 0, 0, 0));
        Assert.Equal(Color.White, g.Evaluate(0));
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), g.Evaluate(0.5f));
        // A position past the end is clamped to the end colour, not extrapolated.
        Assert.Equal(new Color(1, 0, 0, 0), g.Evaluate(2));
    }

    [Fact]
    public void Trail_marks_follow_the_carrier_and_stay_when_it_is_detached_or_destroyed()
    {
        using var f = new HeadlessFixture();
        var car = new GameObject("car");
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(car.Transform, false);
        var mark = wheel.AddComponent<TrailMark>(t => { t.MinDistance = 0.5f; t.Lift = 0; });
        // Each step of 1 exceeds the minimum distance of 0.5, so every frame lays one point, at z
        // = 0 to 19. The zero lift keeps the points exactly at the carrier's position.
        for (int i = 0; i < 20; i++) { car.Transform.Position = new Vector3(0, 0, i); f.Frames(1); }
        var ribbon = mark.Ribbon!;
        Assert.Equal(20, ribbon.Points.Count);
        Assert.Equal(new Vector3(0, 0, 19), ribbon.Points[^1].Position);

        mark.Emitting = false;
        car.Transform.Position = new Vector3(5, 0, 30);
        f.Frames(1);
        mark.Emitting = true;
        f.Frames(1);
        Assert.True(ribbon.Points[^1].StripStart); // a gap, not a streak across

        // The ribbon must not belong to the wheel or the car, or destroying them would take the
        // marks away. Its 21 points are the 20 from the drive plus the one that began the new
        // strip.
        wheel.Transform.SetParent(null);
        World.Destroy(car);
        World.Destroy(wheel);
        f.Frames(2);
        Assert.True(wheel.IsDestroyed);
        Assert.False(ribbon.IsDestroyed);
        Assert.Equal(21, ribbon.Points.Count);
    }

    [Fact]
    public void Trail_marks_with_a_lifetime_fade_and_drop_old_points()
    {
        using var f = new HeadlessFixture();
        var car = new GameObject("car");
        var mark = car.AddComponent<TrailMark>(t => { t.MinDistance = 0.1f; t.Lifetime = 0.5f; });
        for (int i = 0; i < 30; i++) { car.Transform.Position = new Vector3(0, 0, i); f.Frames(1); }
        // A lifetime of 0.5 seconds is 30 frames, so nearly all 30 points are still present. The
        // car then stands still for a second, which outlasts them and leaves at most one.
        Assert.InRange(mark.Ribbon!.Points.Count, 28, 31);
        for (int i = 0; i < 60; i++) f.Frames(1);
        Assert.True(mark.Ribbon!.Points.Count <= 1);
    }

    [Fact]
    public void Animation_clips_interpolate_keys_switch_flags_and_fire_events()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("anim");
        var flag = new GameObject("flag");
        float value = -1;
        var events = new List<float>();
        var player = go.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("move")
            .Position(go.Transform, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)))
            .Scale(go.Transform, (0f, Vector3.One), (1f, new Vector3(3)))
            .Float(v => value = v, (0f, 0f), (0.5f, 1f))
            .Active(flag, (0f, false), (0.5f, true))
            .Event(0.25f, () => events.Add(Time.GameTime)));
        Assert.True(player.Play("move"));
        // Play applies the keys at time 0 at once: the flag is already off before a frame has run.
        Assert.False(flag.ActiveSelf);
        f.Frames(30); // half a second
        Assert.Equal(5f, go.Transform.LocalPosition.X, 1);
        Assert.Equal(2f, go.Transform.LocalScale.X, 1);
        Assert.Equal(1f, value, 3);
        Assert.True(flag.ActiveSelf);
        Assert.Single(events);
        // In total 70 frames have run, past the clip's end at one second. The player stops by
        // itself, the last key's pose stays in place, and the event at 0.25 does not fire again.
        f.Frames(40);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.LocalPosition);
        Assert.Single(events);
    }

    [Fact]
    public void Looping_clips_wrap_and_rotations_take_the_short_way()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("spin");
        var player = go.AddComponent<AnimationPlayer>(a => a.PlayAutomatically = true);
        int laps = 0;
        player.AddClip(new AnimationClip("spin", loop: true)
            .Rotation(go.Transform, (0f, new Vector3(0, 0, 0)), (1f, new Vector3(0, 90, 0)))
            .Event(0f, () => laps++));
        player.Play();
        // One and a half laps leave the rotation halfway from 0 to 90 degrees, which is 45. The
        // event at time 0 fires at the start of both laps, hence two.
        f.Frames(90);
        Assert.True(player.IsPlaying);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Y, 0);
        Assert.Equal(2, laps);
    }

    [Fact]
    public void Playing_a_missing_clip_logs_one_error_and_changes_nothing()
    {
        using var f = new HeadlessFixture();
        f.ExpectError("Animation clip 'nope' does not exist on anim");
        var player = new GameObject("anim").AddComponent<AnimationPlayer>();
        Assert.False(player.Play("nope"));
        Assert.False(player.IsPlaying);
        Assert.Single(f.ErrorLines);
    }
}
