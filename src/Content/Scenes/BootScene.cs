using Vexa.Engine;

namespace Vexa.Content.Scenes;

/// <summary>The first scene: the surviving game settings (read from the catalogue file, with the hats), the level loader and the run's device services.</summary>
public static class BootScene
{
    public static void Build()
    {
        new GameObject("GameSettings").AddComponent<GameSettings>(s =>
        {
            s.catalogueFile = ContentRegistry.CataloguePath;
            Hats.HatContent.Author(s);
        });
        // On its own object, so that it goes with the first scene while the settings stay.
        new GameObject("LevelsLoader").AddComponent<LevelsLoader>();
        Vexa.Content.Services.DeviceServicesContent.EnsureRunServices();
    }
}
