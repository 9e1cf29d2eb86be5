using System.Numerics;
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Traffic;

/// <summary>Traffic car templates, pools, roads and a manager built by hand on a headless fixture.</summary>
public sealed class TrafficRig : IDisposable
{
    public VehicleRig V { get; }
    public Testing.HeadlessFixture F => V.F;

    public TrafficRig(int seed = 1) { V = new VehicleRig(seed); }

    /// <summary>An ordinary car: kinematic body with a solid box on the root, a body trigger on a child.</summary>
    public Template CarTemplate(string name = "Car") => F.Runtime.Templates.Register(name, () =>
    {
        var root = new GameObject(name);
        root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 1.5f, 4f); c.Center = new Vector3(0f, 0.75f, 0f); });
        root.AddComponent<TrafficVehicle>();
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.2f, 1.7f, 4.4f); c.Center = new Vector3(0f, 0.75f, 0f); });
        body.AddComponent<TrafficBodySensor>();
        return root;
    });

    /// <summary>A merge car with one view per rate (view 0 authored active), body and opponent triggers and an effect.</summary>
    public Template MergeTemplate(string name = "MergeCar", int views = 3) => F.Runtime.Templates.Register(name, () =>
    {
        var root = new GameObject(name);
        root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var solid = root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 1.5f, 4f); c.Center = new Vector3(0f, 0.75f, 0f); });
        var rates = new GameObject[views];
        for (int i = 0; i < views; i++)
        {
            rates[i] = new GameObject($"Rate{i}");
            rates[i].Transform.SetParent(root.Transform, false);
            rates[i].SetActive(i == 0);
        }
        var fx = new GameObject("MergeFX");
        fx.Transform.SetParent(root.Transform, false);
        fx.SetActive(false);
        root.AddComponent<TrafficMergedVehicle>(m => { m.vehicleRates = rates; m.bodyCollider = solid; m.mergeFX = fx; });
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.2f, 1.7f, 4.4f); c.Center = new Vector3(0f, 0.75f, 0f); });
        body.AddComponent<MergedBodySensor>();
        var near = new GameObject("OpponentSensor");
        near.Transform.SetParent(root.Transform, false);
        near.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(12f, 2f, 40f); c.Center = new Vector3(0f, 1f, -20f); });
        near.AddComponent<MergedOpponentSensor>();
        return root;
    });

    public TrafficVehiclesPool Pool(int startCount = 50, float probability = 1f, int mergeTypes = 0, int mergedEachCount = 2, int views = 3) =>
        F.Build(() =>
        {
            var car = CarTemplate();
            var merged = Enumerable.Range(0, mergeTypes).Select(t => MergeTemplate($"MergeCar{t}", views)).ToArray();
            return F.Object("TrafficPool").AddComponent<TrafficVehiclesPool>(p =>
            {
                p.usualCars = [new TrafficCarSpawn { carTemplate = car, probability = probability }];
                p.startCount = startCount;
                p.mergedCars = merged;
                p.mergedEachCount = mergedEachCount;
            });
        });

    /// <summary>A straight line through the given x, from z0 to z1.</summary>
    public PathSpline Line(float x, float z0 = -500f, float z1 = 2000f, string name = "Line") => F.Build(() =>
    {
        var spline = F.Object(name).AddComponent<PathSpline>();
        spline.AddPoint(new Vector3(x, 0f, z0));
        spline.AddPoint(new Vector3(x, 0f, z1));
        return spline;
    });

    /// <summary>A manager at the origin with its pool, a straight road along z and a stop point.</summary>
    public TrafficManager Manager(TrafficVehiclesPool pool, float stopZ = 1000f, Action<TrafficManager>? configure = null)
    {
        var road = Line(0f);
        return F.Build(() =>
        {
            var stop = F.Object("TrafficStop", new Vector3(0f, 0f, stopZ));
            return F.Object("TrafficManager").AddComponent<TrafficManager>(m =>
            {
                m.vehiclesPool = pool;
                m.path = road;
                m.trafficStopPoint = stop;
                configure?.Invoke(m);
            });
        });
    }

    /// <summary>A bare player model at z (off the road, so it touches no car), announced like the player's pool does.</summary>
    public PlayerVehicle Player(float z)
    {
        var player = V.BuildModel<PlayerVehicle>(new Vector3(30f, 0f, z));
        Bus.SetEvent(new eOnPlayerUpdate { PlayerVehicle = player });
        return player;
    }

    /// <summary>Moves an object along +z by a fixed amount every frame.</summary>
    public void Drive(GameObject go, float toZ, float perFrame = 0.5f, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames && go.Transform.Position.Z < toZ; i++)
        {
            var p = go.Transform.Position;
            go.Transform.Position = p with { Z = MathF.Min(toZ, p.Z + perFrame) };
            F.Frames(1);
        }
    }

    public List<TrafficVehicle> ActiveCars(TrafficVehiclesPool pool) =>
        pool.GetComponentsInChildren<TrafficVehicle>().Where(c => c.GameObject.ActiveInHierarchy).ToList();

    public void Dispose() => V.Dispose();
}
