/*
 * Covers the life of a traffic car in its pool and on its path. The pool fills from a start count
 * and a probability, hands cars out inactive, keeps merge cars in lists by type and takes returned
 * cars back for reuse. The last three tests run the follow routine, where the caller must activate
 * the car before calling Follow. Distances there are exact, since the routine moves a fixed amount
 * per step at 60 steps a second.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Traffic;

public sealed class TrafficVehiclesPoolTests
{
    /// <summary>
    /// Start count times probability, with the fraction dropped: 50 x 0.3 gives 15, and 50 x 0.01
    /// gives 0.5, so no car at all.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 25)]
    [InlineData(0.3f, 15)]
    [InlineData(0.01f, 0)]
    public void Filling_creates_the_share_of_the_start_count_truncated(float probability, int expected)
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 50, probability: probability);
        Assert.Equal(expected, pool.vehicles.Count);
        Assert.All(pool.vehicles, c =>
        {
            Assert.False(c.GameObject.ActiveSelf);
            Assert.Same(pool.Transform, c.Transform.Parent);
        });
    }

    [Fact]
    public void Merge_cars_are_filed_per_type_in_template_order()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 4, mergeTypes: 3, mergedEachCount: 2);
        Assert.Equal(3, pool.mergedVehicles.Count);
        for (int t = 0; t < 3; t++)
        {
            Assert.Equal(2, pool.mergedVehicles[t].Count);
            // The index of the list is the type itself, which follows the order of the merge
            // templates given to the pool.
            Assert.All(pool.mergedVehicles[t], c => Assert.Equal(t, ((TrafficMergedVehicle)c).Type));
        }
    }

    [Fact]
    public void A_requester_whose_type_has_no_idle_merge_car_gets_none_not_an_ordinary_car()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 10, mergeTypes: 2, mergedEachCount: 1);
        // Type 1 is the second merge list, which holds a single car, so the first request empties
        // it.
        var requester = rig.V.BuildModel<Vehicle>(Vector3.Zero, v => v.Type = 1);

        Assert.IsType<TrafficMergedVehicle>(pool.GetVehicle(requester));
        Assert.Null(pool.GetVehicle(requester));
        // Valid types are 0 and 1 here. A type past the lists must give null rather than throw or
        // fall back to an ordinary car.
        requester.Type = 2; // equal to the number of merge-car types
        Assert.Null(pool.GetVehicle(requester));
        Assert.Null(pool.GetMergedVehicle(2, 0));
        Assert.Equal(10, pool.vehicles.Count);

        var ordinary = pool.GetVehicle(null);
        Assert.NotNull(ordinary);
        Assert.IsNotType<TrafficMergedVehicle>(ordinary);
        Assert.Equal(9, pool.vehicles.Count);
    }

    [Fact]
    public void An_empty_pool_gives_none()
    {
        using var rig = new TrafficRig();
        // 1 x 0.5 truncates to 0, so the pool starts out with nothing to hand over.
        var pool = rig.Pool(startCount: 1, probability: 0.5f);
        Assert.Null(pool.GetVehicle(null));
    }

    [Fact]
    public void A_returned_merge_car_goes_back_to_its_type_and_is_reissued_with_a_new_rate()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 0, mergeTypes: 2, mergedEachCount: 1, views: 3);
        var car = (TrafficMergedVehicle)pool.GetMergedVehicle(1, 1)!;
        // Rate 1 of three views switches on the middle one and turns off view 0, which the
        // template has active.
        Assert.Equal(new[] { false, true, false }, car.vehicleRates.Select(v => v.ActiveSelf));
        car.GameObject.SetActive(true);
        Assert.Empty(pool.mergedVehicles[1]);

        car.Diactivate();
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Same(car, Assert.Single(pool.mergedVehicles[1]));
        Assert.DoesNotContain(car, pool.mergedVehicles[0]);

        // The list holds one car, so the same object must come back, with the view of its former
        // rate switched off.
        Assert.Same(car, pool.GetMergedVehicle(1, 2));
        Assert.Equal(2, car.Rate);
        Assert.Equal(new[] { false, false, true }, car.vehicleRates.Select(v => v.ActiveSelf));
    }

    [Fact]
    public void A_car_returned_while_following_stops_and_runs_one_routine_when_reused()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 1);
        var road = rig.Line(0f);
        var car = pool.GetVehicle(null)!;
        car.Transform.Position = new Vector3(3f, 0f, 0f);
        car.GameObject.SetActive(true);
        rig.F.Frames(1);
        // The first step runs at once with the frame time, then one step per physics step.
        car.Follow(road, 3f, 30f);
        rig.F.Frames(30);
        // 30 units a second is 0.5 a step; the step made at once plus 30 more give 31 x 0.5 =
        // 15.5.
        Assert.Equal(15.5f, car.Transform.Position.Z, 3);

        pool.ReturnBack(car);
        var parked = car.Transform.Position;
        rig.F.Frames(30);
        // Were the routine still alive after the return, the parked car would have crept on
        // another 15 units.
        Assert.Equal(parked, car.Transform.Position);

        Assert.Same(car, pool.GetVehicle(null));
        car.GameObject.SetActive(true);
        // Without arguments the car takes up the road, offset and speed of its earlier call again.
        // A leftover second routine would double the distance checked below.
        car.Follow();
        rig.F.Frames(60);
        // One routine at 30 units per second: 30.5 more units in 61 steps, at height 0 and the same x.
        Assert.Equal(parked.Z + 30.5f, car.Transform.Position.Z, 3);
        Assert.Equal(3f, car.Transform.Position.X, 4);
        Assert.Equal(0f, car.Transform.Position.Y);
    }

    [Fact]
    public void Follow_does_nothing_on_an_inactive_car()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 1);
        var car = pool.GetVehicle(null)!;
        // Called before activation on purpose: the request is dropped, not kept for later, so the
        // car stays at z 0 once it is switched on.
        car.Follow(rig.Line(0f), 0f, 30f);
        car.GameObject.SetActive(true);
        rig.F.Frames(10);
        Assert.Equal(0f, car.Transform.Position.Z);
    }

    [Fact]
    public void A_following_car_turns_with_the_road_and_keeps_its_offset()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 1);
        // A road heading 45 degrees to the right of +z.
        var road = rig.F.Build(() =>
        {
            var s = rig.F.Object("Diagonal").AddComponent<PathSpline>();
            s.AddPoint(new Vector3(-100f, 0f, -100f));
            s.AddPoint(new Vector3(1000f, 0f, 1000f));
            return s;
        });
        var car = pool.GetVehicle(null)!;
        // This point lies beside the origin of the diagonal, about 2.83 to its left, and 1 above
        // the road.
        car.Transform.Position = new Vector3(-2f, 1f, 2f);
        car.GameObject.SetActive(true);
        rig.F.Frames(1);
        // The car keeps the side offset it stands at, although 0 is passed here: the expected end
        // still contains the -2 and 2 of its start.
        car.Follow(road, 0f, 60f);
        rig.F.Frames(60);
        var p = car.Transform.Position;
        // 61 steps of 1 unit, split evenly over x and z: about 43.13 on each axis, so the car ends
        // near (41.13, 0, 45.13).
        float step = 61f / MathF.Sqrt(2f);
        Assert.Equal(-2f + step, p.X, 2);
        Assert.Equal(2f + step, p.Z, 2);
        Assert.Equal(0f, p.Y);
        Assert.Equal(45f, Quat.ToEuler(car.Transform.Rotation).Y, 1);
    }
}
