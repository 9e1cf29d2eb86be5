/*
 * Checks two things derived from world z: the places racers hold among each other, and the
 * player's progress from start to finish. Both rigs build a small world, subscribe to the
 * published event and journal its reports, so a test raises a start event, steps frames and then
 * reads the journal. Standings are checked for order, timing, membership and label text; progress
 * for its range, a zero-length track, a missing finish and a replaced player model.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

/// <summary>
/// The lists run from lowest z to highest, so a racer's place is the list length minus its index:
/// of three racers, index 0 shows 3 and index 2 shows 1.
/// </summary>
public sealed class StandingsTests
{
    /// <summary>A bus, the standings and a journal of what they publish, with the game time of each report.</summary>
    private sealed class Rig : IDisposable
    {
        public HeadlessFixture F { get; } = new();
        public VehicleEnumeration Standings { get; }
        public List<(double time, List<Tracker> trackers)> Reports { get; } = new();

        public Rig()
        {
            F.Build(() => F.Object("Bus").AddComponent<Bus>());
            Standings = F.Build(() => F.Object("Standings").AddComponent<VehicleEnumeration>());
            // The trackers are copied into a new list, so a journal entry keeps its order whatever
            // later happens to the published list. The exact game time is stored beside it for the
            // tests that measure the scan period.
            Bus.Subscribe<eOnTracking>(e => Reports.Add((Time.GameTimeExact, [.. ((eOnTracking)e).Trackers])));
        }

        /// <summary>A racer at world z with its tracker and its place label.</summary>
        public (Tracker tracker, VehicleUI label) Racer(string name, float z) => F.Build(() =>
        {
            var go = F.Object(name, new Vector3(0f, 0f, z));
            var tracker = go.AddComponent<Tracker>();
            var text = F.Object("Place", null, go.Transform).AddComponent<Text>();
            // The label gets its own racer's tracker, which it needs to find itself in a published
            // list, and the text it writes the place to.
            var label = go.AddComponent<VehicleUI>(v => { v.numberView = text; v.tracker = tracker; });
            return (tracker, label);
        });

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_standings_list_racers_rearmost_first_and_the_leader_shows_place_one()
    {
        using var r = new Rig();
        var at10 = r.Racer("A", 10f);
        var at40 = r.Racer("B", 40f);
        var at25 = r.Racer("C", 25f);

        r.F.Step("start the race", Bus.SetEvent<eOnInGameStart>);
        r.F.UntilStep("first standings", () => r.Reports.Count > 0);

        // The racers were created in the order 10, 40, 25, so creation order alone would not pass.
        r.F.Check("ordered by z", () => r.Reports[0].trackers.Select(t => t.Position).SequenceEqual([10f, 25f, 40f]),
            () => string.Join(", ", r.Reports[0].trackers.Select(t => t.Position)));
        r.F.Check("places 3, 2, 1", () => (at10.label.Place, at25.label.Place, at40.label.Place) == (3, 2, 1));
        r.F.Check("the label shows the place", () => at40.label.numberView!.Content == "1" && at10.label.numberView!.Content == "3");
    }

    [Fact]
    public void Each_report_is_a_new_list_a_subscriber_may_keep()
    {
        using var r = new Rig();
        var kept = new List<List<Tracker>>();
        // Keeps the published list itself, unlike the rig's journal, because the copy made there
        // would hide a list that is reused.
        Bus.Subscribe<eOnTracking>(e => kept.Add(((eOnTracking)e).Trackers));
        var a = r.Racer("A", 10f);
        var b = r.Racer("B", 20f);
        r.F.Step("start the race", Bus.SetEvent<eOnInGameStart>);
        r.F.UntilStep("first standings", () => kept.Count == 1);
        // A goes from z 10 to z 30 and so passes B at 20; the next scan must reverse the order.
        r.F.Step("A overtakes", () => a.tracker.Transform.Position = new Vector3(0f, 0f, 30f));
        r.F.UntilStep("second standings", () => kept.Count == 2);
        r.F.Check("two lists", () => !ReferenceEquals(kept[0], kept[1]));
        // With one shared list this would already show the second order.
        r.F.Check("the first still says B leads", () => kept[0].SequenceEqual([a.tracker, b.tracker]));
        r.F.Check("the second says A leads", () => kept[1].SequenceEqual([b.tracker, a.tracker]));
    }

    [Fact]
    public void Racers_level_with_each_other_keep_their_list_order()
    {
        using var r = new Rig();
        var a = r.Racer("A", 5f).tracker;
        var b = r.Racer("B", 5f).tracker;
        var c = r.Racer("C", 1f).tracker;
        var d = r.Racer("D", 5f).tracker;
        // C at z 1 comes first; A, B and D all stand at z 5 and must stay in the order they were
        // passed in. The second call passes D, B, A and expects that order back, so the tie is not
        // settled by name or creation.
        Assert.Equal([c, a, b, d], VehicleEnumeration.SortedByPosition([a, b, c, d]));
        Assert.Equal([c, d, b, a], VehicleEnumeration.SortedByPosition([d, b, c, a]));
    }

    [Fact]
    public void The_first_standings_go_out_one_scan_period_after_the_start_then_every_period()
    {
        using var r = new Rig();
        r.Racer("A", 0f);
        double start = 0;
        // The start time is taken in the same step as the event, so no frame falls between them.
        r.F.Step("start the race", () => { start = Time.GameTimeExact; Bus.SetEvent<eOnInGameStart>(); });
        r.F.Check("nothing at once", () => r.Reports.Count == 0);
        r.F.UntilStep("three reports", () => r.Reports.Count >= 3, 200);
        // The period is 0.5 s, and the tolerance of 1.5 / 60 = 0.025 s allows for a report landing
        // on a frame and not on the exact moment.
        r.F.Check("first after one scan period", () => Math.Abs(r.Reports[0].time - start - 0.5) < 1.5 / 60,
            () => $"{r.Reports[0].time - start:0.000} s after the start");
        r.F.Check("then every period", () => Math.Abs(r.Reports[2].time - r.Reports[1].time - 0.5) < 1.5 / 60);
    }

    [Fact]
    public void A_racer_that_joins_during_the_race_is_listed_only_once_an_opponent_spawn_is_announced()
    {
        using var r = new Rig();
        r.Racer("Player", 5f);
        r.F.Step("start the race", Bus.SetEvent<eOnInGameStart>);
        r.F.UntilStep("first standings", () => r.Reports.Count == 1);

        var late = r.Racer("Late", 50f);
        r.F.UntilStep("next standings", () => r.Reports.Count == 2);
        r.F.Check("not listed without the announcement", () => !r.Reports[1].trackers.Contains(late.tracker));
        // A tracker missing from the list is placed at the list length plus one: one racer is
        // listed, so the label shows 2 although this racer is ahead at z 50.
        r.F.Check("its label shows it behind everyone listed", () => late.label.Place == 2);

        // The announcement makes the standings look for racers again; the scan by itself only
        // sorts those already known.
        r.F.Step("announce a spawn", () => Bus.SetEvent<eOnSpawnOpponent>(new eOnSpawnOpponent()));
        r.F.UntilStep("standings after the spawn", () => r.Reports.Count == 3);
        r.F.Check("listed, in the lead", () => r.Reports[2].trackers[^1] == late.tracker && late.label.Place == 1);
    }

    [Fact]
    public void A_waiting_opponent_with_an_active_tracker_is_found_in_its_trigger_and_logged()
    {
        using var f = new HeadlessFixture(withContent: true);
        f.Build(() => f.Object("Bus").AddComponent<Bus>());
        var standings = f.Build(() => f.Object("Standings").AddComponent<VehicleEnumeration>());
        var waiting = f.Build(() => f.Runtime.Instantiate(Vexa.Content.Vehicles.VehicleContent.OpponentTemplate, new Vector3(0, 0, 80), Quaternion.Identity))!
            .GetComponent<VehiclePool>()!;
        f.Build(() => f.Object("Trigger").AddComponent<BuildOpponentsTrigger>(t => t.opponentToAcivation = waiting));

        // Called directly, with no race started, so the list holds the outcome of this one search.
        standings.UpdateList();

        var tracker = waiting.GetComponentInChildren<Tracker>()!;
        Assert.Contains("Find Tracker", f.InfoLines);
        // Listed once as an active tracker and once more through its trigger: the list keeps no check for doubles.
        Assert.Equal(2, standings.trackers.Count(t => t == tracker));
    }

    [Fact]
    public void Four_tracked_racers_with_this_one_rearmost_show_place_four_and_one_missing_shows_five()
    {
        using var r = new Rig();
        var own = r.Racer("Own", 0f);
        var others = new[] { r.Racer("B", 1f).tracker, r.Racer("C", 2f).tracker, r.Racer("D", 3f).tracker };

        // The handler is called directly with a handmade list, without the bus or a scan. Own is
        // at index 0 of 4, which gives place 4.
        own.label.OnTracking(new eOnTracking { Trackers = [own.tracker, .. others] });
        Assert.Equal("4", own.label.numberView!.Content);

        // Four others and no own tracker: 4 + 1 = 5.
        own.label.OnTracking(new eOnTracking { Trackers = [.. others, r.Racer("E", 4f).tracker] });
        Assert.Equal("5", own.label.numberView!.Content);
    }
}

public sealed class PlayerProgressTests
{
    /// <summary>
    /// Sets up a player at startZ and, unless finishZ is null, a finish zone; the journal keeps the
    /// position from each progress report.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public VehicleRig V { get; } = new();
        public HeadlessFixture F => V.F;
        public List<float> Reports { get; } = new();
        public PlayerVehicle Player { get; }

        public Rig(float startZ, float? finishZ)
        {
            F.Build(() => F.Object("Progress").AddComponent<PlayerProgress>());
            Player = V.BuildModel<PlayerVehicle>(new Vector3(0, 0, startZ), sensor: true);
            if (finishZ is float z) F.Build(() => F.Object("Finish", new Vector3(0, 0, z)).AddComponent<FinishZone>());
            Bus.Subscribe<eOnPlayerProgress>(e => Reports.Add(((eOnPlayerProgress)e).Position));
        }

        public void MoveTo(float z) => Player.Transform.Position = new Vector3(0, 0, z);

        public void Dispose() => V.Dispose();
    }

    /// <summary>
    /// Progress is the distance from the start divided by the track length: z 50 on a track from 0
    /// to 100 gives 0.5. At z -30 the quotient is -0.3 and at 160 it is 1.6, and these are clamped
    /// to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f)]   // behind the start line
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(160f, 1f)]   // beyond the finish line
    public void Progress_runs_from_zero_at_the_start_to_one_at_the_finish_clamped(float z, float expected)
    {
        using var r = new Rig(0f, 100f);
        Bus.SetEvent<eOnStartLevel>();
        Assert.Equal([0f], r.Reports);   // the first report goes out at once

        r.MoveTo(z);
        // The player is moved after the immediate first report, so the second is the first to
        // measure the new position.
        r.F.Until(() => r.Reports.Count >= 2, 120, "the next report");
        Assert.Equal(expected, r.Reports[1], 3);
    }

    [Fact]
    public void A_finish_at_the_start_line_reports_numbers_never_nan()
    {
        using var r = new Rig(20f, 20f);
        Bus.SetEvent<eOnStartLevel>();
        r.MoveTo(10f);
        r.F.Until(() => r.Reports.Count >= 2, 120, "the next report");
        r.MoveTo(25f);
        r.F.Until(() => r.Reports.Count >= 3, 120, "the third report");
        Assert.All(r.Reports, p => Assert.False(float.IsNaN(p)));
        // Start and finish are both at z 20, where a plain division would be 0 / 0. The report is
        // 1 on or beyond the line (20 and 25) and 0 behind it (10).
        Assert.Equal([1f, 0f, 1f], r.Reports);
    }

    [Fact]
    public void A_level_without_a_finish_reports_no_progress()
    {
        using var r = new Rig(0f, null);
        Bus.SetEvent<eOnStartLevel>();
        // Longer than the 120 frames within which the other tests expect a next report, so a
        // periodic report would have shown up.
        r.F.Frames(130);
        Assert.Empty(r.Reports);
    }

    [Fact]
    public void After_a_merge_the_new_model_is_measured()
    {
        using var r = new Rig(0f, 100f);
        Bus.SetEvent<eOnStartLevel>();
        // The first model stays at z 0 and would still report 0. Only the model handed over by the
        // update event gives 75 / 100 = 0.75, measured from the unchanged start line.
        var merged = r.V.BuildModel<PlayerVehicle>(new Vector3(0, 0, 75f), sensor: true);
        Bus.SetEvent(new eOnPlayerUpdate { PlayerVehicle = merged });
        r.F.Until(() => r.Reports.Count >= 2, 120, "the next report");
        Assert.Equal(0.75f, r.Reports[1], 3);
    }
}
