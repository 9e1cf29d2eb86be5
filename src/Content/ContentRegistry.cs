/*
 * Fills a runtime with named builders for its scenes and templates. Builders are handed over as
 * delegates, and callers then ask for a scene by name, so RegisterAll has to run before the first
 * load of FirstScene, as RaceBench does.
 */
using Vexa.Content.Road;
using Vexa.Content.Scenes;
using Vexa.Content.UI;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content;

/// <summary>Registers every authored scene and template with a runtime.</summary>
public static class ContentRegistry
{
    /// <summary>The scene the app starts from.</summary>
    public const string FirstScene = "Boot";

    /// <summary>The level catalogue, copied next to the executable.</summary>
    public static string CataloguePath => Path.Combine(AppContext.BaseDirectory, "Data", "catalogue.json");

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(FirstScene, BootScene.Build);
        // Each pass captures its own name, so every builder makes its own location.
        foreach (var name in LocationScene.Names) runtime.Scenes.Register(name, () => LocationScene.Build(name), GameCatalogue.LocationSceneKind);

        // The spec's name is the template's key, and RaceSetup.LaidLength looks lengths up by
        // template name; a name RoadSections cannot find adds 0.
        foreach (var spec in RoadSections.All) runtime.Templates.Register(spec.Name, () => RoadSectionFactory.Build(spec));
        runtime.Templates.Register(LevelKeyTemplate.Name, LevelKeyTemplate.Build);
        runtime.Scenes.Register(EffectsTrackScene.Name, EffectsTrackScene.Build);
        VehicleContent.Register(runtime);
        Traffic.TrafficContent.Register(runtime);
        UIContent.Register(runtime);
        ShowcaseContent.Register(runtime);
        Scenery.RoadTour.Register(runtime);
        Finish.FinishContent.Register(runtime);
        Hats.HatGallery.Register(runtime);
    }
}
