using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Scenes;

/// <summary>The collectable level key: a small trigger volume placed on one key spot of the level.</summary>
public static class LevelKeyTemplate
{
    public const string Name = "LevelKey";

    public static GameObject Build()
    {
        var key = new GameObject(Name);
        key.AddComponent<BoxCollider>(box =>
        {
            box.IsTrigger = true;
            box.Size = new Vector3(1.5f, 1.5f, 1.5f);
        });
        Vexa.Content.Finish.KeyLook.Build(key);
        return key;
    }
}
