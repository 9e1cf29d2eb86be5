using Vexa.Engine;

/// <summary>Puts each visible wheel (the first child of its wheel collider) where the physics wheel is, every physics step.</summary>
public sealed class WheelsMovement : Component
{
    private WheelCollider[] _wheels = [];

    protected override void Awake() => _wheels = GetComponentsInChildren<WheelCollider>(includeInactive: true).ToArray();

    protected override void FixedUpdate() => MoveByWheelColliderProc();

    public void MoveByWheelColliderProc()
    {
        foreach (var wheel in _wheels)
        {
            wheel.GetWorldPose(out var position, out var rotation);
            var t = wheel.Transform;
            if (t.ChildCount == 0) continue;
            t.GetChild(0).SetPositionAndRotation(position, rotation);
        }
    }
}
