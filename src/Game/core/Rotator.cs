using System.Numerics;
using Vexa.Engine;

/// <summary>Spins its object about its own local z axis.</summary>
public class Rotator : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 1f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime));
}
