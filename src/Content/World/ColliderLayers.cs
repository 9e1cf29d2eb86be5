namespace Vexa.Content;

/// <summary>The layers the content puts its colliders on, and the masks its triggers react to. Only the road's
/// surface has a layer of its own: the sensors that look for vehicles never test its triangles.</summary>
public static class ColliderLayers
{
    public const int Default = 0;
    public const int Road = 1;

    /// <summary>Every layer but the road's.</summary>
    public const uint AllButRoad = ~(1u << Road);
}
