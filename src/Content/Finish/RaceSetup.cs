using System.Numerics;
using Vexa.Content.Road;
using Vexa.Content.Scenery;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Finish;

/// <summary>
/// The race's own objects in a location scene: the level controller, the follow camera, the start section
/// (with or without its opening sequence), the player's racer waiting on the grid and the death zone under the
/// whole level. The location scene lists them in its parts; the start screen starts the race.
/// </summary>
public static class RaceSetup
{
    /// <summary>Where the player's racer waits: the front grid box of the start section that opens every level.</summary>
    public static readonly Vector3 PlayerStart = new(StartSectionLayout.GridSlots[0].X, 0f, StartSectionLayout.GridSlots[0].Y);
    public static readonly Vector3 FollowOffset = new(0f, 6.5f, -13f);
    public const float BaseFieldOfView = 58f;

    public const string CameraName = "MainCamera";
    public const string StartSectionName = "StartSection";
    public const string CameraMountName = "StartCameraMount";
    public const string OpeningClip = "Opening";
    public const string DeathZoneName = "DeathZone";

    /// <summary>Locations whose start section plays the opening sequence; the others start at once.</summary>
    public static readonly IReadOnlySet<string> OpeningLocations = new HashSet<string> { "Meadow" };

    /// <summary>The location's start section: with the opening sequence where the location plays one, else a plain one.</summary>
    public static GameObject BuildStart(string location) =>
        OpeningLocations.Contains(location) ? BuildOpeningStart(PlayerStart).GameObject : BuildSimpleStart();

    /// <summary>The player's racer on its grid box, every model set to the box's lane.</summary>
    public static VehiclePool? BuildPlayer(Vector3 at) => VehicleContent.PlaceRacer(VehicleContent.PlayerTemplate, at);

    /// <summary>The follow pose for a vehicle at <paramref name="car"/>: the offset point, looking a little ahead of it.</summary>
    public static (Vector3 position, Quaternion rotation) FollowPose(Vector3 car)
    {
        var at = car + FollowOffset;
        return (at, Quat.LookRotation(car + new Vector3(0f, 1f, 10f) - at));
    }

    public static CameraController BuildCamera(Vector3 playerStart)
    {
        var go = new GameObject(CameraName) { Tag = Camera.MainCameraTag };
        var (p, r) = FollowPose(playerStart);
        go.Transform.SetPositionAndRotation(p, r);
        go.AddComponent<Camera>(c => { c.IsMain = true; c.FieldOfView = BaseFieldOfView; c.FarClip = 700f; });
        var controller = go.AddComponent<CameraController>(c =>
        {
            c.followOffset = FollowOffset;
            c.followSpeed = 100f;
            c.followSmooth = 0.1f;
            c.lookSpeed = 2f;
            c.mergedFOV = 70f;
            c.mergedDuration = 1f;
            c.mergedTime = 0.6f;
            c.finishFOV = 78f;
            c.finishFOVDuration = 3f;
            c.followShiftPoint = new Vector3(0f, 6f, -12f);
            c.lookShiftPoint = new Vector3(0f, 1f, 12f);
            c.pathLookSpeed = 3f;
            c.pathFollowSpeed = 4f;
        });
        go.AddComponent<CameraOcclusionFade>();
        return controller;
    }

    /// <summary>A start section that starts the race as soon as the player does.</summary>
    public static GameObject BuildSimpleStart()
    {
        var section = new GameObject(StartSectionName);
        section.AddComponent<SimpleStartSection>();
        return section;
    }

