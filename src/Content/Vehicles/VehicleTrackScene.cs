using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>
/// A test track for the vehicles: straights, bends and model-switch gates laid end to end, the player's racer
/// with an opponent beside it, the chase camera and the steering surface. The race starts by itself.
/// </summary>
public static class VehicleTrackScene
{
    public const string Name = "VehicleTrack";
    private const float PlayerX = -2.5f;
    private const float OpponentX = 3.5f;

    public static readonly IReadOnlyList<string> Sections =
    [
        "RoadStraight40", SwitchGate.TemplateName, "RoadBendRight60", "RoadStraight80", SwitchGate.TemplateName,
        "RoadSCurve120", SwitchGate.TemplateName, "RoadStraight40", "RoadSweep100", SwitchGate.TemplateName, "RoadStraight80",
        "RoadBendLeft60", "RoadStraight80",
    ];

    private static readonly Material Grass = new(Color.FromHex("#5E9E4F")) { Name = "Grass" };

    public static void Build()
    {
        new GameObject("Events").AddComponent<Vexa.Events.Events>();
        RenderSettings.Current.Reset();

        float z = 0f;
        foreach (var name in Sections)
        {
            // The measuring box only lays the sections out; the road's own collider carries the vehicles.
            z += LevelBuilder.Measure(World.Instantiate(name, new Vector3(0f, 0f, z), Quaternion.Identity));
        }
        // Flat grass on both sides, a hair below the road, so that a vehicle knocked off the road lands on it.
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.05f, z * 0.5f);
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane(400f, z + 2000f); r.Material = Grass; });
        ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -0.5f, 0f); b.Size = new Vector3(400f, 1f, z + 2000f); });

        // Each racer starts on its own half of the road; without opponent paths the opponent keeps its lane.
        VehicleContent.PlaceRacer(VehicleContent.PlayerTemplate, new Vector3(PlayerX, 0f, 8f));
        VehicleContent.PlaceRacer(VehicleContent.OpponentTemplate, new Vector3(OpponentX, 0f, 2f));
        World.Instantiate(VehicleContent.FollowCameraTemplate, new Vector3(0f, 7f, -5f), Quaternion.Identity);

        SteeringSurface.Build();

        new GameObject("Starter").AddComponent<TrackStarter>();
    }

}
