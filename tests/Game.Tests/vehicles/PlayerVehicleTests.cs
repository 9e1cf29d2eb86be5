/*
 * Covers the player vehicle's own rules: dropping a finished road line, the watch that raises a
 * crash when the vehicle stays slow, the merge boost, lane drags and contacts with others. The
 * crash tests share one pattern: subscribe to the crash event, set a body velocity, start the
 * level, then step frames and compare game times. The watch samples speed at intervals of six
 * frames, a tenth of a second, so expected crash times are given as windows and not as exact
 * values. Frame counts convert to time at 60 per second.
 */
using System.Numerics;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Vehicles;

public sealed class PlayerVehicleTests
{
    /// <summary>
    /// A lone player model, never enabled (its physics step stays off), with a dynamic body in empty space and
    /// no gravity, so the body keeps the velocity the test gives it.
    /// </summary>
    private static PlayerVehicle Watched(VehicleRig rig, List<double> crashes)
    {
        // The crash list receives game times, not just a count, so that callers can measure the
        // delay from a moment they note themselves.
        var v = rig.BuildModel<PlayerVehicle>(Vector3.Zero);
        Bus.Subscribe<eOnCrashPlayer>(() => crashes.Add(Time.GameTimeExact));
        rig.F.Frames(1);
        v._rigidbody.IsKinematic = false;
        return v;
    }

    /// <summary>
    /// The line runs along x from 0 to 100. A player at 101 keeps it and one at 120 loses it, so
    /// there is some tolerance beyond the last point before the drop.
    /// </summary>
    [Theory]
    // Past the end of its line (it flew over the trigger that ends the bend): the line is dropped.
    [InlineData(0f, 120f, true)]
    // On the line, or just at its end: kept.
    [InlineData(0f, 60f, false)]
    [InlineData(0f, 101f, false)]
    public void A_player_past_the_end_of_its_road_line_drops_it(float z, float x, bool dropped)
    {
        using var rig = new VehicleRig();
        var path = rig.F.Build(() =>
        {
            var p = rig.F.Object("Path").AddComponent<PathSpline>();
            p.SetPoints([new Vector3(0f, 0f, 0f), new Vector3(50f, 0f, 0f), new Vector3(100f, 0f, 0f)]);
            return p;
        });
        var v = rig.BuildModel<PlayerVehicle>(new Vector3(x, 0f, z));
        rig.Record<eOnVehicleUpdatePath>();
        v.Path = path;
        rig.F.Frames(2);
        Assert.Equal(dropped, v.Path == null);
        // Setting the path raises one update event and dropping it raises another, which gives 2
        // for a dropped line and 1 for a kept one.
        Assert.Equal(dropped ? 2 : 1, rig.Count<eOnVehicleUpdatePath>());
    }

    /// <summary>
    /// Roll turns the body about its z axis, and all three cases move at the same slow 0.5, so only
    /// the tilt can explain the shorter delay.
    /// </summary>
    [Theory]
    // Upright: the full time-out. On its side or its roof: the short wreck time-out.
    [InlineData(0f, 2.05, 2.15)]
    [InlineData(90f, 0.6, 0.75)]
    [InlineData(180f, 0.6, 0.75)]
    public void A_slow_vehicle_on_its_roof_or_side_is_a_wreck_sooner(float roll, double from, double to)
    {
        using var rig = new VehicleRig();
        var crashes = new List<double>();
        var v = Watched(rig, crashes);
        v._rigidbody.Rotation = Quat.Euler(0f, 0f, roll);
        v._rigidbody.Velocity = new Vector3(0f, 0f, 0.5f);
        // Taken right before the level start, because starting the level is what begins the watch
        // here.
        double firstCheck = Time.GameTimeExact;
        rig.StartLevel();
        rig.F.Until(() => crashes.Count > 0, 200, "crash");
        Assert.InRange(crashes[0] - firstCheck, from, to);
    }

