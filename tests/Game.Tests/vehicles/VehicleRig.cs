/*
 * Supplies the common set-up for vehicle tests: a headless fixture with an event bus, builders for
 * cars and pools, and a log of events. The constructor creates the bus first, because Record and
 * StartLevel go through it. Model assembles one car and expects to run inside a fixture build;
 * BuildModel wraps it for a lone car, and Pool calls it once per model. Disposing the rig disposes
 * the fixture.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Vehicles;

/// <summary>A ground sensor the test drives by hand.</summary>
public sealed class FakeGroundSensor : Component, IVehicleGroundSensor
{
    /// <summary>
    /// Starts true, so a test can see when a vehicle or pool has reset it to false. Raising the
    /// events below does not change it.
    /// </summary>
    public bool OnGround { get; set; } = true;
    public event Action<Collider>? OnGroundTouch;
    public event Action<Collider?>? OnGroundLost;
    public event Action<Collider, Vector3>? OnCloseToGround;
    public void Touch(Collider c) => OnGroundTouch?.Invoke(c);
    public void Lose() => OnGroundLost?.Invoke(null);
    public void Near(Collider c, Vector3 n) => OnCloseToGround?.Invoke(c, n);
}

/// <summary>Builds bare vehicle models, pools and an event journal on a headless fixture.</summary>
public sealed class VehicleRig : IDisposable
{
    public HeadlessFixture F { get; }
    public List<string> Journal { get; } = new();
    /// <summary>
    /// Filled together with Journal, so the same index in both lists refers to the same event.
    /// </summary>
    public List<object> Payloads { get; } = new();

    public VehicleRig(int seed = 1)
    {
        F = new HeadlessFixture(seed);
        F.Build(() => F.Object("Bus").AddComponent<Bus>());
    }

    /// <summary>Records the named events in the order they arrive.</summary>
    public void Record<T>() where T : class =>
        Bus.Subscribe<T>(e => { Journal.Add(typeof(T).Name); Payloads.Add(e); });

    /// <summary>
    /// Matches by simple type name and sees only events passed to Record before; for others it
    /// returns 0.
    /// </summary>
    public int Count<T>() => Journal.Count(n => n == typeof(T).Name);

    /// <summary>One model: rigid body (no engine gravity), centre-of-mass child, optional fake sensor.</summary>
    public T Model<T>(string name, Vector3 position, Action<T>? configure = null, bool sensor = false, Transform? parent = null)
        where T : Vehicle, new()
    {
        var go = F.Object(name, null, parent);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>(b => b.UseGravity = false);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4f));
        var com = F.Object("centerOfMass", null, go.Transform);
        com.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        // Added before the vehicle component, so the sensor is already in the hierarchy when the
        // vehicle first runs.
        if (sensor) F.Object("GroundSensor", null, go.Transform).AddComponent<FakeGroundSensor>();
        // The caller's configure runs after the centre of mass is set and can replace it.
        return go.AddComponent<T>(v => { v.centerOfMass = com; configure?.Invoke(v); });
    }

    public T BuildModel<T>(Vector3 position, Action<T>? configure = null, bool sensor = false) where T : Vehicle, new() =>
        F.Build(() => Model(typeof(T).Name, position, configure, sensor));

    /// <summary>A racer of <paramref name="count"/> models, built like a template: the pool is created before its models.</summary>
    public VehiclePool Pool<T>(int count, bool isPlayer, int type = 0, Vector3? position = null, Action<VehiclePool>? configure = null, bool sensors = false)
        where T : Vehicle, new() => F.Build(() =>
    {
        var root = F.Object(isPlayer ? "Player" : "Racer", position ?? Vector3.Zero);
        var pool = root.AddComponent<VehiclePool>();
        var models = new Vehicle[count];
        // Maximum speeds rise with the index (40, 45, 50 and so on), so a test can tell from a
        // speed which model it came from.
        for (int i = 0; i < count; i++)
            models[i] = Model<T>($"Model{i}", root.Transform.Position, v => v.maxSpeed = 40f + 5f * i, sensors, root.Transform);
        pool.vehicles = models;
        pool.isPlayer = isPlayer;
        pool.type = type;
        pool.services = F.Object("Services", null, root.Transform);
        // Runs last but still inside the build, so a test can override the fields set above.
        configure?.Invoke(pool);
        return pool;
    });

    public void StartLevel() => Bus.SetEvent<eOnStartLevel>();

    public void Dispose() => F.Dispose();
}
