/*
 * Spawns the real player and opponent racers from game content in a headless world and checks
 * their vehicle models as the pool presents them. The theories walk both racers through the same
 * rows, inspecting structure, growing size and authored value ranges without starting a level. The
 * facts take the player racer, run a frame, raise the level start event on the bus and then step
 * through merges with NextVehicle, watching tyre marks and update events. The tests share no
 * state: one fixture belongs to one test, which disposes it.
 */
using System.Numerics;
using System.Reflection;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Vehicles;

public sealed class VehicleContentTests
{
    /// <summary>
    /// The last value decides the expected kind of model: true demands PlayerVehicle for every
    /// model in the pool, false demands that none is one.
    /// </summary>
    public static TheoryData<string, int, bool> Racers => new()
    {
        { VehicleContent.PlayerTemplate, VehicleContent.PlayerType, true },
        { VehicleContent.OpponentTemplate, VehicleContent.OpponentType, false },
    };

    /// <summary>
    /// The bus is created in the same build step as the racer and ahead of it, so it exists before
    /// any code of the racer can use it. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (HeadlessFixture f, VehiclePool pool) Spawn(string template)
    {
        var f = new HeadlessFixture(withContent: true);
        var pool = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            return World.Instantiate(template, new Vector3(0f, 0f, 10f), Quaternion.Identity)!.GetComponent<VehiclePool>()!;
        });
        return (f, pool);
    }

    [Theory]
    [MemberData(nameof(Racers))]
    public void Each_racer_has_five_complete_models_each_bigger_than_the_last(string template, int type, bool isPlayer)
    {
        var (f, pool) = Spawn(template);
        using var _ = f;
        Assert.Equal(type, pool.Type);
        Assert.Equal(isPlayer, pool.IsPlayer);
        Assert.Equal(5, pool.vehicles.Length);
        Assert.NotNull(pool.services);
        // Both start at zero, so the first model only needs some volume and height. After that the
        // order of the array matters: a model following one of volume 10 must exceed 11, and must
        // also be strictly taller.
        float lastVolume = 0f, lastHeight = 0f;
        foreach (var model in pool.vehicles)
        {
            Assert.Equal(isPlayer, model is PlayerVehicle);
            var go = model.GameObject;
            Assert.NotNull(go.GetComponent<Rigidbody>());
            Assert.NotNull(go.GetComponent<BoxCollider>());
            Assert.NotNull(model.centerOfMass);
            Assert.Same(go.Transform, model.centerOfMass!.Transform.Parent);
            Assert.NotNull(go.Transform.Find(VehicleFactory.GroundSensorName));
            Assert.NotNull(model.mergeFX);
            // Counts direct children only, so a wheel nested deeper under another part would be
            // missed and fail the test.
            Assert.Equal(4, go.Transform.Children.Count(c => c.GameObject.Name.StartsWith("Wheel", StringComparison.Ordinal)));

            var body = go.Transform.Find(VehicleFactory.BodyName)!.GameObject.GetComponent<MeshRenderer>()!;
            var bounds = body.Mesh!.Bounds;
            float volume = bounds.Size.X * bounds.Size.Y * bounds.Size.Z;
            Assert.True(volume > lastVolume * 1.1f, $"{go.Name} is not visibly bigger than the model before it");
            Assert.True(bounds.Max.Y > lastHeight, $"{go.Name} is not taller than the model before it");
            lastVolume = volume; lastHeight = bounds.Max.Y;
        }
    }

    [Theory]
    [MemberData(nameof(Racers))]
    public void Authored_vehicle_values_stay_inside_their_ranges(string template, int type, bool isPlayer)
    {
        // The shared rows carry three values, so the method has to accept all of them though it
        // needs only the template.
        _ = type; _ = isPlayer;
        var (f, pool) = Spawn(template);
        using var _f = f;
        // Reflection picks up public instance fields that carry a range, so a newly ranged field
        // is covered without touching this test. Such a field must be a float, because the
        // unboxing cast below throws for an int.
        var ranged = typeof(Vehicle).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(fi => (fi, range: fi.GetCustomAttribute<RangeAttribute>()))
            .Where(x => x.range != null).ToList();
        // Without this, the loops would pass with nothing to check if no field carried a range.
        Assert.NotEmpty(ranged);
        foreach (var model in pool.vehicles)
            foreach (var (fi, range) in ranged)
            {
                float value = (float)fi.GetValue(model)!;
                Assert.InRange(value, range!.Min, range.Max);
            }
    }

    [Fact]
    public void A_model_switched_on_by_a_merge_lays_marks_with_the_objects_made_with_its_racer()
    {
        var (f, pool) = Spawn(VehicleContent.PlayerTemplate);
        using var _ = f;
        f.Frames(1);
        Bus.SetEvent<eOnStartLevel>();
        f.Frames(5);
        var next = pool.vehicles[1];
        var wheels = next.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        Assert.NotEmpty(wheels);
        // Collected before the merge, while the model is still switched off, hence the searches
        // that include inactive objects. Single throws unless a wheel has exactly one mark object
        // under it.
        var made = wheels.Select(w => w.GetComponentsInChildren<TireTrack>(includeInactive: true).Single()).ToList();
        Assert.All(made, t => Assert.False(t.CurLine!.ActiveSelf));

        pool.NextVehicle();
        var tracks = next.GetComponent<TireTracks>()!;
        // The list must match in order too, since the loop below pairs wheel i with mark i.
        Assert.Equal(made, tracks.Tracks);
        for (int i = 0; i < wheels.Count; i++)
        {
            // Where a copy made as the model woke would sit: under the tyre, square to the world.
            var expected = wheels[i].Transform.Position - new Vector3(0f, wheels[i].Radius, 0f);
            Assert.True(Vector3.Distance(expected, made[i].Transform.Position) < 1e-3f, $"wheel {i} at {made[i].Transform.Position}");
        }

        tracks.StartDraw();
        f.Frames(30);
        foreach (var t in tracks.Tracks)
        {
            Assert.True(t.CurLine!.ActiveInHierarchy);
            var ribbon = t.CurLine.GetComponent<TrailMark>()!.Ribbon!;
            Assert.True(ribbon.GameObject.ActiveSelf);
            Assert.NotEmpty(ribbon.Points);
        }
    }

    [Fact]
    public void The_player_racer_climbs_through_all_its_models()
    {
        var (f, pool) = Spawn(VehicleContent.PlayerTemplate);
        using var _ = f;
        var updates = new List<int>();
        // Subscribed before the first frame, so an update raised while the racer starts is
        // recorded as well.
        Bus.Subscribe<eOnPlayerUpdate>(e => updates.Add(((eOnPlayerUpdate)e).PlayerVehicle.Rate));
        f.Frames(1);
        Bus.SetEvent<eOnStartLevel>();
        Assert.True(pool.services.Transform.Find(VehicleFactory.NumberName)!.GameObject.ActiveSelf);
        // The pool starts on the first of five models, so the fifth call has no next model to go
        // to. The recorded rates must still end at 4, with no repeat and no wrap back to 0.
        for (int i = 0; i < 5; i++) { pool.NextVehicle(); f.Frames(10); }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, updates);
        Assert.Equal("MonsterTruck", pool.CurVehicle.Name);
        Assert.True(pool.CurVehicle.GameObject.ActiveInHierarchy);
    }
}
