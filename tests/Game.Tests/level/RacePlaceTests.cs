/*
 * Stages short races between the player and three opponents, placing the cars by hand instead of
 * driving them, and compares the player's place across five displays. Rig builds the finish,
 * standings, racers and displays, then starts the race. A test sets the order with Move or Cross,
 * calls Settle to wait for the result, and only then reads the displays through Shown, which needs
 * exactly one report line to exist.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Vexa.Content.Autoplay;
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

/// <summary>
/// The player's place as the bubble, the finish callout, the fail card, the result line and the analytics event
/// show it: the same number wherever the race ends.
/// </summary>
public sealed partial class RacePlaceTests
{
    private const float FinishZ = 100f;

    private sealed class Rig : IDisposable
    {
        public VehicleRig V { get; } = new();
        public LevelController Controller { get; }
        public VehiclePool Player { get; }
        public VehiclePool[] Opponents { get; }
        public VehicleUI Bubble { get; }
        public RaceCallouts Callouts { get; }
        public LevelFailReasonUI Card { get; }
        public RaceReport Report { get; }
        /// <summary>
        /// Set by a win or a loss alike and not reset, so Settle works for both outcomes.
        /// </summary>
        public bool Ended { get; private set; }

        public Rig()
        {
            var f = V.F;
            Controller = f.Build(() => f.Object("LevelController").AddComponent<LevelController>());
            f.Build(() => f.Object("Standings").AddComponent<VehicleEnumeration>());
            f.Build(() =>
            {
                var go = f.Object("Finish", new Vector3(0f, 0f, FinishZ));
                // The trigger is 40 wide, so it spans all four lanes, from x = -9 to 4.5.
                go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(40f, 4f, 1f); b.IsTrigger = true; });
                return go.AddComponent<FinishZone>();
            });
            Player = Racer(isPlayer: true, x: 0f);
            Opponents = [Racer(false, -9f), Racer(false, -4.5f), Racer(false, 4.5f)];
            // Racer adds the tracker to the pool's services, so the player must be built before
            // the bubble that reads it.
            var tracker = Player.services.GetComponent<Tracker>()!;
            Bubble = f.Build(() => f.Object("Bubble").AddComponent<VehicleUI>(u => { u.numberView = f.Object("Place").AddComponent<Text>(); u.tracker = tracker; }));
            Callouts = f.Build(() => f.Object("Callouts").AddComponent<RaceCallouts>(c =>
            {
                c.stuntLabel = f.Object("Stunt").AddComponent<Text>();
                c.placeLabel = f.Object("FinishPlace").AddComponent<Text>();
            }));
            Card = f.Build(() => f.Object("FailReason").AddComponent<LevelFailReasonUI>(c => c.messageView = f.Object("Message").AddComponent<Text>()));
            var analytics = f.Build(() => f.Object("Analytics").AddComponent<LevelAnalytics>());
            // Printing is discarded; Shown reads the report's Lines instead.
            Report = f.Build(() => f.Object("Report").AddComponent<RaceReport>(r => r.Output = TextWriter.Null));
            Bus.Subscribe<eOnLevelDone>(() => Ended = true);
            Bus.Subscribe<eOnLevelFail>(() => Ended = true);
            f.Frames(2);
            analytics.OnLevelStart();
            Bus.SetEvent<eOnInGameStart>();
        }

        private VehiclePool Racer(bool isPlayer, float x)
        {
            // All racers start at z = 50, level with each other and short of the finish, in lanes
            // 4.5 apart so that cars at the same z stand side by side.
            var pool = isPlayer ? V.Pool<PlayerVehicle>(1, true, position: new Vector3(x, 0f, 50f)) : V.Pool<Vehicle>(1, false, position: new Vector3(x, 0f, 50f));
            V.F.Build(() => pool.services.AddComponent<Tracker>());
            return pool;
        }

        /// <summary>Puts racers where they are in one physics step together, then lets the finish see them.</summary>
        public void Move(params (VehiclePool racer, float z)[] moves)
        {
            foreach (var (racer, z) in moves)
            {
                var t = racer.CurVehicle.Transform;
                t.Position = new Vector3(t.Position.X, 0f, z);
            }
            V.F.Frames(2);
        }

        /// <summary>Crosses the finish line and stops beyond it.</summary>
        public void Cross(params VehiclePool[] racers)
        {
            // The first move puts the cars inside the trigger, the second takes them past it.
            // Later arguments stop further on: Cross(a, b) leaves a at 110 and b at 111.
            Move(racers.Select(r => (r, FinishZ)).ToArray());
            Move(racers.Select((r, i) => (r, FinishZ + 10f + i)).ToArray());
        }

        /// <summary>Some seconds on: the result is out and several standings went by.</summary>
        public void Settle() => V.F.Until(() => Ended, 60 * 8, "the race's result");

        public void Dispose() => V.Dispose();
    }

    /// <summary>Each display's number, or null where that display shows none.</summary>
    private static (int? bubble, int? callout, int? card, int line, int? analytics) Shown(Rig r)
    {
        // Takes the first run of digits; null text or text without digits gives null.
        int? Number(string? s) => s != null && NumberIn().Match(s) is { Success: true } m ? int.Parse(m.Value, CultureInfo.InvariantCulture) : null;
        var callout = r.Callouts.placeLabel!;
        var analytics = ((RecordingAnalytics)r.V.F.Runtime.Services.Get<IAnalytics>()).Events.Where(e => e.Name == "race_place_level1").ToList();
        Assert.True(analytics.Count <= 1, "one place event per race");
        // The callout counts as hidden only when it is both inactive and empty. The report line
        // must carry a place, or reading its value throws.
        return (Number(r.Bubble.numberView!.Content), callout.GameObject.ActiveSelf || callout.Content != "" ? Number(callout.Content) : null,
            Number(r.Card.messageView!.Content), Number(PlaceField().Match(r.Report.Lines.Single()).Groups[1].Value)!.Value,
            analytics.Count == 1 ? (int)analytics[0].Value : null);
    }

    [GeneratedRegex(@"\d+")]
    private static partial Regex NumberIn();
    [GeneratedRegex(@" place=(\d+) ")]
    private static partial Regex PlaceField();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_finish_in_any_place_shows_that_place_everywhere(int place)
    {
        using var r = new Rig();
        r.V.F.Frames(40); // standings with everyone level at the start
        // For place 3, opponents 0 and 1 cross first, then the player, then opponent 2. For place
        // 1 this slice is empty and no car moves.
        r.Cross(r.Opponents[..(place - 1)]);
        r.Cross(r.Player);
        // The racers behind overtake the player, who coasts after the line, before the result comes.
        if (place < 4) r.Cross(r.Opponents[(place - 1)..]);
        r.Settle();
        var shown = Shown(r);
        // The fail card names a place only when the player did not win, so first place expects
        // null there.
        Assert.Equal((place, place, place == 1 ? null : place, place, place), shown);
    }

    [Fact]
    public void The_player_and_an_opponent_crossing_in_the_same_step_get_one_place_everywhere()
    {
        using var r = new Rig();
        r.Cross(r.Opponents[0]);
        r.Cross(r.Player, r.Opponents[1]);
        r.Cross(r.Opponents[2]);
        r.Settle();
        var (bubble, callout, card, line, analytics) = Shown(r);
        // One opponent is already home, so the tie may resolve to 2 or 3. Either is accepted, as
        // long as all the displays agree on it.
        Assert.InRange(line, 2, 3);
        Assert.Equal((line, line, line, line), (bubble!.Value, callout!.Value, card!.Value, analytics!.Value));
        Assert.Equal(line, r.Controller.PlayerPlace);
    }

    [Fact]
    public void A_wreck_keeps_the_place_the_standings_had_at_that_moment()
    {
        using var r = new Rig();
        // By distance the order is 90, 70, 60, 30, which puts the player second.
        r.Move((r.Opponents[0], 30f), (r.Opponents[1], 90f), (r.Opponents[2], 60f), (r.Player, 70f));
        r.V.F.Frames(40);
        r.V.F.Step("the player wrecks", Bus.SetEvent<eOnCrashPlayer>);
        // The racer behind passes the wreck while the fail card is up.
        r.Move((r.Opponents[0], 80f));
        r.Settle();
        // Extra frames after the result give a late standings update the chance to change a
        // display. Opponent 0, now at 80, is ahead of the player at 70, yet the place must stay 2.
        r.V.F.Frames(40);
        var shown = Shown(r);
        // The finish callout is null because the player never crossed the line, and the card is
        // null because the crash message has no digits.
        Assert.Equal((2, (int?)null, (int?)null, 2, 2), shown);
        Assert.Equal("You crashed!\nStay on the road and keep moving.", r.Card.messageView!.Content);
    }
}
