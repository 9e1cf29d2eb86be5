using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>The few materials every road and scenery mesh shares; colours come from the meshes' vertices.</summary>
public static class SceneryMaterials
{
    /// <summary>Lit and fogged: road, ground, props.</summary>
    public static readonly Material Lit = new(Color.White) { Name = "SceneryLit" };

    /// <summary>Glowing: neon strips, lit windows, lamp heads (no light, no fog).</summary>
    public static readonly Material Glow = new(Color.White) { Name = "SceneryGlow", Unlit = true };

    /// <summary>The sky dome, seen from inside.</summary>
    public static readonly Material Sky = new(Color.White) { Name = "Sky", Unlit = true };

    /// <summary>Soft pools of lamp light laid over the road, blended.</summary>
    public static readonly Material LightPool = new(new Color(1f, 1f, 1f, 0.62f), Texture.SoftDisc(64, 0.15f, "LightPool"))
    {
        Name = "LightPool", Unlit = true,
    };
}
