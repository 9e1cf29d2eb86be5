/*
 * Checks what happens when a vehicle meets a traffic car: an ordinary car is knocked away by
 * physics, while a merge car is used up if its type and rate equal the racer's and is pushed
 * otherwise. The tests call OnTochBody or OnBodySensor directly, then run frames, because part of
 * the result comes at once and part a frame later. MergeSetup and Place prepare the merge cases.
 * The last test goes through a real trigger overlap instead, to see cars handed back to their
 * pool.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Traffic;

public sealed class TrafficTouchAndMergeTests
{
    /// <summary>
    /// The car stands at z 10. In the third row the line from player to car is (-3, -2, 0), which
    /// points down, so this row shows that the upward part doesn't come from the positions alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]    // directly behind: forward and up
    [InlineData(0f, 0f, 0f)]    // at the same spot: straight up
    [InlineData(3f, 2f, 10f)]   // above and to the side: still up
    public void The_push_always_has_an_upward_component(float vx, float vy, float vz)
    {
        using var rig = new TrafficRig();
        rig.V.Record<eOnPlayerTouchVehicle>();
        var pool = rig.Pool(startCount: 1);
        var car = pool.GetVehicle(null)!;
        car.Transform.Position = new Vector3(0f, 0f, 10f);
        car.GameObject.SetActive(true);
        // Must follow SetActive, because Follow does nothing on an inactive car and there would be
        // no routine for the touch to end.
        car.Follow(rig.Line(0f), 0f, 25f);
        // A vz of 0 stands for the car's own z, so the second row puts the player at (0, 0, 10),
        // where there is no direction between the two to push along.
        var player = rig.V.BuildModel<PlayerVehicle>(new Vector3(vx, vy, vz == 0f ? 10f : vz));
        player.GetComponent<BoxCollider>()!.Enabled = false; // only the call below touches the car
        var body = car.GetComponent<Rigidbody>()!;
        body.UseGravity = false; // so that the frames of the wait add nothing to the push

        car.OnTochBody(player);
        // The body is released to physics within the call itself, while the event and the push
        // still wait.
        Assert.False(body.IsKinematic);
        Assert.Equal(0, rig.V.Count<eOnPlayerTouchVehicle>());
        // The push lands after the real-time millisecond, on the next frame.
        rig.F.Frames(1);
        Assert.Equal(1, rig.V.Count<eOnPlayerTouchVehicle>());

        var v = body.Velocity;
        Assert.True(v.Y > 0f, $"push {v} has no upward component");
        // The strength is the same in all three rows, whether the player is 5 away or on the same
        // spot, so distance must not scale the push.
        Assert.Equal(20f, v.Length(), 1);
        if (vz == 5f) Assert.True(v.Z > 0f && MathF.Abs(v.X) < 1e-4f);
        // The spin is -1 or 0 times the rotate power about each local axis.
        var spin = body.AngularVelocity;
        foreach (var w in new[] { spin.X, spin.Y, spin.Z })
            Assert.True(MathF.Abs(w) < 1e-3f || MathF.Abs(w + 10f) < 1e-3f, $"spin {spin}");

        // The follow routine is over: physics moves the car now, the routine no longer writes height 0.
        rig.F.Frames(10);
        Assert.True(car.Transform.Position.Y > 0f);
    }

    [Fact]
    public void A_knocked_car_flies_no_higher_faster_or_spinning_quicker_than_its_caps()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 1);
        var car = pool.GetVehicle(null)!;
        car.Transform.Position = new Vector3(0f, 0f, 10f);
        car.GameObject.SetActive(true);
        car.Follow(rig.Line(0f), 0f, 25f);
        // Both powers are four times what the default push shows (20 for speed, 10 for spin), so
        // that the caps have something to hold back.
        car.pushContactPower = 80f;
        car.pushRotatePower = 40f;
        var player = rig.V.BuildModel<PlayerVehicle>(new Vector3(0f, 0f, 9f));
        player.GetComponent<BoxCollider>()!.Enabled = false;
        var body = car.GetComponent<Rigidbody>()!;
        body.UseGravity = false; // nothing but the caps brings it down or slows it
        car.OnTochBody(player);
        float highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            rig.F.Frames(1);
            if (i < 2) continue; // the push lands after a frame, the caps hold from the next step on
            highest = MathF.Max(highest, body.Position.Y);
            Assert.True(body.Velocity.Length() <= car.maxThrowSpeed + 0.01f, $"frame {i}: speed {body.Velocity.Length()}");
            Assert.True(body.Velocity.Y <= car.maxThrowRise + 0.01f, $"frame {i}: rising at {body.Velocity.Y}");
            Assert.True(body.AngularVelocity.Length() <= car.maxThrowSpin + 0.01f, $"frame {i}: spin {body.AngularVelocity.Length()}");
        }
        // The lower bound proves the car really flew, as a car that stayed on the ground would
        // pass the upper one. The 0.3 leaves room for overshoot within a step.
        Assert.InRange(highest, car.maxThrowHeight * 0.5f, car.maxThrowHeight + 0.3f);
    }

    [Fact]
    public void Only_a_vehicle_on_the_colliders_own_object_touches_the_car()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 1);
        var car = pool.GetVehicle(null)!;
        car.GameObject.SetActive(true);
        var player = rig.V.BuildModel<PlayerVehicle>(new Vector3(0f, 0f, -5f));
        // This collider's own object carries no vehicle, though its parent does. It has to be
        // tried first: a real touch leaves the body non-kinematic, and the first check could no
        // longer tell the two apart.
        var child = rig.F.Build(() => rig.F.Object("Child", null, player.Transform).AddComponent<BoxCollider>());
        car.OnTochBody(child);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        car.OnTochBody(player.GetComponent<BoxCollider>()!);
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
    }

    /// <summary>
    /// Start count 0 leaves no ordinary cars, just two merge cars for each type. The rig is handed
    /// to the caller, who must dispose it.
    /// </summary>
    private static (TrafficRig rig, TrafficVehiclesPool pool) MergeSetup(int types = 2, int views = 3)
    {
        var rig = new TrafficRig();
        return (rig, rig.Pool(startCount: 0, mergeTypes: types, mergedEachCount: 2, views: views));
    }

    /// <summary>
    /// Takes an idle car out of the pool, which also sets its rate and views, then activates it at
    /// z. The type needs an idle car left, otherwise the pool returns null and the next line
    /// throws.
    /// </summary>
    private static TrafficMergedVehicle Place(TrafficVehiclesPool pool, int type, int rate, float z = 20f)
    {
        var car = (TrafficMergedVehicle)pool.GetMergedVehicle(type, rate)!;
        car.Transform.Position = new Vector3(0f, 0f, z);
        car.GameObject.SetActive(true);
        return car;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Equal_type_and_rate_merges_for_the_player_and_for_an_opponent(bool player)
    {
        var (rig, pool) = MergeSetup();
        using var _ = rig;
        rig.V.Record<eOnPlayerTouchVehicle>();
        rig.V.Record<eOnPlayerUpdate>();
        int type = player ? 0 : 1;
        // The racer's type must equal the car's: 0 for the player and 1 for the opponent.
        var racer = player ? rig.V.Pool<PlayerVehicle>(3, isPlayer: true) : rig.V.Pool<OpponentVehicle>(3, isPlayer: false, type: 1);
        // Gives the racer pool a frame to bring up its start model, which CurVehicle needs below.
        rig.F.Frames(1);
        var car = Place(pool, type, 0);
        var fx = car.mergeFX!;

        car.OnBodySensor(racer.CurVehicle);
        // The solid collider goes off within the call, so the car can't block the racer during the
        // frame it still exists.
        Assert.False(car.bodyCollider!.Enabled);
        Assert.Equal(1, racer.Rate);
        Assert.True(fx.ActiveSelf);
        // The effect is detached from the car; as a child it would vanish when the car is
        // deactivated a frame later.
        Assert.Null(fx.Transform.Parent);
        Assert.True(car.GameObject.ActiveSelf); // gone one frame later
        rig.F.Frames(1);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.True(fx.ActiveInHierarchy);
        // A merged car is used up and not filed again, unlike one returned through Diactivate.
        Assert.DoesNotContain(car, pool.mergedVehicles[type]);
        Assert.Equal(0, rig.V.Count<eOnPlayerTouchVehicle>());
        Assert.Equal(player ? 2 : 0, rig.V.Count<eOnPlayerUpdate>()); // the start model, then the merge
    }

    /// <summary>
    /// The car has rate 0 in all rows, so a racer rate of 1 breaks the rate match and a foreign car
    /// type breaks the type match. Each row breaks exactly one of the two.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1)]  // right type, rate + 1
    [InlineData(true, 1, 0)]  // other type, same rate
    [InlineData(false, 1, 1)]
    [InlineData(false, 0, 0)]
    public void Any_other_type_or_rate_only_pushes(bool player, int carType, int racerRate)
    {
        var (rig, pool) = MergeSetup();
        using var _ = rig;
        rig.V.Record<eOnPlayerTouchVehicle>();
        int type = player ? 0 : 1;
        var racer = player ? rig.V.Pool<PlayerVehicle>(3, isPlayer: true) : rig.V.Pool<OpponentVehicle>(3, isPlayer: false, type: 1);
        rig.F.Frames(1);
        if (racerRate > 0) racer.NextVehicle();
        var car = Place(pool, carType == type ? type : 1 - type, 0);

        car.OnBodySensor(racer.CurVehicle);
        rig.F.Frames(2);
        Assert.Equal(racerRate, racer.Rate);
        Assert.True(car.GameObject.ActiveSelf);
        Assert.True(car.bodyCollider!.Enabled);
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        if (player) Assert.Equal(1, rig.V.Count<eOnPlayerTouchVehicle>());

        // A pushed merge car still merges with a matching racer later.
        var match = car.Type == 0 ? rig.V.Pool<PlayerVehicle>(2, isPlayer: true, type: 0) : rig.V.Pool<Vehicle>(2, isPlayer: false, type: car.Type);
        rig.F.Frames(1);
        car.OnBodySensor(match.CurVehicle);
        rig.F.Frames(1);
        Assert.Equal(1, match.Rate);
        Assert.False(car.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_merge_car_beyond_its_views_shows_nothing_and_still_merges_that_rate()
    {
        var (rig, pool) = MergeSetup(types: 1, views: 3);
        using var _ = rig;
        var car = Place(pool, 0, 5);
        // Rate 5 has no view among three (0 to 2), so all are off, and the lookup must not run
        // past the array.
        Assert.All(car.vehicleRates, v => Assert.False(v.ActiveSelf));
        var vehicle = rig.V.BuildModel<Vehicle>(Vector3.Zero, v => v.Rate = 5);
        car.OnBodySensor(vehicle);
        rig.F.Frames(1);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.True(car.mergeFX!.ActiveSelf);
    }

    [Fact]
    public void A_racer_on_its_last_model_keeps_it_but_uses_up_the_merge_car()
    {
        var (rig, pool) = MergeSetup(types: 1);
        using var _ = rig;
        // Two models give rates 0 and 1, so one NextVehicle call puts the racer on its last. The
        // car is then placed with rate 1 to match.
        var racer = rig.V.Pool<PlayerVehicle>(2, isPlayer: true);
        rig.F.Frames(1);
        racer.NextVehicle();
        var last = racer.CurVehicle;
        var car = Place(pool, 0, 1);
        car.OnBodySensor(last);
        rig.F.Frames(1);
        Assert.Same(last, racer.CurVehicle);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.True(car.mergeFX!.ActiveSelf);
    }

    [Fact]
    public void The_stop_sensor_hands_cars_back_and_ignores_everything_else()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 2);
        var car = pool.GetVehicle(null)!;
        car.Transform.Position = new Vector3(0f, 0f, 30f);
        car.GameObject.SetActive(true);
        rig.F.Build(() =>
        {
            var stop = rig.F.Object("Stop", new Vector3(0f, 0f, 0f));
            stop.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(20f, 4f, 2f); });
            stop.AddComponent<TrafficStopSensor>();
            return stop;
        });
        // Overlaps the stop trigger, which reaches 10 to either side and 1 along z, so its staying
        // active shows that the sensor ignores a plain vehicle.
        var vehicle = rig.V.BuildModel<Vehicle>(new Vector3(3f, 0.5f, 0f));
        rig.F.Frames(2);
        Assert.True(vehicle.GameObject.ActiveSelf);

        car.Transform.Position = new Vector3(0f, 0f, 0.5f);
        rig.F.Frames(2);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Equal(2, pool.vehicles.Count);
        // The car has two colliders, one on the root and one on its Body child, so it could be
        // noticed twice; it must still be filed once.
        Assert.Single(pool.vehicles, c => c == car);
    }
}
