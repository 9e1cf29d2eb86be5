/*
 * Checks how a pool of vehicle models decides which one drives and what it announces when that
 * changes. A test builds its racer with VehicleRig.Pool and runs one frame so the start handlers
 * execute. Where driving matters, it then raises the level start, which unlocks the current model.
 * After that it switches models through NextVehicle, ActivateByRate or the model's own Upgrade,
 * and compares the pool's Rate, the active objects and the recorded events. The order frame, then
 * level start, then switch matters, because a model's target speed is taken in its start handler.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Vehicles;

public sealed class VehiclePoolTests
{
    [Fact]
    public void A_pool_starts_with_model_zero_waiting_and_announces_it_at_start()
    {
        using var rig = new VehicleRig();
        // Recording begins before the pool exists, so the empty journal below shows that building
        // announces nothing and that the event comes from the first frame.
        rig.Record<eOnPlayerUpdate>();
        var pool = rig.Pool<PlayerVehicle>(3, isPlayer: true, type: 0);
        Assert.True(pool.vehicles[0].GameObject.ActiveSelf);
        Assert.False(pool.vehicles[1].GameObject.ActiveSelf);
        Assert.False(pool.vehicles[2].GameObject.ActiveSelf);
        Assert.Same(pool.vehicles[0].Transform, pool.services.Transform.Parent);
        Assert.Empty(rig.Journal);

        rig.F.Frames(1);
        var update = Assert.Single(rig.Payloads);
        Assert.Same(pool.vehicles[0], ((eOnPlayerUpdate)update).PlayerVehicle);
        Assert.Equal(0, pool.Rate);
        // The start event has been sent, yet the current model stays locked until the level start
        // arrives.
        Assert.True(pool.CurVehicle._lockPhysicsStep);

        rig.StartLevel();
        Assert.False(pool.CurVehicle._lockPhysicsStep);
        Assert.False(pool.CurVehicle._rigidbody.IsKinematic);
    }

    [Fact]
    public void Each_model_the_pool_shows_hears_its_own_ground_sensor()
    {
        using var rig = new VehicleRig();
        var pool = rig.Pool<Vehicle>(2, isPlayer: false, type: 1, sensors: true);
        var sensor0 = pool.vehicles[0].GetComponentInChildren<FakeGroundSensor>(includeInactive: true)!;
        Assert.False(sensor0.OnGround); // reset by the pool
        rig.F.Frames(1);
        rig.StartLevel();
        // Losing the ground puts the model into free mode, and the touch after it must reach the
        // same model through the same sensor.
        sensor0.Lose();
        Assert.True(pool.CurVehicle._enablePhysis);
        sensor0.Touch(pool.CurVehicle.GetComponent<Collider>()!);
        Assert.True(pool.CurVehicle._isOnGround);

        pool.NextVehicle();
        // The lookup leaves inactive objects out, which works here only because the switch has
        // made this model active.
        var sensor1 = pool.CurVehicle.GetComponentInChildren<FakeGroundSensor>()!;
        sensor1.Lose();
        Assert.True(pool.CurVehicle._enablePhysis);
    }

    [Fact]
    public void Every_model_gets_the_pools_type_and_the_number_shows_at_level_start()
    {
        using var rig = new VehicleRig();
        GameObject number = null!;
        var pool = rig.Pool<Vehicle>(2, isPlayer: false, type: 3, configure: p =>
        {
            number = rig.F.Object("Number", null, p.Transform);
            number.SetActive(false);
            p.number = number;
        });
        // Covers the model that is still inactive too, so the type has to be passed on before a
        // model is first shown.
        Assert.All(pool.vehicles, v => Assert.Equal(3, v.Type));
        Assert.Equal(3, ((IVehicle)pool).Type);
        Assert.Same(pool.GameObject, ((IVehicle)pool).SceneObject);
        rig.F.Frames(1);
        rig.StartLevel();
        Assert.True(number.ActiveSelf);
    }

    [Fact]
    public void Enable_on_start_drives_without_waiting_for_the_level_start()
    {
        using var rig = new VehicleRig();
        var pool = rig.Pool<Vehicle>(2, isPlayer: false, type: 1, configure: p => p.enableOnStart = true);
        rig.F.Frames(1);
        Assert.False(pool.CurVehicle._lockPhysicsStep);
    }

    [Fact]
    public void Three_models_merge_twice_and_then_not_at_all()
    {
        using var rig = new VehicleRig();
        var pool = rig.Pool<PlayerVehicle>(3, isPlayer: true);
        rig.F.Frames(1);
        rig.StartLevel();
        // Recording starts after the first frame, which keeps the start announcement out of the
        // count: two merges give exactly two events.
        rig.Record<eOnPlayerUpdate>();

        pool.NextVehicle();
        Assert.Equal(1, pool.Rate);
        pool.NextVehicle();
        Assert.Equal(2, pool.Rate);
        Assert.Equal(2, rig.Count<eOnPlayerUpdate>());
        var last = pool.CurVehicle;

        // The current model is already the last one (rate 2 of 0 to 2), so this call must change
        // neither the model nor the rate and must stay silent.
        pool.NextVehicle();
        Assert.Equal(2, pool.Rate);
        Assert.Same(last, pool.CurVehicle);
        Assert.Equal(2, rig.Count<eOnPlayerUpdate>());
        // The payloads hold the vehicles themselves, so Rate is read now and not at the time of
        // the event. The result is 1, 2 because the merges announced two different models.
        Assert.Equal(new[] { 1, 2 }, rig.Payloads.Select(p => ((eOnPlayerUpdate)p).PlayerVehicle.Rate));
        Assert.Equal(1, pool.vehicles.Count(v => v.GameObject.ActiveSelf));
        Assert.True(last.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_merge_hands_the_motion_over_and_announces_the_path_before_the_player()
    {
        using var rig = new VehicleRig();
        var pool = rig.Pool<PlayerVehicle>(2, isPlayer: true);
        rig.F.Frames(1);
        rig.StartLevel();
        var old = pool.CurVehicle;
        // Position, rotation and lane all differ from a new model's defaults, so a value that was
        // not handed over would show.
        old.Transform.Position = new Vector3(1.5f, 0.2f, 80f);
        old.Transform.Rotation = Quat.Euler(0f, 12f, 0f);
        old.lane = -0.3f;
        rig.Record<eOnVehicleUpdatePath>();
        rig.Record<eOnPlayerUpdate>();

        // The merge is started from the model, which has to pass the request on to its pool.
        old.Upgrade();
        var next = pool.CurVehicle;
        Assert.NotSame(old, next);
        Assert.False(old.GameObject.ActiveSelf);
        Assert.Equal(new[] { nameof(eOnVehicleUpdatePath), nameof(eOnPlayerUpdate) }, rig.Journal);
        Assert.Same(next, ((eOnVehicleUpdatePath)rig.Payloads[0]).Car);
        Assert.Equal(old.Transform.Position, next.Transform.Position);
        Assert.True(Quat.Angle(old.Transform.Rotation, next.Transform.Rotation) < 0.01f);
        Assert.Equal(-0.3f, next.Lane);
        Assert.Same(old.Path, next.Path);
        Assert.Equal(1, next.Rate);
        Assert.Same(next.Transform, pool.services.Transform.Parent);
        // Old target 40 plus the pool's boost of 10.
        Assert.Equal(50f, next.maxSpeed);
        Assert.False(next._lockPhysicsStep);
    }

    [Fact]
    public void The_new_models_rate_is_written_only_after_its_activation()
    {
        using var rig = new VehicleRig();
        var pool = rig.Pool<RateProbe>(2, isPlayer: false, type: 2);
        rig.F.Frames(1);
        pool.NextVehicle();
        var probe = (RateProbe)pool.CurVehicle;
        Assert.Equal(0, probe.RateInAwake);
        Assert.Equal(0, probe.RateInActivate);
        Assert.Equal(1, probe.Rate);
    }

    public sealed class RateProbe : Vehicle
    {
        /// <summary>
        /// Starting at -1 separates "the callback did not run" from a rate of 0 read inside it.
        /// </summary>
        public int RateInAwake = -1, RateInActivate = -1;
        protected override void Awake() { base.Awake(); RateInAwake = Rate; }
        public override void Activate(Vehicle vehicle, float boostTime, float boostSpeed)
        {
            // Read before the base call, so the value is the one the pool had left at the moment
            // of activation.
            RateInActivate = Rate;
            base.Activate(vehicle, boostTime, boostSpeed);
        }
    }

    [Fact]
    public void The_merge_effect_follows_the_new_model_for_the_boost_time()
    {
        using var rig = new VehicleRig();
        GameObject fx = null!;
        var pool = rig.Pool<Vehicle>(3, isPlayer: false, type: 1, configure: p =>
        {
            fx = rig.F.Object("PoolFX");
            fx.SetActive(false);
            p.mergeFX = fx;
            p.boostTime = 1f;
        });
        rig.F.Frames(1);
        rig.StartLevel();
        pool.NextVehicle();
        Assert.True(fx.ActiveSelf);
        // At 50 units a second the model covers about 0.83 a step. After two steps the effect is
        // one step behind, hence inside 1.5 but past 0.5.
        rig.F.Frames(2);
        // Moved onto the model every physics step, before the step moves the model on.
        Assert.True(Vector3.Distance(pool.CurVehicle.Transform.Position, fx.Transform.Position) < 1.5f);
        Assert.True(fx.Transform.Position.Z > 0.5f);
        rig.F.Frames(30);
        pool.NextVehicle();
        // With a boost time of 1 s (60 frames) the first merge is now 67 frames old and the second
        // only 35.
        rig.F.Frames(35);
        // The first routine's end hides the effect although the second merge's time is not up.
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Activate_by_rate_drives_that_model_without_a_handover()
    {
        using var rig = new VehicleRig();
        rig.Record<eOnPlayerUpdate>();
        rig.Record<eOnVehicleUpdatePath>();
        var pool = rig.Pool<Vehicle>(4, isPlayer: false, type: 1);
        // Called before any frame or level start, so the model must be unlocked by the call
        // itself.
        pool.ActivateByRate(2);
        Assert.Equal(new[] { false, false, true, false }, pool.vehicles.Select(v => v.GameObject.ActiveSelf));
        Assert.Equal(2, pool.Rate);
        Assert.Equal(2, pool.CurVehicle.Rate);
        Assert.Same(pool.vehicles[2], pool.CurVehicle);
        Assert.False(pool.CurVehicle._lockPhysicsStep);
        Assert.Same(pool.vehicles[2].Transform, pool.services.Transform.Parent);
        rig.F.Frames(3);
        Assert.Empty(rig.Journal);
        // This is model 2's own maxSpeed, 40 + 5 * 2, with no boost added.
        Assert.Equal(50f, pool.CurVehicle.Speed);
    }

    [Fact]
    public void Activate_by_rate_outside_the_models_is_logged_and_ignored()
    {
        using var rig = new VehicleRig();
        rig.F.ExpectError("rate 5 is outside");
        var pool = rig.Pool<Vehicle>(2, isPlayer: false, type: 1);
        // Two models allow the rates 0 and 1; with 5 the pool must keep model zero active and its
        // rate at 0.
        pool.ActivateByRate(5);
        Assert.Equal(0, pool.Rate);
        Assert.True(pool.vehicles[0].GameObject.ActiveSelf);
    }
}
