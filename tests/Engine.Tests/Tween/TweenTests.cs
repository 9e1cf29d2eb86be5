/*
 * Tests the easing curves and the tweens that use them. Easing.Evaluate is checked alone at its
 * ends and at half time. The tween tests then start a tween, advance the headless runtime with
 * Frames, and look at the value reached and the tween's state. They cover plain float tweens,
 * routines that wait on a tween, killing, and rigid body rotation. The expected numbers rest on 60
 * frames making one second.
 */
using System.Collections;
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// An empty component, needed because routines are started on a component.
    /// </summary>
    private sealed class Owner : Component { }

    /// <summary>
    /// Taking the cases from the enum means a newly added ease is tested without editing this list.
    /// </summary>
    public static IEnumerable<object[]> EveryEase() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -1f), 5);  // clamped
        Assert.Equal(1f, Easing.Evaluate(ease, 2f), 5);
    }

    /// <summary>
    /// The In and Out rows of a family mirror each other, so at half time they add up to 1: InQuart
    /// is 0.5^4 = 0.0625 and OutQuart is 0.9375. InOut curves are symmetric and pass through 0.5.
    /// Back and elastic leave the 0 to 1 range on purpose, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.Unset, 0.75f)]          // the default ease is out-quad
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.Flash, 0.5f)]
    [InlineData(Ease.InFlash, 0.75f)]        // strokes speed up: at half time 1.25 of 5 strokes are done, going down
    [InlineData(Ease.OutFlash, 0.25f)]       // strokes slow down: 3.75 of 5 done, going down
    [InlineData(Ease.InOutFlash, 0.5f)]
    public void Ease_at_half_time(Ease ease, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Float_tween_runs_per_frame_and_a_routine_waits_for_it()
    {
        using var f = new HeadlessFixture();
        float fov = 40f;
        var owner = new GameObject("camera").AddComponent<Owner>();
        var log = new List<string>();
        // Declared outside the routine so the test can inspect the tween that the routine creates.
        Tween? tween = null;
        owner.StartRoutine(Pulse());
        IEnumerator Pulse()
        {
            tween = Tween.To(() => fov, v => fov = v, 60f, 1f).SetEase(Ease.Linear);
            yield return tween.WaitForCompletion();
            log.Add($"done at {Time.FrameCount} with {fov}");
            yield return Tween.To(() => fov, v => fov = v, 40f, 0.5f); // a tween is a wait too; default ease
            log.Add($"back at {Time.FrameCount} with {fov}");
        }
        f.Frames(30);
        // Half of a linear second from 40 to 60 gives 50.
        Assert.Equal(50f, fov, 3);
        Assert.True(tween!.IsActive);
        f.Frames(30);
        Assert.Equal(new[] { "done at 60 with 60" }, log);
        Assert.True(tween.IsComplete);
        f.Frames(15);
        // 15 frames are half of the 0.5 s tween, and out-quad is at 0.75 there: 60 - 20 x 0.75 =
        // 45.
        Assert.Equal(60f - 20f * 0.75f, fov, 2); // out-quad at half time
        f.Frames(20);
        // The second tween starts at frame 60 and lasts 30 frames, so the routine resumes at frame
        // 90.
        Assert.Equal("back at 90 with 40", log[1]);
    }

    [Fact]
    public void Killed_tween_stops_where_it_is_and_releases_its_waiters()
    {
        using var f = new HeadlessFixture();
        float value = 0f;
        var owner = new GameObject("o").AddComponent<Owner>();
        bool resumed = false, completed = false;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        owner.StartRoutine(Wait());
        IEnumerator Wait() { yield return tween; resumed = true; }
        f.Frames(30);
        tween.Kill();
        f.Frames(30);
        // Killed after 30 of 60 frames, the value stays at 5 through the next 30. The waiting
        // routine still resumes, so a kill cannot leave it stuck, but OnComplete is not called.
        Assert.Equal(5f, value, 3);
        Assert.True(resumed);
        Assert.False(completed);
        Assert.True(tween.IsKilled);

        var finished = Tween.To(() => value, v => value = v, 20f, 1f).OnComplete(() => completed = true);
        // No frame runs between creation and this call, so Kill itself must set the end value and
        // call OnComplete.
        finished.Kill(complete: true);
        Assert.Equal(20f, value);
        Assert.True(completed);
    }

    [Fact]
    public void Rigid_body_rotation_tween_adds_angles_about_its_own_axes_per_physics_step()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("car");
        go.Transform.Rotation = Quat.Euler(0, 90, 0); // facing +x
        var body = go.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
        // The angles are about the body's own axes, so z is its forward axis. InOutCubic is at 0.5
        // at half time, which makes 180 of the 360 degrees.
        var turn = Tween.RotateBy(body, new Vector3(0, 0, 360f), 1f).SetEase(Ease.InOutCubic);
        f.Frames(30);
        // Half-way through a barrel roll about its own forward axis (+x in the world).
        Assert.True(Quat.Angle(body.Rotation, Quat.Euler(0, 90, 0) * Quat.Euler(0, 0, 180f)) < 0.5f);
        // A roll about the forward axis leaves forward itself unchanged. Rolling about the world z
        // axis would have turned it.
        Assert.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, body.Rotation), new VecEq(1e-3f));
        // One frame more than the remaining 30, so the tween is past its full second.
        f.Frames(31);
        Assert.True(turn.IsComplete);
        // A full turn ends in the starting orientation, so this check alone could not tell a
        // finished roll from none; the half-way check above covers that.
        Assert.True(Quat.Angle(body.Rotation, Quat.Euler(0, 90, 0)) < 0.1f);
    }

    [Fact]
    public void Tween_of_a_destroyed_body_is_killed()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("car");
        var body = go.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
        var turn = Tween.RotateBy(body, new Vector3(90f, 0, 0), 1f);
        // Ten of 60 frames leave the tween in mid-run when its body is destroyed.
        f.Frames(10);
        World.Destroy(go);
        f.Frames(2);
        Assert.True(turn.IsKilled);
    }

    private sealed class VecEq(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Constant because vectors equal within tolerance must have equal hash codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
