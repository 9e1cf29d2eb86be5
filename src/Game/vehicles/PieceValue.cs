using System.Numerics;
using Vexa.Engine;

/// <summary>A loose part of a wreck and where it rests in the assembled wreck.</summary>
public struct PieceValue
{
    public Vector3 posiiton;
    public Quaternion rotation;
    public Rigidbody rigidbody;
}
