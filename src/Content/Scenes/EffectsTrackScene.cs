using System.Numerics;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.Scenes;

/// <summary>
/// A track to watch the race's effects on: straights with coins and breakable obstacles in the racers' lanes,
/// speed lines, music and sounds, and after a while a crash that leaves the player's wreck. Starts by itself.
/// </summary>
public static class EffectsTrackScene
{
    public const string Name = "EffectsTrack";

    public static readonly IReadOnlyList<string> Sections = ["RoadStraight160", "RoadStraight160", "RoadSweepLeft240", "RoadStraight160"];

    public static void Build()
    {
        new GameObject("Events").AddComponent<Vexa.Events.Events>();
        LocationScene.BuildLook("Meadow");
        float z = 0f;
        foreach (var name in Sections)
        {
            z += LevelBuilder.Measure(World.Instantiate(name, new Vector3(0f, 0f, z), Quaternion.Identity));
        }
        // The player runs into the barrier of the first straight, the opponent into its cones.
        VehicleContent.PlaceRacer(VehicleContent.PlayerTemplate, new Vector3(3.6f, 0f, 8f));
        VehicleContent.PlaceRacer(VehicleContent.OpponentTemplate, new Vector3(-3.6f, 0f, 2f));
        var camera = World.Instantiate(VehicleContent.FollowCameraTemplate, new Vector3(0f, 7f, -5f), Quaternion.Identity);
        FeedbackParts.BuildAudio("Meadow");
        FeedbackParts.BuildVibro();
        FeedbackParts.BuildSpeedLines(camera?.GetComponentInChildren<Camera>()?.GameObject);
        SteeringSurface.Build();
        new GameObject("Starter").AddComponent<EffectsStarter>();
    }
}

/// <summary>
/// Starts the effects track's race a moment after the scene appears, makes the player brake hard and speed off
/// again (tyre marks), and crashes the player later.
/// </summary>
public sealed class EffectsStarter : Component
{
    public float delay = 1f;
    public float brakeAfter = 5f;
    public float crashAfter = 14f;

    protected override void Start()
    {
        Invoke(() => { Bus.SetEvent<eOnInGameStart>(); Bus.SetEvent<eOnStartLevel>(); }, delay);
        Invoke(() => Brake(true), delay + brakeAfter);
        Invoke(() => Brake(false), delay + brakeAfter + 1.2f);
        Invoke(() =>
        {
            // Stopped first, as a crashed race ends: the wreck flies apart in front of the camera.
            foreach (var v in World.FindAll<Vehicle>()) v.Freeze();
            Bus.SetEvent<eOnCrashPlayer>();
        }, delay + crashAfter);
    }

    private void Brake(bool on)
    {
        var player = World.FindFirst<PlayerVehicle>();
        if (player == null) return;
        player.forwardAcceleration = 25f;
        player.Speed = on ? 2f : player.maxSpeed;
    }
}
