namespace Vexa.Engine;

/// <summary>Surface look for the lit shader: a colour and an optional texture. Shared between renderers.</summary>
public sealed class Material
{
    public Material() { }
    public Material(Color color, Texture? texture = null) { Color = color; Texture = texture; }

    public string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Ignores the light and the fog (sky domes, glowing signs).</summary>
    public bool Unlit { get; set; }
    /// <summary>Draws both sides of each triangle.</summary>
    public bool DoubleSided { get; set; }

    public override string ToString() => $"{Name} {Color}";
}
