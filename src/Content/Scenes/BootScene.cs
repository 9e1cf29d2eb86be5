using Vexa.Engine;

namespace Vexa.Content.Scenes;

/// <summary>The first scene: the surviving game settings (read from the catalogue file, with the hats), the level loader and the run's device services.</summary>
public static class BootScene
{
    public static void Build()
    {
        var settings = new GameObject("GameSettings").AddComponent<GameSettings>(s =>
        {
            s.catalogueFile = ContentRegistry.CataloguePath;
            Hats.HatContent.Author(s);
        });
        // The level bar's location pictures are drawn once, while the first scene is up.
        UI.Hud.LocationIconStudio.Attach(settings);
        // On its own object, so that it goes with the first scene while the settings stay.
        new GameObject("LevelsLoader").AddComponent<LevelsLoader>();
        Vexa.Content.Services.DeviceServicesContent.EnsureRunServices();
    }
}