    /// <summary>
    /// A start section with an opening sequence: the camera, parked on the mount, sweeps from a low side view of
    /// the waiting car round to the follow view while the mount's field of view opens up; at the end the
    /// sequence hands the camera to the follow camera and the race starts.
    /// </summary>
    public static StartSectionController BuildOpeningStart(Vector3 start)
    {
        var section = new GameObject(StartSectionName);

        // An arc round the waiting car, from a low front-side view to the follow view behind it, always looking at it.
        const int keys = 14;
        const float duration = 2.6f;
        var poses = new (Vector3 position, Quaternion rotation)[keys];
        for (int i = 0; i < keys; i++)
        {
            float u = i / (float)(keys - 1);
            float e = u * u * (3f - 2f * u);
            float angle = Mathf.Lerp(40f, 180f, e) * Quat.Deg2Rad;
            float radius = Mathf.Lerp(11f, -FollowOffset.Z, e);
            var at = start + new Vector3(MathF.Sin(angle) * radius, Mathf.Lerp(1.6f, FollowOffset.Y, e), MathF.Cos(angle) * radius);
            // The aim moves ahead of the car only once the camera is nearly behind it; in a portrait view a
            // point ahead of the car seen from its side would push the car out of the frame.
            var look = start + Vector3.Lerp(new Vector3(0f, 0.8f, 0f), new Vector3(0f, 1f, 10f), e * e * e * e);
            poses[i] = (at, Quat.LookRotation(look - at));
        }
        poses[^1] = FollowPose(start);

        var mount = new GameObject(CameraMountName);
        mount.Transform.SetPositionAndRotation(poses[0].position, poses[0].rotation);
        var fov = mount.AddComponent<CameraFOVToChild>(m => m.FieldOfView = 32f);

        var view = new GameObject("StartView");
        view.Transform.SetPositionAndRotation(poses[0].position, poses[0].rotation);
        var viewCamera = view.AddComponent<Camera>(c => c.FieldOfView = 32f);

        var controller = section.AddComponent<StartSectionController>(s =>
        {
            s.sectionCameraPoint = fov;
            s.sectionCamera = viewCamera;
        });

        var clip = new AnimationClip(OpeningClip)
            .Position(mount.Transform, poses.Select((p, i) => (duration * i / (keys - 1), p.position)).ToArray())
            .Rotation(mount.Transform, poses.Select((p, i) => (duration * i / (keys - 1), Quat.ToEuler(p.rotation))).ToArray())
            .Float(v => fov.FieldOfView = v, KeyInterpolation.Smooth, (0f, 32f), (duration * 0.5f, 44f), (duration, BaseFieldOfView))
            .Event(duration, controller.OnStartLevel);
        var player = mount.AddComponent<AnimationPlayer>(a => a.AddClip(clip));
        controller.OnStart.AddListener(() => player.Play(OpeningClip));

        // Sparks at the start line for every upgrade bought while the start view is up.
        var speedFX = Parts.Burst(section, "SpeedUpgradeFX", start + new Vector3(0f, 0.5f, -1.5f), Color.FromHex("#3CF0FF"), 50, 7f);
        var boostFX = Parts.Burst(section, "BoostUpgradeFX", start + new Vector3(0f, 0.5f, -1.5f), Color.FromHex("#FF9F1C"), 50, 7f);
        controller.OnUpgradeSpeed.AddListener(() => Replay(speedFX));
        controller.OnUpgradeTime.AddListener(() => Replay(boostFX));
        return controller;
    }

    private static void Replay(GameObject fx)
    {
        fx.SetActive(false);
        fx.SetActive(true);
    }

    /// <summary>How far the death zone reaches before the level's start, past its end, and to either side.</summary>
    public const float DeathZoneMargin = 200f;
    /// <summary>Cars thrown over the finish wall still land in the zone: it runs on as far past the end as it ever did.</summary>
    public const float DeathZoneTail = 2000f;
    public const float DeathZoneHalfWidth = 400f;
    public const float DeathZoneDepth = -16f;
    public const float DeathZoneHeight = 8f;

    /// <summary>A trigger under the whole level the builder lays: a vehicle that falls off the road lands in it.</summary>
    public static GameObject BuildDeathZone(LevelBuilder builder)
    {
        var zone = new GameObject(DeathZoneName);
        // Sized before the box joins the physics world: the builder's level is known once the settings are awake.
        zone.AddComponent<DeathZoneFit>(f => f.builder = builder);
        AddDeathZoneParts(zone);
        return zone;
    }

