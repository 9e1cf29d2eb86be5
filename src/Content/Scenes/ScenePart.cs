namespace Vexa.Content.Scenes;

/// <summary>
/// One named piece of a scene (the road, the racers, the camera, the screens, ...). A scene is an ordered list of
/// parts, built one after another in the order the scene declares them.
/// </summary>
public sealed record ScenePart(string Name, Action Build)
{
    /// <summary>Builds the parts in their listed order.</summary>
    public static void BuildAll(IEnumerable<ScenePart> parts)
    {
        foreach (var part in parts) part.Build();
    }
}
