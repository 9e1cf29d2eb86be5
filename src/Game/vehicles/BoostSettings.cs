using System.Numerics;

/// <summary>How one boost pad throws a vehicle.</summary>
[Serializable]
public sealed class BoostSettings
{
    public float Power = 10f;
    public float MaxVelocity = 20f;
    public float StartDelay;
    public float RotationDelay;
    public Vector3 Rotation;
    public float PostRotationDelay;
    public float ForceAfterRotate = 20f;
}
