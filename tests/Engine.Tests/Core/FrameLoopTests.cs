/*
 * Checks the frame loop and the world it drives: callback order, physics steps, activation,
 * lookups, scene loads, templates, error handling and seeded random numbers. Many tests attach a
 * Recorder, run frames through the fixture, and compare the journal it wrote with the expected
 * order. The journal is often cleared after setup so that only the frames under test remain in it.
 * Requests such as Destroy and LoadScene take effect at the end of a frame, so those tests look at
 * the state both during the frame and after it. Frames last 1/60 s unless a test changes that.
 */
using System.Collections;
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Core;

public sealed class FrameLoopTests
{
    /// <summary>Records every callback it sees into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Has to be set before Awake, which already writes to it: through the AddComponent
        /// callback, or inside Build, which holds Awake back.
        /// </summary>
        public List<string> Journal = null!;
        public string Id = "";
        /// <summary>
        /// Runs after the Update entry is written, so whatever the hook records comes later in the
        /// journal.
        /// </summary>
        public Action? OnUpdate;
        protected override void Awake() => Journal.Add($"{Id}.Awake");
        protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");
        protected override void Start() => Journal.Add($"{Id}.Start");
        protected override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");
        protected override void Update() { Journal.Add($"{Id}.Update"); OnUpdate?.Invoke(); }
        protected override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
    }

    private sealed class Plain : Component { }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var go = new GameObject("a");
        var rec = go.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "a"; });
        // Runs at once up to the physics wait, so nothing is recorded before the first frame.
        rec.StartRoutine(Routine());
        rec.Invoke(() => journal.Add("delayed"), 0f);
        IEnumerator Routine()
        {
            while (true)
            {
                yield return WaitForPhysicsStep.Instance;
                journal.Add("routine.step");
                yield return null;
                journal.Add("routine.frame");
            }
        }
        // Drops Awake and OnEnable, which AddComponent has already run; Start waits for the first
        // frame.
        journal.Clear();
        f.Frames(1);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "routine.step", "a.Update", "delayed", "a.LateUpdate" }, journal);
        journal.Clear();
        f.Frames(1); // a one-frame wait begun in the physics phase resumes in the next frame's routine phase
        // The routine was waiting for a frame when this frame's physics phase passed, so
        // routine.step is missing here; it waits for physics again only after routine.frame.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "routine.frame", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Component_created_during_a_frame_starts_once_before_its_first_update_and_destruction_lands_at_frame_end()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var host = new GameObject("host");
        Recorder? child = null;
        var spawner = host.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "host"; });
        f.Frames(1);
        spawner.OnUpdate = () =>
        {
            // The hook runs in both frames, and the guard keeps it to one child.
            if (child != null) return;
            child = new GameObject("child").AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "child"; });
        };
        journal.Clear();
        f.Frames(2);
        Assert.Equal(1, journal.Count(j => j == "child.Start"));
        Assert.True(journal.IndexOf("child.Start") < journal.IndexOf("child.Update"));
        // Taking two entries from child.Awake on shows that OnEnable follows it directly, with no
        // other callback between them.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, journal.SkipWhile(j => j != "child.Awake").Take(2));

        journal.Clear();
        spawner.OnUpdate = () => { World.Destroy(child!.GameObject); journal.Add("destroy requested"); };
        f.Frames(1);
        // The child still gets its own Update and LateUpdate in the frame its destruction was asked for.
        int req = journal.IndexOf("destroy requested");
        Assert.Contains("child.LateUpdate", journal.Skip(req));
        // Being the last two entries places the teardown after every LateUpdate of the frame.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy" }, journal.TakeLast(2));
        Assert.True(child!.IsDestroyed);
    }

    [Fact]
    public void Fields_set_while_building_are_visible_in_awake()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        // Awake waits until the delegate returns. Without that it would run inside AddComponent,
        // before Journal and Id are set on the next line.
        f.Build(() =>
        {
            var go = new GameObject("x");
            var r = go.AddComponent<Recorder>();
            r.Journal = journal; r.Id = "late-config";
            return go;
        });
        Assert.Equal(new[] { "late-config.Awake", "late-config.OnEnable" }, journal);
    }

    [Fact]
    public void Deactivation_disables_components_stops_routines_and_reactivation_enables_again()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "c"; });
        int ticks = 0;
        rec.StartRoutine(Count());
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        f.Frames(3);
        // The count is taken after three frames and compared later, so the test does not depend on
        // how many ticks the start itself gave.
        int before = ticks;
        journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Only the parent was switched off, yet the child's component gets its OnDisable, and gets
        // it before SetActive returns.
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        f.Frames(3);
        Assert.Equal(before, ticks);
        Assert.DoesNotContain("c.Update", journal);
        parent.SetActive(true);
        Assert.Equal("c.OnEnable", journal.Last());
        f.Frames(2);
        Assert.Equal(before, ticks); // routines do not come back with the object
        Assert.Contains("c.Update", journal);
    }

    [Fact]
    public void Physics_steps_follow_the_accumulator_with_a_cap()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        new GameObject("a").AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "a"; });
        f.Host.FrameTime = 1f / 120f;
        // Four frames of 1/120 s make 1/30 s, enough for two physics steps of 1/60 s; a frame too
        // short for a step carries its time over to the next.
        f.Frames(4);
        Assert.Equal(2, journal.Count(j => j == "a.FixedUpdate"));
        journal.Clear();
        // 0.3 s would call for about 18 steps of 1/60 s, so the cap decides the count.
        f.Runtime.Tick(0.3f); // a long hitch runs at most the capped number of steps
        Assert.Equal(f.Runtime.Clock.MaxStepsPerFrame, journal.Count(j => j == "a.FixedUpdate"));
    }

    [Fact]
    public void Time_scale_slows_game_time_and_steps()
    {
        using var f = new HeadlessFixture();
        Time.TimeScale = 0.5f;
        // 60 frames are one real second, which at half speed gives 0.5 s of game time and so 30
        // steps of 1/60 s.
        f.Frames(60);
        Assert.Equal(0.5, f.Runtime.Clock.Time, 3);
        Assert.Equal(30, f.Runtime.Clock.StepCount);
    }

    [Fact]
    public void Lookups_ignore_inactive_objects_and_find_by_tag()
    {
        using var f = new HeadlessFixture();
        var a = new GameObject("a") { Tag = "Player" };
        var b = new GameObject("b") { Tag = "Player" };
        b.AddComponent<Plain>();
        var inactiveChild = new GameObject("c");
        inactiveChild.AddComponent<Plain>();
        inactiveChild.Transform.SetParent(a.Transform);
        // Takes out the child as well, since an object under an inactive parent is not active in
        // the hierarchy. That leaves b as the only match for both the component and the tag.
        a.SetActive(false);
        Assert.Same(b.GetComponent<Plain>(), World.FindFirst<Plain>());
        Assert.Single(World.FindAll<Plain>());
        Assert.Equal(new[] { b }, World.FindWithTag("Player"));
        a.SetActive(true);
        Assert.Equal(2, World.FindAll<Plain>().Count);
        // The child was created after b but is found first, which fits a search that walks a and
        // its subtree before b.
        Assert.Same(inactiveChild.GetComponent<Plain>(), World.FindFirst<Plain>());
    }

    [Fact]
    public void Component_lookup_on_ancestors_and_descendants()
    {
        using var f = new HeadlessFixture();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var top = root.AddComponent<Plain>();
        var low = leaf.AddComponent<Plain>();
        // Passes only if the leaf's own component is returned; finding the root's instead would
        // turn the expression into null.
        Assert.Same(top, leaf.GetComponentInParent<Plain>() == low ? top : null);
        Assert.Same(low, leaf.GetComponentInParent<Plain>());
        // The search begins at the object itself and climbs when it finds nothing there, so mid,
        // which has no Plain, gets the root's.
        Assert.Same(top, mid.GetComponentInParent<Plain>());
        Assert.Same(low, mid.GetComponentInChildren<Plain>());
        mid.SetActive(false);
        // The leaf was never switched off itself; its inactive parent is enough to hide it from
        // the default search.
        Assert.Null(mid.GetComponentInChildren<Plain>());
        Assert.Same(low, mid.GetComponentInChildren<Plain>(includeInactive: true));
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_survivors_and_completes_at_the_end_of_the_frame()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        f.Runtime.Scenes.Register("one", () => new GameObject("from-one").AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "one"; }));
        f.Runtime.Scenes.Register("two", () => new GameObject("from-two"));
        f.LoadScene("one");
        var survivor = new GameObject("survivor");
        // Without this the object would go with the others when scene two replaces the current
        // one.
        World.SurviveSceneLoads(survivor);
        f.Frames(1);
        var trigger = new GameObject("trigger").AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "t"; });
        trigger.OnUpdate = () =>
        {
            World.LoadScene("two");
            // The request only marks the load. Objects of the old scene must stay usable for the
            // callbacks still to come in this frame.
            Assert.NotNull(World.FindByName("from-one")); // still there while the frame runs
        };
        f.Frames(1);
        // The component that asked for the load still gets its LateUpdate, so the request does not
        // cut the frame short.
        Assert.Contains("t.LateUpdate", journal);
        Assert.Null(World.FindByName("from-one"));
        Assert.NotNull(World.FindByName("from-two"));
        Assert.True(survivor.IsAlive);
        Assert.Equal("two", World.ActiveSceneName);
        Assert.Equal(1, World.SceneCount);
        Assert.Contains("one.OnDestroy", journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        using var f = new HeadlessFixture();
        f.ExpectError("Scene 'nowhere' does not exist");
        var keep = new GameObject("keep");
        // An unknown name is refused in the call itself. The frame afterwards gives a wrongly
        // queued load the chance to remove the object.
        Assert.False(World.LoadScene("nowhere"));
        f.Frames(1);
        Assert.True(keep.IsAlive);
        Assert.Contains("Scene 'nowhere' does not exist", f.ErrorLines);
    }

    [Fact]
    public void Templates_build_fresh_trees_at_a_pose_and_copies_rerun_their_template()
    {
        using var f = new HeadlessFixture();
        int built = 0;
        var t = f.Runtime.Templates.Register("crate", () =>
        {
            // Counts runs of the builder, which tells a rerun of the template from a copy of an
            // existing tree.
            built++;
            var root = new GameObject("crate");
            new GameObject("lid").Transform.SetParent(root.Transform, false);
            root.Transform.Find("lid")!.LocalPosition = new Vector3(0, 1, 0);
            return root;
        });
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = World.Instantiate(t, new Vector3(1, 2, 3), Quat.Euler(0, 90, 0), parent.Transform);
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The given position is in world space: the parent stands at x = 10, but the object is at
        // x = 1 and not 11.
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position, new VecEq());
        // The lid sits one unit above the root, and a turn about the y axis leaves that offset
        // alone, so (1, 2, 3) becomes (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), a.Transform.Find("lid")!.Position, new VecEq());
        // The source here is an instance, not the template, and the builder still runs a second
        // time.
        var b = World.Instantiate(a, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        f.ExpectError("Template 'missing' does not exist");
        Assert.Null(World.Instantiate("missing", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_template_keeps_its_own_rotation_unless_the_instantiation_gives_one()
    {
        using var f = new HeadlessFixture();
        var turned = Quat.Euler(0, 30, 0);
        var t = f.Runtime.Templates.Register("ramp", () => new GameObject("ramp"), turned);
        // A template registered without a rotation gets the identity.
        Assert.Equal(Quaternion.Identity, f.Runtime.Templates.Register("flat", () => new GameObject("flat")).Rotation);

        var a = World.Instantiate(t, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position, new VecEq());
        // The dot product of unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(turned, a.Transform.Rotation) > 0.9999f, $"rotation {a.Transform.Rotation}");
        // A rotation given in the call wins over the template's 30 degrees, even when the source
        // is an instance.
        var copy = World.Instantiate(a, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        var parent = new GameObject("parent");
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        var child = World.Instantiate(t, Vector3.Zero, parent.Transform);
        // Were the 30 degrees applied relative to the parent, the object would face 120 degrees in
        // the world and the dot product would be about 0.71.
        Assert.True(Quaternion.Dot(turned, child.Transform.Rotation) > 0.9999f, "the world rotation, whatever the parent's");
    }

    [Fact]
    public void Errors_in_callbacks_are_logged_and_the_loop_goes_on()
    {
        using var f = new HeadlessFixture();
        f.ExpectError("boom");
        var journal = new List<string>();
        var rec = new GameObject("a").AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "a"; });
        rec.OnUpdate = () => throw new InvalidOperationException("boom");
        f.Frames(2);
        // Update throws in both frames, yet LateUpdate follows each time and the component is not
        // switched off after its first error.
        Assert.Equal(2, journal.Count(j => j == "a.LateUpdate"));
        Assert.Equal(2, f.ErrorLines.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void Seeded_random_replays_and_respects_its_ranges()
    {
        using var f = new HeadlessFixture(seed: 42);
        // ToList draws the numbers now. A lazy sequence would draw them only after the reseed
        // below and compare the wrong stretch.
        var first = Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 3)).ToList();
        f.Runtime.Random.Reseed(42);
        var again = Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 3)).ToList();
        Assert.Equal(first, again);
        // The upper bound of the integer range is exclusive, so Range(0, 3) gives 0, 1 or 2; an
        // empty range such as (5, 5) gives its lower bound.
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        Assert.Equal(5, Rand.Range(5, 5));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Rand.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void A_freshly_loaded_scene_is_ready_to_show_from_its_second_frame()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Scenes.Register("one", () => new GameObject("a"));
        f.Runtime.Scenes.Register("two", () => new GameObject("b"));
        f.LoadScene("one");
        Assert.False(f.Runtime.SceneReadyToShow); // built, nothing started
        f.Frames(1);
        Assert.False(f.Runtime.SceneReadyToShow); // its first frame starts its components
        f.Frames(1);
        Assert.True(f.Runtime.SceneReadyToShow);
        World.LoadScene("two");
        f.Frames(1); // the load happens at the end of this frame
        Assert.False(f.Runtime.SceneReadyToShow);
        // The load started the count again: this first frame of scene two starts its components,
        // and the next one makes it ready.
        f.Frames(1);
        Assert.False(f.Runtime.SceneReadyToShow);
        f.Frames(1);
        Assert.True(f.Runtime.SceneReadyToShow);
    }
}

/// <summary>
/// Treats vectors closer than eps as equal, which absorbs the rounding that rotations and parent
/// transforms bring in.
/// </summary>
internal sealed class VecEq(float eps = 1e-4f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < eps;
    /// <summary>
    /// Equal items must share a hash, and two vectors within eps can differ in their bits, so a
    /// constant is the only simple choice.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
