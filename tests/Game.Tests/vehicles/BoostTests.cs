/*
 * Checks what a boost pad does to a vehicle: the immediate change of velocity, then a sequence
 * over several frames that locks the vehicle's physics step, may turn the body and hands the step
 * back. Pad and Driving build the two sides, usually far apart, and a test calls Boost directly
 * instead of driving onto the pad. A FakeGroundSensor stands in for the road: Touch and Lose
 * decide when the vehicle counts as grounded. Progress is read from _lockPhysicsStep, the body and
 * the debug lines picked out by BoostLines. The opponent tests cut the sequence short, since a
 * lock left behind would keep the vehicle from driving.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Tests.Traffic;

namespace Vexa.Tests.Vehicles;

public sealed class BoostTests
{
    /// <summary>
    /// The settings callback edits the pad's own settings after the component is added, so the
    /// changes are in place before a vehicle can use the pad.
    /// </summary>
    private static Boost Pad(VehicleRig rig, Vector3 at, Quaternion rotation, Action<BoostSettings>? settings = null) =>
        rig.F.Build(() =>
        {
            var go = rig.F.Object("BoostPad", at);
            go.Transform.Rotation = rotation;
            go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(6f, 1f, 4f); b.IsTrigger = true; });
            var pad = go.AddComponent<Boost>();
            settings?.Invoke(pad.settings);
            return pad;
        });

    /// <summary>A driving model with a hand-driven ground sensor, far from any pad.</summary>
    private static Vehicle Driving(VehicleRig rig, Vector3 at)
    {
        // One frame runs between building the model and enabling it, so that its components have
        // started.
        var v = rig.BuildModel<Vehicle>(at, sensor: true);
        rig.F.Frames(1);
        v.EnableVehicle();
        return v;
    }

    /// <summary>
    /// Keeps just the three texts the boost sequence writes and drops other debug output. The query
    /// runs when it is read, so call it again after more frames.
    /// </summary>
    private static IEnumerable<string> BoostLines(VehicleRig rig) =>
        rig.F.DebugLines.Where(l => l is "1" or "StartRotation" or "StopRotation");

    [Theory]
    [InlineData(30f, 30f, 0f)] // capped to 20 along the pad, then 10 added
    [InlineData(15f, 10f, 15f)] // kept, and 10 added along the pad
    public void The_pad_caps_the_forward_velocity_and_adds_its_power_along_its_own_forward(float vz, float alongPad, float keptZ)
    {
        using var rig = new VehicleRig();
        var pad = Pad(rig, new Vector3(0f, 0f, 200f), Quat.Euler(-20f, 0f, 0f));
        var v = Driving(rig, Vector3.Zero);
        v._rigidbody.Velocity = new Vector3(0f, 0f, vz);

        v.Boost(pad);

        var f = pad.Transform.Forward;
        // At 30 the whole speed is turned onto the pad's forward, 20 + 10 = 30, and nothing is
        // left along world z. At 15 the old velocity stays along world z and only the 10 follows
        // the tilted pad.
        var expected = f * alongPad + new Vector3(0f, 0f, keptZ);
        var actual = v._rigidbody.Velocity;
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Every_vehicle_entering_the_pad_starts_the_boost_sequence()
    {
        using var rig = new VehicleRig();
        Pad(rig, new Vector3(0f, 0f, 10f), Quat.Euler(-30f, 0f, 0f));
        // The model is built away from the pad and never enabled. Moving it onto the pad later
        // makes a real trigger entry, and both log lines show that the sequence ran to its end.
        var v = rig.BuildModel<Vehicle>(Vector3.Zero, sensor: true);
        rig.F.Frames(2);
        v.Transform.Position = new Vector3(0f, 0f, 10f);
        rig.F.Frames(2);
        Assert.Equal(new[] { "1", "1" }, BoostLines(rig));
    }

    [Fact]
    public void A_pad_entry_that_reaches_a_model_already_merged_away_is_passed_over()
    {
        using var rig = new VehicleRig();
        var pad = Pad(rig, new Vector3(0f, 0f, 200f), Quat.Euler(-20f, 0f, 0f));
        var v = Driving(rig, Vector3.Zero);
        v._rigidbody.Velocity = new Vector3(0f, 0f, 30f);
        // The inactive model still gets the call, and it must return without an error, a log line
        // or an ActiveBoost that would be left set.
        v.GameObject.SetActive(false);

        v.Boost(pad);
        rig.F.Frames(2);

        Assert.Empty(rig.F.ErrorLines);
        Assert.Empty(BoostLines(rig));
        Assert.Null(v.ActiveBoost);
    }

    [Fact]
    public void Without_a_rotation_the_sequence_logs_1_twice_and_unlocks_one_frame_after_it_frees_the_body()
    {
        using var rig = new VehicleRig();
        var pad = Pad(rig, new Vector3(0f, 0f, 200f), Quaternion.Identity);
        var v = Driving(rig, Vector3.Zero);
        // With the ground already touched the sequence has no landing to wait for, so it can
        // finish within the few frames sampled below.
        v.GetComponentInChildren<FakeGroundSensor>()!.Touch(v.GetComponent<Collider>()!);
        Assert.True(v._isOnGround);
        v.Freeze(); // so the frame that frees the body can be seen

        v.Boost(pad);
        var frames = new List<(bool kinematic, bool locked)>();
        for (int i = 0; i < 4; i++)
        {
            rig.F.Frames(1);
            frames.Add((v._rigidbody.IsKinematic, v._lockPhysicsStep));
        }

        Assert.Equal(new[] { "1", "1" }, BoostLines(rig));
        // Finds the first sampled frame with a free body. The next sample is read as well, so the
        // body must come free within the first three of the four.
        int freed = frames.FindIndex(f => !f.kinematic);
        Assert.True(freed >= 0, "the body was never freed");
        Assert.True(frames[freed].locked, "still locked in the frame the body is freed");
        Assert.False(frames[freed + 1].locked, "unlocked one frame later");
    }

    [Fact]
    public void An_opponent_that_loses_the_ground_during_its_boost_gets_its_physics_step_back()
    {
        using var rig = new VehicleRig();
        var pad = Pad(rig, new Vector3(0f, 0f, 200f), Quaternion.Identity);
        var v = rig.BuildModel<OpponentVehicle>(Vector3.Zero, sensor: true);
        rig.F.Frames(1);
        v.EnableVehicle();
        var sensor = v.GetComponentInChildren<FakeGroundSensor>()!;
        v.Boost(pad);
        rig.F.Frames(20);
        Assert.True(v._lockPhysicsStep); // locked for the flight

        sensor.Lose(); // the opponent stops its routines, the boost sequence with them
        // No frame runs after the sensor's report, so the lock must be released in the same call.
        // The five frames that follow check that nothing sets it again.
        Assert.False(v._lockPhysicsStep);
        rig.F.Frames(5);
        Assert.False(v._lockPhysicsStep);
    }

    /// <summary>Every way an opponent's boost sequence can be stopped, at every phase of the sequence.</summary>
    public static TheoryData<string, float> Interruptions()
    {
        // Four ways to interrupt times four moments make 16 cases. With the delays set in the
        // test, the start delay ends at 0.1 seconds, the stunt at 0.6 and the wait after it at
        // 0.9.
        var data = new TheoryData<string, float>();
        foreach (var path in new[] { "ground lost", "player touch", "merge car seen", "routines stopped" })
            foreach (var at in new[] { 0.05f, 0.35f, 0.75f, 1.2f }) // start delay, stunt, after the stunt, guided flight
                data.Add(path, at);
        return data;
    }

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_opponent_whose_boost_is_cut_short_drives_again(string path, float at)
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 0, mergeTypes: 1, mergedEachCount: 1);
        var pad = Pad(rig.V, new Vector3(0f, 0f, 900f), Quaternion.Identity, s =>
        {
            s.StartDelay = 0.1f;
            s.RotationDelay = 0.5f;
            s.PostRotationDelay = 0.3f;
        });
        // Gravity is set to 0 and the sensor is worked by hand, so the model does not fall while
        // it counts as off the ground.
        var v = rig.V.BuildModel<OpponentVehicle>(Vector3.Zero, m => m.gravity = 0f, sensor: true);
        rig.F.Frames(1);
        v.EnableVehicle();
        var sensor = v.GetComponentInChildren<FakeGroundSensor>()!;
        rig.F.Frames(10);
        v.Boost(pad);
        // Turns seconds into whole frames: 0.05 is 3, 0.35 is 21, 0.75 is 45 and 1.2 is 72. At 3
        // frames the start delay is still running, so no lock is asked for yet.
        rig.F.Frames((int)MathF.Round(at * 60f));
        Assert.True(at < 0.1f || v._lockPhysicsStep, "locked once the start delay is over");

        switch (path)
        {
            case "ground lost": sensor.Lose(); break;
            case "player touch": v.OnPlayerTouch(); break;
            case "merge car seen":
                // The merged car has to match the opponent's type and rate. It is placed 400 ahead
                // and made active, then reported by a direct call.
                var car = (TrafficMergedVehicle)pool.GetMergedVehicle(v.Type, v.Rate)!;
                car.Transform.Position = new Vector3(4f, 0f, v.Transform.Position.Z + 400f);
                car.GameObject.SetActive(true);
                v.OnDetectMergedVehilce(car);
                break;
            // The cast makes the call go to StopAllRoutines as Component declares it.
            case "routines stopped": ((Component)v).StopAllRoutines(); break;
        }
        rig.F.Frames(2);
        Assert.False(v._lockPhysicsStep, "the physics step is handed back");

        // Past the ram's free second and back on the ground, it drives up toward its target speed again.
        rig.F.Frames(70);
        sensor.Touch(v.GetComponent<Collider>()!);
        rig.F.Frames(90);
        Assert.False(v._lockPhysicsStep);
        // A released lock is not enough: the speed must also climb past 25 within 90 frames of
        // touching the ground, which shows that the vehicle is driving itself again.
        Assert.True(v._rigidbody.Velocity.Z > 25f, $"driving at {v._rigidbody.Velocity}");
    }

    [Fact]
    public void In_the_air_the_sequence_keeps_the_physics_step_locked_until_the_sensor_reports_a_landing()
    {
        using var rig = new VehicleRig();
        var pad = Pad(rig, new Vector3(0f, 0f, 200f), Quaternion.Identity);
        var v = Driving(rig, Vector3.Zero);
        var sensor = v.GetComponentInChildren<FakeGroundSensor>()!;
        // Off the ground before the boost starts, so the sequence has to wait for a landing: still
        // locked after 30 frames, and free one frame after Touch.
        sensor.Lose();

        v.Boost(pad);
        rig.F.Frames(30);
        Assert.True(v._lockPhysicsStep);

        sensor.Touch(v.GetComponent<Collider>()!);
        rig.F.Frames(1);
        Assert.False(v._lockPhysicsStep);
    }

    [Fact]
    public void A_stunt_pad_turns_the_body_about_its_own_axes_between_the_log_lines()
    {
        using var rig = new VehicleRig();
        var pad = Pad(rig, new Vector3(0f, 0f, 200f), Quaternion.Identity, s =>
        {
            // Half a second is 30 frames, so the check after 15 falls in the middle of the turn,
            // with StartRotation logged and StopRotation still to come.
            s.RotationDelay = 0.5f;
            s.Rotation = new Vector3(0f, 0f, 90f);
            s.RotationEase = Ease.Linear;
        });
        var v = Driving(rig, Vector3.Zero);
        // In the air, so the stunt is not mixed with contact with the ground.
        v.GetComponentInChildren<FakeGroundSensor>()!.Lose();

        v.Boost(pad);
        rig.F.Frames(15);
        Assert.Equal(new[] { "1", "StartRotation" }, BoostLines(rig));

        rig.F.Until(() => BoostLines(rig).Count() == 4, 60, "the end of the stunt");
        Assert.Equal(new[] { "1", "StartRotation", "StopRotation", "1" }, BoostLines(rig));
        // A quarter barrel roll: the body's right now points down (or up, by the roll's sense).
        Assert.True(MathF.Abs(v.Transform.Right.Y) > 0.99f, $"right is {v.Transform.Right}");
    }
}
