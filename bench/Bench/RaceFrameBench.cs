/*
 * Runs RaceBench once for each requested level and merges the exit codes, optionally tallying
 * which types allocate. Run reads the flags, then hands each level to RaceBench with a Measuring
 * callback that flips the listener's Enabled flag, so only samples taken while it is on are
 * counted. After each level Print writes the tally and empties it, which keeps one level's samples
 * out of the next.
 */
using System.Diagnostics.Tracing;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Engine;

namespace Vexa.Bench;

/// <summary>
/// Steady race frames of real levels (the app's race benchmark, see RaceBench), with the types that allocate
/// when asked (`--alloc-types`). Run with `-- race`.
/// </summary>
public static class RaceFrameBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int warm = 900, measured = 1200;
        int[] levels = [3, 8, 13];
        string? shots = null;
        // Stopping one short of the end keeps args[i + 1] in range, so a flag given last without a
        // value leaves its default. When a flag is repeated, the later value wins.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--warm") warm = int.Parse(args[i + 1]);
            if (args[i] == "--frames") measured = int.Parse(args[i + 1]);
            if (args[i] == "--levels") levels = args[i + 1].Split(',').Select(int.Parse).ToArray();
            if (args[i] == "--screenshots") shots = args[i + 1];
        }
        using var types = args.Contains("--alloc-types") ? new AllocationTypes() : null;
        int code = 0;
        foreach (int level in levels)
        {
            // OR-ing keeps a failure from an earlier level visible: codes 0, 1, 0 still give 1.
            code |= RaceBench.Run(new RaceBenchOptions
            {
                Levels = [level], WarmupFrames = warm, Frames = measured, Window = args.Contains("--window"),
                ScreenshotDirectory = shots,
                Measuring = types == null ? null : on => types.Enabled = on,
            });
            types?.Print();
        }
        return code;
    }

    /// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, to show what allocates.</summary>
    private sealed class AllocationTypes : EventListener
    {
        /// <summary>
        /// Must stay a field initialiser: the EventListener constructor can already call the
        /// overrides below, before a constructor body here would run.
        /// </summary>
        private readonly Dictionary<string, int> _counts = new();
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The name is matched by its start because the runtime appends a version suffix to it.
            if (!Enabled || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            var name = e.Payload![i]?.ToString() ?? "?";
            // Events arrive on the threads that allocate, while Print runs on the caller's, hence
            // the shared lock.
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
