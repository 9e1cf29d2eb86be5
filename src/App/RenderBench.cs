/*
 * Measures one scene in a real window at two portrait sizes and prints a line for each; the
 * verdict is only text, so an over-budget run still returns 0, and 1 means no results came back.
 */
using System.Globalization;
using Vexa.Engine;

namespace Vexa.App;

/// <summary>The --bench-render flag: frame times of the heavy test scene against half the 60 Hz budget.</summary>
internal static class RenderBench
{
    private const double BudgetMs = Vexa.Content.Autoplay.RaceBench.BudgetMs;

    public static int Run(Runtime runtime, string scene, int frames)
    {
        // With VSync on, waiting for the display would hide the real cost of a frame.
        var host = new WindowHost(runtime, new WindowHostOptions { VSync = false, Title = "Vexa Racer render benchmark", FirstScene = scene });
        var results = host.MeasureFrameTimes([(540, 960), (720, 1280)], warmupFrames: 60, frames: frames);
        if (results == null) return 1;
        Console.WriteLine($"render benchmark: {Vexa.Content.ShowcaseContent.BenchDescription}");
        foreach (var r in results)
        {
            string verdict = r.P95Ms <= BudgetMs ? "within" : "over";
            // P0 multiplies the ratio by 100, so a p95 at half the budget prints as 50 %.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Width}x{r.Height}: median {r.MedianMs:F2} ms, p95 {r.P95Ms:F2} ms, mean {r.MeanMs:F2} ms over {r.Frames} frames, {r.DrawCalls} draw calls a frame; p95 {r.P95Ms / BudgetMs:P0} of the {BudgetMs:F2} ms half-frame budget ({verdict})"));
        }
        return 0;
    }
}
