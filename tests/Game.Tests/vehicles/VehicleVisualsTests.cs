/*
 * Exercises the visual behaviour of vehicles on a headless runtime: the lean of the body, tyre
 * marks, suspension tuning, visible wheels and the blast of a wreck. Tests build small object
 * trees in code inside F.Build, which holds creation callbacks back until the fields and children
 * are in place. They then advance the runtime with F.Frames, or call TireTracks.Step directly
 * where exact input matters, and read the component state back. MarkedCar and WheeledBody make the
 * four-wheeled bodies that the tyre mark, suspension and wheel tests share.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Vehicles;

public sealed class VehicleVisualsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so no case sees objects or
    /// log lines left by another; Dispose then releases the rig.
    /// </summary>
    private readonly VehicleRig _rig = new();
    private HeadlessFixture F => _rig.F;
    public void Dispose() => _rig.Dispose();

    // ---------------------------------------------------------------- tilt

    [Theory]
    // One big change aims for the clamped maximum; the same change spread over ten frames for a tenth each.
    [InlineData(1, 1f, 10f, 10f)]
    [InlineData(10, 0.1f, 3f, 2f)]
    [InlineData(10, -0.1f, -3f, 2f)] // the roll follows the direction, the pitch does not
    public void The_tilt_aims_for_the_lane_change_of_each_frame(int frames, float perFrame, float roll, float pitch)
    {
        var car = _rig.BuildModel<Vehicle>(Vector3.Zero);
        // ModelTilt is added inside Build so that its body and limits are set before its creation
        // callbacks run.
        var tilt = F.Build(() =>
        {
            var body = F.Object("Body", null, car.Transform);
            return car.GameObject.AddComponent<ModelTilt>(t =>
            {
                t.vehicleBody = body;
                // The target is the lane change times the sensitivity, cut at the maximum: 0.1
                // gives a roll of 0.1 * 30 = 3 and a pitch of 0.1 * 20 = 2, while 1 gives 30 and
                // 20, both cut to 10.
                t.rollSensitiveity = 30f; t.rollMax = 10f;
                t.pitchSensitiveity = 20f; t.pitchMax = 10f;
                t.smoothingFactor = 6f;
            });
        });
        F.Frames(1);
        for (int i = 0; i < frames; i++)
        {
            car.Lane += perFrame;
            F.Frames(1);
            // Checked after every frame, because the target must come from that frame's change
            // alone: ten changes of 0.1 keep it at 3 and never add up to 30.
            Assert.Equal(roll, tilt.TargetTilt.Z, 3);
            Assert.Equal(pitch, tilt.TargetTilt.X, 3);
        }
        // Only a lower bound is asked here, since the body eases towards the target and need not
        // have reached it yet.
        Assert.True(Quat.Angle(Quaternion.Identity, tilt.vehicleBody!.Transform.LocalRotation) > 0.5f, "the body leans");
        // With the lane left alone the target is exactly zero again, but the body needs these
        // frames to ease back, hence the small tolerance on its angle.
        F.Frames(120);
        Assert.Equal(Vector3.Zero, tilt.TargetTilt);
        Assert.True(Quat.Angle(Quaternion.Identity, tilt.vehicleBody.Transform.LocalRotation) < 0.01f, "and comes back upright");
    }

    // ---------------------------------------------------------------- tyre marks

    /// <summary>A free body with four wheels, tyre tracks that leave trail marks and, optionally, a ground sensor.</summary>
    private (Rigidbody body, TireTracks tracks, FakeGroundSensor? sensor) MarkedCar(bool sensor)
    {
        // The templates are nested: a track made from the second one lays its marks from the
        // first.
        var line = new Template("Line", () => { var go = new GameObject("Line"); go.AddComponent<TrailMark>(); return go; });
        var track = new Template("Track", () => { var go = new GameObject("Track"); go.AddComponent<TireTrack>(t => t.tireLineTemplate = line); return go; });
        return F.Build(() =>
        {
            // No ground is built and gravity is off, so the car hangs where it is put and only the
            // fake sensor can report ground.
            var root = F.Object("Car", new Vector3(0f, 5f, 0f));
            var body = root.AddComponent<Rigidbody>(b => b.UseGravity = false);
            foreach (var x in new[] { -0.8f, 0.8f })
                foreach (var z in new[] { -1.3f, 1.3f })
                {
                    var w = F.Object("Wheel", null, root.Transform);
                    w.Transform.LocalPosition = new Vector3(x, 0.35f, z);
                    w.AddComponent<WheelCollider>(c => c.Radius = 0.35f);
                    // The tyre is created before TireTracks is added, which makes it the wheel's
                    // first child; a track must come after it.
                    F.Object("Tyre", null, w.Transform);
                }
            FakeGroundSensor? s = sensor ? F.Object("GroundSensor", null, root.Transform).AddComponent<FakeGroundSensor>() : null;
            var tt = root.AddComponent<TireTracks>(t => t.tireTrackTemplate = track);
            return (body, tt, s);
        });
    }

    /// <summary>
    /// Drawing has two thresholds, 80 to start and 40 to stop. Between them the earlier state
    /// holds: 60 after 80 and 39 stays off, while 50 straight after 80 stays on. Leaving the ground
    /// stops it even at 200.
    /// </summary>
    [Theory]
    // Each step sets the smoothed acceleration outright (the frame time is long enough for the smoothing to reach it).
    [InlineData("79 g", false)]
    [InlineData("80 g", true)]
    [InlineData("80 g, 50 g", true)]
    [InlineData("80 g, 40 g", true)]
    [InlineData("80 g, 39.9 g", false)]
    [InlineData("80 g, 200 air", false)]
    [InlineData("80 g, 39 g, 60 g", false)]
    [InlineData("80 g, 39 g, 60 g, 80 g", true)]
    public void Tyre_marks_start_at_the_threshold_and_stop_below_half_of_it_or_off_the_ground(string steps, bool drawing)
    {
        var (_, tracks, _) = MarkedCar(sensor: true);
        foreach (var s in steps.Split(", "))
        {
            var p = s.Split(' ');
            // At three times the frame time, 0.5 s gives a factor of 1.5, more than the whole way,
            // so each value is taken over in one step.
            tracks.Step(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p[1] == "g", 0.5f);
        }
        Assert.Equal(drawing, tracks.IsDraw);
    }

    /// <summary>
    /// Each 1/60 s frame closes 3/60 = 0.05 of the gap. From 0 towards 200 that gives 10 after one
    /// frame and 200 * (1 - 0.95^10) = 80.25 after ten, the first frame past 80; 79 held for sixty
    /// frames gives 75.36.
    /// </summary>
    [Theory]
    [InlineData(1, 200f, 10f, false)]     // one hard frame moves the smoothed value a twentieth of the way
    [InlineData(10, 200f, 80.3f, true)]  // ten frames of it reach the threshold
    [InlineData(60, 79f, 75.36f, false)] // a steady value just below never gets there
    public void The_acceleration_is_smoothed_by_three_times_the_frame_time(int frames, float a, float smooth, bool drawing)
    {
        var (_, tracks, _) = MarkedCar(sensor: true);
        // No host frames run in this test, so these calls are the only frames that feed the
        // smoothed value.
        for (int i = 0; i < frames; i++) tracks.Step(a, onGround: true, 1f / 60f);
        Assert.Equal(smooth, tracks.SmoothAcc, 1);
        Assert.Equal(drawing, tracks.IsDraw);
    }

    [Fact]
    public void A_track_per_wheel_sits_under_it_and_lays_a_mark_that_stays_behind_when_stopped()
    {
        var (body, tracks, _) = MarkedCar(sensor: true);
        F.Frames(1);
        Assert.Equal(4, tracks.Tracks.Count);
        foreach (var t in tracks.Tracks)
        {
            Assert.IsType<WheelCollider>(t.Transform.Parent!.GameObject.GetComponent<WheelCollider>());
            // The track lies one wheel radius below the wheel's centre, where the tyre would touch
            // the ground.
            Assert.Equal(t.Transform.Parent!.Position.Y - 0.35f, t.Transform.Position.Y, 4);
            Assert.Equal("Tyre", t.Transform.Parent.GetChild(0).GameObject.Name); // the visible wheel stays the first child
        }
        tracks.StartDraw();
        // The reference is taken while drawing, so the same mark can still be examined after
        // StopDraw has detached it.
        var line = tracks.Tracks[0].CurLine!;
        Assert.Same(tracks.Tracks[0].Transform, line.Transform.Parent);
        body.Position += new Vector3(0f, 0f, 5f);
        F.Frames(2);
        var left = line.Transform.Position;
        tracks.StopDraw();
        // Without a parent the mark no longer moves with the car; the second shift of 5 units
        // below proves it.
        Assert.Null(line.Transform.Parent);
        body.Position += new Vector3(0f, 0f, 5f);
        F.Frames(2);
        Assert.Equal(left, line.Transform.Position);
        Assert.NotNull(line.GetComponent<TrailMark>()!.Ribbon);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_a_model_with_a_ground_sensor_draws_marks(bool sensor, bool draws)
    {
        var (body, tracks, _) = MarkedCar(sensor);
        bool drew = false;
        for (int i = 0; i < 30; i++)
        {
            // A hard shake: the horizontal velocity flips every frame.
            body.Velocity = new Vector3(i % 2 == 0 ? 30f : -30f, 0f, 0f);
            F.Frames(1);
            // Remembers a mark drawn in any of the frames, since drawing may have stopped again by
            // the last one.
            drew |= tracks.IsDraw;
        }
        Assert.Equal(draws, drew);
    }

    // ---------------------------------------------------------------- wheels and suspension

    private (Rigidbody body, WheelCollider[] wheels) WheeledBody(float[] targets, Action<GameObject> add)
    {
        return F.Build(() =>
        {
            var root = F.Object("Car", new Vector3(0f, 3f, 0f));
            var body = root.AddComponent<Rigidbody>(b => { b.Mass = 1000f; b.UseGravity = false; });
            root.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 0.6f, 3.6f));
            var wheels = new List<WheelCollider>();
            int i = 0;
            foreach (var x in new[] { -0.8f, 0.8f })
                foreach (var z in new[] { -1.3f, 1.3f })
                {
                    var w = F.Object("Wheel", null, root.Transform);
                    w.Transform.LocalPosition = new Vector3(x, -0.3f, z);
                    // Targets are dealt out in turn and must not be empty. With 0.5 and 0, the two
                    // wheels at z = -1.3 get 0.5 and the two at z = 1.3 get 0.
                    float t = targets[i++ % targets.Length];
                    wheels.Add(w.AddComponent<WheelCollider>(c => { c.Radius = 0.35f; c.SuspensionDistance = 0.3f; c.Spring = new JointSpring(1f, 1f, t); }));
                    F.Object("Tyre", null, w.Transform);
                }
            // Runs last, with the wheels and tyres already in place, but still inside Build, so
            // the component's callbacks find a complete car.
            add(root);
            return (body, wheels.ToArray());
        });
    }

    [Fact]
    public void The_suspension_tunes_each_spring_by_the_mass_it_carries_and_keeps_the_travel_of_a_wheel_resting_at_0()
    {
        var (body, wheels) = WheeledBody([0.5f, 0f], root => root.AddComponent<Suspension>(s => { s.naturalFrequency = 10f; s.dampingRatio = 0.8f; }));
        F.Frames(2);
        float g = Vexa.Engine.Physics.Gravity.Length();
        foreach (var w in wheels)
        {
            float m = w.SprungMass;
            // The layout is symmetric, so each wheel carries a quarter of the mass: 1000 / 4 =
            // 250.
            Assert.Equal(250f, m, 1);
            // Stiffness is mass times the natural frequency squared, 250 * 10 * 10 = 25000; the
            // damper is then 2 * 0.8 * sqrt(25000 * 250) = 4000.
            Assert.Equal(m * 100f, w.SuspensionSpring.Spring, 1);
            Assert.Equal(2f * 0.8f * MathF.Sqrt(m * 100f * m), w.SuspensionSpring.Damper, 1);
            // The travel is chosen so that the spring carries the wheel's load at its target: for
            // 0.5 it is g / 50. A target of 0 would divide by zero, so that wheel keeps its 0.3.
            float expected = w.SuspensionSpring.TargetPosition > 0f ? m * g / (w.SuspensionSpring.TargetPosition * m * 100f) : 0.3f;
            Assert.Equal(expected, w.SuspensionDistance, 4);
            // Wheels at y = -0.3, centre of mass at 0: the force acts the radius + 0.3 - 0.03 above the tyre's bottom.
            Assert.Equal(0.35f + 0.3f - 0.03f, w.ForceAppPointDistance, 4);
        }
        // Makes sure the case of a wheel resting at 0 was really among those checked.
        Assert.Contains(wheels, w => w.SuspensionSpring.TargetPosition == 0f);
    }

    [Fact]
    public void The_visible_wheels_follow_the_physics_wheels()
    {
        var (body, wheels) = WheeledBody([0.5f], root => root.AddComponent<WheelsMovement>());
        body.Velocity = new Vector3(0f, 0f, 10f);
        F.Frames(3);
        foreach (var w in wheels)
        {
            w.GetWorldPose(out var p, out var r);
            var tyre = w.Transform.GetChild(0);
            // At 10 units a second a 1/60 s step covers about 0.17, so the limit of 0.2 leaves
            // room for a tyre one step behind.
            Assert.True(Vector3.Distance(p, tyre.Position) < 0.2f, $"{p} vs {tyre.Position}");
        }
        // Poses are taken in the physics step, before the body moves: one more step puts the tyres at the last pose.
        body.Velocity = Vector3.Zero;
        F.Frames(2);
        foreach (var w in wheels)
        {
            w.GetWorldPose(out var p, out var r);
            Assert.True(Vector3.Distance(p, w.Transform.GetChild(0).Position) < 1e-3f);
            Assert.True(Quat.Angle(r, w.Transform.GetChild(0).Rotation) < 0.1f);
        }
    }

    // ---------------------------------------------------------------- wreck

    [Fact]
    public void A_re_enabled_wreck_reassembles_at_its_new_place_before_the_blast_throws_the_parts_apart()
    {
        var wreck = F.Build(() =>
        {
            var root = F.Object("Wreck", new Vector3(0f, 1f, 0f));
            foreach (var x in new[] { -1f, 1f })
            {
                var p = F.Object("Part", null, root.Transform);
                p.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
                p.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f, 0.8f, 0.8f));
                p.AddComponent<Rigidbody>(b => b.Mass = 10f);
            }
            // The blast starts at the wreck's own origin, below and between the two parts. It has
            // no rigidbody and so is not counted as a piece.
            var centre = F.Object("Centre", null, root.Transform);
            return root.AddComponent<VehicleExplosion>(e => { e.explosionPosition = centre; e.explosionForce = 20f; e.explosionRadius = 10f; });
        });
        Assert.Equal(2, wreck.pieces.Count);
        F.Frames(30);
        // The parts start 1 unit from the middle, so passing 1.5 on either side takes real outward
        // movement.
        Assert.All(wreck.pieces, p => Assert.True(MathF.Abs(p.rigidbody.Position.X) > 1.5f, "blown apart"));

        // The wreck is moved while inactive, so that enabling it finds the new place. No frame
        // runs before the checks, so the parts still stand where they were put, with the blast
        // already in their velocities.
        wreck.GameObject.SetActive(false);
        wreck.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        wreck.Transform.Position = new Vector3(50f, 2f, 100f);
        wreck.GameObject.SetActive(true);
        foreach (var p in wreck.pieces)
        {
            // The offset is not turned with the wreck; the rotation is.
            Assert.True(Vector3.Distance(new Vector3(50f, 2f, 100f) + p.posiiton, p.rigidbody.Position) < 1e-4f);
            Assert.True(Quat.Angle(wreck.Transform.Rotation * p.rotation, p.rigidbody.Rotation) < 0.01f);
            var v = p.rigidbody.Velocity;
            // A positive dot product means the velocity points away from the blast centre,
            // whatever its exact direction.
            Assert.True(v.Length() > 1f && Vector3.Dot(v, p.rigidbody.Position - wreck.explosionPosition!.Transform.Position) > 0f, $"thrown outward: {v}");
        }
    }
}
