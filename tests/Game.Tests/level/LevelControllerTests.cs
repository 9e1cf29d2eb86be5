/*
 * Checks how LevelController turns finish, crash and key events into a won or failed level, and
 * when it banks keys. Each test creates a Race, which builds the controller, the player's pool and
 * two opponents, starts recording the outcome events and then starts the level. Tests raise events
 * straight on the bus, with no finish zone involved, and move time on with Seconds. They then read
 * the rig's journal and counts, the vehicles' bodies and the stored keys.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

public sealed class LevelControllerTests
{
    /// <summary>
    /// Turns seconds into frames, so it has to match the fixture's frame step or the timed checks
    /// drift.
    /// </summary>
    private const int FramesPerSecond = 60;

    /// <summary>A level with its controller, the player's racer and two opponents' models.</summary>
    private sealed class Race : IDisposable
    {
        public VehicleRig Rig { get; } = new();
        public LevelController Controller { get; }
        public VehiclePool Player { get; }
        public Vehicle Opponent1 { get; }
        public Vehicle Opponent2 { get; }

        public Race()
        {
            Controller = Rig.F.Build(() => Rig.F.Object("Level").AddComponent<LevelController>());
            Player = Rig.Pool<PlayerVehicle>(2, isPlayer: true);
            var opponent = Rig.Pool<Vehicle>(1, isPlayer: false, type: 1, position: new Vector3(3f, 0f, 0f));
            Opponent1 = opponent.CurVehicle;
            Opponent2 = Rig.BuildModel<Vehicle>(new Vector3(-3f, 0f, 0f));
            // Only these three events are recorded, which is why the journals compared below never
            // show a crash or a picked key.
            Rig.Record<eOnPlayerFinish>();
            Rig.Record<eOnLevelDone>();
            Rig.Record<eOnLevelFail>();
            Rig.F.Frames(1);
            Rig.StartLevel();
        }

        public static void Cross(Vehicle v) => Bus.SetEvent(new eOnFinishZone { FinishVehicle = v });

        public int Count<T>() => Rig.Count<T>();
        /// <summary>
        /// Rounds to whole frames: 2.9 s is 174 frames and 0.15 s is 9.
        /// </summary>
        public void Seconds(float s) => Rig.F.Frames((int)MathF.Round(s * FramesPerSecond));
        /// <summary>
        /// Throws unless exactly one finish was announced, so reading it also proves that the
        /// player did not finish twice.
        /// </summary>
        public eOnPlayerFinish PlayerFinish => Rig.Payloads.OfType<eOnPlayerFinish>().Single();
        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Two_opponents_before_the_player_fail_the_level_three_seconds_later_and_freeze_every_vehicle()
    {
        using var race = new Race();
        Race.Cross(race.Opponent1);
        Race.Cross(race.Opponent2);
        Race.Cross(race.Player.CurVehicle);
        // The number counts those already across, from zero: two opponents ahead give 2, and a
        // player who is first gets 0.
        Assert.Equal(2, race.PlayerFinish.Number);

        // The two waits bracket the three-second mark: nothing at 2.9 s, failed by 3.05 s.
        race.Seconds(2.9f);
        Assert.Equal(0, race.Count<eOnLevelFail>());
        Assert.False(race.Player.CurVehicle._rigidbody.IsKinematic);

        race.Seconds(0.15f);
        Assert.Equal(1, race.Count<eOnLevelFail>());
        Assert.Equal(0, race.Count<eOnLevelDone>());
        Assert.True(race.Player.CurVehicle._rigidbody.IsKinematic);
        Assert.True(race.Opponent1._rigidbody.IsKinematic);
        Assert.True(race.Opponent2._rigidbody.IsKinematic);
    }

    [Fact]
    public void The_player_first_then_an_opponent_is_a_win_after_five_seconds()
    {
        using var race = new Race();
        Race.Cross(race.Player.CurVehicle);
        Assert.Equal(0, race.PlayerFinish.Number);
        race.Seconds(1f);
        Race.Cross(race.Opponent1);
        // The player was announced with 0, yet the controller's number reads 1 once an opponent
        // follows. The win has to be held separately, and IsDone shows that it is.
        Assert.Equal(1, race.Controller.PlayerFinishNumber);
        Assert.True(race.Controller.IsDone);

        race.Seconds(3.9f);
        Assert.Equal(0, race.Count<eOnLevelDone>());
        race.Seconds(0.15f);
        Assert.Equal(new[] { "eOnPlayerFinish", "eOnLevelDone" }, race.Rig.Journal);
        Assert.True(race.Opponent1._rigidbody.IsKinematic);
    }

    [Fact]
    public void A_crash_during_the_fail_wait_fails_at_once_and_the_wait_fails_again()
    {
        using var race = new Race();
        Race.Cross(race.Opponent1);
        Race.Cross(race.Player.CurVehicle);
        race.Seconds(1f);
        Bus.SetEvent<eOnCrashPlayer>();
        Assert.Equal(1, race.Count<eOnLevelFail>());
        Assert.False(race.Player.CurVehicle._rigidbody.IsKinematic); // a crash freezes nothing
        // 1 s plus 2.1 s passes the three-second wait, which the crash did not cancel, so a second
        // fail arrives.
        race.Seconds(2.1f);
        Assert.Equal(2, race.Count<eOnLevelFail>());
    }

    [Fact]
    public void A_crash_during_the_done_wait_changes_nothing()
    {
        using var race = new Race();
        Race.Cross(race.Player.CurVehicle);
        race.Seconds(2f);
        Bus.SetEvent<eOnCrashPlayer>();
        // 2 s plus 3.1 s passes the five-second wait, so the win had its full time to arrive
        // despite the crash.
        race.Seconds(3.1f);
        Assert.Equal(0, race.Count<eOnLevelFail>());
        Assert.Equal(1, race.Count<eOnLevelDone>());
    }

    [Fact]
    public void A_crash_before_the_finish_fails_at_once()
    {
        using var race = new Race();
        Bus.SetEvent<eOnCrashPlayer>();
        Assert.Equal(new[] { "eOnLevelFail" }, race.Rig.Journal);
    }

    /// <summary>
    /// Stored 2 plus one picked gives 3, and stored 3 plus one stays at 3. A later place or a crash
    /// leaves the stored 1 as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "win", 1)]
    [InlineData(2, 1, "win", 3)]
    [InlineData(3, 1, "win", 3)]
    [InlineData(1, 1, "later place", 1)]
    [InlineData(1, 1, "crash", 1)]
    public void Keys_are_banked_only_on_a_win_and_never_above_three(int stored, int picked, string outcome, int expected)
    {
        using var race = new Race();
        PlayerData.Keys = stored;
        for (int i = 0; i < picked; i++) Bus.SetEvent<eOnLevelKey>();
        switch (outcome)
        {
            case "win": Race.Cross(race.Player.CurVehicle); break;
            case "later place": Race.Cross(race.Opponent1); Race.Cross(race.Player.CurVehicle); break;
            default: Bus.SetEvent<eOnCrashPlayer>(); break;
        }
        // Longer than both the three-second and the five-second wait, so whichever outcome applies
        // is over.
        race.Seconds(6f);
        Assert.Equal(expected, PlayerData.Keys);
    }

    [Fact]
    public void The_race_start_resets_the_level_keys()
    {
        using var race = new Race();
        PlayerData.Keys = 0;
        Bus.SetEvent<eOnLevelKey>();
        Bus.SetEvent<eOnLevelKey>();
        race.Rig.StartLevel();
        Assert.Equal(0, race.Controller.LevelKeys);
        Bus.SetEvent<eOnLevelKey>();
        Race.Cross(race.Player.CurVehicle);
        // Only the key taken after the restart counts: 1, not 3. No time passes after the
        // crossing, so banking happens at the finish and not at the end of the wait.
        Assert.Equal(1, PlayerData.Keys);
    }
}
