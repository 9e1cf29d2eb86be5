using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>Registers the vehicle templates (the player's racer, the opponents' racer, the chase camera, the switch-gate section) and the vehicle test track.</summary>
public static class VehicleContent
{
    public const string PlayerTemplate = "PlayerVehicles";
    public const string OpponentTemplate = "OpponentVehicles";
    public const string FollowCameraTemplate = "FollowCamera";
    public const int PlayerType = VehiclePool.playerType;
    public const int OpponentType = 1;

    public static void Register(Runtime runtime)
    {
        // Every racer carries its tracker for the standings and its place label.
        runtime.Templates.Register(PlayerTemplate, () => UI.Hud.RacerLabels.DressRacer(
            VehicleFactory.BuildRacer<PlayerVehicle>(PlayerTemplate, VehicleModels.Player, PlayerType, isPlayer: true,
                dress: Hats.HatMount.Dress), VehicleModels.Player));
        runtime.Templates.Register(OpponentTemplate, () => UI.Hud.RacerLabels.DressRacer(
            VehicleFactory.BuildRacer<OpponentVehicle>(OpponentTemplate, VehicleModels.Opponent, OpponentType, isPlayer: false,
                dress: model => model.AddComponent<OpponentSpeedControl>()), VehicleModels.Opponent));
        runtime.Templates.Register(FollowCameraTemplate, BuildFollowCamera);
        runtime.Templates.Register(SwitchGate.TemplateName, SwitchGate.Build);
        runtime.Scenes.Register(VehicleTrackScene.Name, VehicleTrackScene.Build);
    }

    /// <summary>Places a racer from its template, every model set to the lane of its start position.</summary>
    public static VehiclePool? PlaceRacer(string template, System.Numerics.Vector3 position)
    {
        var pool = World.Instantiate(template, position, System.Numerics.Quaternion.Identity)?.GetComponent<VehiclePool>();
        if (pool == null) return null;
        foreach (var model in pool.vehicles)
            model.lane = Mathf.Clamp(position.X / (model.roadHalfWidth > 0f ? model.roadHalfWidth : Road.RoadCrossSection.DrivableHalfWidth), -1f, 1f);
        return pool;
    }

    private static GameObject BuildFollowCamera()
    {
        var go = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>(c => { c.IsMain = true; c.FieldOfView = 60f; c.FarClip = 600f; });
        go.AddComponent<FollowCamera>();
        return go;
    }
}
