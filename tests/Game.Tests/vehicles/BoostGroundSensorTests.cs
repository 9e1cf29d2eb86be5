/*
 * Checks when VehicleGroundSensor reports touching, losing and nearing the ground. Probe places a
 * lone sensor over a floor and writes its events to Reports; At moves it to a height and runs
 * frames, since the sensor reacts only as frames pass. The last two tests put the sensor inside a
 * vehicle model, to show what its ray ignores and how Vehicle and FlyStabilization respond to it.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Vehicles;

/// <summary>The ray ground sensor over a real floor, moved by hand.</summary>
public sealed class BoostGroundSensorTests
{
    private sealed class Probe : IDisposable
    {
        public VehicleRig Rig { get; } = new();
        public VehicleGroundSensor Sensor { get; }
        public List<string> Reports { get; } = new();

        public Probe()
        {
            Rig.F.Build(() =>
            {
                // The box is one unit thick and centred at -0.5, so its top lies at y = 0 and the
                // sensor's y is its height above the floor.
                var floor = Rig.F.Object("Floor", new Vector3(0f, -0.5f, 0f));
                return floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f));
            });
            Sensor = Rig.F.Build(() => Rig.F.Object("Sensor", new Vector3(0.3f, 0.3f, 0.3f)).AddComponent<VehicleGroundSensor>());
            // The handlers are attached before the first frames run, so a report made at start-up
            // would show in the list.
            Sensor.OnGroundTouch += c => Reports.Add("touch " + c.Name);
            // The collider can be null when the ground is lost, which is recorded as "none".
            Sensor.OnGroundLost += c => Reports.Add("lost " + (c?.Name ?? "none"));
            // The second argument's Y reads 1 over this flat floor, hence the expected "near Floor
            // 1".
            Sensor.OnCloseToGround += (c, n) => Reports.Add($"near {c.Name} {n.Y:0.##}");
            Rig.F.Frames(2);
        }

        /// <summary>Puts the sensor at a height and runs a few frames there.</summary>
        public void At(float height, int frames = 3)
        {
            Sensor.Transform.Position = new Vector3(0.3f, height, 0.3f);
            Rig.F.Frames(frames);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Touch_and_loss_are_reported_once_per_change_of_state()
    {
        using var p = new Probe();
        Assert.Empty(p.Reports); // a new sensor assumes it is on the ground
        Assert.True(p.Sensor.OnGround);

        p.At(2f);
        Assert.Equal(new[] { "lost none" }, p.Reports);
        Assert.False(p.Sensor.OnGround);

        p.At(0.3f);
        // A second height within touching range changes nothing about the state, so it must not
        // add another touch.
        p.At(0.2f);
        Assert.Equal(new[] { "lost none", "touch Floor" }, p.Reports);
        Assert.True(p.Sensor.OnGround);
    }

    [Fact]
    public void The_ground_coming_near_is_reported_only_after_a_flight_higher_than_the_near_distance()
    {
        using var p = new Probe();
        // Three units up is too low to arm the near report, so the sensor goes straight from lost
        // to touch.
        p.At(3f); // a low hop
        p.At(0.3f);
        Assert.Equal(new[] { "lost none", "touch Floor" }, p.Reports);

        p.Reports.Clear();
        p.At(6f); // a high flight
        Assert.Equal(new[] { "lost none" }, p.Reports);
        // After the flight at 6 the near report is armed. The stops at 3 and 2 produce one report
        // between them, not one each.
        p.At(3f);
        p.At(2f);
        Assert.Equal(new[] { "lost none", "near Floor 1" }, p.Reports);
        p.At(0.3f);
        Assert.Equal(new[] { "lost none", "near Floor 1", "touch Floor" }, p.Reports);
    }

    [Fact]
    public void The_ground_ray_sees_neither_the_vehicle_itself_nor_triggers()
    {
        using var rig = new VehicleRig();
        rig.F.Build(() =>
        {
            // The trigger reaches from y = -5 to 5 and surrounds the model at y = 2, so the ray
            // meets it wherever it points. No solid floor is added here.
            var zone = rig.F.Object("Zone", new Vector3(0f, 0f, 0f));
            return zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(10f, 10f, 10f); b.IsTrigger = true; });
        });
        // The sensor sits inside the model's own box, which the ray must pass through.
        var v = rig.F.Build(() =>
        {
            var model = rig.Model<Vehicle>("Car", new Vector3(0f, 2f, 0f));
            rig.F.Object("Sensor", null, model.Transform).AddComponent<VehicleGroundSensor>();
            return model;
        });
        var lost = 0;
        v.GetComponentInChildren<VehicleGroundSensor>()!.OnGroundLost += _ => lost++;
        rig.F.Frames(3);
        // A new sensor assumes that it is on the ground. If the ray took the zone or the model's
        // box for ground, no loss would be reported and the count would stay 0.
        Assert.Equal(1, lost);
    }

    [Fact]
    public void The_vehicle_and_its_stabiliser_hear_the_sensor()
    {
        using var rig = new VehicleRig();
        rig.F.Build(() => rig.F.Object("Floor", new Vector3(0f, -0.5f, 0f)).AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f)));
        var v = rig.F.Build(() =>
        {
            var model = rig.Model<Vehicle>("Car", new Vector3(0f, 0.8f, 0f));
            var sensor = rig.F.Object("Sensor", null, model.Transform);
            // Half a unit below a model at 0.8 puts the sensor 0.3 above the floor, the height at
            // which Probe's sensor touches.
            sensor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            sensor.AddComponent<VehicleGroundSensor>();
            model.GameObject.AddComponent<FlyStabilization>();
            return model;
        });
        var fly = v.GetComponent<FlyStabilization>()!;
        rig.F.Frames(2);
        Assert.False(fly.InFly);

        // The sensor is now 7.5 above the floor, high enough to count as lost and to arm the near
        // report used in the next step.
        v.Transform.Position = new Vector3(0f, 8f, 0f);
        rig.F.Frames(2);
        Assert.True(fly.InFly);
        Assert.False(v._isOnGround);
        Assert.True(v._enablePhysis);

        // At 1.5 the sensor is near the floor without touching it, so the vehicle must know that
        // it is close before it lands.
        v.Transform.Position = new Vector3(0f, 2f, 0f);
        rig.F.Frames(1);
        Assert.True(v._isCloseToGround);

        v.Transform.Position = new Vector3(0f, 0.8f, 0f);
        rig.F.Frames(1);
        Assert.False(fly.InFly);
        Assert.True(v._isOnGround);
    }
}
