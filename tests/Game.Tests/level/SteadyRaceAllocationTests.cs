using System.Diagnostics.Tracing;
using System.Reflection;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Level;

/// <summary>
/// A race under way allocates (next to) nothing: once the level is built and the bot has raced a while, a few
/// seconds of frames are counted with the main thread's allocated-bytes count (an exact count, unlike times).
/// Each level has a ceiling in bytes a frame that only comes down: zero is the aim.
/// </summary>
public sealed class SteadyRaceAllocationTests
{
    private const int WarmupFrames = 900;
    private const int MeasuredFrames = 300;
    private const int Counts = 3;

    // The counts are the same run after run, alone and beside other tests. The warm-up race compiles every method
    // the frames reach; the test project runs without tiered compilation, whose background recompiles would swap in
    // methods that allocate less on whichever frame they land; the runtime's own caches of types are kept alive while
    // frames are counted (see TypeCaches). What other tests running at the same time can still do only adds bytes
    // (a wait for a lock they hold, a thread-local slot table grown for their worlds' slots), so the race is counted
    // a few times and the lowest count is judged.
    // What is left comes from the physics bodies made for objects switched on (a new Jitter2 body for each, about
    // 1 KB with the contact sets it grows) and from race events: a traffic car touched or spawned (its routine), a
    // merge (the next model switched on).
    [Theory]
    [InlineData(3, 166)]
    [InlineData(8, 207)]
    [InlineData(13, 248)]
    public void A_steady_race_allocates_no_more_than_its_ceiling_per_frame(int level, int ceilingBytesPerFrame)
    {
        // The first race compiles and loads every type the measured frames reach (the runtime's own allocations for
        // that land on the calling thread), so the ones after it count only what the race allocates.
        Race(level, count: false);
        var (bytes, frames, _) = Race(level, count: true);
        for (int run = 1; run < Counts; run++)
        {
            var next = Race(level, count: true);
            if (next.bytes < bytes) (bytes, frames) = (next.bytes, next.frames);
        }
        double perFrame = bytes / (double)MeasuredFrames;
        if (perFrame <= ceilingBytesPerFrame) return;

        var sampled = Race(level, count: true, nameTypes: true).types;
        Assert.Fail($"level {level}: {perFrame:F1} bytes a frame over {MeasuredFrames} race frames, ceiling {ceilingBytesPerFrame} " +
            $"({frames} of them allocated); sampled types: {sampled}");
    }

    /// <summary>Races the level and, past the warm-up, counts the main thread's bytes over the measured frames; with
    /// <paramref name="nameTypes"/>, names the types allocated in a longer stretch after them.</summary>
    private static (long bytes, int frames, string? types) Race(int level, bool count, bool nameTypes = false)
    {
        using var f = new HeadlessFixture(withContent: true);
        var report = AutoplayContent.Attach(f.Runtime, autopilot: true, levels: 0, seed: 1);
        report.Output = TextWriter.Null;
        PlayerData.CurrentLevel = level - 1;
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => f.Runtime.ActiveSceneName != ContentRegistry.FirstScene, 600, "the level scene");
        f.Frames(WarmupFrames); // the countdown is over and the race runs
        f.KeepInfoLines = false; // the game's log lines still go to the log; the test's copy of them is not counted
        if (!count) { Measure(f, MeasuredFrames); return default; }

        (long bytes, int frames) counted;
        using (TypeCaches.Held()) counted = Measure(f, MeasuredFrames);
        Assert.Equal(0, report.ResultsWritten); // still racing: no result screen in the window
        if (!nameTypes) return (counted.bytes, counted.frames, null);

        // The runtime samples about one allocation every 100 KB, so a longer stretch is sampled.
        using var types = new AllocationTypes();
        Measure(f, 3 * MeasuredFrames);
        return (counted.bytes, counted.frames, types.Summary());
    }

    /// <summary>
    /// Keeps the runtime's own cache of every type of the game and its libraries alive while frames are counted. The
    /// runtime holds each cache weakly: after a collection (made by any thread of the process) the next <c>new T()</c>
    /// of a type builds its cache again, on the counting thread, so a count would depend on when other threads
    /// collect. Reaches into the runtime's type class; where that is not there, nothing is held.
    /// </summary>
    private sealed class TypeCaches : IDisposable
    {
        private readonly List<object?> _held = new();

        public static TypeCaches Held()
        {
            var caches = new TypeCaches();
            var cache = typeof(Type).Assembly.GetType("System.RuntimeType")?.GetProperty("Cache", BindingFlags.NonPublic | BindingFlags.Instance);
            if (cache == null) return caches;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                var name = assembly.GetName().Name ?? "";
                if (!name.StartsWith("Vexa.", StringComparison.Ordinal) && name != "Jitter2") continue;
                foreach (var type in assembly.GetTypes())
                    if (!type.ContainsGenericParameters) caches._held.Add(cache.GetValue(type));
            }
            return caches;
        }

        public void Dispose() => GC.KeepAlive(_held);
    }

    /// <summary>Runs frames one by one; the main thread's bytes allocated in them and how many frames allocated.</summary>
    private static (long bytes, int frames) Measure(HeadlessFixture f, int n)
    {
        long total = 0;
        int frames = 0;
        for (int i = 0; i < n; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Frames(1);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            if (used > 0) frames++;
        }
        return (total, frames);
    }

    /// <summary>The runtime's allocation samples, counted by type.</summary>
    private sealed class AllocationTypes : EventListener
    {
        private readonly Dictionary<string, int> _counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            lock (_counts)
            {
                var name = e.Payload![i]?.ToString() ?? "?";
                _counts[name] = _counts.GetValueOrDefault(name) + 1;
            }
        }

        public string Summary()
        {
            lock (_counts)
                return _counts.Count == 0 ? "none sampled" : string.Join(", ", _counts.OrderByDescending(k => k.Value).Select(k => $"{k.Key} x{k.Value}"));
        }
    }
}
