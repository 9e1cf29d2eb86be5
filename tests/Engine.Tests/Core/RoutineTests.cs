/*
 * Checks how routines, delayed calls and async code started from a component move along with
 * simulated frames. Each test makes a HeadlessFixture, adds an owner component, starts work on it
 * and steps time with Frames, so frames pass only where the test asks for them. The routine bodies
 * are local iterators that write to captured variables, which the test then compares with expected
 * frame numbers or counts. The async tests start their task from a routine; one waits on the real
 * clock, the other on simulated time.
 */
using System.Collections;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Owner : Component { }

    /// <summary>
    /// Call it after the fixture is made, because the new object goes into the runtime entered on
    /// this thread.
    /// </summary>
    private static Owner NewOwner() => new GameObject("owner").AddComponent<Owner>();

    [Fact]
    public void Routine_runs_synchronously_to_its_first_wait_then_resumes_next_frame()
    {
        using var f = new HeadlessFixture();
        var o = NewOwner();
        var log = new List<long>();
        o.StartRoutine(Body());
        IEnumerator Body() { log.Add(Time.FrameCount); yield return null; log.Add(Time.FrameCount); yield return null; log.Add(Time.FrameCount); }
        // Read before any frame has run, so the 0 was written inside StartRoutine itself. Of the
        // three frames below, the first two add 1 and 2, and the third finds the routine finished.
        Assert.Equal(new long[] { 0 }, log);
        f.Frames(3);
        Assert.Equal(new long[] { 0, 1, 2 }, log);
    }

    /// <summary>
    /// Frames last 1/60 s, so 0.5 s is 30 frames and 1 s is 60, counted from the start in frame 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Wait_for_game_seconds(float seconds, int expectedFrame)
    {
        using var f = new HeadlessFixture();
        var o = NewOwner();
        long resumed = -1;
        o.StartRoutine(Body());
        IEnumerator Body() { yield return new WaitForSeconds(seconds); resumed = Time.FrameCount; }
        // The five extra frames let a late resume report its real frame number in the failure
        // instead of the initial -1.
        f.Frames(expectedFrame + 5);
        Assert.Equal(expectedFrame, resumed);
    }

    [Fact]
    public void Wait_for_a_physics_step_resumes_inside_the_step_and_conditions_each_frame()
    {
        using var f = new HeadlessFixture();
        var o = NewOwner();
        bool inStep = false;
        bool flag = false;
        long condFrame = -1;
        o.StartRoutine(Step());
        o.StartRoutine(Cond());
        // The clock is asked in the statement right after the wait, while the step is still
        // running; asked after Frames returns, it could not show where the routine resumed.
        IEnumerator Step() { yield return WaitForPhysicsStep.Instance; inStep = f.Runtime.Clock.InPhysicsStep; }
        IEnumerator Cond() { yield return new WaitUntil(() => flag); condFrame = Time.FrameCount; }
        f.Frames(5);
        Assert.True(inStep);
        Assert.Equal(-1, condFrame);
        // Set between frames 5 and 6, so frame 6 is the first in which the condition can be seen
        // true.
        flag = true;
        f.Frames(1);
        Assert.Equal(6, condFrame);
    }

    [Fact]
    public void Nested_routines_and_enumerators_are_waited_for()
    {
        using var f = new HeadlessFixture();
        var o = NewOwner();
        var log = new List<string>();
        o.StartRoutine(Outer());
        IEnumerator Inner(string n) { log.Add(n + ".start"); yield return null; log.Add(n + ".end"); }
        IEnumerator Outer()
        {
            // A bare enumerator is run as part of the outer routine, while the next line starts a
            // routine of its own and waits for the returned handle. Both must end before the outer
            // one goes on.
            yield return Inner("a");
            yield return o.StartRoutine(Inner("b"));
            log.Add("outer.end");
        }
        f.Frames(5);
        Assert.Equal(new[] { "a.start", "a.end", "b.start", "b.end", "outer.end" }, log);
    }

    [Fact]
    public void Stopping_destroying_or_deactivating_the_owner_ends_routines()
    {
        using var f = new HeadlessFixture();
        var a = NewOwner(); var b = NewOwner(); var c = NewOwner();
        int na = 0, nb = 0, nc = 0;
        a.StartRoutine(Loop(() => na++));
        b.StartRoutine(Loop(() => nb++));
        c.StartRoutine(Loop(() => nc++));
        // Ticks once at the start and once per resume, and has no end of its own, so a count that
        // stands still means the routine was ended from outside.
        IEnumerator Loop(Action tick) { while (true) { tick(); yield return null; } }
        f.Frames(2);
        a.StopAllRoutines();
        World.Destroy(b.GameObject);
        c.GameObject.SetActive(false);
        // The copies are taken after the three requests and before the next frame, so a tick that
        // comes later shows as a difference.
        int sa = na, sb = nb, sc = nc;
        f.Frames(3);
        Assert.Equal(sa, na);
        Assert.Equal(sb + 1, nb); // the frame of the destroy request still runs it once
        Assert.Equal(sc, nc);
    }

    [Fact]
    public void Delayed_calls_run_once_after_game_seconds_and_can_be_cancelled()
    {
        using var f = new HeadlessFixture();
        var o = NewOwner();
        int ran = 0, cancelled = 0;
        o.Invoke(() => ran++, 0.25f);
        o.Invoke(() => cancelled++, 0.25f).Cancel();
        // 0.25 s is 15 frames of 1/60 s, so after 14 the call is still waiting and the next frame
        // runs it.
        f.Frames(14);
        Assert.Equal(0, ran);
        f.Frames(1);
        Assert.Equal(1, ran);
        f.Frames(30);
        Assert.Equal(1, ran);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void Async_continuations_resume_on_the_main_thread_inside_a_frame()
    {
        using var f = new HeadlessFixture();
        var o = NewOwner();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedThread = -1;
        long resumedFrame = -1;
        bool done = false;

        async void Run()
        {
            await Task.Delay(30); // real time
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
            done = true;
        }
        // Start the task from inside a frame so that it captures the frame loop's context.
        var starter = new GameObject("s").AddComponent<Owner>();
        starter.StartRoutine(Kick());
        IEnumerator Kick() { yield return null; Run(); }
        // The delay's timer fires on the thread pool, which tests running beside this one can keep busy for a while.
        var limit = DateTime.UtcNow.AddSeconds(30);
        // A frame's pump is what resumes the continuation, so frames must keep running while the
        // sleep lets real time pass for the delay.
        while (!done && DateTime.UtcNow < limit) { f.Frames(1); Thread.Sleep(1); }
        Assert.True(done);
        Assert.Equal(mainThread, resumedThread);
        // Resumed by a frame's pump: usually a later frame's, or the very frame that started it when the thread was held
        // up longer than the delay between starting it and the pump.
        Assert.True(resumedFrame >= 1, $"resumed at frame {resumedFrame}");
        _ = o;
    }
}

public sealed class RealTimeDelayTests
{
    private sealed class Owner : Vexa.Engine.Component { }

    [Fact]
    public void Real_time_delays_follow_simulated_frames_on_the_headless_host()
    {
        using var f = new HeadlessFixture();
        var owner = new GameObject("o").AddComponent<Owner>();
        long resumedFrame = -1;
        int thread = -1;
        async void Run()
        {
            // This delay counts simulated time, so ten frames are enough without sleeping and the
            // exact frame can be checked.
            await f.Runtime.DelayRealTime(0.05f);
            resumedFrame = Time.FrameCount;
            thread = Environment.CurrentManagedThreadId;
        }
        owner.StartRoutine(Kick());
        System.Collections.IEnumerator Kick() { yield return null; Run(); }
        f.Frames(10);
        // Started in frame 1; 0.05 s of simulated real time is three 1/60 s frames later.
        Assert.Equal(4, resumedFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
