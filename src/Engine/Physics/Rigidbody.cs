using System.Numerics;

namespace Vexa.Engine;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (N), scaled by mass and the step.</summary>
    Force,
    /// <summary>Mass-independent acceleration, applied for one step.</summary>
    Acceleration,
    /// <summary>Instant impulse (N·s), scaled by mass.</summary>
    Impulse,
    /// <summary>Mass-independent, instant change of velocity.</summary>
    VelocityChange,
}

/// <summary>
/// A rigid body simulated by the physics world. Colliders on this object and its descendants
/// (down to the next rigid body) are its shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }
    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity { get; set; }
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    /// <summary>Centre of mass in the body's local frame.</summary>
    public Vector3 CenterOfMass { get; set; }
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);
    /// <summary>World position of the body (its transform's origin); setting it teleports the body.</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { _ = force; _ = mode; }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) { _ = force; _ = worldPoint; _ = mode; }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { _ = torque; _ = mode; }
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { _ = torque; _ = mode; }
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    { _ = strength; _ = center; _ = radius; _ = upwardsModifier; _ = mode; }
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);
}
