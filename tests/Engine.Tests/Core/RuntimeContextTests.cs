using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Core;

/// <summary>An object belongs to its own runtime, whichever runtime is entered when code touches it.</summary>
public sealed class RuntimeContextTests
{
    /// <summary>Counts its frames and notes which runtime the facades read in its callbacks.</summary>
    private sealed class Probe : Component
    {
        public int Frames;
        public Runtime? SeenOnAwake, SeenOnEnable, SeenOnUpdate;
        protected override void Awake() => SeenOnAwake = Runtime.Current;
        protected override void OnEnable() => SeenOnEnable = Runtime.Current;
        protected override void Update() { Frames++; SeenOnUpdate = Runtime.Current; }
    }

    [Fact]
    public void Adding_switching_and_routines_act_on_the_objects_own_runtime_while_another_is_entered()
    {
        using var own = new HeadlessFixture();
        var go = own.Object("Probe");
        using var other = new HeadlessFixture(); // entered on this thread from now on
        Assert.Same(other.Runtime, Runtime.Current);

        var probe = go.AddComponent<Probe>();
        Assert.Same(own.Runtime, probe.SeenOnAwake);
        go.SetActive(false);
        probe.SeenOnEnable = null;
        go.SetActive(true);
        Assert.Same(own.Runtime, probe.SeenOnEnable);
        probe.Invoke(() => go.Name = "Called", 0.01f);

        other.Frames(3);
        Assert.Equal(0, probe.Frames);
        own.Frames(3);
        Assert.Equal(3, probe.Frames);
        Assert.Same(own.Runtime, probe.SeenOnUpdate);
        Assert.Equal("Called", go.Name);
        Assert.Same(other.Runtime, Runtime.Current); // a tick puts back the runtime entered before it
        Assert.Empty(World.FindAll<Probe>());
    }
}
