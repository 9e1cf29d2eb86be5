using System.Numerics;
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.CameraFx;

public sealed class CameraControllerTests
{
    private static readonly Vector3 FollowOffset = new(0f, 5f, -10f);

    /// <summary>The main camera with its controller, the player's racer at the origin and an opponent's model.</summary>
    private sealed class Shot : IDisposable
    {
        public VehicleRig Rig { get; } = new();
        public Camera Camera { get; }
        public CameraController Controller { get; }
        public PlayerVehicle Player { get; }
        public Vehicle Opponent { get; }
        public PathSpline Road { get; }

        public Shot(bool withPlayer = true)
        {
            Controller = Rig.F.Build(() =>
            {
                // Starts 30 units behind the follow point at z = -10, so the tests can watch the
                // approach as well as the end position.
                var go = Rig.F.Object("MainCamera", new Vector3(0f, 5f, -40f));
                go.AddComponent<Camera>(c => { c.IsMain = true; c.FieldOfView = 50f; });
                return go.AddComponent<CameraController>(c =>
                {
                    // The values are set here rather than left at the component's defaults,
                    // because the expected positions and view angles in the tests are worked out
                    // from them.
                    c.followOffset = FollowOffset;
                    c.followShiftPoint = new Vector3(7f, 3f, -6f);
                    c.lookShiftPoint = new Vector3(7f, 1f, 10f);
                    c.mergedFOV = 70f;
                    c.mergedDuration = 0.5f;
                    c.mergedTime = 0.5f;
                    c.finishFOV = 80f;
                });
            });
            Camera = Controller.GetComponent<Camera>()!;
            // Null when withPlayer is false, so only a test that leaves Player alone may ask for
            // that.
            Player = withPlayer ? (PlayerVehicle)Rig.Pool<PlayerVehicle>(2, isPlayer: true).CurVehicle : null!;
            Opponent = Rig.BuildModel<Vehicle>(new Vector3(5f, 0f, 30f));
            Opponent.Type = 1;
            Road = Rig.F.Build(() =>
            {
                var spline = Rig.F.Object("Road").AddComponent<PathSpline>();
                // A straight road along z through the origin, where the player stands, so path
                // mode can be checked with plain coordinates.
                spline.SetPoints([new Vector3(0f, 0f, -50f), new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 50f)]);
                return spline;
            });
            Rig.F.Frames(1);
        }

        public Vector3 Position => Controller.Transform.Position;
        /// <summary>
        /// Counts 60 frames to the second, so 0.25 s is 15 frames. Rounding keeps a small float
        /// error from costing a frame where a cast alone would cut it off.
        /// </summary>
        public void Seconds(float s) => Rig.F.Frames((int)MathF.Round(s * 60f));
        public void Dispose() => Rig.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_follow_mode_glides_to_the_offset_point_without_overshooting()
    {
        using var shot = new Shot();
        float lastZ = shot.Position.Z;
        for (int i = 0; i < 90; i++)
        {
            shot.Rig.F.Frames(1);
            // Checked on every frame, since an overshoot that swings back would not show in the
            // end position. The small tolerances allow for float rounding only.
            Assert.True(shot.Position.Z >= lastZ - 1e-5f && shot.Position.Z <= FollowOffset.Z + 1e-4f, $"z {shot.Position.Z} after {lastZ}");
            lastZ = shot.Position.Z;
        }
        Near(FollowOffset, shot.Position);
        Assert.Equal(50f, shot.Controller.BaseFieldOfView);
    }

    [Fact]
    public void The_follow_speed_limits_how_fast_the_camera_closes_a_long_gap()
    {
        using var shot = new Shot();
        // The gap is 990 units, so the approach is limited by this speed for the whole second and
        // not by easing near the goal.
        shot.Controller.followSpeed = 30f;
        shot.Controller.Transform.Position = new Vector3(0f, 5f, -1000f);
        shot.Seconds(1f);
        // Capped at the follow speed, the camera cannot have covered much more than 30 units in a second.
        Assert.InRange(shot.Position.Z, -1000f + 20f, -1000f + 45f);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        using var shot = new Shot(withPlayer: false);
        shot.Seconds(1f);
        // Compared exactly rather than with Near, as without a target not even a small drift is
        // allowed.
        Assert.Equal(new Vector3(0f, 5f, -40f), shot.Position);
    }

