/*
 * Checks the registered traffic content: the structure of ordinary and merge cars, the spawn
 * tables of each location, and what happens when the player's racer hits either kind of car. Each
 * test starts from Fixture, which registers the templates and adds the event bus, and then
 * instantiates templates or fills a pool from them. The driving tests go through DrivingPlayer,
 * which lays the ground and sends the level start, and then run frames until the hit shows up in
 * the pool or on the bus.
 */
using System.Numerics;
using Vexa.Content;
using Vexa.Content.Traffic;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Traffic;

public sealed class TrafficContentTests
{
    /// <summary>
    /// Templates must be registered before a test can instantiate a car by name, and the driving
    /// tests subscribe and send through the Bus object created here.
    /// </summary>
    private static HeadlessFixture Fixture()
    {
        var f = new HeadlessFixture(withContent: true);
        TrafficContent.Register(f.Runtime);
        f.Build(() => f.Object("Bus").AddComponent<Bus>());
        return f;
    }

    [Fact]
    public void Every_ordinary_car_is_a_kinematic_box_with_a_body_trigger()
    {
        using var f = Fixture();
        var names = TrafficContent.CarNames.ToList();
        Assert.True(names.Count >= 10);
        foreach (var name in names)
        {
            var car = f.Runtime.Instantiate(name, Vector3.Zero, Quaternion.Identity)!;
            Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic, name);
            Assert.False(car.GetComponent<BoxCollider>()!.IsTrigger, name);
            Assert.NotNull(car.GetComponent<TrafficVehicle>());
            var sensor = car.GetComponentInChildren<TrafficBodySensor>()!;
            // The trigger has to sit on a child: the root's own box is the solid one, and a lookup
            // on the root must keep finding that.
            Assert.NotSame(car, sensor.GameObject);
            Assert.True(sensor.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotNull(car.GetComponentInChildren<MeshRenderer>());
        }
    }

