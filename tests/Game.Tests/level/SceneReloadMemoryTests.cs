using System.Runtime.CompilerServices;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Scenes;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Level;

/// <summary>A level played again and again: what an unloaded scene held must become unreachable.</summary>
public sealed class SceneReloadMemoryTests
{
    /// <summary>Weak handles on every scene object seen so far; those still alive after a full collection count.</summary>
    private sealed class Census
    {
        private readonly List<WeakReference<GameObject>> _seen = new();
        private readonly ConditionalWeakTable<GameObject, object> _known = new();

        public void Note(Runtime runtime)
        {
            foreach (var c in runtime.AllComponents)
            {
                var go = c.GameObject;
                if (_known.TryGetValue(go, out _)) continue;
                _known.Add(go, true);
                _seen.Add(new WeakReference<GameObject>(go));
            }
        }

        /// <summary>Live objects after a full collection, and the managed heap then.</summary>
        public (int objects, long heap) Measure()
        {
            FullCollection();
            _seen.RemoveAll(w => !w.TryGetTarget(out _));
            return (_seen.Count, GC.GetTotalMemory(true));
        }

        private static void FullCollection()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
    }

    [Fact]
    public void Playing_a_level_many_times_with_the_autopilot_keeps_the_live_objects_and_the_heap_flat()
    {
        using var f = new HeadlessFixture(withContent: true);
        AutoplayContent.Attach(f.Runtime, autopilot: true, levels: 0, seed: 1);
        f.LoadScene(ContentRegistry.FirstScene); // the game settings that outlive every level
        f.Frames(2);
        var census = new Census();
        (int objects, long heap) early = default;
        for (int load = 1; load <= 25; load++)
        {
            f.LoadScene(LocationScene.Names[0]); // what a restart does
            // The bot taps start after a second, then races among traffic and merge cars.
            f.Frames(60 * 7);
            census.Note(f.Runtime);
            if (load == 5) early = census.Measure();
        }
        var late = census.Measure();

        Assert.True(early.objects > 100, $"{early.objects} objects seen: the level did not load");
        Assert.True(late.objects < early.objects * 1.3, $"live scene objects grew from {early.objects} to {late.objects}");
        Assert.True(late.heap < early.heap * 1.3 + (8 << 20), $"managed heap grew from {early.heap >> 20} MB to {late.heap >> 20} MB");
    }
}
