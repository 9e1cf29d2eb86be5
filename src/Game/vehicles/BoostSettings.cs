using System.Numerics;
using Vexa.Engine;

/// <summary>How one boost pad throws a vehicle: the push, and an optional stunt rotation in the air.</summary>
[Serializable]
public sealed class BoostSettings
{
    /// <summary>Speed added along the pad's forward direction.</summary>
    public float Power = 10f;
    /// <summary>Cap on the vehicle's world z velocity before the push.</summary>
    public float MaxVelocity = 20f;
    /// <summary>Seconds from the push to the stunt phase.</summary>
    public float StartDelay;
    /// <summary>Duration of the stunt rotation; 0 or less means no rotation.</summary>
    public float RotationDelay;
    /// <summary>Stunt rotation, Euler degrees about the body's own axes.</summary>
    public Vector3 Rotation;
    /// <summary>Ease of the stunt rotation; unset means the tween's default ease.</summary>
    public Ease RotationEase = Ease.Unset;
    /// <summary>Seconds to wait after the rotation.</summary>
    public float PostRotationDelay;
    /// <summary>Acceleration toward the lane while still in the air after the rotation.</summary>
    public float ForceAfterRotate = 20f;
}