    [Fact]
    public void Only_the_players_path_switches_between_path_and_follow_mode()
    {
        using var shot = new Shot();
        // A view wide enough to hold the whole car from the close path seat, so the sight guard stays out of it.
        shot.Camera.FieldOfView = 100f;
        shot.Opponent.Path = shot.Road;
        shot.Seconds(1.5f);
        Near(FollowOffset, shot.Position);

        shot.Player.Path = shot.Road;
        shot.Seconds(6f);
        // Behind and above the vehicle along its forward; the x of the shift points is not used.
        Near(new Vector3(0f, 3f, -6f), shot.Position, 0.1f);
        var look = Vector3.Normalize(new Vector3(0f, 1f, 10f) - shot.Position);
        Assert.True(Vector3.Dot(shot.Controller.Transform.Forward, look) > 0.999f);

        shot.Opponent.Path = null;
        shot.Seconds(0.5f);
        Near(new Vector3(0f, 3f, -6f), shot.Position, 0.1f);

        shot.Player.Path = null;
        shot.Seconds(1.5f);
        Near(FollowOffset, shot.Position);
    }

    /// <summary>
    /// The time line in frames: widening starts at 0, the path may change at 15, the view is read
    /// at 36 and again at 126. At 36 the 0.5 s widening is over and the way back has not begun; by
    /// 126 it has finished, unless the path change cancelled it.
    /// </summary>
    [Theory]
    [InlineData(false, 50f)]
    [InlineData(true, 70f)]
    public void A_merge_widens_the_view_and_a_path_change_cancels_the_way_back(bool pathChange, float fovAtEnd)
    {
        using var shot = new Shot();
        // Set before the event is raised, so that the update counts as a merge and widens the
        // view.
        shot.Player.Rate = 1;
        Bus.SetEvent(new eOnPlayerUpdate { PlayerVehicle = shot.Player });
        shot.Seconds(0.25f);
        Assert.InRange(shot.Camera.FieldOfView, 51f, 69f);
        if (pathChange) shot.Player.Path = shot.Road;

        shot.Seconds(0.35f);
        Assert.Equal(70f, shot.Camera.FieldOfView); // the running tween completes either way
        shot.Seconds(1.5f);
        Assert.Equal(fovAtEnd, shot.Camera.FieldOfView);
    }

    [Fact]
    public void The_start_model_only_retargets()
    {
        using var shot = new Shot();
        Assert.Same(shot.Player.GameObject, shot.Controller.target);
        // A second player pool 100 units ahead stands in for the new start model; building it is
        // enough to move the target, with no event raised by the test.
        var next = shot.Rig.Pool<PlayerVehicle>(1, isPlayer: true, position: new Vector3(0f, 0f, 100f)).CurVehicle;
        shot.Seconds(3f);
        Assert.Same(next.GameObject, shot.Controller.target);
        // The view stays at its base angle, which sets a start model apart from a merge.
        Assert.Equal(50f, shot.Camera.FieldOfView);
        Near(new Vector3(0f, 0f, 100f) + FollowOffset, shot.Position, 0.1f);
    }

