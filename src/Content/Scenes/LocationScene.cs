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
        // The level controller, the follow camera, the start section and the death zone.
        Vexa.Content.Finish.RaceSetup.Build(name);
        BuildLook(name);

        var anchor = new GameObject("FirstSectionAnchor");
        anchor.Transform.Position = System.Numerics.Vector3.Zero;

        new GameObject("LevelBuilder").AddComponent<LevelBuilder>(b => b._firstSectionAnchor = anchor);
        // Traffic, merge cars and opponents along the road; laid out once the builder has laid the sections.
        Vexa.Content.Traffic.TrafficScene.Build(Runtime.Current);

        // The player's racer waits on the start line, one opponent beside it from the start.
        var start = Vexa.Content.Finish.RaceSetup.PlayerStart;
        Racer(Vexa.Content.Vehicles.VehicleContent.PlayerTemplate, start + new System.Numerics.Vector3(1.5f, 0f, 0f));
        Racer(Vexa.Content.Vehicles.VehicleContent.OpponentTemplate, start + new System.Numerics.Vector3(-3f, 0f, -4f));

        new GameObject("CoinsManager").AddComponent<CoinsManager>();
        Vexa.Content.UI.UIContent.Build();
    }

    private static void Racer(string template, System.Numerics.Vector3 position)
    {
        var racer = World.Instantiate(template, position, System.Numerics.Quaternion.Identity);
        foreach (var model in racer?.GetComponentsInChildren<Vehicle>(includeInactive: true) ?? [])
            model.lane = Mathf.Clamp(position.X / model.roadHalfWidth, -1f, 1f);
    }

    /// <summary>The location's look: its sky, fog and light, and the sky dome. Sections laid later read its style.</summary>
    public static void BuildLook(string name)
    {
        var style = LocationStyles.ForScene(name);
        new GameObject("LocationLook").AddComponent<LocationLook>(l => l.style = style);
        new GameObject("SkyDome").AddComponent<SkyDome>(d => d.style = style);
    }
}
