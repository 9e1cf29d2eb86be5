using System.Numerics;

namespace Vexa.Engine;

/// <summary>Base of every collider shape; a collider belongs to the nearest rigid body above it.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A contact between two solid colliders, as seen from one side.</summary>
public sealed class Collision
{
    public Collider Collider { get; init; } = null!;
    public Collider OtherCollider { get; init; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
