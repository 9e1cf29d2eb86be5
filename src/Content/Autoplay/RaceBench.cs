using System.Globalization;
using Vexa.Engine;

namespace Vexa.Content.Autoplay;

/// <summary>What a race benchmark plays and measures.</summary>
public sealed class RaceBenchOptions
{
    public IReadOnlyList<int> Levels { get; init; } = [3, 8, 13];
    public int WarmupFrames { get; init; } = 900;
    public int Frames { get; init; } = 1200;
    public bool Window { get; init; }
    /// <summary>Window sizes measured one after the other (window runs only).</summary>
    public IReadOnlyList<(int w, int h)> Sizes { get; init; } = [(720, 1280), (540, 960)];
    /// <summary>When set, a window run saves its last warm-up frame of each size here (level-N-WxH.png).</summary>
    public string? ScreenshotDirectory { get; init; }
    /// <summary>Called as the measured frames start and as they end, to count what allocates.</summary>
    public Action<bool>? Measuring { get; init; }
    /// <summary>Where the lines go (the console when null).</summary>
    public TextWriter? Output { get; init; }
}

/// <summary>
/// Steady race frames of real levels: the autopilot plays each level at fixed 1/60 s steps, headless or in a
/// window, and after a warm-up the frame times, the main thread's allocated bytes per frame (an exact count)
/// and the simulated seconds per wall second are printed, one line per run, against half the 60 Hz budget.
/// </summary>
public static class RaceBench
{
    private const float Dt = 1f / 60f;
    /// <summary>Half of a 60 Hz frame: the time a frame may take and leave room for a slower device.</summary>
    public const double BudgetMs = 1000.0 / 60.0 / 2.0;

    public static int Run(RaceBenchOptions options)
    {
        var output = options.Output ?? Console.Out;
        foreach (int level in options.Levels)
        {
            if (!options.Window) { WithFreshGame(level, runtime => { RunHeadless(runtime, level, options, output); return true; }); continue; }
            // Each size plays the level from its start in a game of its own, so every size measures the same frames.
            foreach (var size in options.Sizes)
                if (!WithFreshGame(level, runtime => RunWindow(runtime, level, size, options, output))) return 1;
        }
        return 0;
    }

    private static bool WithFreshGame(int level, Func<Runtime, bool> run)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"vexa-bench-race-{Environment.ProcessId}-{level}");
        Directory.CreateDirectory(dataDir);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = dataDir, LogToConsole = false });
            ContentRegistry.RegisterAll(runtime);
            using var entered = runtime.Enter();
            PlayerData.CurrentLevel = level - 1;
            AutoplayContent.Attach(runtime, autopilot: true, levels: 0, seed: 1);
            return run(runtime);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static void RunHeadless(Runtime runtime, int level, RaceBenchOptions options, TextWriter output)
    {
        Screen.SkipsDrawingWork = true;
        var host = new HeadlessHost(runtime);
        runtime.LoadSceneNow(ContentRegistry.FirstScene);
        host.RunFrames(options.WarmupFrames);

        var r = host.MeasureFrameTimes(options.WarmupFrames, options.Frames, options.Measuring);
        output.WriteLine(Line("headless", r, Invariant($"level={level} gen0={r.Gen0Collections}")));
    }

    private static bool RunWindow(Runtime runtime, int level, (int w, int h) size, RaceBenchOptions options, TextWriter output)
    {
        var host = new WindowHost(runtime, new WindowHostOptions
        {
            VSync = false, FixedStep = true, Title = "race benchmark", Width = size.w, Height = size.h, FirstScene = ContentRegistry.FirstScene,
        });
        var shots = options.ScreenshotDirectory == null ? null : Path.Combine(options.ScreenshotDirectory, $"level-{level}");
        var results = host.MeasureFrameTimes([size], options.WarmupFrames, options.Frames, shots, options.Measuring);
        if (results == null) { output.WriteLine("bench-race: no window"); return false; }
        foreach (var r in results)
            output.WriteLine(Line("window", r, Invariant($"level={level} gen0={r.Gen0Collections} draw_calls={r.DrawCalls} vertices={r.VerticesPerFrame} triangles={r.TrianglesPerFrame} main_cpu_ms={r.MainThreadCpuMs:F3} floor_p95_ms={r.FloorP95Ms:F3}")));
        return true;
    }

    /// <summary>One run's line; the simulation speed is the frames' simulated seconds over their summed wall times.</summary>
    private static string Line(string mode, FrameTimeResult r, string extra) =>
        Invariant($"bench-race: mode={mode} size={r.Width}x{r.Height} frames={r.Frames} p50_ms={r.MedianMs:F3} p95_ms={r.P95Ms:F3} alloc_bytes_per_frame={r.AllocBytesPerFrame:F1} sim_speed={Dt * 1000.0 / r.MeanMs:F1}x ")
        + extra + Invariant($" p95_vs_half_frame={r.P95Ms / BudgetMs:F2} ({(r.P95Ms <= BudgetMs ? "within" : "over")} {BudgetMs:F2} ms)");

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
