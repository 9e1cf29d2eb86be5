using Vexa.Engine;

namespace Vexa.Content.Finish;

/// <summary>Registers the finish and stunt content that is not a road section: the stunt track scene.</summary>
public static class FinishContent
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(StuntTrackScene.Name, StuntTrackScene.Build);
    }
}
