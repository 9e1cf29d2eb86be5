using Vexa.Engine;

/// <summary>Turns a texture into a UI sprite: the whole picture, pivot at its centre, 100 pixels a unit.</summary>
public static class Texture2Sprite
{
    /// <summary>A new sprite on every call; nothing is cached.</summary>
    public static Sprite Convert(Texture texture) =>
        Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
}
