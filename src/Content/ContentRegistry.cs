using Vexa.Engine;

namespace Vexa.Content;

/// <summary>Registers every authored scene and template with a runtime.</summary>
public static class ContentRegistry
{
    /// <summary>The scene the app starts from.</summary>
    public const string FirstScene = "Boot";

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(FirstScene, () =>
        {
            var boot = new GameObject("Boot");
            _ = boot;
        });
        ShowcaseContent.Register(runtime);
    }
}
