using Vexa.Content.Scenery;
using Vexa.Engine;

namespace Vexa.Content.Scenes;

/// <summary>
/// A location scene: one complete set of level components. The bus comes first so that every later
/// component finds it when subscribing.
/// </summary>
public static class LocationScene
{
    /// <summary>Location scenes by name, in the order the catalogue plays them.</summary>
    public static readonly IReadOnlyList<string> Names = ["Meadow", "Canyon", "NightCity"];

    public static void Build(string name)
    {
        new GameObject("Events").AddComponent<Vexa.Events.Events>();
        BuildLook(name);

        var anchor = new GameObject("FirstSectionAnchor");
        anchor.Transform.Position = System.Numerics.Vector3.Zero;

        new GameObject("LevelBuilder").AddComponent<LevelBuilder>(b => b._firstSectionAnchor = anchor);
        // Traffic, merge cars and opponents along the road; laid out once the builder has laid the sections.
        Vexa.Content.Traffic.TrafficScene.Build(Runtime.Current);

        // The level controller, the follow camera, the start section, the player's racer and the death zone.
        // They come after the builder: the racer announces itself when it starts, and the road must be laid by then.
        Vexa.Content.Finish.RaceSetup.Build(name);

        // One opponent waits beside the player's grid box from the start; others join along the road.
        var start = Vexa.Content.Finish.RaceSetup.PlayerStart;
        Vexa.Content.Vehicles.VehicleContent.PlaceRacer(Vexa.Content.Vehicles.VehicleContent.OpponentTemplate, new System.Numerics.Vector3(-start.X, 0f, start.Z - 4f));

        new GameObject("CoinsManager").AddComponent<CoinsManager>();
        // The first level's manager stays for the whole run; those of later levels remove themselves.
        new GameObject("ADsManager").AddComponent<ADsManager>();
        Vexa.Content.UI.UIContent.Build();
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
}
