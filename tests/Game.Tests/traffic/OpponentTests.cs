/*
 * Checks how opponent vehicles pick lanes and speeds, and how path followers and ground sensors
 * react. Each test builds its own TrafficRig, places vehicles and roads by hand, then either calls
 * a sensor callback directly or advances frames, and reads the resulting lane, path or speed.
 * Expected lanes are the target's x divided by 6, so x = 3 reads as 0.5. Where a per-frame routine
 * does the work, frames must run between the change and its check.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Traffic;

public sealed class OpponentTests
{
    /// <summary>
    /// The opponent stands at x = 0, so Left and Right are both 3 away and only their order in the
    /// argument decides. Near, at 2, wins although it comes last.
    /// </summary>
    [Fact]
    public void The_nearest_path_wins_the_earlier_one_on_a_tie_and_none_without_paths()
    {
        using var rig = new TrafficRig();
        var opponent = rig.V.BuildModel<OpponentVehicle>(new Vector3(0f, 0f, 10f));
        var left = rig.Line(-3f, name: "Left");
        var right = rig.Line(3f, name: "Right");
        var near = rig.Line(2f, name: "Near");

        Assert.Same(left, opponent.FindClosestPath([left, right]));
        Assert.Same(right, opponent.FindClosestPath([right, left]));
        Assert.Same(near, opponent.FindClosestPath([left, right, near]));
        Assert.Null(opponent.FindClosestPath([]));
    }

    /// <summary>
    /// Builds a road section as a box 12 wide and 200 long. Its top lies at the given y, because
    /// the centre is lowered by half the height of 1, and it spans z from -50 to 150. Note that y
    /// comes before x in the arguments.
    /// </summary>
    private static SectionManager Section(TrafficRig rig, float y, float x, params PathSpline[] paths) => rig.F.Build(() =>
    {
        var go = rig.F.Object($"Section{x},{y}", new Vector3(x, y, 0f));
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(12f, 1f, 200f); c.Center = new Vector3(0f, -0.5f, 50f); });
        return go.AddComponent<SectionManager>(s => s.opponentPathes = paths);
    });

    [Fact]
    public void A_section_without_paths_leaves_no_path_and_the_follow_routine_searches_below()
    {
        using var rig = new TrafficRig();
        var empty = Section(rig, 0f, 50f);
        Section(rig, -5f, 0f, rig.Line(3f));
        // Without gravity the vehicle stays at y = 2, well above the lower section's top at -5, so
        // only the hand-made touch counts.
        var opponent = rig.V.BuildModel<OpponentVehicle>(new Vector3(0f, 2f, 10f), v => v.gravity = 0f);
        rig.F.Frames(1);

        opponent.OnGroundTouch(empty.GetComponent<BoxCollider>()!);
        Assert.Null(opponent.curPath);
        // The routine searches below the vehicle and finds the section there with a path at x = 3.
        rig.F.Frames(3);
        // 3 / 6 = 0.5 can only come from the lower section's path. The null check after it shows
        // that the search steers without filling curPath.
        Assert.Equal(0.5f, opponent.Lane, 4);
        Assert.Null(opponent.curPath);
    }

    [Fact]
    public void A_ground_touch_on_a_section_takes_its_nearest_path_and_steers_to_it()
    {
        using var rig = new TrafficRig();
        var a = rig.Line(-4.5f);
        var b = rig.Line(1.5f);
        var section = Section(rig, 0f, 0f, a, b);
        // From x = 2 the two paths are 6.5 and 0.5 away, so b is taken and the lane becomes 1.5 /
        // 6 = 0.25.
        var opponent = rig.V.BuildModel<OpponentVehicle>(new Vector3(2f, 0.5f, 10f));
        rig.F.Frames(1);
        opponent.OnGroundTouch(section.GetComponent<BoxCollider>()!);
        Assert.Same(b, opponent.curPath);
        Assert.Equal(0.25f, opponent.Lane, 4);

        // Losing the ground stops following: the lane stays where it was.
        opponent.OnGroundLost(null);
        // The path at x = -4.5 is a probe: if the vehicle were still following, the lane would
        // head for -0.75.
        opponent.curPath = a;
        rig.F.Frames(3);
        Assert.Equal(0.25f, opponent.Lane, 4);
    }

    [Fact]
    public void A_matching_merge_car_draws_the_opponent_until_it_is_level_with_it()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 0, mergeTypes: 2, mergedEachCount: 3);
        var racer = rig.V.Pool<OpponentVehicle>(2, isPlayer: false, type: 1, position: new Vector3(0f, 0f, 0f));
        var opponent = (OpponentVehicle)racer.CurVehicle;
        opponent.curPath = rig.Line(0f);
        rig.F.Frames(1);

        var other = (TrafficMergedVehicle)pool.GetMergedVehicle(1, 1)!; // right type, other rate
        // If this car were accepted, its x = -6 would pull the lane to -1. Staying at 0 shows that
        // rate must match as well as type.
        other.Transform.Position = new Vector3(-6f, 0f, 30f);
        other.GameObject.SetActive(true);
        opponent.OnDetectMergedVehilce(other);
        rig.F.Frames(1);
        Assert.Equal(0f, opponent.Lane);

        var car = (TrafficMergedVehicle)pool.GetMergedVehicle(1, 0)!;
        car.Transform.Position = new Vector3(4.5f, 0f, 30f);
        car.GameObject.SetActive(true);
        opponent.OnDetectMergedVehilce(car);
        // No frame has run since the callback, so the callback itself sets the lane to 4.5 / 6.
        // The repeat after two frames shows that the path at x = 0 does not win it back yet.
        Assert.Equal(0.75f, opponent.Lane, 4);
        rig.F.Frames(2);
        Assert.Equal(0.75f, opponent.Lane, 4);

        // Once the opponent is level with the car it goes back to its path.
        car.Transform.Position = new Vector3(4.5f, 0f, opponent.Transform.Position.Z);
        rig.F.Frames(3);
        Assert.Equal(0f, opponent.Lane, 4);

        // A matching car already behind: straight back to following.
        var behind = (TrafficMergedVehicle)pool.GetMergedVehicle(1, 0)!;
        behind.Transform.Position = new Vector3(-6f, 0f, opponent.Transform.Position.Z - 5f);
        behind.GameObject.SetActive(true);
        opponent.OnDetectMergedVehilce(behind);
        rig.F.Frames(2);
        Assert.Equal(0f, opponent.Lane, 4);
    }

    /// <summary>
    /// The two checks bracket the end of free mode: still on after 55 frames, off after 65, which
    /// leaves some slack around the one second.
    /// </summary>
    [Fact]
    public void A_ram_puts_the_opponent_in_free_mode_for_one_second()
    {
        using var rig = new TrafficRig();
        var opponent = rig.V.BuildModel<OpponentVehicle>(new Vector3(0f, 0f, 0f), v => v.curPath = null);
        rig.F.Frames(1);
        opponent.OnPlayerTouch();
        Assert.True(opponent._enablePhysis);
        rig.F.Frames(55);
        Assert.True(opponent._enablePhysis);
        rig.F.Frames(10);
        Assert.False(opponent._enablePhysis);
    }

    /// <summary>
    /// Beyond either bound the speed moves by one step of 10, whatever the distance, and is then
    /// held between 10 and 90. With the player 5.5 ahead, 50 becomes 60. With 300 ahead, 85 would
    /// become 95 and ends at 90; with 300 behind, 15 would become 5 and ends at 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 50f)]      // exactly the lag bound: unchanged
    [InlineData(5.5f, 60f)]
    [InlineData(-10f, 50f)]    // exactly the lead bound: unchanged
    [InlineData(-10.5f, 40f)]
    [InlineData(300f, 90f, 85f)]  // clamped to the maximum
    [InlineData(-300f, 10f, 15f)] // clamped to the minimum
    public void Speed_control_adjusts_only_beyond_its_bounds(float playerAhead, float expected, float start = 50f)
    {
        using var rig = new TrafficRig();
        var player = rig.V.Pool<PlayerVehicle>(1, isPlayer: true, position: new Vector3(0f, 0f, 100f + playerAhead));
        var opponent = rig.V.F.Build(() =>
        {
            var v = rig.V.Model<OpponentVehicle>("Opponent", new Vector3(0f, 0f, 100f), o => o.maxSpeed = start);
            v.GameObject.AddComponent<OpponentSpeedControl>();
            return v;
        });
        rig.F.Frames(1);
        Assert.Equal(start, opponent.Speed);

        rig.V.StartLevel();
        Assert.Equal(expected, opponent.Speed, 3);
        Assert.Contains($"Distance {playerAhead.ToString(System.Globalization.CultureInfo.InvariantCulture)}", rig.F.DebugLines);
        _ = player;
    }

    [Fact]
    public void Speed_control_repeats_every_scan_period_and_only_on_a_model_active_at_the_start()
    {
        using var rig = new TrafficRig();
        // The player is 500 ahead, so each scan finds the opponent beyond the lag bound. Nothing
        // here serves as ground, hence no gravity.
        rig.V.Pool<PlayerVehicle>(1, isPlayer: true, position: new Vector3(0f, 0f, 500f), configure: p => p.vehicles[0].gravity = 0f);
        var racer = rig.V.F.Build(() =>
        {
            var root = rig.F.Object("Opponent");
            var pool = root.AddComponent<VehiclePool>();
            var models = new Vehicle[2];
            for (int i = 0; i < 2; i++)
            {
                var m = rig.V.Model<OpponentVehicle>($"Model{i}", Vector3.Zero, o => { o.maxSpeed = 20f; o.gravity = 0f; }, parent: root.Transform);
                m.GameObject.AddComponent<OpponentSpeedControl>();
                models[i] = m;
            }
            pool.vehicles = models;
            pool.isPlayer = false;
            pool.type = 1;
            pool.services = rig.F.Object("Services", null, root.Transform);
            return pool;
        });
        rig.F.Frames(1);
        rig.V.StartLevel();
        Assert.Equal(30f, racer.CurVehicle.Speed);
        // The scan at the level start raised 20 to 30, and these 60 frames must contain exactly
        // one more.
        rig.F.Frames(60);
        Assert.Equal(40f, racer.CurVehicle.Speed);

        // The next model was not active at the level start: no control, its speed is only the merge boost.
        racer.NextVehicle();
        var next = racer.CurVehicle;
        // The switch gets two frames to settle before the reference speed is read. The next 100
        // frames outlast a scan period, so a running control would show up as a changed speed.
        rig.F.Frames(2);
        float speed = next.Speed;
        rig.F.Frames(100);
        Assert.Equal(speed, next.Speed);
    }

    [Fact]
    public void A_path_follower_steers_through_the_points_and_stops_after_the_last()
    {
        using var rig = new TrafficRig();
        var path = rig.F.Build(() =>
        {
            var s = rig.F.Object("Route").AddComponent<PathSpline>();
            s.AddPoint(new Vector3(2f, 0f, 10f));
            s.AddPoint(new Vector3(-3f, 0f, 20f));
            return s;
        });
        var follower = rig.V.BuildModel<PathFollowVehicle>(Vector3.Zero, v => v._path = path);
        var idle = rig.V.BuildModel<PathFollowVehicle>(new Vector3(10f, 0f, 0f));
        rig.F.Frames(1);
        Assert.Equal(40f, follower.Speed);
        Assert.Equal(2f, follower._middleLane);
        Assert.Equal(0f, idle.Speed);

        // The vehicle is moved by hand instead of driving there. z = 12 is past the first point at
        // 10, so the second point's x becomes the target; z = 21 is past the last point at 20.
        follower.Transform.Position = new Vector3(0f, 0f, 12f);
        rig.F.Frames(2);
        Assert.Equal(-3f, follower._middleLane);
        follower.Transform.Position = new Vector3(0f, 0f, 21f);
        rig.F.Frames(2);
        Assert.Equal(0f, follower.Speed);
    }

    [Fact]
    public void The_trigger_ground_sensor_reports_every_entry_and_exit()
    {
        using var rig = new TrafficRig();
        var sensor = rig.F.Build(() =>
        {
            var go = rig.F.Object("Sensor");
            go.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            go.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            return go.AddComponent<OpponentGroundSensor>();
        });
        var log = new List<string>();
        // The flag is read inside the handlers, so the log holds its value at the moment of the
        // event: still False on the first touch.
        sensor.OnGroundTouch += c => log.Add("touch " + c.Name + " " + sensor.OnGround);
        sensor.OnGroundLost += c => log.Add("lost " + c?.Name + " " + sensor.OnGround);
        rig.F.Build(() => rig.F.Object("A", new Vector3(0f, 0f, 50f)).AddComponent<BoxCollider>());
        rig.F.Build(() => rig.F.Object("B", new Vector3(0f, 0f, 51.2f)).AddComponent<BoxCollider>());
        rig.F.Frames(1);
        // Onto A, then onto B as well, then off A.
        foreach (var z in new[] { 50f, 50.6f, 51.2f })
        {
            // At 50.6 the sensor overlaps both boxes, which is why the touch on B is logged before
            // the loss of A.
            sensor.Transform.Position = new Vector3(0f, 0f, z);
            rig.F.Frames(2);
        }
        Assert.Equal(new[] { "touch A False", "touch B True", "lost A True" }, log);
        Assert.False(sensor.OnGround);
    }
}