    /// <summary>
    /// A speed of 0.9 squares to 0.81, below the threshold of 1, so each check counts as slow. The
    /// window from 2.05 to 2.15 has room for the check at about 2.1 s only.
    /// </summary>
    [Fact]
    public void Staying_slow_raises_the_crash_at_the_first_check_after_the_time_out()
    {
        using var rig = new VehicleRig();
        var crashes = new List<double>();
        var v = Watched(rig, crashes);
        v._rigidbody.Velocity = new Vector3(0f, 0f, 0.9f);
        double firstCheck = Time.GameTimeExact;
        rig.StartLevel();

        rig.F.Until(() => crashes.Count > 0, 200, "crash");
        Assert.Single(crashes);
        Assert.InRange(crashes[0] - firstCheck, 2.05, 2.15);
        // The crash marks the vehicle as destroyed but leaves its game object alive, so code
        // holding a reference can still reach it. The 200 further frames, over 3 s, would expose a
        // watch that fired again.
        rig.F.Frames(2);
        Assert.True(v.IsDestroyed);
        Assert.True(v.GameObject.IsAlive);
        rig.F.Frames(200);
        Assert.Single(crashes);
    }

    [Fact]
    public void One_check_at_moving_speed_restarts_the_count()
    {
        using var rig = new VehicleRig();
        var crashes = new List<double>();
        var v = Watched(rig, crashes);
        v._rigidbody.Velocity = new Vector3(0f, 0f, 0.9f);
        rig.StartLevel();
        rig.F.Frames(114); // 1.9 s of slow checks
        // 1.5 squares to 2.25, above the threshold. Six frames match one check interval, so a
        // single sample sees this speed before the body is slowed again.
        v._rigidbody.Velocity = new Vector3(0f, 0f, 1.5f);
        rig.F.Frames(6);   // exactly one check at 1.5
        v._rigidbody.Velocity = new Vector3(0f, 0f, 0.9f);
        double restart = Time.GameTimeExact;
        // Without a restart, the 1.9 s already counted would bring the crash about 0.2 s into this
        // stretch. Two full seconds with no crash show that the count began again from zero.
        rig.F.Frames(120);
        Assert.Empty(crashes);
        rig.F.Until(() => crashes.Count > 0, 60, "crash");
        Assert.InRange(crashes[0] - restart, 2.0, 2.25);
    }

    /// <summary>
    /// The comparison is strict: 1 * 1 is not below 1, so the vehicle counts as moving. 400 frames
    /// are about 6.7 s, more than three times the normal delay.
    /// </summary>
    [Fact]
    public void A_squared_speed_equal_to_the_threshold_counts_as_moving()
    {
        using var rig = new VehicleRig();
        var crashes = new List<double>();
        var v = Watched(rig, crashes);
        v._rigidbody.Velocity = new Vector3(0f, 0f, 1f);
        rig.StartLevel();
        rig.F.Frames(400);
        Assert.Empty(crashes);
        Assert.False(v.IsDestroyed);
    }

    [Fact]
    public void A_merge_starts_the_watch_on_the_new_model_and_adds_the_upgrades_to_the_boost()
    {
        using var rig = new VehicleRig();
        // The upgrades are set before the merge, since the boost on the new model draws on them:
        // SpeedUpgrade adds to its top speed and PowerUpgrade to its duration.
        PlayerData.SpeedUpgrade = 4f;
        PlayerData.PowerUpgrade = 1f;
        var crashes = new List<double>();
        Bus.Subscribe<eOnCrashPlayer>(() => crashes.Add(Time.GameTimeExact));
        var pool = rig.Pool<PlayerVehicle>(2, isPlayer: true);
        rig.F.Frames(1);
        pool.NextVehicle(); // before the level start: only the merge starts a watch
        var next = pool.CurVehicle;
        Assert.Equal(40f + 10f + 4f, next.maxSpeed);
        // 190 frames are about 3.2 s, so a boost of only 3 s would already be over. The 60 frames
        // after that pass the 4 s mark, and the speed falls to 45.
        rig.F.Frames(3 * 60 + 10);
        Assert.Equal(54f, next.Speed); // boost time 3 + 1 s
        rig.F.Frames(60);
        Assert.Equal(45f, next.Speed);

        // The new model comes to a stop: its own watch fires.
        next.Speed = 0f;
        next._curSpeed = 0f;
        next.gravity = 0f;
        next._rigidbody.Velocity = Vector3.Zero;
        rig.F.Until(() => crashes.Count > 0, 200, "crash");
        Assert.Single(crashes);
    }