    [Fact]
    public void Each_vehicle_type_has_a_merge_car_with_one_view_per_model()
    {
        using var f = Fixture();
        var templates = TrafficContent.MergedCars(f.Runtime);
        Assert.Equal(2, templates.Length);
        for (int t = 0; t < templates.Length; t++)
        {
            var go = f.Runtime.Instantiate(templates[t], Vector3.Zero, Quaternion.Identity);
            var car = go.GetComponent<TrafficMergedVehicle>()!;
            // The template array is indexed by vehicle type, so the position t decides which model
            // list the views are counted against.
            var specs = t == VehicleContent.PlayerType ? VehicleModels.Player : VehicleModels.Opponent;
            Assert.Equal(specs.Count, car.vehicleRates.Length);
            Assert.Equal(0, car.Rate);
            Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, specs.Count - 1)), car.vehicleRates.Select(v => v.ActiveSelf));
            // Passing true includes inactive objects, which is needed because each view after the
            // first starts switched off.
            Assert.All(car.vehicleRates, v => Assert.True(v.GetComponentInChildren<MergedBodySensor>(true)!.GetComponent<BoxCollider>()!.IsTrigger));
            Assert.Same(go, car.bodyCollider!.GameObject);
            Assert.False(car.bodyCollider.IsTrigger);
            Assert.False(car.mergeFX!.ActiveSelf);
            Assert.NotNull(go.GetComponentInChildren<MergedOpponentSensor>());
            Assert.True(go.GetComponent<Rigidbody>()!.IsKinematic);
        }
    }

    /// <summary>
    /// Each table row contributes a whole number of cars, so a share worth 2.2 cars yields 2 and
    /// the total falls short of the start count. The second dot-separated part of a car's name is
    /// its model, and all five must survive the truncation.
    /// </summary>
    [Fact]
    public void The_usual_cars_fill_a_pool_of_about_the_start_count()
    {
        using var f = Fixture();
        var pool = f.Build(() => f.Object("Pool").AddComponent<TrafficVehiclesPool>(p =>
        {
            p.usualCars = TrafficContent.UsualCars(f.Runtime);
            p.mergedCars = TrafficContent.MergedCars(f.Runtime);
        }));
        // Truncation per row loses a little of the 50.
        Assert.InRange(pool.vehicles.Count, 25, 50);
        Assert.Equal(5, pool.vehicles.Select(v => v.Name.Split('.')[1]).Distinct().Count());
        Assert.All(pool.mergedVehicles, l => Assert.Equal(2, l.Count));
    }

    [Theory]
    [InlineData("Meadow", "Red,Blue,White,Yellow,Green", "")]
    [InlineData("NightCity", "Red,Blue,White,Yellow,Green", "")]
    [InlineData("Desert", "Sand,Rust,White,Red,Blue", "RoofLoad")]
    [InlineData("SnowPass", "Silver,Navy,Red,White,Green", "RoofLoad")]
    [InlineData("Coast", "Coral,Mint,Sky,Yellow,White", "RoofLoad")]
    public void Each_location_has_its_traffic_mix_and_merge_cars(string scene, string paints, string roofChild)
    {
        using var f = Fixture();
        var mix = TrafficMix.ForScene(scene);
        var cars = TrafficContent.UsualCars(f.Runtime, mix);
        // The third part of the template name is the paint. Both sides are sorted, so only the set
        // of paints matters, not the table's order.
        Assert.Equal(paints.Split(',').Order(), cars.Select(c => c.carTemplate!.Name.Split('.')[2]).Distinct().Order());
        // Shares add up to one over the whole table. Below, a model's rows, one per paint, are
        // summed and compared with its weight over the sum of weights: weights 1, 1 and 0.5 would
        // give 0.4, 0.4 and 0.2.
        Assert.Equal(1f, cars.Sum(c => c.probability), 4);
        // Every model drives there, the heavier ones as often as the mix says.
        foreach (var model in TrafficCarModels.All)
            Assert.Equal(mix.WeightOf(model.Name) / TrafficCarModels.All.Sum(m => mix.WeightOf(m.Name)),
                cars.Where(c => c.carTemplate!.Name.Split('.')[1] == model.Name).Sum(c => c.probability), 4);

        foreach (var template in TrafficContent.MergedCars(f.Runtime, mix))
        {
            var car = f.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<TrafficMergedVehicle>()!;
            // Each rate's view carries the location's roof load, or none in the first three.
            Assert.All(car.vehicleRates, v => Assert.Equal(roofChild != "", v.Transform.Find("RoofLoad") != null));
        }
    }

    /// <summary>
    /// Unlike the location test, this one compares row by row, so a change of order fails it too:
    /// models outside, paints inside. The probabilities are compared without tolerance, so each
    /// must be exactly weight / total in float arithmetic.
    /// </summary>
    [Fact]
    public void The_first_locations_keep_the_table_they_always_had()
    {
        using var f = Fixture();
        var classic = TrafficContent.UsualCars(f.Runtime, TrafficMix.Classic);
        // The table the pool was always given: every model in the five first paints, trucks at half weight.
        var names = TrafficCarModels.All.SelectMany(m => TrafficMix.ClassicPaints.Select(p => TrafficContent.CarName(m.Name, p))).ToList();
        float total = names.Sum(n => n.Contains(".Truck.") ? 0.5f : 1f);
        Assert.Equal(names, classic.Select(c => c.carTemplate!.Name));
        Assert.Equal(names.Select(n => (n.Contains(".Truck.") ? 0.5f : 1f) / total), classic.Select(c => c.probability));
    }

    /// <summary>The player's racer from its template driving along +z on flat ground.</summary>
    private static VehiclePool DrivingPlayer(HeadlessFixture f)
    {
        // With a height of 1 centred at -0.5 the surface lies at y = 0. It runs from z = -100 to
        // 500, which leaves room beyond the cars placed at z = 30.
        f.Build(() => f.Object("Ground", new Vector3(0f, -0.5f, 200f))
            .AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 600f)));
        var player = f.Runtime.Instantiate(VehicleContent.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!;
        f.Frames(2);
        Bus.SetEvent<eOnStartLevel>();
        return player.GetComponent<VehiclePool>()!;
    }

    [Fact]
    public void Driving_into_a_merge_car_of_the_players_rate_switches_to_the_next_model()
    {
        using var f = Fixture();
        var updates = new List<int>();
        // Subscribed before the player exists, because the list must also catch the announcement
        // of the first model, rate 0.
        Bus.Subscribe<eOnPlayerUpdate>(e => updates.Add(((eOnPlayerUpdate)e).PlayerVehicle.Rate));
        var pool = DrivingPlayer(f);
        var car = f.Runtime.Instantiate(TrafficContent.MergeCarName(0), new Vector3(0f, 0f, 30f), Quaternion.Identity)!;

        int touches = 0;
        Bus.Subscribe<eOnPlayerTouchVehicle>(() => touches++);
        f.Until(() => pool.Rate == 1, 240, "the merge");
        Assert.Equal(new[] { 0, 1 }, updates);
        // The next model appears inside the car's trigger: the car still vanishes, nothing is knocked.
        f.Frames(2);
        Assert.False(car.ActiveSelf);
        f.Frames(2);
        Assert.Equal(0, touches);
        // A knock would have made the body dynamic, as the ordinary car's test shows, so a
        // kinematic body confirms that the merge replaced the collision.
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Driving_into_an_ordinary_car_knocks_it_away()
    {
        using var f = Fixture();
        int touches = 0;
        Bus.Subscribe<eOnPlayerTouchVehicle>(() => touches++);
        var pool = DrivingPlayer(f);
        var car = f.Runtime.Instantiate(TrafficContent.CarName("Sedan", "Red"), new Vector3(0f, 0f, 30f), Quaternion.Identity)!;
        var body = car.GetComponent<Rigidbody>()!;

        f.Until(() => touches > 0, 240, "the touch");
        // The touch releases the body from kinematic control, and only then can physics push it.
        // The check after 20 frames accepts movement forwards, sideways or upwards, since the
        // direction of the knock is not fixed.
        Assert.False(body.IsKinematic);
        f.Frames(20);
        Assert.True(car.Transform.Position.Z > 31f || MathF.Abs(car.Transform.Position.X) > 1f || car.Transform.Position.Y > 0.5f);
        // Hitting an ordinary car must not count as a merge, so the player keeps its first model.
        Assert.Equal(0, pool.Rate);
    }
}
