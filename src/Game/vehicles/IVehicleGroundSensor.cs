using System.Numerics;
using Vexa.Engine;

/// <summary>What a vehicle hears from its ground sensor; subscribers are called in the order they were added.</summary>
public interface IVehicleGroundSensor
{
    /// <summary>Whether the sensor currently reports ground.</summary>
    bool OnGround { get; set; }

    /// <summary>Ground was found; carries the ground collider.</summary>
    event Action<Collider> OnGroundTouch;

    /// <summary>Ground was lost; the collider may be none.</summary>
    event Action<Collider?> OnGroundLost;

    /// <summary>After a flight far from the ground, the ground came near: its collider and surface normal.</summary>
    event Action<Collider, Vector3> OnCloseToGround;
}
