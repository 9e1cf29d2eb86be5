using Vexa.Engine;

namespace Vexa.Content.Scenes;

/// <summary>The first scene: the surviving game settings (read from the catalogue file) and the level loader.</summary>
public static class BootScene
{
    public static void Build()
    {
        var boot = new GameObject("GameSettings");
        boot.AddComponent<GameSettings>(s => s.catalogueFile = ContentRegistry.CataloguePath);
        boot.AddComponent<LevelsLoader>();
    }
}
