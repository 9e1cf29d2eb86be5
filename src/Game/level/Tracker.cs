using Vexa.Engine;

/// <summary>Marks a race participant for the standings; its position is how far along the road it is.</summary>
public class Tracker : Component
{
    /// <summary>The world z of this object: the road runs along +z, so this is the distance travelled.</summary>
    public float Position => Transform.Position.Z;
}
