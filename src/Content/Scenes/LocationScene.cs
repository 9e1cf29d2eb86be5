using System.Numerics;
using Vexa.Content.Finish;
using Vexa.Content.Scenery;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Scenes;

/// <summary>
/// A location scene: one complete set of level components, declared as an ordered list of named parts. Opened
/// from the boot scene it lays the player's current level; opened alone (<c>--scene Meadow</c>) it makes the
/// settings the boot scene would have made and lays the location's first level.
/// </summary>
public static class LocationScene
{
    /// <summary>Location scenes by name, in the order the catalogue plays them.</summary>
    public static readonly IReadOnlyList<string> Names = ["Meadow", "Canyon", "NightCity", "Desert", "SnowPass", "Coast"];

    public static void Build(string name) => ScenePart.BuildAll(Parts(name));

    /// <summary>
    /// The parts of a location scene in creation order. Components subscribe to events and find each other when
    /// they are created and when they start, both in this order; the notes say where the order matters.
    /// </summary>
    public static IReadOnlyList<ScenePart> Parts(string name)
    {
        LevelBuilder? builder = null;
        return
        [
            // First: every later part subscribes to the bus when it is created.
            new("Events", () => new GameObject("Events").AddComponent<Vexa.Events.Events>()),
            // Before the road: the builder reads the catalogue when it starts.
            new("Settings", DefaultSettings),
            new("Look", () => BuildLook(name)),
            // Before the traffic and the racers: the road is laid when the builder starts, and they read it when they start.
            new("Road", () => builder = BuildRoad(name)),
            // Traffic, merge cars and opponents along the road; laid out once the builder has laid the sections.
            new("Traffic", () => Vexa.Content.Traffic.TrafficScene.Build(name)),
            new("LevelController", () => new GameObject("LevelController").AddComponent<LevelController>()),
            // Before the start section: an opening sequence takes the camera over when it is created.
            new("Camera", () => RaceSetup.BuildCamera(RaceSetup.PlayerStart)),
            new("StartSection", () => RaceSetup.BuildStart(name)),
            // After the road: the racer announces itself when it starts, and the road must be laid by then.
            new("Player", () => RaceSetup.BuildPlayer(RaceSetup.PlayerStart)),
            // After the road: the zone is sized to the builder's level.
            new("DeathZone", () => RaceSetup.BuildDeathZone(builder!)),
            // One opponent waits beside the player's grid box from the start; others join along the road.
            new("Opponent", () => VehicleContent.PlaceRacer(VehicleContent.OpponentTemplate,
                new Vector3(-RaceSetup.PlayerStart.X, 0f, RaceSetup.PlayerStart.Z - 4f))),
            new("Coins", () => new GameObject("CoinsManager").AddComponent<CoinsManager>()),
            // Music and sounds of the location's mood, haptic pulses, and the speed lines carried by the camera.
            new("Audio", () => FeedbackParts.BuildAudio(name)),
            new("Vibro", () => FeedbackParts.BuildVibro()),
            new("SpeedLines", () => FeedbackParts.BuildSpeedLines(World.FindByName(RaceSetup.CameraName))),
            // On its own root: the first level's manager stays for the whole run, those of later levels remove themselves.
            new("Ads", () => new GameObject("ADsManager").AddComponent<ADsManager>()),
            // Analytics start-up, attribution and the promotion catalogue, once per run; before the screens,
            // whose promotion window finds the catalogue when it is created.
            new("RunServices", Vexa.Content.Services.DeviceServicesContent.EnsureRunServices),
            new("LevelAnalytics", Vexa.Content.Services.DeviceServicesContent.BuildLevelAnalytics),
            new("DeviceServices", Vexa.Content.Services.DeviceServicesContent.BuildDeviceServices),
            // The race standings and the player's progress, read by the race screen's labels and bar.
            new("Standings", BuildStandings),
            new("Screens", () => Vexa.Content.UI.UIContent.Build()),
        ];
    }

    /// <summary>
    /// The location's look: its sky, fog and light, the sky dome, and the ground beyond the level's ends.
    /// Sections laid later read its style.
    /// </summary>
    public static void BuildLook(string name)
    {
        var style = LocationStyles.ForScene(name);
        new GameObject("LocationLook").AddComponent<LocationLook>(l => l.style = style);
        new GameObject("SkyDome").AddComponent<SkyDome>(d => d.style = style);
        new GameObject("LevelGround").AddComponent<LevelGround>(g => g.style = style);
    }

    private static void BuildStandings()
    {
        new GameObject("VehicleEnumeration").AddComponent<VehicleEnumeration>();
        new GameObject("PlayerProgress").AddComponent<PlayerProgress>();
    }

    /// <summary>The builder that lays the level from the first section's anchor, and the choice of that level.</summary>
    private static LevelBuilder BuildRoad(string name)
    {
        var anchor = new GameObject("FirstSectionAnchor");
        anchor.Transform.Position = Vector3.Zero;
        var go = new GameObject("LevelBuilder");
        var builder = go.AddComponent<LevelBuilder>(b => b._firstSectionAnchor = anchor);
        go.AddComponent<LocationLevel>(l => l.location = name);
        return builder;
    }

    /// <summary>The settings the boot scene makes, when the scene was opened without it.</summary>
    private static void DefaultSettings()
    {
        if (GameSettings.instance != null) return;
        var settings = new GameObject("GameSettings").AddComponent<GameSettings>(s => s.catalogueFile = ContentRegistry.CataloguePath);
        Vexa.Content.UI.Hud.LocationIconStudio.Attach(settings);
    }
}

/// <summary>
/// Chooses the level a location scene lays: the player's current level when it lies in this location (the boot
/// scene loaded it), otherwise the location's first level, without touching the player's record.
/// </summary>
public sealed class LocationLevel : Component
{
    public string location = "";

    protected override void Awake()
    {
        var builder = GetComponent<LevelBuilder>();
        if (builder == null || builder.level != null) return;
        builder.level = Choose(location);
    }

    /// <summary>Null when the player's current level is in the location (or no settings are live).</summary>
    public static LevelSettings? Choose(string location)
    {
        var settings = GameSettings.instance;
        if (settings == null || settings.Locations.Length == 0 || GameSettings.Location.Scene == location) return null;
        var own = settings.Locations.FirstOrDefault(l => l.Scene == location && l.Levels.Length > 0);
        return own?.Levels[0];
    }
}
