using System.Diagnostics.Tracing;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Level;

/// <summary>
/// A race under way allocates (next to) nothing: once the level is built and the bot has raced a while, a few
/// seconds of frames are counted with the main thread's allocated-bytes count (an exact count, unlike times).
/// Each level has a ceiling in bytes a frame that only comes down: zero is the aim, and what is left comes from
/// the physics bodies made for objects switched on (a pooled traffic car gets a new body, and the ids new bodies
/// take decide the solver's order) and from race events (a traffic car touched, spawned or merged, a vehicle's
/// first tyre mark).
/// </summary>
public sealed class SteadyRaceAllocationTests
{
    private const int WarmupFrames = 900;
    private const int MeasuredFrames = 300;

    // The counts vary a little from run to run (by up to about 8 %, more when the suite runs side by side on a busy
    // machine): work finishing on other threads is picked up on different frames. Measured: level 3 480-542,
    // level 8 346-361, level 13 508-513. Level 13's counted stretch meets dense traffic since knocked cars no longer
    // hold the player up: 30 cars switched on (a new body each, about 1.5 KB) and 18 touches (about 0.5 KB each).
    [Theory]
    [InlineData(3, 560)]
    [InlineData(8, 380)]
    [InlineData(13, 550)]
    public void A_steady_race_allocates_no_more_than_its_ceiling_per_frame(int level, int ceilingBytesPerFrame)
    {
        // The same race twice: the first run compiles and loads every type the measured frames reach (the runtime's
        // own allocations for that land on the calling thread), so the second counts only what the race allocates.
        RaceAndMeasure(level, ceilingBytesPerFrame, judge: false);
        RaceAndMeasure(level, ceilingBytesPerFrame, judge: true);
    }

    private static void RaceAndMeasure(int level, int ceilingBytesPerFrame, bool judge)
    {
        using var f = new HeadlessFixture(withContent: true);
        var report = AutoplayContent.Attach(f.Runtime, autopilot: true, levels: 0, seed: 1);
        report.Output = TextWriter.Null;
        PlayerData.CurrentLevel = level - 1;
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => f.Runtime.ActiveSceneName != ContentRegistry.FirstScene, 600, "the level scene");
        f.Frames(WarmupFrames); // the countdown is over and the race runs
        f.KeepInfoLines = false; // the game's log lines still go to the log; the test's copy of them is not counted

        var (bytes, frames) = Measure(f, MeasuredFrames);
        Assert.Equal(0, report.ResultsWritten); // still racing: no result screen in the window
        double perFrame = bytes / (double)MeasuredFrames;
        if (!judge || perFrame <= ceilingBytesPerFrame) return;

        // Name what allocates: the runtime samples about one allocation every 100 KB, so sample a longer stretch.
        using var types = new AllocationTypes();
        Measure(f, 3 * MeasuredFrames);
        Assert.Fail($"level {level}: {perFrame:F1} bytes a frame over {MeasuredFrames} race frames, ceiling {ceilingBytesPerFrame} " +
            $"({frames} of them allocated); sampled types: {types.Summary()}");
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