    /// <summary>
    /// Separates the speed the vehicle wants from the speed it really has. After the freeze
    /// _curSpeed stays above 20 while CurrentSpeed drops to almost nothing, and the crash shows
    /// that the watch does not go by _curSpeed.
    /// </summary>
    [Fact]
    public void A_player_frozen_while_driving_reads_no_speed_and_its_crash_watch_fires_after_the_time_out()
    {
        using var rig = new VehicleRig();
        var crashes = new List<double>();
        Bus.Subscribe<eOnCrashPlayer>(() => crashes.Add(Time.GameTimeExact));
        var v = rig.BuildModel<PlayerVehicle>(Vector3.Zero, m => m.gravity = 0f);
        rig.F.Frames(1);
        v.EnableVehicle();
        rig.StartLevel();
        // Two seconds of driving bring the vehicle above 20 and also show that a normal start does
        // not set off the watch.
        rig.F.Frames(120);
        Assert.True(v.CurrentSpeed > 20f, $"driving at {v.CurrentSpeed}");
        Assert.Empty(crashes);

        v.Freeze(); // the level's end: its physics step keeps writing a driving velocity
        double frozenAt = Time.GameTimeExact;
        var held = v.Transform.Position;
        rig.F.Frames(2);
        Assert.True(v.CurrentSpeed < 0.1f, $"frozen at {v.CurrentSpeed}");
        Assert.True(v._curSpeed > 20f); // the drive speed itself is left alone

        rig.F.Until(() => crashes.Count > 0, 200, "the crash watch after the freeze");
        Assert.Single(crashes);
        Assert.InRange(crashes[0] - frozenAt, 2.0, 2.25);
        Assert.True(Vector3.Distance(held, v.Transform.Position) < 1e-3f, "a frozen body does not move");
    }

    /// <summary>
    /// Calls OnTouchTrafic directly, without any physics contact. The plain Vehicle goes first, so
    /// the empty journal proves its silence before the player adds its single entry.
    /// </summary>
    [Fact]
    public void A_traffic_touch_is_announced_for_the_player_only()
    {
        using var rig = new VehicleRig();
        rig.Record<eOnPlayerTouchVehicle>();
        var player = rig.BuildModel<PlayerVehicle>(Vector3.Zero);
        var other = rig.BuildModel<Vehicle>(Vector3.Zero);
        other.OnTouchTrafic();
        Assert.Empty(rig.Journal);
        player.OnTouchTrafic();
        Assert.Single(rig.Journal);
    }

    /// <summary>
    /// Drives the handlers without a CanvasInput, so the shifts arrive already scaled. Each one
    /// adds to the lane held at touch-down: a zero shift returns to 0.95, where adding to the last
    /// result would stay at 1, and -5 gives -4.05, clamped to -1.
    /// </summary>
    [Fact]
    public void A_drag_sets_the_lane_from_the_touch_down_lane_clamped()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<PlayerVehicle>(Vector3.Zero, x => x.lane = 0.95f);
        v.OnInputDown();
        v.OnInputDrag(new Vector2(0.05f, 0.3f));
        Assert.Equal(1f, v.Lane);
        v.OnInputDrag(Vector2.Zero);
        Assert.Equal(0.95f, v.Lane);
        v.OnInputDrag(new Vector2(-5f, 0f));
        Assert.Equal(-1f, v.Lane);
    }

    [Fact]
    public void Ramming_an_opponent_knocks_it_into_free_mode()
    {
        using var rig = new VehicleRig();
        var player = rig.BuildModel<PlayerVehicle>(Vector3.Zero, m => m.gravity = 0f);
        var opponent = rig.BuildModel<OpponentVehicle>(new Vector3(0f, 0f, 8f), m => m.gravity = 0f);
        rig.F.Frames(1);
        opponent.EnableVehicle();
        // The opponent stands still 8 units ahead, so a player at 20 units per second needs less
        // than half a second to reach it, well within the 60 frames allowed.
        opponent.Speed = 0f;
        player.EnableVehicle();
        player._curSpeed = 20f;
        // The flag is off before the contact and turns on only for the vehicle that was hit; the
        // player that did the ramming stays under normal control.
        Assert.False(opponent._enablePhysis);
        rig.F.Until(() => opponent._enablePhysis, 60, "the opponent knocked by the contact");
        Assert.False(player._enablePhysis);
    }
}
