/*
 * Checks what components see of the hierarchy while activation is changing. Seeker searches its
 * descendants from inside Awake and OnEnable, and Probe reads another object's state from inside
 * OnDisable. Both record the answer at that moment, since a check made after SetActive returns
 * would miss a wrong order within the call.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Core;

public sealed class ActivationTests
{
    private sealed class Part : Component { }

    /// <summary>Looks for a part among its object's active descendants when it wakes and when it is enabled.</summary>
    private sealed class Seeker : Component
    {
        public bool FoundOnAwake, FoundOnEnable;
        protected override void Awake() => FoundOnAwake = GetComponentInChildren<Part>() != null;
        protected override void OnEnable() => FoundOnEnable = GetComponentInChildren<Part>() != null;
    }

    [Fact]
    public void A_component_woken_by_activating_its_object_already_sees_the_active_children()
    {
        using var f = new HeadlessFixture();
        var seeker = f.Build(() =>
        {
            var root = f.Object("Root");
            // With the root inactive before Seeker is added, Awake is held back until the
            // activation below.
            root.SetActive(false);
            f.Object("Child", null, root.Transform).AddComponent<Part>();
            return root.AddComponent<Seeker>();
        });
        // Still the field's default, as Awake has not run yet.
        Assert.False(seeker.FoundOnAwake);

        seeker.GameObject.SetActive(true);
        Assert.True(seeker.FoundOnAwake);
        Assert.True(seeker.FoundOnEnable);

        seeker.GameObject.SetActive(false);
        // Cleared because it is still true from the first activation; only a new OnEnable can set
        // it again.
        seeker.FoundOnEnable = false;
        seeker.GameObject.SetActive(true);
        Assert.True(seeker.FoundOnEnable);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_whole_subtree_before_its_callbacks_run()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var (root, child) = f.Build(() =>
        {
            var r = f.Object("Root");
            var c = f.Object("Child", null, r.Transform);
            return (r, c);
        });
        root.AddComponent<Probe>(p => { p.Journal = journal; p.Other = child; });
        root.SetActive(false);
        // The single entry reads False, so the child had already become inactive when the parent's
        // callback ran.
        Assert.Equal(new[] { "disable: child active False" }, journal);
    }

    private sealed class Probe : Component
    {
        public List<string> Journal = null!;
        public GameObject Other = null!;
        protected override void OnDisable() => Journal.Add($"disable: child active {Other.ActiveInHierarchy}");
    }
}
