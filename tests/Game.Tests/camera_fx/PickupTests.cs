/*
 * Drives finish-ring bonuses, breakable obstacles and bonus coins by raising bus events or by
 * placing vehicles inside trigger boxes. The trigger tests share one order: build the objects, run
 * a frame with the vehicles clear of the box, set Transform.Position, then run two frames before
 * reading speeds and counts. The speed-floor test skips the frames and calls the vehicle's hit
 * method directly. xUnit constructs the class anew for each case, so no case sees another's rig,
 * and Dispose tears it down.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.CameraFx;

public sealed class PickupTests : IDisposable
{
    private readonly VehicleRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(7, 5, 5)] // the extra rings show nothing
    [InlineData(2, 0, 0)]
    public void Each_finish_ring_shows_the_next_bonus_in_order(int rings, int bonuses, int shown)
    {
        var effect = _rig.F.Build(() =>
        {
            var go = _rig.F.Object("Bonuses");
            // The bonuses start inactive, so an active one at the end can have been switched on by
            // nothing but the ring events.
            var objects = Enumerable.Range(0, bonuses).Select(i => { var b = _rig.F.Object($"Bonus{i}", null, go.Transform); b.SetActive(false); return b; }).ToArray();
            return go.AddComponent<BonusEffect>(b => b.ringBonuses = objects);
        });
        // CurRing stops at the number of bonuses: 7 rings over 5 bonuses give 5, and with an empty
        // array it stays at 0.
        for (int i = 0; i < rings; i++) Bus.SetEvent<eOnFinishRing>();
        Assert.Equal(shown, effect.CurRing);
        for (int i = 0; i < bonuses; i++) Assert.Equal(i < shown, effect.ringBonuses[i].ActiveSelf);

        // The count starts over when the object is enabled again.
        effect.GameObject.SetActive(false);
        effect.GameObject.SetActive(true);
        Assert.Equal(0, effect.CurRing);
    }

    /// <summary>
    /// The box is 4 wide, 3 high and 2 deep, so a vehicle set down up to 2 to either side of its
    /// centre still overlaps it. It is added ahead of the component under test.
    /// </summary>
    private GameObject Trigger<T>(Vector3 at, Action<T> configure) where T : Component, new() => _rig.F.Build(() =>
    {
        var go = _rig.F.Object(typeof(T).Name, at);
        go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4f, 3f, 2f); b.IsTrigger = true; });
        go.AddComponent(configure);
        return go;
    });

    [Fact]
    public void An_obstacle_slows_the_first_vehicle_through_it_and_not_a_second_one()
    {
        int touched = 0;
        var obstacle = Trigger<DestroyableObstacle>(new Vector3(0f, 0f, 20f), o => { o.speedDrop = 10f; o.OnVehicleTouch.AddListener(() => touched++); });
        var first = _rig.BuildModel<OpponentVehicle>(Vector3.Zero);
        var second = _rig.BuildModel<PlayerVehicle>(new Vector3(0f, 0f, -10f));
        _rig.F.Frames(1);
        // Set after the first frame, so start-up work in that frame cannot disturb the 25 the
        // later sums begin from.
        first._curSpeed = second._curSpeed = 25f;

        first.Transform.Position = new Vector3(0f, 0f, 20f);
        _rig.F.Frames(2);
        Assert.Equal(15f, first._curSpeed);
        Assert.Equal(1, touched);
        // With its collider off the obstacle can report no further entry, which is why the second
        // vehicle keeps its 25 and the listener count stays at 1.
        Assert.False(obstacle.GetComponent<Collider>()!.Enabled);

        second.Transform.Position = new Vector3(0.5f, 0f, 20f);
        _rig.F.Frames(2);
        Assert.Equal(25f, second._curSpeed);
        Assert.Equal(1, touched);
    }

    [Fact]
    public void Two_vehicles_entering_an_obstacle_in_the_same_step_slow_only_one()
    {
        int touched = 0;
        Trigger<DestroyableObstacle>(new Vector3(0f, 0f, 20f), o => { o.speedDrop = 10f; o.OnVehicleTouch.AddListener(() => touched++); });
        var first = _rig.BuildModel<OpponentVehicle>(Vector3.Zero);
        var second = _rig.BuildModel<PlayerVehicle>(new Vector3(0f, 0f, -10f));
        _rig.F.Frames(1);
        first._curSpeed = second._curSpeed = 25f;

        // Both moves come before the next frame, so neither vehicle has a head start and the
        // obstacle must refuse the second hit within the same step.
        first.Transform.Position = new Vector3(-0.8f, 0f, 20f);
        second.Transform.Position = new Vector3(0.8f, 0f, 20f);
        _rig.F.Frames(2);
        Assert.Equal(1, touched);
        // Which of the two gets hit is left open; sorting the speeds makes the check pass either
        // way.
        Assert.Equal([15f, 25f], new[] { first._curSpeed, second._curSpeed }.Order());
    }

    [Theory]
    [InlineData(25f, 10f, 15f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(4f, 10f, 0f)] // slower than the drop: stopped, not driving backwards
    public void Hitting_an_obstacle_lowers_the_speed_but_never_below_0(float speed, float drop, float after)
    {
        var car = _rig.BuildModel<Vehicle>(Vector3.Zero);
        // The obstacle stands 50 ahead of the car and no frame is run, so the direct call below is
        // the one hit: 25 - 10 gives 15, while 4 - 10 is held at 0.
        var obstacle = Trigger<DestroyableObstacle>(new Vector3(0f, 0f, 50f), o => o.speedDrop = drop).GetComponent<DestroyableObstacle>()!;
        car._curSpeed = speed;
        car.OnHitObject(obstacle);
        Assert.Equal(after, car._curSpeed);
    }

    [Fact]
    public void A_bonus_coin_pays_the_player_on_every_entry_and_ignores_opponents()
    {
        _rig.Record<eOnBonusCoin>();
        int got = 0;
        Trigger<BonusCoin>(new Vector3(0f, 0f, 20f), c => { c.bonusCoins = 7; c.OnCoinGet.AddListener(() => got++); });
        var opponent = _rig.BuildModel<OpponentVehicle>(new Vector3(10f, 0f, 0f));
        var player = _rig.BuildModel<PlayerVehicle>(new Vector3(-10f, 0f, 0f));
        _rig.F.Frames(1);

        opponent.Transform.Position = new Vector3(0f, 0f, 20f);
        _rig.F.Frames(2);
        Assert.Equal(0, _rig.Count<eOnBonusCoin>());

        for (int i = 0; i < 2; i++)
        {
            player.Transform.Position = new Vector3(0.5f, 0f, 20f);
            _rig.F.Frames(2);
            // The car has to leave the box and be seen outside it, hence the frames after this
            // move; staying inside would not count as a second entry.
            player.Transform.Position = new Vector3(-10f, 0f, 0f);
            _rig.F.Frames(2);
        }
        Assert.Equal(2, _rig.Count<eOnBonusCoin>());
        Assert.Equal(2, got);
        Assert.All(_rig.Payloads.OfType<eOnBonusCoin>(), e => Assert.Equal(7, e.Coins));
    }
}
