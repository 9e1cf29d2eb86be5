/*
 * Plays the same autopiloted race twice, once with the drawing work and once without, and compares
 * the outcomes. Play loads the first scene, runs until one result is written and packs the result
 * line, the player vehicle's pose and counts of the picture-only objects into a Run. The race
 * values must match exactly, while the picture counts must differ.
 */
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Scenery;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Level;

/// <summary>A run that never draws skips the work only the picture reads, and plays exactly the same race.</summary>
public sealed class DrawingWorkSkipTests
{
    private sealed record Run(string Line, string Pose, int Ribbons, int SceneryTriangles, int SceneryParts);

    private static Run Play(bool skip)
    {
        using var f = new HeadlessFixture(withContent: true);
        // Set before the scene loads, because scenery is built with it, and set in both runs so
        // neither depends on what was left before.
        Screen.SkipsDrawingWork = skip;
        // Both runs use the same seed, without which their races could differ for other reasons.
        var report = AutoplayContent.Attach(f.Runtime, autopilot: true, levels: 0, seed: 1);
        report.Output = TextWriter.Null;
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => report.ResultsWritten >= 1, 60 * 320, "the first result");

        var pool = World.FindAll<VehiclePool>().First(p => p.IsPlayer);
        var t = pool.CurVehicle.Transform;
        float[] v = [t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W];
        // The floats are written as the hex of their bits, so a difference in the last bit fails
        // the comparison where rounded decimals could hide it.
        string pose = $"rate {pool.Rate} " + string.Join(" ", v.Select(x => BitConverter.SingleToInt32Bits(x).ToString("X8")));
        var scenery = World.FindAll<SectionScenery>();
        return new Run(report.Lines[0], pose, World.FindAll<TrailRibbon>().Count,
            scenery.Sum(s => s.TriangleCount), scenery.Count);
    }

    [Fact]
    public void Skipping_the_drawing_work_leaves_the_race_bit_for_bit_the_same_and_makes_no_marks_or_scenery()
    {
        var drawn = Play(skip: false);
        var skipped = Play(skip: true);

        Assert.Equal(drawn.Line, skipped.Line);
        Assert.Equal(drawn.Pose, skipped.Pose);
        // Guards the zero checks below: if the drawn run made no marks or scenery either, they
        // would prove nothing.
        Assert.True(drawn.Ribbons > 0 && drawn.SceneryTriangles > 0, $"{drawn}");
        Assert.Equal(0, skipped.Ribbons);
        Assert.Equal(0, skipped.SceneryTriangles);
        // Every section is there; only the two run-off pieces past the ends, which are nothing but meshes, are not.
        Assert.Equal(drawn.SceneryParts - 2, skipped.SceneryParts);
    }
}
