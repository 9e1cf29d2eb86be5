using System.Numerics;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Finish;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

/// <summary>The player's real racer driving over real stunt and finish sections on a flat floor.</summary>
public sealed class RaceRunTests
{
    [Fact]
    public void The_player_flips_off_a_stunt_pad_lands_driving_and_wins_at_the_finish()
    {
        using var f = new HeadlessFixture(withContent: true);
        var journal = new List<string>();
        var pool = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            new GameObject("Floor").AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -0.5f, 300f); b.Size = new Vector3(40f, 1f, 700f); });
            new GameObject("LevelController").AddComponent<LevelController>();
            RaceSetup.BuildCamera(new Vector3(0f, 0f, 10f));
            // The level builder switches the sections' measuring boxes off; so does this test.
            World.Instantiate(FinishSections.FlipPad, new Vector3(0f, 0f, 40f), Quaternion.Identity)!.GetComponent<BoxCollider>()!.Enabled = false;
            World.Instantiate(FinishSections.Finish, new Vector3(0f, 0f, 130f), Quaternion.Identity)!.GetComponent<BoxCollider>()!.Enabled = false;
            return World.Instantiate(VehicleContent.PlayerTemplate, new Vector3(0f, 0f, 10f), Quaternion.Identity)!.GetComponent<VehiclePool>()!;
        });
        Bus.Subscribe<eOnPlayerFinish>(e => journal.Add("finish " + ((eOnPlayerFinish)e).Number));
        Bus.Subscribe<eOnLevelDone>(() => journal.Add("done"));
        Bus.Subscribe<eOnLevelFail>(() => journal.Add("fail"));
        Bus.Subscribe<eOnFinishRing>(() => journal.Add("ring"));
        var car = pool.CurVehicle;
        f.FramesStep("settle on the floor", 30);
        f.Step("start the race", Bus.SetEvent<eOnStartLevel>);
        f.UntilStep("thrown into the air by the pad", () => car.Transform.Position.Y > 4f, 60 * 6);
        f.UntilStep("landed and driving", () => car._isOnGround && !car._lockPhysicsStep, 60 * 6);
        f.UntilStep("the race ends", () => journal.Contains("done") || journal.Contains("fail"), 60 * 10);
        f.Check("the flip started and stopped", () => f.DebugLines.Where(l => l is "1" or "StartRotation" or "StopRotation")
            .SequenceEqual(["1", "StartRotation", "StopRotation", "1"]), () => string.Join(",", f.DebugLines));
        f.Check("won through the finish ring", () => journal is ["finish 0", .., "done"] && journal.Contains("ring"), () => string.Join(",", journal));
        f.Check("frozen at the end", () => car._rigidbody.IsKinematic);
        f.Check("landed upright", () => car.Transform.Up.Y > 0.8f, () => $"up {car.Transform.Up}");
    }

    [Theory]
    // At a window's slower frame rate several physics steps run between two frames; the first level is raced
    // to its end by a player who never steers.
    [InlineData(1, 24)]
    public void A_player_who_never_steers_reaches_the_finish_of_the_first_level_at_a_windows_frame_rate(int seed, int fps)
    {
        using var f = new HeadlessFixture(seed, withContent: true);
        var report = AutoplayContent.Attach(f.Runtime, autopilot: true, levels: 0, seed: seed, steer: false);
        report.Output = TextWriter.Null;
        // Frame times wander by a fifth either way, as a window's do (seeded, so the run replays).
        var wander = new Random(seed);
        f.Runtime.FrameTimeSource = _ => (float)(1.0 / fps * (0.8 + 0.4 * wander.NextDouble()));
        f.LoadScene(ContentRegistry.FirstScene);
        f.UntilStep("the first level ends", () => report.ResultsWritten >= 1, fps * 120);
        f.Check("it ended at the finish line", () => report.Lines[0].EndsWith(" end=finish", StringComparison.Ordinal), () => report.Lines[0]);
    }

    [Fact]
    public void The_stunt_track_plays_from_the_opening_sequence_to_a_win_without_errors()
    {
        using var f = new HeadlessFixture(withContent: true);
        f.LoadScene(StuntTrackScene.Name);
        var journal = new List<string>();
        Bus.Subscribe<eOnStartLevel>(() => journal.Add("start"));
        Bus.Subscribe<eOnCrashPlayer>(() => journal.Add("crash"));
        Bus.Subscribe<eOnPlayerFinish>(e => journal.Add("finish " + ((eOnPlayerFinish)e).Number));
        Bus.Subscribe<eOnLevelDone>(() => journal.Add("done"));
        Bus.Subscribe<eOnLevelFail>(() => journal.Add("fail"));

        f.UntilStep("the opening sequence starts the race", () => journal.Contains("start"), 60 * 10);
        f.UntilStep("the end of the race", () => journal.Contains("done") || journal.Contains("fail"), 60 * 40);
        // Stopped dead by the wall behind the finish, the player's crash watch may fire during the done wait:
        // the level is won all the same.
        f.Check("won", () => journal.Where(e => e != "crash").SequenceEqual(["start", "finish 0", "done"]), () => string.Join(",", journal));
        f.Check("a crash only after the finish", () => journal.IndexOf("crash") is -1 or > 1, () => string.Join(",", journal));
        // The player's flip and barrel roll, at least (the opponent may take pads too); every stunt ends.
        int started = f.DebugLines.Count(l => l == "StartRotation");
        f.Check("two stunts or more", () => started >= 2, () => $"{started} stunts");
        f.Check("every stunt ends", () => started == f.DebugLines.Count(l => l == "StopRotation"));
    }
}
