using System.Numerics;
using Vexa.Content.Road;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Traffic;

/// <summary>
/// The traffic part of a location scene: the road's centre line, the traffic manager with its pool and stop
/// point, the stop trigger that follows the player, and the layout that places them once the level is laid.
/// </summary>
public static class TrafficScene
{
    public static TrafficRoadLayout Build(string? location = null)
    {
        var mix = TrafficMix.ForScene(location);
        // The layout hears the player's first appearance before the manager does, so the road is laid first.
        var layout = new GameObject("TrafficLayout").AddComponent<TrafficRoadLayout>();
        var runtime = layout.GameObject.Runtime;
        var road = new GameObject("TrafficRoadLine").AddComponent<PathSpline>(p => p.SampleSpacing = 1f);

        var managerObject = new GameObject("TrafficManager");
        var stopPoint = new GameObject("TrafficStopPoint");
        stopPoint.Transform.SetParent(managerObject.Transform, false);

        var poolObject = new GameObject("TrafficPool");
        poolObject.Transform.SetParent(managerObject.Transform, false);
        poolObject.Transform.LocalPosition = new Vector3(0f, -50f, 0f); // idle cars wait out of sight
        var pool = poolObject.AddComponent<TrafficVehiclesPool>(p =>
        {
            p.usualCars = TrafficContent.UsualCars(runtime, mix);
            p.mergedCars = TrafficContent.MergedCars(runtime, mix);
            p.startCount = 50;
            p.mergedEachCount = 3;
        });

        runtime.Templates.TryGet(VehicleContent.OpponentTemplate, out var opponent);
        var manager = managerObject.AddComponent<TrafficManager>(m =>
        {
            m.vehiclesPool = pool;
            m.path = road;
            m.trafficStopPoint = stopPoint;
            m.opponentTemplate = opponent;
            // The cross-section's traffic lanes, a car every 6 to 14 units of the player's way.
            m.roadWidth = RoadCrossSection.TrafficLaneSpan;
            m.laneCount = RoadCrossSection.TrafficLaneCount;
            m.spawnPeriodMin = 6f;
            m.spawnPeriodMax = 14f;
            m.followSpeed = 22f;
        });

        var stop = new GameObject("TrafficStopSensor");
        stop.Transform.Position = new Vector3(0f, 0f, -10000f);
        stop.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // It hands back traffic cars, never the road: its pairs are found without walking the road's triangles.
        stop.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.TriggerLayers = ColliderLayers.AllButRoad; c.Size = new Vector3(120f, 200f, 6f); });
        stop.AddComponent<TrafficStopSensor>();

        layout.manager = manager;
        layout.roadLine = road;
        layout.stopSensor = stop;
        layout.opponentTemplate = opponent;
        return layout;
    }
}
