using System.Numerics;
using Vexa.Engine;

/// <summary>Turns a whole texture into a UI sprite: pivot at the centre, 100 pixels a world unit.</summary>
public static class Texture2Sprite
{
    /// <summary>A new sprite for the texture on every call; nothing is cached.</summary>
    public static Sprite Convert(Texture texture) =>
        Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);
}