    [Fact]
    public void At_the_finish_the_camera_stops_on_the_last_follow_point_and_keeps_watching_the_vehicle()
    {
        using var shot = new Shot();
        shot.Seconds(1.5f);
        Bus.SetEvent(new eOnPlayerFinish { Number = 0 });
        // Moves the car 0.3 × 200 = 60 units away in about 3.3 s, which is longer than the
        // widening lasts, so both the held position and the final angle can be read afterwards.
        for (int i = 0; i < 200; i++)
        {
            shot.Player.Transform.Position += new Vector3(0f, 0f, 0.3f);
            shot.Rig.F.Frames(1);
        }
        Near(FollowOffset, shot.Position);
        var toCar = Vector3.Normalize(shot.Player.Transform.Position - shot.Position);
        Assert.True(Vector3.Dot(shot.Controller.Transform.Forward, toCar) > 0.99f);
        Assert.Equal(80f, shot.Camera.FieldOfView); // three seconds of widening are over

        // The test gave the player no path before this, so the assignment itself brings the follow
        // mode back; a setter that ignored an unchanged value would break it.
        shot.Player.Path = null; // clearing the path follows the vehicle again, even after the finish
        shot.Seconds(1.5f);
        Near(shot.Player.Transform.Position + FollowOffset, shot.Position);
    }

    /// <summary>A static wall: solid scenery with no body.</summary>
    private static void Wall(Shot shot, Vector3 centre, Vector3 size) =>
        shot.Rig.F.Build(() => shot.Rig.F.Object("Wall", centre).AddComponent<BoxCollider>(b => b.Size = size));

    [Theory]
    // Follow mode, a wall across the road behind the car, nearer than the follow point: the camera stays on the car's side.
    [InlineData(false, 0f, 0f, -5f, 30f, 30f, 0.5f)]
    // Path mode with the car spun to face the wall beside the road: the camera keeps to the road, off the wall.
    [InlineData(true, 90f, -3f, 0f, 0.5f, 30f, 60f)]
    [InlineData(true, -90f, 3f, 0f, 0.5f, 30f, 60f)]
    public void The_camera_stays_out_of_a_wall_and_keeps_the_car_in_sight(bool pathMode, float yaw, float wx, float wz, float sx, float sy, float sz)
    {
        using var shot = new Shot();
        if (pathMode) shot.Player.Path = shot.Road;
        // Puts the wall's foot at y = -1 whatever its height, so a wall of 30 reaches from -1 to
        // 29 and the camera cannot pass over or under it.
        Wall(shot, new Vector3(wx, sy * 0.5f - 1f, wz), new Vector3(sx, sy, sz));
        shot.Player.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        // The check holds from the first frame after the wall is built, so the camera gets no time
        // to glide out of it.
        for (int i = 0; i < 180; i++)
        {
            shot.Rig.F.Frames(1);
            var p = shot.Position;
            // The limit is the wall's near face: -5 + 0.25 = -4.75, well in front of the follow
            // point at z = -10.
            if (wz != 0f) Assert.True(p.Z > wz + sz * 0.5f, $"frame {i}: camera at {p} is in or behind the wall");
            // Multiplying by the sign folds both sides into one test: for a wall at x = -3 the
            // camera must keep x above -2.75, for one at 3 below 2.75.
            if (wx != 0f) Assert.True(MathF.Sign(wx) * p.X < MathF.Abs(wx) - sx * 0.5f, $"frame {i}: camera at {p} is in or behind the wall");
        }
        Assert.True(CameraSight.Sees(shot.Camera, shot.Player.Transform), $"camera at {shot.Position} looking {shot.Controller.Transform.Forward} does not see the car");
    }

    [Fact]
    public void Back_from_a_path_section_the_follow_mode_turns_to_its_own_view_again()
    {
        using var shot = new Shot();
        var rest = shot.Controller.Transform.Rotation;
        shot.Player.Path = shot.Road;
        // Turned by 25 degrees so that path mode, which follows the car's forward, has to swing
        // the camera away from its first view.
        shot.Player.Transform.Rotation = Quat.Euler(0f, 25f, 0f);
        shot.Seconds(2f);
        Assert.True(Vector3.Dot(shot.Controller.Transform.Forward, Vector3.Transform(Vector3.UnitZ, rest)) < 0.99f, "the path mode should have turned the camera");
        shot.Player.Path = null;
        shot.Player.Transform.Rotation = Quaternion.Identity;
        shot.Seconds(4f);
        // Its heading is back (the sight guard may tip it down a little to keep the car inside the view).
        var heading = shot.Controller.Transform.Forward.Horizontal().Normalized();
        // The heading is flattened but the first view is not, so this comparison relies on the
        // first view being almost level.
        Assert.True(Vector3.Dot(heading, Vector3.Transform(Vector3.UnitZ, rest)) > 0.999f, $"forward {shot.Controller.Transform.Forward}");
    }