    /// <summary>A trigger under a road laid along +z from <paramref name="start"/> for <paramref name="length"/> units.</summary>
    public static GameObject BuildDeathZone(float start, float length)
    {
        var zone = new GameObject(DeathZoneName);
        AddDeathZoneParts(zone);
        FitDeathZone(zone, start, length);
        return zone;
    }

    private static void AddDeathZoneParts(GameObject zone)
    {
        zone.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        zone.AddComponent<PlayerDethfZone>();
        zone.AddComponent<GroundFallWatch>();
    }

    internal static void FitDeathZone(GameObject zone, float start, float length)
    {
        float from = start - DeathZoneMargin, to = start + length + DeathZoneTail;
        zone.Transform.Position = new Vector3(0f, DeathZoneDepth, (from + to) * 0.5f);
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(2f * DeathZoneHalfWidth, DeathZoneHeight, to - from);
    }

    /// <summary>The length of road a level lays: its sections' lengths end to end.</summary>
    public static float LaidLength(LevelSettings level)
    {
        float length = 0f;
        foreach (var t in level.LevelSections) length += RoadSections.Find(t.Name)?.Length ?? 0f;
        return length;
    }
}

/// <summary>Sizes the death zone to the level its builder lays, from the first section's anchor to the last section's end.</summary>
public sealed class DeathZoneFit : Component
{
    public LevelBuilder? builder;

    protected override void Awake()
    {
        if (builder == null || GameSettings.instance == null) return;
        var anchor = builder._firstSectionAnchor != null ? builder._firstSectionAnchor.Transform.Position : builder.Transform.Position;
        RaceSetup.FitDeathZone(GameObject, anchor.Z, RaceSetup.LaidLength(builder.Level));
    }
}

/// <summary>
/// Beside the death zone: the ground drawn beyond the verge holds nothing up, so a car that comes down there sinks
/// through it. The player's race ends as a fall in the physics step the car's top is found under that ground with
/// no collider under it, rather than when it reaches the zone far below, out of every camera's sight.
/// </summary>
public sealed class GroundFallWatch : Component
{
    /// <summary>A collider this far under the car still holds it up (a road below a bank, a pit's floor).</summary>
    public const float HoldDepth = 30f;

    private readonly List<SectionScenery> _sections = new();
    private VehiclePool? _player;
    private bool _watching;

    protected override void Awake()
    {
        Vexa.Events.Events.Subscribe<eOnStartLevel>(OnStartLevel);
        Vexa.Events.Events.Subscribe<eOnLevelDone>(() => _watching = false);
        Vexa.Events.Events.Subscribe<eOnLevelFail>(() => _watching = false);
    }

    /// <summary>The sections of the level are all laid by now.</summary>
    public void OnStartLevel()
    {
        GatherRoadSections(_sections);
        _player = VehiclePool.FindPlayer();
        _watching = _player != null;
    }

    /// <summary>Fills the list with the level's road sections, leaving out the run-off pieces past either end.</summary>
    public static void GatherRoadSections(List<SectionScenery> sections)
    {
        World.FindAll(sections);
        sections.RemoveAll(s => s.Transform.Parent?.GameObject.GetComponent<LevelGround>() != null);
    }

    protected override void FixedUpdate()
    {
        if (!_watching || _player?.CurVehicle is not PlayerVehicle car || car.IsDestroyed) return;
        if (!SunkUnderGround(car.Transform, _sections)) return;
        _watching = false;
        car.SinkUnderGround();
    }

    /// <summary>Whether the vehicle's top is under the drawn ground and no collider lies under it to hold it up.</summary>
    public static bool SunkUnderGround(Transform vehicle, List<SectionScenery> sections)
    {
        var top = CameraSight.BodyTop(vehicle);
        return SectionScenery.GroundHeightAt(top, sections) is float ground && top.Y < ground
            && float.IsPositiveInfinity(CameraSight.HeightAboveGround(vehicle, HoldDepth));
    }
}
