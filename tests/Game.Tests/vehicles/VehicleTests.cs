/*
 * Tests a single vehicle on a small rig: where it aims, how it steers and eases its speed, how
 * road edge and rails act on it, and how it reacts to landing, finishing, merging and obstacles.
 * Most tests build a model and run one frame so that its start handler sets the target speed, then
 * call EnableVehicle, force the state under test and step once more. That order matters, as values
 * forced before the first frame can be overwritten. EnablePhysics set to true means free mode,
 * where the vehicle stops writing its own velocity, which lets a test isolate one force.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Vehicles;

public sealed class VehicleTests
{
    /// <summary>
    /// Length of one physics step. The expected values below assume that one frame at the default
    /// frame time runs one step.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void Without_a_path_the_target_is_on_the_lane_ahead_in_z()
    {
        using var rig = new VehicleRig();
        // A lane of 1 is 6 units across, so -0.5 gives x -3 whatever the car's own x is. The
        // target lies 25 ahead in z, from 10 to 35, and keeps the car's height.
        var v = rig.BuildModel<Vehicle>(new Vector3(1f, 0.5f, 10f), x => x.lane = -0.5f);
        rig.F.Frames(1);
        Assert.Equal(new Vector3(-3f, 0.5f, 35f), v.Target);
        Assert.Equal(new Vector3(-3f, 0.5f, 10f), v.PathPoint);

        // The middle lane is an offset in world units, not in lanes: -3 + 2 = -1.
        v._middleLane = 2f;
        rig.F.Frames(1);
        Assert.Equal(-1f, v.Target.X, 5);
    }

    /// <summary>A straight path along world +x: its right direction is world -z.</summary>
    private static PathSpline PathAlongX(VehicleRig rig) => rig.F.Build(() =>
    {
        var path = rig.F.Object("Path").AddComponent<PathSpline>();
        path.SetPoints([new Vector3(0f, 0f, 0f), new Vector3(50f, 0f, 0f), new Vector3(100f, 0f, 0f)]);
        return path;
    });

    /// <summary>
    /// The car stands at x 30, so 25 further along the path gives 55. Lane 1 is 6 units to the
    /// right, which is world -z here, and lane -0.5 is 3 units to the left.
    /// </summary>
    [Theory]
    [InlineData(0f, 55f, 0f)]
    [InlineData(1f, 55f, -6f)]
    [InlineData(-0.5f, 55f, 3f)]
    public void With_a_path_the_target_is_ahead_along_the_road_and_across_it_by_the_lane(float lane, float x, float z)
    {
        using var rig = new VehicleRig();
        var path = PathAlongX(rig);
        var v = rig.BuildModel<Vehicle>(new Vector3(30f, 0f, 2f), m => { m.lane = lane; m._path = path; });
        rig.F.Frames(1);
        Assert.Equal(x, v.Target.X, 3);
        Assert.Equal(0f, v.Target.Y, 3);
        Assert.Equal(z, v.Target.Z, 3);
        // The path point stays on the centre line beside the car, whatever the lane. The car's own
        // offset of z 2 enters neither this point nor the target.
        Assert.Equal(30f, v.PathPoint.X, 3);
        Assert.Equal(0f, v.PathPoint.Z, 3);
    }

    /// <summary>
    /// The push is 0.4 for each unit beyond a half width of 6 and points to the centre: x 7 gives
    /// -0.4, x 8.5 gives 2.5 * 0.4 = 1 to the left. Exactly at 6 it is still zero. The last two
    /// rows expect the same result in driving mode.
    /// </summary>
    [Theory]
    [InlineData(7f, -0.4f, true)]
    [InlineData(-7f, 0.4f, true)]
    [InlineData(8.5f, -1f, true)]
    [InlineData(6f, 0f, true)]
    [InlineData(-3f, 0f, true)]
    [InlineData(7f, -0.4f, false)]
    [InlineData(6f, 0f, false)]
    public void Beyond_the_half_width_the_road_pushes_back_toward_the_centre(float x, float push, bool free)
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(new Vector3(x, 0f, 0f), m => m.gravity = 0f);
        rig.F.Frames(1);
        v.EnableVehicle();
        // Free mode writes no velocity; in driving mode at speed 0 the write leaves only the push.
        v.EnablePhysics = free;
        // Set after the first frame, because the start handler would replace it with the maximum
        // speed. At 0 the current speed stays 0 and adds nothing forward.
        v.Speed = 0f;
        rig.F.Frames(1);
        Assert.Equal(push, v._rigidbody.Velocity.X, 4);
        Assert.Equal(0f, v._rigidbody.Velocity.Z, 4);
    }

    [Theory]
    // Driving on the ground beyond the rail: held at it, the speed toward it gone, the speed along the road kept.
    [InlineData(true, 8f, true)]
    [InlineData(true, -9f, true)]
    // Inside the rails nothing holds it.
    [InlineData(true, 5f, false)]
    // In the air the rail does not hold (the body may fly over it).
    [InlineData(false, 8f, false)]
    public void Rails_hold_a_racer_on_the_ground_inside_them(bool onGround, float x, bool held)
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(new Vector3(x, 0f, 0f), m => { m.gravity = 0f; m.railHalfWidth = 7.6f; }, sensor: true);
        rig.F.Frames(1);
        v.EnableVehicle();
        // The vehicle's own flag and the sensor's state are set together, so the two agree during
        // the step.
        v._isOnGround = onGround;
        v._groundSensor!.OnGround = onGround;
        v.EnablePhysics = true;
        // Outward at 20 and forward at 30. Free mode keeps the vehicle from writing over this
        // velocity before the rail is tested.
        v._rigidbody.Velocity = new Vector3(MathF.Sign(x) * 20f, 0f, 30f);
        rig.F.Frames(1);
        var p = v._rigidbody.Position;
        var vel = v._rigidbody.Velocity;
        if (held)
        {
            // The rail is at 7.6, so the car at -9 has to be brought back 1.4 units within this
            // one step, not eased back over several.
            Assert.True(MathF.Abs(p.X) <= 7.61f, $"position {p}");
            // Multiplying by the side makes outward speed positive for both rails, so a single
            // comparison serves left and right.
            Assert.True(MathF.Sign(x) * vel.X <= 0.01f, $"velocity {vel}");
        }
        else Assert.True(MathF.Sign(x) * p.X > MathF.Abs(x) + 0.2f, $"position {p}");
        Assert.Equal(30f, vel.Z, 1);
    }

    [Fact]
    public void A_new_line_set_between_two_steps_of_one_frame_clamps_toward_itself_not_toward_the_old_one()
    {
        using var rig = new VehicleRig();
        // The last line the vehicle followed ends far behind it; the new one runs right under it.
        var old = rig.F.Build(() => { var p = rig.F.Object("Old").AddComponent<PathSpline>(); p.SetPoints([new(0f, 0f, 0f), new(0f, 0f, 20f), new(0f, 0f, 40f)]); return p; });
        var next = rig.F.Build(() => { var p = rig.F.Object("Next").AddComponent<PathSpline>(); p.SetPoints([new(0f, 0f, 290f), new(0f, 0f, 340f), new(0f, 0f, 390f)]); return p; });
        var v = rig.BuildModel<Vehicle>(new Vector3(0f, 0f, 30f), m => { m.gravity = 0f; m._path = old; });
        rig.F.Frames(1);
        // The vehicle is taken off the old line and given a frame at its new place, so it follows
        // no line at the moment the next one is set.
        v.Path = null;
        v.Transform.Position = new Vector3(1f, 0f, 300f);
        rig.F.Frames(1);
        v.EnableVehicle();
        v.EnablePhysics = true;
        // A trigger hands the line over inside a step; a slow frame runs more steps before the next frame.
        v.Path = next;
        // One frame now covers three physics steps, so steps run after the path is set without a
        // frame of their own in between.
        rig.F.Host.FrameTime = 3f * Dt;
        rig.F.Frames(1);
        var body = v._rigidbody;
        // At x 1 the car is well inside the half width of 6, so no push is due. Any real movement
        // means that a step measured its offset from something other than the new line; the old
        // one ends at z 40, 260 units behind.
        Assert.True(MathF.Abs(body.Position.X - 1f) < 0.01f && body.Velocity.Length() < 0.01f, $"thrown to {body.Position} at {body.Velocity}");
        Assert.Equal(300f, v.PathPoint.Z, 1);
    }

    [Fact]
    public void With_a_path_the_push_runs_along_the_roads_right_axis()
    {
        using var rig = new VehicleRig();
        var path = PathAlongX(rig);
        // 7 units to the road's right (world -z) of the centre line.
        var v = rig.BuildModel<Vehicle>(new Vector3(30f, 0f, -7f), m => { m.gravity = 0f; m._path = path; });
        rig.F.Frames(1);
        v.EnableVehicle();
        v.EnablePhysics = true;
        rig.F.Frames(1);
        // One unit beyond the half width gives 0.4, directed to world +z, back to the centre. A
        // push along world x would show up in the next check.
        Assert.Equal(0.4f, v._rigidbody.Velocity.Z, 4);
        Assert.Equal(0f, v._rigidbody.Velocity.X, 4);
    }

    [Fact]
    public void The_extra_gravity_pulls_only_while_the_vehicle_runs()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, m => m.gravity = 12f);
        // Three frames with a gravity of 12 must leave the model in place, since it has not been
        // enabled.
        rig.F.Frames(3);
        Assert.Equal(Vector3.Zero, v.Transform.Position);
        v.EnableVehicle();
        v.EnablePhysics = true;
        rig.F.Frames(1);
        // One step of 12 gives -0.2. The exact value also shows that nothing else pulls on the
        // body in this rig.
        Assert.Equal(-12f * Dt, v._rigidbody.Velocity.Y, 4);
    }

    [Fact]
    public void Before_it_is_enabled_the_vehicle_waits_kinematic_while_its_target_follows()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero);
        rig.F.Frames(5);
        Assert.True(v._rigidbody.IsKinematic);
        Assert.True(v._lockPhysicsStep);
        Assert.Equal(Vector3.Zero, v._rigidbody.Velocity);
        // The target speed and the target are already set while the body waits, so the vehicle can
        // pull away in the first step after it is enabled.
        Assert.Equal(40f, v.Speed);
        Assert.Equal(new Vector3(0f, 0f, 25f), v.Target);

        v.EnableVehicle();
        Assert.False(v._rigidbody.IsKinematic);
        rig.F.Frames(1);
        Assert.True(v._curSpeed > 0f);
    }

    [Fact]
    public void The_start_handler_sets_the_centre_of_mass_and_the_target_speed()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, x => x.maxSpeed = 33f);
        // The target speed is still 0 after the build; the start handler copies the maximum speed
        // into it during the first frame.
        Assert.Equal(0f, v.Speed);
        rig.F.Frames(1);
        Assert.Equal(33f, v.Speed);
        Assert.Equal(new Vector3(0f, -0.3f, 0f), v._rigidbody.CenterOfMass);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void At_speed_zero_or_below_the_heading_is_kept_but_the_velocity_is_still_set(float speed)
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, x => x.lane = 1f);
        rig.F.Frames(1);
        v.EnableVehicle();
        // Current and target speed are made equal so that easing changes nothing and the velocity
        // can be compared with the exact number.
        v._curSpeed = speed; v.Speed = speed;
        v._rigidbody.Velocity = new Vector3(3f, 0f, 3f);
        var before = v.Transform.Rotation;
        rig.F.Frames(1);
        Assert.Equal(before, v.Transform.Rotation);
        // The sideways 3 is gone and z equals the speed, because the velocity is rebuilt from the
        // unchanged heading. At -5 the car therefore moves backward.
        Assert.Equal(0f, v._rigidbody.Velocity.X, 4);
        Assert.Equal(speed, v._rigidbody.Velocity.Z, 4);
    }

    [Fact]
    public void Above_zero_the_heading_turns_toward_the_target_by_yaw_only()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, x => { x.lane = 1f; x.speedRotation = 10f; });
        rig.F.Frames(1);
        v.EnableVehicle();
        // The heading turns only above zero speed, so the test cannot rely on the small speed
        // gained in one step from rest.
        v._curSpeed = 20f;
        rig.F.Frames(1);
        var e = Quat.ToEuler(v.Transform.Rotation);
        // Target at (6, 0, 25): yaw atan(6/25) = 13.5 degrees, a sixth of the way in one step.
        float full = MathF.Atan2(6f, 25f) * Quat.Rad2Deg;
        // The sixth is speedRotation times the step, 10 / 60, which gives about 2.25 degrees here.
        Assert.InRange(e.Y, full / 6f - 0.3f, full / 6f + 0.3f);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void The_speed_eases_toward_the_target_speed_by_dt_times_the_acceleration()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, x => x.forwardAcceleration = 2f);
        rig.F.Frames(1);
        v.EnableVehicle();
        rig.F.Frames(1);
        // The step closes a share of the gap, not a fixed amount: from 0 toward 40 it adds 40 / 60
        // * 2 = 1.33, and less as the gap shrinks.
        Assert.Equal(40f * Dt * 2f, v._curSpeed, 4);
    }

    [Fact]
    public void Landing_while_sliding_backward_gives_a_negative_speed_that_eases_back()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, sensor: true);
        var sensor = v.GetComponentInChildren<FakeGroundSensor>()!;
        rig.F.Frames(1);
        v.EnableVehicle();
        // Losing the ground switches to free mode inside the call itself, with no frame needed.
        // The current speed is still 0 because no step has run since enabling.
        sensor.Lose();
        Assert.True(v._enablePhysis);
        Assert.Equal(0f, v._curSpeed);

        v._rigidbody.Velocity = new Vector3(0f, -2f, -3f);
        sensor.Touch(v.GetComponent<Collider>()!);
        Assert.False(v._enablePhysis);
        Assert.True(v._isOnGround);
        // Touching down takes the speed along the heading from the body, sign included, and leaves
        // out the fall of -2.
        Assert.Equal(-3f, v._curSpeed, 4);
        rig.F.Frames(1);
        // The gap from -3 to the target of 40 is 43, so one step at acceleration 1 brings the
        // speed to about -2.28.
        Assert.Equal(-3f + 43f * Dt, v._curSpeed, 3);
    }

    [Fact]
    public void In_free_mode_the_vehicle_neither_steers_nor_writes_its_velocity()
    {
        using var rig = new VehicleRig();
        // Lane 1 puts the target off to the right, so any steering in free mode would change the
        // rotation.
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, x => x.lane = 1f, sensor: true);
        rig.F.Frames(1);
        v.EnableVehicle();
        v.GetComponentInChildren<FakeGroundSensor>()!.Lose();
        v._rigidbody.Velocity = new Vector3(2f, 0f, 7f);
        var before = v.Transform.Rotation;
        rig.F.Frames(1);
        Assert.Equal(before, v.Transform.Rotation);
        Assert.Equal(2f, v._rigidbody.Velocity.X, 4);
        Assert.Equal(7f, v._rigidbody.Velocity.Z, 4);
    }

    [Fact]
    public void Close_to_ground_only_records_the_normal()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, sensor: true);
        v.GetComponentInChildren<FakeGroundSensor>()!.Near(v.GetComponent<Collider>()!, Vector3.UnitY);
        Assert.True(v._isCloseToGround);
        Assert.Equal(Vector3.UnitY, v._groundNormal);
    }

    [Theory]
    [InlineData(0, 40f)]
    [InlineData(1, 0f)]
    [InlineData(3, 0f)]
    public void Only_the_first_across_the_finish_keeps_its_target_speed(int finishNumber, float expected)
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero);
        rig.F.Frames(1);
        v.EnableVehicle();
        // Half a second of easing brings the speed to roughly 15.8, well below 40, so both further
        // gain and slowing down can be seen.
        rig.F.Frames(30);
        float speed = v._curSpeed;
        v.OnFinish(finishNumber);
        Assert.Equal(expected, v.Speed);
        rig.F.Frames(1);
        // With a target of 0, one step takes off a sixtieth of the speed, about 15.8 to 15.6. The
        // car rolls out instead of stopping dead.
        if (expected == 0f) Assert.Equal(speed * (1f - Dt), v._curSpeed, 3);
        else Assert.True(v._curSpeed > speed);
    }

    /// <summary>
    /// 25 - 10 leaves 15, while 4 - 10 would be -6 and is held at 0. No frame runs after the hit,
    /// so easing cannot blur the result.
    /// </summary>
    [Theory]
    [InlineData(25f, 10f, 15f)]
    [InlineData(4f, 10f, 0f)]
    [InlineData(10f, 10f, 0f)]
    public void An_obstacle_hit_cuts_the_speed_but_never_below_zero(float speed, float drop, float expected)
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero);
        var obstacle = rig.F.Build(() => rig.F.Object("Obstacle").AddComponent<DestroyableObstacle>(o => o.speedDrop = drop));
        v._curSpeed = speed;
        v.OnHitObject(obstacle);
        Assert.Equal(expected, v._curSpeed);
    }

    [Fact]
    public void Setting_the_path_raises_the_update_every_time_also_to_the_same_value()
    {
        using var rig = new VehicleRig();
        // Recording starts before the model is built, so the count of exactly 2 also shows that
        // building raises no update.
        rig.Record<eOnVehicleUpdatePath>();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero);
        v.Path = null;
        v.Path = null;
        Assert.Equal(2, rig.Count<eOnVehicleUpdatePath>());
        Assert.All(rig.Payloads, p => Assert.Same(v, ((eOnVehicleUpdatePath)p).Car));
    }

    [Fact]
    public void Activate_hands_over_pose_lane_and_path_and_boosts_until_the_boost_time_ends()
    {
        using var rig = new VehicleRig();
        var old = rig.BuildModel<Vehicle>(new Vector3(2f, 0f, 50f), x => x.lane = 0.4f);
        var next = rig.BuildModel<Vehicle>(Vector3.Zero, x => x.maxSpeed = 45f);
        // Switched off before its first frame, so its start handler has not run yet and will run
        // only after Activate.
        next.GameObject.SetActive(false);
        rig.F.Frames(1);
        old.Transform.Rotation = Quat.Euler(0f, 10f, 0f);
        Assert.Equal(40f, old.Speed);

        next.Activate(old, 3f, 10f);
        Assert.True(next.GameObject.ActiveSelf);
        // The boosted maximum is the old model's 40 plus the boost of 10. The new model's own 45
        // would have given 55.
        Assert.Equal(50f, next.maxSpeed);
        Assert.Equal(50f, next._curSpeed);
        Assert.Equal(old.Transform.Position, next.Transform.Position);
        Assert.True(Quat.Angle(old.Transform.Rotation, next.Transform.Rotation) < 0.01f);
        Assert.Equal(0.4f, next.Lane);
        Assert.False(next._lockPhysicsStep);

        rig.F.Frames(1);
        // The late start handler copies the maximum speed, which is already boosted by then.
        Assert.Equal(50f, next.Speed);
        // The boost of 3 seconds lasts 180 frames: 171 have run at the next check and 183 at the
        // one after it, when the model's own 45 must be back.
        rig.F.Frames(170);
        Assert.Equal(50f, next.Speed);
        rig.F.Frames(12);
        Assert.Equal(45f, next.Speed);
        Assert.Equal(45f, next.maxSpeed);
    }

    [Fact]
    public void Activate_on_a_model_that_already_started_keeps_its_earlier_target_speed()
    {
        using var rig = new VehicleRig();
        var old = rig.BuildModel<Vehicle>(Vector3.Zero);
        var next = rig.BuildModel<Vehicle>(Vector3.Zero, x => x.maxSpeed = 45f);
        // Here the new model runs its start handler before it is switched off, so its target speed
        // is already 45. Activate raises only the maximum, and the handler does not run again to
        // copy it.
        rig.F.Frames(1);
        next.GameObject.SetActive(false);
        next.Activate(old, 3f, 10f);
        rig.F.Frames(2);
        Assert.Equal(50f, next.maxSpeed);
        Assert.Equal(45f, next.Speed);
    }

    [Fact]
    public void Freeze_makes_the_body_kinematic()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero);
        rig.F.Frames(1);
        // The body is kinematic until the vehicle is enabled, so without this call the test would
        // pass even if Freeze did nothing.
        v.EnableVehicle();
        v.Freeze();
        Assert.True(v._rigidbody.IsKinematic);
    }

    [Fact]
    public void On_merge_the_effect_is_left_behind_in_the_world()
    {
        using var rig = new VehicleRig();
        GameObject fx = null!;
        var v = rig.F.Build(() =>
        {
            var m = rig.Model<Vehicle>("Car", new Vector3(0f, 0f, 20f));
            fx = rig.F.Object("MergeFX", null, m.Transform);
            fx.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            fx.SetActive(false);
            m.mergeFX = fx;
            return m;
        });
        v.OnMerge();
        // The effect loses its parent but keeps its place in the world: the car's z of 20 plus the
        // local height of 1.
        Assert.Null(fx.Transform.Parent);
        Assert.True(fx.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 20f), fx.Transform.Position);

        // No effect is assigned to this model, and neither call may throw.
        var bare = rig.BuildModel<Vehicle>(Vector3.Zero);
        bare.OnMerge();
        bare.Upgrade();
    }

    [Fact]
    public void Reset_ground_sensor_finds_the_sensor_of_an_inactive_model()
    {
        using var rig = new VehicleRig();
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, sensor: true);
        v.GameObject.SetActive(false);
        // The reference is cleared and the model is inactive, so the reset has to search inactive
        // children to find the sensor again.
        v._groundSensor = null;
        v.ResetGroundSensor();
        Assert.NotNull(v._groundSensor);
        Assert.False(v._groundSensor!.OnGround);
    }

    [Fact]
    public void A_debug_marker_of_the_same_type_follows_the_target()
    {
        using var rig = new VehicleRig();
        var marker = rig.F.Build(() => rig.F.Object("Marker").AddComponent<DebugTarget>(d => d.type = 0));
        var v = rig.BuildModel<Vehicle>(new Vector3(0f, 0f, 5f));
        rig.F.Frames(2);
        // Compared without tolerance: for a car at z 5 in lane 0 both are (0, 0, 30).
        Assert.Equal(v.Target, marker.Transform.Position);
    }

    [Fact]
    public void A_model_without_a_rigid_body_says_so_once_and_stays_still()
    {
        using var rig = new VehicleRig();
        // The expected error is announced before the model is built, so it is covered however
        // early it is logged.
        rig.F.ExpectError("has no rigid body");
        // Added to a bare object instead of through the rig's model builder, which supplies a
        // body.
        var v = rig.F.Build(() => rig.F.Object("Broken").AddComponent<Vehicle>());
        rig.F.Frames(5);
        Assert.False(v.Enabled);
        // Five frames have run, so a message repeated per frame would be counted here. The
        // component switches itself off instead.
        Assert.Single(rig.F.ErrorLines);
    }
}