    [Fact]
    public void A_body_between_the_camera_and_the_car_fades_out_and_back_once_clear()
    {
        using var shot = new Shot();
        var fade = shot.Rig.F.Build(() => shot.Controller.GameObject.AddComponent<CameraOcclusionFade>());
        shot.Seconds(1.5f); // the camera settles behind the car
        var (body, renderer) = shot.Rig.F.Build(() =>
        {
            // Placed halfway along the line from the settled camera to the car, which is why the
            // camera must come to rest before this is worked out.
            var go = shot.Rig.F.Object("Knocked", Vector3.Lerp(shot.Position, shot.Player.Transform.Position, 0.5f));
            // Kinematic and without gravity, so the body stays in the line of sight until the test
            // moves it.
            var b = go.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4f));
            var r = go.AddComponent<MeshRenderer>(m => m.Mesh = Mesh.Box(new Vector3(2f, 1.5f, 4f)));
            return (b, r);
        });
        shot.Seconds(0.5f);
        Assert.True(renderer.Fade < 0.4f, $"fade {renderer.Fade}");
        Assert.True(fade.IsFaded(body));
        body.Transform.Position = new Vector3(30f, 0f, 0f);
        shot.Seconds(0.5f);
        // Compared exactly: the fade has to end at full strength, not merely come near it.
        Assert.Equal(1f, renderer.Fade);
        Assert.False(fade.IsFaded(body));
    }

    [Fact]
    public void A_body_right_in_front_of_the_lens_is_not_drawn_at_all()
    {
        using var shot = new Shot();
        shot.Rig.F.Build(() => shot.Controller.GameObject.AddComponent<CameraOcclusionFade>());
        shot.Seconds(1.5f);
        // Beside the line to the car, a couple of metres in front of the lens (a racer on the grid beside the camera).
        var renderer = shot.Rig.F.Build(() =>
        {
            var at = shot.Position + shot.Controller.Transform.Forward * 2f + shot.Controller.Transform.Right * 1.5f;
            var go = shot.Rig.F.Object("Beside", at);
            go.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4f));
            return go.AddComponent<MeshRenderer>(m => m.Mesh = Mesh.Box(new Vector3(2f, 1.5f, 4f)));
        });
        shot.Seconds(0.2f);
        Assert.Equal(0f, renderer.Fade);
    }

    [Fact]
    public void The_camera_lifts_while_the_car_is_in_the_air_and_settles_when_it_lands()
    {
        using var shot = new Shot();
        shot.Player.EnableVehicle();
        // With no gravity the car does not fall while it counts as airborne, so a change in Lift
        // comes from the ground flags set by the test.
        shot.Player.gravity = 0f;
        shot.Player._isOnGround = true;
        shot.Seconds(0.5f);
        Assert.True(shot.Controller.Lift < 0.01f, $"lift {shot.Controller.Lift} on the ground");
        shot.Player._isOnGround = false;
        // Both flags are cleared, so the car is neither on the ground nor close to it when the
        // lift is expected to build up.
        shot.Player._isCloseToGround = false;
        shot.Seconds(1.5f);
        Assert.True(shot.Controller.Lift > shot.Controller.airLift * 0.9f, $"lift {shot.Controller.Lift} in the air");
        shot.Player._isOnGround = true;
        shot.Seconds(2f);
        Assert.True(shot.Controller.Lift < 0.05f, $"lift {shot.Controller.Lift} after landing");
    }

    [Theory]
    // Path mode looking at the car, the view narrowed so that the car, seen from its seat, is too big to fit: the
    // camera backs off until all of it shows.
    [InlineData(true, 20f, false)]
    // Follow mode, the car slid to the side until a part of it leaves the view while its middle is still well in.
    [InlineData(false, 50f, true)]
    public void The_whole_car_is_kept_in_view_not_just_its_middle(bool pathMode, float fieldOfView, bool slide)
    {
        using var shot = new Shot();
        if (pathMode)
        {
            shot.Controller.lookShiftPoint = Vector3.Zero;
            shot.Player.Path = shot.Road;
        }
        shot.Seconds(1.5f);
        shot.Camera.FieldOfView = fieldOfView;
        // The follow point stays put while the car slides: the camera only sees it go.
        for (int i = 0; slide && i < 400 && CameraSight.WholeInFrustum(shot.Camera, shot.Player.Transform); i++)
        {
            shot.Player.Transform.Position += new Vector3(0.05f, 0f, 0f);
            shot.Controller.followOffset -= new Vector3(0.05f, 0f, 0f);
        }
        Assert.True(CameraSight.InFrustum(shot.Camera, CameraSight.BodyCentre(shot.Player.Transform), shot.Controller.sightMargin), "the car's middle should start in view");
        Assert.False(CameraSight.WholeInFrustum(shot.Camera, shot.Player.Transform), "the car should start partly out of view");
        shot.Seconds(2f);
        Assert.True(CameraSight.WholeInFrustum(shot.Camera, shot.Player.Transform), $"camera at {shot.Position} looking {shot.Controller.Transform.Forward} cuts the car off");
    }

    [Fact]
    public void A_car_falling_off_the_road_is_watched_from_the_edge_not_followed_into_the_void()
    {
        using var shot = new Shot();
        Wall(shot, new Vector3(0f, -0.6f - 0.5f, 0f), new Vector3(30f, 1f, 200f)); // the road under the car
        shot.Seconds(1.5f);
        float ground = -0.6f, startY = shot.Position.Y;
        // Off the road's end: the car sinks away, 20 m in two seconds.
        for (int i = 0; i < 120; i++)
        {
            shot.Player.Transform.Position += new Vector3(0f, -20f / 120f, 0.1f);
            shot.Rig.F.Frames(1);
            Assert.True(shot.Position.Y >= ground + shot.Controller.fallWatchHeight - 0.01f, $"frame {i}: camera down at {shot.Position}");
        }
        Assert.True(shot.Position.Y > startY - 1f, $"the camera followed the car down: {shot.Position}");
        // It looks down after the car, no further than just under the road's level: the picture keeps the road's edge.
        var forward = shot.Controller.Transform.Forward;
        Assert.True(forward.Y < -0.2f && forward.Y > -0.95f, $"looking {forward}");
    }

    [Fact]
    public void After_the_finish_a_pillar_coming_between_is_stepped_around_not_walked_up_to()
    {
        using var shot = new Shot();
        shot.Seconds(1.5f);
        Bus.SetEvent(new eOnPlayerFinish { Number = 0 });
        // A pillar a little to the left of the line the car drives on, between where the camera stops and where the car goes.
        var pillar = new Vector3(-1.5f, 4f, 8f);
        Wall(shot, pillar, new Vector3(0.9f, 8f, 0.9f));
        for (int i = 0; i < 180; i++)
        {
            shot.Player.Transform.Position += new Vector3(-0.04f, 0f, 0.25f);
            shot.Rig.F.Frames(1);
            var p = shot.Position;
            Assert.True(new Vector2(p.X - pillar.X, p.Z - pillar.Z).Length() > 5f, $"frame {i}: camera at {p} walked up to the pillar");
        }
        Assert.True(CameraSight.Sees(shot.Camera, shot.Player.Transform), $"camera at {shot.Position} does not see the car at {shot.Player.Transform.Position}");
    }
}
