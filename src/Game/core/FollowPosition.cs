using System.Numerics;
using Vexa.Engine;

/// <summary>Keeps its object at another object's world position plus a fixed world-space shift; rotation is its own.</summary>
public class FollowPosition : Component
{
    public GameObject? target;
    public Vector3 shift;

    protected override void Update()
    {
        if (target == null || !target.IsAlive) return;
        Transform.Position = target.Transform.Position + shift;
    }
}
