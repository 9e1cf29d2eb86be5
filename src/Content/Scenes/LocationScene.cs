using Vexa.Engine;

namespace Vexa.Content.Scenes;

/// <summary>
/// A location scene: one complete set of level components. The bus comes first so that every later
/// component finds it when subscribing.
/// </summary>
public static class LocationScene
{
    /// <summary>Location scenes by name, in the order the catalogue plays them.</summary>
    public static readonly IReadOnlyList<string> Names = ["Meadow", "Canyon"];

    public static void Build()
    {
        new GameObject("Events").AddComponent<Vexa.Events.Events>();
        // The level controller, the follow camera, the start section and the death zone.
        Vexa.Content.Finish.RaceSetup.Build(World.ActiveSceneName);

        var anchor = new GameObject("FirstSectionAnchor");
        anchor.Transform.Position = System.Numerics.Vector3.Zero;

        new GameObject("LevelBuilder").AddComponent<LevelBuilder>(b => b._firstSectionAnchor = anchor);

        new GameObject("CoinsManager").AddComponent<CoinsManager>();
        Vexa.Content.UI.UIContent.Build();
    }
}
