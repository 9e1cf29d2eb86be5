using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Replay;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Level;

/// <summary>Real levels played by the bot, recorded, and played back in fresh runtimes.</summary>
public sealed class ReplayRunTests
{
    private const int LevelFrames = 60 * 320;

    /// <summary>The player's vehicle: its model, and its position and rotation as raw float bits.</summary>
    private static string Pose()
    {
        var pool = World.FindAll<VehiclePool>().First(p => p.IsPlayer);
        var t = pool.CurVehicle.Transform;
        float[] v = [t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W];
        return $"rate {pool.Rate} " + string.Join(" ", v.Select(x => BitConverter.SingleToInt32Bits(x).ToString("X8")));
    }

    /// <summary>The bot plays <paramref name="levels"/> levels from the boot scene; returns the last level's record and the pose at its result.</summary>
    private static (ReplayRecord record, string pose, RaceRecorder recorder) Play(HeadlessFixture f, int levels)
    {
        var report = AutoplayContent.Attach(f.Runtime, autopilot: true, levels, seed: 1);
        report.Output = TextWriter.Null;
        var recorder = ReplayContent.Attach(f.Runtime);
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => report.ResultsWritten >= levels, LevelFrames * levels, "the last result");
        return (recorder.LastRun!, Pose(), recorder);
    }

    /// <summary>Plays a record in a fresh runtime the way --replay does; returns its result line and the pose at its end.</summary>
    private static (string line, string pose) Replay(ReplayRecord record)
    {
        using var f = new HeadlessFixture(withContent: true);
        var report = AutoplayContent.Attach(f.Runtime, autopilot: false, levels: 0, seed: 99);
        report.Output = TextWriter.Null;
        var recorder = ReplayContent.Attach(f.Runtime, recording: false);
        f.LoadScene(ContentRegistry.FirstScene);
        recorder.Play(record, returnToLive: false, now: true);
        var tape = recorder.PlayingTape!;
        f.Until(() => tape.Finished, record.FrameCount + 1, "the replay's last frame");
        return (report.Lines.LastOrDefault() ?? "no result", Pose());
    }

    [Fact]
    public void A_level_recorded_after_others_replays_in_a_fresh_runtime_to_the_same_result_and_the_same_pose_bit_for_bit()
    {
        ReplayRecord record;
        string pose;
        using (var f = new HeadlessFixture(withContent: true))
            (record, pose, _) = Play(f, levels: 3);
        Assert.Equal(3, record.Level);
        Assert.StartsWith("result: level=3 ", record.Result.Line);
        // A level's record is a few tens of KB: about 6 bytes a frame of input and 21 per pose sample.
        Assert.InRange(record.ToBytes().Length, 1_000, 120_000);

        // Through the file format, as --replay reads it.
        var back = ReplayRecord.FromBytes(record.ToBytes(), RaceRecorder.GameVersion);
        var (line, replayedPose) = Replay(back);
        Assert.Equal(record.Result.Line, line);
        Assert.Equal(pose, replayedPose);
    }

    [Fact]
    public void The_ghost_drives_the_best_run_but_never_touches_the_race()
    {
        // A first race gives the run the ghost will drive (kept as a won run).
        ReplayRecord first;
        using (var f = new HeadlessFixture(withContent: true))
            (first, _, _) = Play(f, levels: 1);
        first.Result.Outcome = "done";

        string Race(bool withGhost, out GhostCar? ghost, out ReplayRecord run)
        {
            using var f = new HeadlessFixture(withContent: true, persistent: true);
            if (withGhost) first.Save(GhostCar.PathFor(f.DataDir, first.Level));
            var (rec, pose, _) = Play(f, levels: 1);
            ghost = World.FindFirst<GhostCar>();
            if (ghost != null)
            {
                Assert.True(ghost.ShownRate >= 0);
                Assert.True(ghost.GetComponentsInChildren<MeshRenderer>().All(r => r.Material!.Color.A < 1f), "the ghost is see-through");
                Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
                Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(includeInactive: true));
                var end = first.Poses[^1].Position;
                Assert.True((ghost.Transform.Position - end).Length() < 0.01f, $"the ghost ends where its run ended, at {end}, not {ghost.Transform.Position}");
            }
            run = rec;
            return rec.Result.Line + " " + pose + $" draws {f.Runtime.Random.Draws} steps {f.Runtime.Clock.StepCount}";
        }

        string with = Race(withGhost: true, out var shown, out _);
        string without = Race(withGhost: false, out var none, out _);
        Assert.NotNull(shown);
        Assert.Null(none);
        Assert.Equal(without, with);
    }

    [Fact]
    public void A_won_run_becomes_the_ghost_only_when_it_is_faster()
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        var run = new ReplayRecord
        {
            GameVersion = RaceRecorder.GameVersion, Level = 3, FrameCount = 0, Frames = [],
            Start = new ReplayStart { Scene = "Meadow" },
            Result = new ReplayResult { Outcome = "done", Seconds = 50 },
            Poses = [new PoseSample(default, System.Numerics.Quaternion.Identity, 0)],
        };
        GhostCar.OfferBest(run, f.DataDir, f.Runtime.Log);
        Assert.Equal(50, GhostCar.Load(f.DataDir, 3)!.Result.Seconds);
        run.Result.Seconds = 55;
        GhostCar.OfferBest(run, f.DataDir, f.Runtime.Log);
        Assert.Equal(50, GhostCar.Load(f.DataDir, 3)!.Result.Seconds);
        run.Result.Seconds = 48.5;
        GhostCar.OfferBest(run, f.DataDir, f.Runtime.Log);
        Assert.Equal(48.5, GhostCar.Load(f.DataDir, 3)!.Result.Seconds);
        Assert.Empty(Directory.GetFiles(Path.Combine(f.DataDir, "ghosts"), "*.tmp"));

        // A ghost file from another build or a damaged one is passed over with one info line.
        File.WriteAllBytes(GhostCar.PathFor(f.DataDir, 4), [1, 2, 3]);
        Assert.Null(GhostCar.Load(f.DataDir, 4));
        Assert.Contains(f.InfoLines, l => l.Contains("level-4.vxr is not used"));
    }

    public static TheoryData<string> HostileGhosts => new() { HostileEntries.NamedPipe, HostileEntries.LinkToDevZero };

    [Theory]
    [MemberData(nameof(HostileGhosts))]
    public void A_ghost_file_that_is_not_a_regular_file_is_passed_over_at_once(string kind)
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        HostileEntries.Plant(GhostCar.PathFor(f.DataDir, 2), kind);
        Assert.Null(HostileEntries.Within(() => GhostCar.Load(f.DataDir, 2)));
        Assert.Contains(f.InfoLines, l => l.Contains("level-2.vxr is not used: it is not a regular file"));
    }

    [Fact]
    public void The_run_just_finished_plays_again_in_the_same_runtime_on_a_copy_of_the_players_record_and_play_goes_on_from_its_end()
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        var (record, pose, recorder) = Play(f, levels: 1);
        World.FindFirst<Autopilot>()!.Enabled = false; // the player is at the result screen now
        var report = World.FindFirst<RaceReport>()!;
        var printed = new StringWriter();
        report.Output = printed;
        var store = f.Runtime.Prefs;
        var saved = store.Snapshot();
        var analytics = (RecordingAnalytics)f.Runtime.Services.Get<IAnalytics>();
        var attribution = (RecordingAttribution)f.Runtime.Services.Get<IAttribution>();
        var events = analytics.Events.ToList();
        var calls = attribution.Calls.ToList();
        var counters = LevelAnalytics.Counters;

        var ui = World.FindFirst<UIManager>()!;
        if (ui.levelDone!.ActiveInHierarchy)
        {
            // A won level: the REPLAY button under the result card.
            var button = ui.levelDone.Transform.FindDeep(Vexa.Content.UI.UINames.ReplayButton)!.GameObject.GetComponent<UIRect>()!;
            var r = button.ScreenRect;
            var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Input.InjectPointerDown(at);
            f.Host.Frame();
            Input.InjectPointerUp(at);
        }
        else recorder.PlayLast();
        f.Until(() => recorder.PlayingTape != null, 3, "the replay starts");
        Assert.NotSame(store, f.Runtime.Prefs); // the replay plays on a copy
        var tape = recorder.PlayingTape!;
        f.Until(() => tape.Finished, record.FrameCount + 1, "the replay's last frame");
        Assert.Equal(2, report.Lines.Count);
        Assert.Equal(report.Lines[0], report.Lines[1]);
        // A replay is not a play: no line printed, nothing counted, nothing sent.
        Assert.Equal("", printed.ToString());
        Assert.Equal(1, report.ResultsWritten);
        Assert.Equal(events, analytics.Events);
        Assert.Equal(calls, attribution.Calls);
        Assert.Equal(counters, LevelAnalytics.Counters);
        Assert.Equal(pose, Pose());
        f.Host.Frame(); // the next frame plays live again
        Assert.False(recorder.IsReplaying);
        Assert.Same(store, f.Runtime.Prefs);
        Assert.Equal(saved, store.Snapshot());
        Assert.True(ui != World.FindFirst<UIManager>() && (World.FindFirst<UIManager>()!.levelDone!.ActiveInHierarchy || World.FindFirst<UIManager>()!.levelFail!.ActiveInHierarchy),
            "the replayed level ends on its result screen");
        Assert.Same(record, recorder.LastRun); // a replay is not recorded over the run it shows
        Assert.False(f.Runtime.Replaying);
        Assert.Same(analytics, f.Runtime.Services.Find<IAnalytics>()); // heard again once play goes on
    }
}
