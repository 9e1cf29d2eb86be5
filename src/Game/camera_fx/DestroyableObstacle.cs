using Vexa.Engine;

/// <summary>An obstacle on the road that slows the vehicle that hits it.</summary>
public class DestroyableObstacle : Component
{
    public float speedDrop = 10f;

    public float SpeedDrop => speedDrop;
}
