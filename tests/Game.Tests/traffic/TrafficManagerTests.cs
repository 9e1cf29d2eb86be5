/*
 * Tests how the traffic manager fills the road ahead of the player and how it serves requests for
 * merge cars. TrafficRig supplies the pool, the manager at z = 0 and the player, and Drive moves
 * the player so that scans and placements happen. Until traffic starts, placed cars wait in
 * manager.trafficVehicles; then they start together and the queue becomes null.
 * OnTriggerBuildMerged turns the next regular placement into a merge car, while ForceSpawnMerged
 * places one at once. Gaps and starting lanes vary, so the tests check ranges and relations
 * between cars.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Traffic;

public sealed class TrafficManagerTests
{
    private static readonly float[] Lanes = [-6f, -3.6f, -1.2f, 1.2f, 3.6f, 6f];

    /// <summary>
    /// Inverts the lane spacing of 2.4: x = 1.2 gives 7.2 / 2.4 = 3. Rounding comes before the cast
    /// because a result just under 3 would otherwise be cut to lane 2.
    /// </summary>
    private static int LaneOfX(float x) => (int)MathF.Round((x + 6f) / 2.4f);

    [Fact]
    public void Lane_offsets_span_the_road_width()
    {
        using var rig = new TrafficRig();
        var manager = rig.Manager(rig.Pool(startCount: 0));
        for (int lane = 0; lane < 6; lane++) Assert.Equal(Lanes[lane], manager.OffsetByLane(lane), 4);
    }

    [Fact]
    public void A_built_opponent_stands_with_its_template_s_own_rotation_and_is_announced()
    {
        using var rig = new TrafficRig();
        // 15 degrees is enough to notice a lost rotation: an unrotated opponent would give a dot
        // product of about 0.991, under the 0.9999 required below.
        var turned = Quat.Euler(0f, 15f, 0f);
        var template = rig.F.Runtime.Templates.Register("Opponent", () =>
        {
            var root = new GameObject("Opponent");
            var pool = root.AddComponent<VehiclePool>();
            pool.vehicles = [rig.V.Model<OpponentVehicle>("Model0", Vector3.Zero, parent: root.Transform)];
            pool.services = new GameObject("Services");
            pool.services.Transform.SetParent(root.Transform, false);
            return root;
        }, turned);
        var manager = rig.Manager(rig.Pool(startCount: 0), configure: m => m.opponentTemplate = template);
        var spawned = new List<VehiclePool>();
        // Subscribed before the build, because the event is expected by the time BuildOpponent
        // returns; no frame runs in between.
        Vexa.Events.Events.Subscribe<eOnSpawnOpponent>(e => spawned.Add(((eOnSpawnOpponent)e).Opponent));

        manager.BuildOpponent(new Vector3(2f, 0f, 80f), 0);
        var opponent = Assert.Single(spawned);
        Assert.Equal(new Vector3(2f, 0f, 80f), opponent.Transform.Position);
        Assert.True(Quaternion.Dot(turned, opponent.Transform.Rotation) > 0.9999f, $"rotation {opponent.Transform.Rotation}");
    }

    [Fact]
    public void A_player_within_reach_gets_a_standing_first_batch_that_starts_together()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 80);
        var manager = rig.Manager(pool);
        var player = rig.Player(-50f);

        // From the manager's z up to the horizon (player z + 100), with gaps of 1 to 3.
        var batch = manager.trafficVehicles!.ToList();
        // The bounds follow from the gaps. Cars from 0 to below 50 number 17 with gaps of 3 (0 to
        // 48) and 50 with gaps of 1 (0 to 49).
        Assert.InRange(batch.Count, 17, 50);
        Assert.All(batch, c => Assert.NotNull(c));
        Assert.Equal(0f, batch[0]!.Transform.Position.Z, 4);
        var zs = batch.Select(c => c!.Transform.Position.Z).ToList();
        for (int i = 1; i < zs.Count; i++) Assert.InRange(zs[i] - zs[i - 1], 0.999f, 3.001f);
        Assert.True(zs[^1] < 50f);
        Assert.All(batch, c => Assert.Contains(Lanes, x => MathF.Abs(x - c!.Transform.Position.X) < 1e-3f));

        // Still beyond the move distance: more cars are queued and everything stands.
        rig.Drive(player.GameObject, -30f);
        Assert.True(manager.trafficVehicles!.Count > batch.Count);
        // Exact equality is right here because a waiting car must not move at all.
        Assert.Equal(zs, batch.Select(c => c!.Transform.Position.Z));

        // Within 20 of the manager: the next placement starts the whole queue and drops it.
        rig.Drive(player.GameObject, -17f);
        // The queue is gone from here on; batch is a copy taken earlier, so its cars can still be
        // checked.
        Assert.Null(manager.trafficVehicles);
        rig.F.Frames(10);
        Assert.All(batch, c => Assert.True(c!.Transform.Position.Z > zs[batch.IndexOf(c)] + 2f));
    }

    [Fact]
    public void A_player_out_of_reach_gets_no_first_batch_and_the_first_car_beyond_the_horizon()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 80);
        var manager = rig.Manager(pool);
        // The horizon is at -200 + 100 = -100, short of the manager at 0, so there is no stretch
        // of road to fill yet.
        var player = rig.Player(-200f);
        Assert.Empty(manager.trafficVehicles!);
        Assert.Empty(rig.ActiveCars(pool));

        // Scanning once a second: the player crosses the reach line at -100, then comes within it.
        rig.Drive(player.GameObject, -99f, perFrame: 0.2f);
        // 70 frames are more than one second, so a scan falls after the player has stopped at -99.
        // The end of the scan places nothing by itself; that takes the further progress to -95.
        rig.F.Frames(70);
        Assert.Empty(rig.ActiveCars(pool));
        rig.Drive(player.GameObject, -95f, perFrame: 0.2f);
        var cars = rig.ActiveCars(pool);
        Assert.NotEmpty(cars);
        // From z = -99 the horizon is at 1, and a gap of 1 to 3 puts the first car between 2 and
        // 4.
        float first = cars.Min(c => c.Transform.Position.Z);
        // Placed from the player's z when the scan ended (-99), beyond the horizon by the gap.
        Assert.InRange(first, 1f + 1f - 1e-3f, 1f + 3f + 1e-3f);
        Assert.All(cars, c => Assert.True(c.Transform.Position.Z > 0f));
    }

    [Fact]
    public void Spawning_ends_after_the_first_placement_past_the_stop_point()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 80);
        rig.Manager(pool, stopZ: 10f);
        var player = rig.Player(0f);
        // Stops just short of the stop point at 10, so the count taken next leaves out whatever
        // the crossing adds.
        rig.Drive(player.GameObject, 9.9f);
        int before = rig.ActiveCars(pool).Count;
        rig.Drive(player.GameObject, 40f);
        int after = rig.ActiveCars(pool).Count;
        // The stop point takes effect only after a placement beyond it, so one more car may still
        // appear. The drive on to 80 must then add none.
        Assert.InRange(after - before, 0, 1);
        rig.Drive(player.GameObject, 80f);
        Assert.Equal(after, rig.ActiveCars(pool).Count);
    }

    [Fact]
    public void Only_the_last_of_two_requests_before_a_spawn_counts()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 80, mergeTypes: 2, mergedEachCount: 2);
        var manager = rig.Manager(pool);
        var player = rig.Player(0f);
        // The two vehicles differ in type and rate, so the merge car that appears tells which
        // request was used.
        var first = rig.V.BuildModel<Vehicle>(new Vector3(5f, 0f, -50f), v => v.Type = 0);
        var second = rig.V.BuildModel<Vehicle>(new Vector3(-5f, 0f, -50f), v => { v.Type = 1; v.Rate = 2; });

        manager.OnTriggerBuildMerged(first);
        manager.OnTriggerBuildMerged(second);
        rig.Drive(player.GameObject, 12f);
        // Taking a car removes it from the list of its type: type 0 keeps both of its cars, while
        // type 1 drops from 2 to 1.
        Assert.Equal(2, pool.mergedVehicles[0].Count);
        var merged = Assert.Single(rig.ActiveCars(pool).OfType<TrafficMergedVehicle>());
        Assert.Equal(1, merged.Type);
        Assert.Equal(2, merged.Rate);
        Assert.Single(pool.mergedVehicles[1]);
    }

    [Fact]
    public void Forced_merge_cars_cycle_through_the_lanes_and_wrap()
    {
        using var rig = new TrafficRig();
        // Seven cars are one more than the lanes, so whichever lane comes first, the six steps
        // include the wrap from lane 5 to 0.
        var pool = rig.Pool(startCount: 0, mergeTypes: 1, mergedEachCount: 7);
        var manager = rig.Manager(pool);
        var vehicle = rig.V.BuildModel<Vehicle>(new Vector3(0f, 0f, -50f));
        rig.F.Frames(1);

        var lanes = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            // Placing the cars 20 apart keeps each new one from clearing away the one before it.
            manager.ForceSpawnMerged(vehicle, new Vector3(0f, 0f, 20f * i));
            var car = (TrafficVehicle)manager.trafficVehicles![^1]!;
            Assert.Equal(20f * i, car.Transform.Position.Z, 3);
            lanes.Add(LaneOfX(car.Transform.Position.X));
            Assert.Equal(manager.OffsetByLane(lanes[^1]), car.Transform.Position.X, 3);
        }
        for (int i = 1; i < 7; i++) Assert.Equal((lanes[i - 1] + 1) % 6, lanes[i]);

        // No idle merge car: nothing placed and the lane does not advance.
        manager.ForceSpawnMerged(vehicle, new Vector3(0f, 0f, 200f));
        Assert.Equal(7, manager.trafficVehicles!.Count);
        // With one car idle again the request succeeds. It gets the lane after the last placed
        // car, so the failed attempt used up no lane.
        pool.ReturnBack(manager.trafficVehicles[0]!);
        manager.ForceSpawnMerged(vehicle, new Vector3(0f, 0f, 300f));
        Assert.Equal((lanes[^1] + 1) % 6, LaneOfX(manager.trafficVehicles[^1]!.Transform.Position.X));
    }

    [Fact]
    public void A_forced_merge_car_clears_its_place_and_the_queue_forgets_the_cars_it_destroys()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 8, mergeTypes: 1, mergedEachCount: 1);
        var manager = rig.Manager(pool);
        var vehicle = rig.V.BuildModel<Vehicle>(new Vector3(0f, 0f, -50f));
        // One queued car in every lane at z = 60, one just outside the cleared box.
        var queued = new List<TrafficVehicle>();
        // The cars are queued by hand. Six fill all lanes at z = 60 because the forced car's lane
        // is not known beforehand; whichever it gets, one of them is in its way. The seventh is 9
        // units beyond the forced position and has to survive.
        foreach (var (x, z) in Lanes.Select(x => (x, 60f)).Append((0f, 70f)))
        {
            var car = pool.GetVehicle(null)!;
            car.Transform.Position = new Vector3(x, 0f, z);
            car.GameObject.SetActive(true);
            manager.trafficVehicles!.Add(car);
            queued.Add(car);
        }
        rig.F.Frames(2);

        manager.ForceSpawnMerged(vehicle, new Vector3(0f, 0f, 61f));
        var merged = manager.trafficVehicles!.OfType<TrafficMergedVehicle>().Single();
        Assert.True(merged.GameObject.ActiveSelf);
        // Destruction is checked one frame later, when it has taken effect.
        rig.F.Frames(1);
        var gone = queued.Where(c => c.IsDestroyed).ToList();
        var victim = Assert.Single(gone);
        Assert.Equal(merged.Transform.Position.X, victim.Transform.Position.X, 3);
        Assert.DoesNotContain(victim, manager.trafficVehicles!);
        Assert.Equal(queued.Count, manager.trafficVehicles!.Count); // six left plus the merge car
        Assert.False(merged.IsDestroyed);
    }

    [Fact]
    public void A_forced_request_for_a_type_without_idle_cars_places_nothing_and_clears_a_pending_request()
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 20, mergeTypes: 1, mergedEachCount: 1);
        var manager = rig.Manager(pool);
        var player = rig.Player(0f);
        var vehicle = rig.V.BuildModel<Vehicle>(new Vector3(0f, 0f, -50f), v => v.Type = 0);
        // The pool holds merge cars for type 0 only, so a request for type 3 cannot be met.
        var other = rig.V.BuildModel<Vehicle>(new Vector3(0f, 0f, -50f), v => v.Type = 3);
        int queued = manager.trafficVehicles!.Count;

        manager.OnTriggerBuildMerged(vehicle);
        // Although it places nothing, this request also cancels the pending one for type 0. The
        // drive below then brings only ordinary cars, and the idle type 0 car stays in its list.
        manager.ForceSpawnMerged(other, new Vector3(0f, 0f, 50f));
        Assert.Equal(queued, manager.trafficVehicles!.Count);
        rig.Drive(player.GameObject, 20f);
        Assert.Empty(rig.ActiveCars(pool).OfType<TrafficMergedVehicle>());
        Assert.Single(pool.mergedVehicles[0]);
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(4, true, false)]  // rate 4 or more asks for nothing
    [InlineData(2, false, true)]  // not forced: the next regular car is the merge car
    public void A_merge_trigger_asks_for_a_merge_car_for_each_vehicle_of_rate_three_or_less(int rate, bool forced, bool expected)
    {
        using var rig = new TrafficRig();
        var pool = rig.Pool(startCount: 40, mergeTypes: 1, mergedEachCount: 1);
        var manager = rig.Manager(pool);
        rig.F.Build(() =>
        {
            // The box covers z from 199 to 201, so the vehicle waiting at 150 is outside until it
            // is moved to 200.
            var t = rig.F.Object("MergeTrigger", new Vector3(0f, 0f, 200f), manager.Transform);
            t.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(20f, 6f, 2f); });
            return t.AddComponent<BuildMergedTrigger>(m => m.forcedSpawn = forced);
        });
        var vehicle = rig.V.BuildModel<Vehicle>(new Vector3(0f, 0.5f, 150f), v => v.Rate = rate);
        var player = rig.Player(0f);
        rig.F.Frames(2);

        vehicle.Transform.Position = new Vector3(0f, 0.5f, 200f);
        rig.F.Frames(2);
        // An unforced request is served by the next regular placement, which needs the player to
        // advance; a forced one is already placed by now.
        if (!forced) rig.Drive(player.GameObject, 10f);
        var merged = rig.ActiveCars(pool).OfType<TrafficMergedVehicle>().ToList();
        Assert.Equal(expected ? 1 : 0, merged.Count);
        if (expected) Assert.Equal(rate, merged[0].Rate);
        // A forced car is placed 50 beyond the trigger: 200 + 50.
        if (expected && forced) Assert.Equal(250f, merged[0].Transform.Position.Z, 3);
    }
}
