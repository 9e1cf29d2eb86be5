using System.Diagnostics;
using System.Diagnostics.Tracing;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Engine;

namespace Vexa.Bench;

/// <summary>
/// Steady race frames of real levels, headless: the autopilot plays levels 3, 8 and 13 at fixed 1/60 s frames.
/// After a warm-up it measures the bytes allocated per frame on the main thread (an exact count) and the
/// simulated seconds per wall second. Run with `-- race`.
/// </summary>
public static class RaceFrameBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int warm = 900, measured = 1200;
        int[] levels = [3, 8, 13];
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--warm") warm = int.Parse(args[i + 1]);
            if (args[i] == "--frames") measured = int.Parse(args[i + 1]);
            if (args[i] == "--levels") levels = args[i + 1].Split(',').Select(int.Parse).ToArray();
        }
        if (args.Contains("--window")) { foreach (int level in levels) RunWindow(level, warm, measured); return 0; }
        using var types = args.Contains("--alloc-types") ? new AllocationTypes() : null;
        foreach (int level in levels)
        {
            RunLevel(level, warm, measured, types);
            types?.Print();
        }
        return 0;
    }

    private static void RunLevel(int level, int warm, int measured, AllocationTypes? types)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vexa-bench-race-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = dataDir, LogToConsole = false });
            ContentRegistry.RegisterAll(runtime);
            runtime.MakeCurrent();
            PlayerData.CurrentLevel = level - 1;
            AutoplayContent.Attach(runtime, autopilot: true, levels: 0, seed: 1);
            runtime.LoadSceneNow(ContentRegistry.FirstScene);
            var host = new HeadlessHost(runtime);
            host.RunFrames(warm);

            var times = new double[measured];
            if (types != null) types.Enabled = true;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            var total = Stopwatch.StartNew();
            for (int i = 0; i < measured; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            double wall = total.Elapsed.TotalSeconds;
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            if (types != null) types.Enabled = false;
            Array.Sort(times);
            Console.WriteLine(
                $"bench-race: mode=headless level={level} frames={measured} p50_ms={times[measured / 2]:F3} " +
                $"p95_ms={times[(int)(measured * 0.95)]:F3} alloc_bytes_per_frame={(double)alloc / measured:F1} " +
                $"gen0={GC.CollectionCount(0) - gc0} sim_speed={measured * Dt / wall:F1}x");
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The same level in a real window (software GL under Xvfb on this machine) at 720x1280 and 540x960:
    /// frame times of whole frames (update, draw, interface, swap) and the bytes each allocates.</summary>
    private static void RunWindow(int level, int warm, int measured)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vexa-bench-race-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = dataDir, LogToConsole = false });
            ContentRegistry.RegisterAll(runtime);
            runtime.MakeCurrent();
            PlayerData.CurrentLevel = level - 1;
            AutoplayContent.Attach(runtime, autopilot: true, levels: 0, seed: 1);
            runtime.LoadSceneNow(ContentRegistry.FirstScene);
            var host = new WindowHost(runtime, new WindowHostOptions { VSync = false, Title = "race benchmark" });
            var results = host.MeasureFrameTimes([(720, 1280), (540, 960)], warmupFrames: warm / 2, frames: measured / 2);
            if (results == null) { Console.WriteLine("bench-race: no window"); return; }
            foreach (var r in results)
                Console.WriteLine(
                    $"bench-race: mode=window level={level} size={r.Width}x{r.Height} frames={r.Frames} p50_ms={r.MedianMs:F2} " +
                    $"p95_ms={r.P95Ms:F2} alloc_bytes_per_frame={r.AllocBytesPerFrame:F1} draw_calls={r.DrawCalls}");
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, to show what allocates.</summary>
    private sealed class AllocationTypes : EventListener
    {
        private readonly Dictionary<string, int> _counts = new();
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            var name = e.Payload![i]?.ToString() ?? "?";
            lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
        }

        public void Print()
        {
            lock (_counts)
            {
                foreach (var kv in _counts.OrderByDescending(k => k.Value)) Console.WriteLine($"  alloc sample {kv.Value,4} {kv.Key}");
                _counts.Clear();
            }
        }
    }
}
