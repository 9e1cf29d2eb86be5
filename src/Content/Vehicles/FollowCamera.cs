using System.Numerics;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.Vehicles;

/// <summary>
/// A plain chase camera that keeps the player's current model in view: it sits behind and above the model
/// along its heading and looks a little ahead of it. It stands in until the race camera exists.
/// </summary>
public sealed class FollowCamera : Component
{
    public Vector3 offset = new(0f, 7f, -13f);
    public float lookAhead = 8f;
    public float smoothTime = 0.25f;
    public Transform? target;

    private Vector3 _velocity;
    private bool _placed;

    protected override void Awake()
    {
        Bus.Subscribe<eOnPlayerUpdate>(e => target = ((eOnPlayerUpdate)e).PlayerVehicle.Transform);
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        if (!_placed) { Snap(); _placed = true; }
        var forward = target.Forward.Horizontal().Normalized();
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        var seat = target.Position + forward * offset.Z + new Vector3(0f, offset.Y, 0f);
        Transform.Position = Mathf.SmoothDamp(Transform.Position, seat, ref _velocity, smoothTime, Time.DeltaTime);
        Transform.LookAt(target.Position + forward * lookAhead + Vector3.UnitY);
    }

    /// <summary>Jumps to the seat at once (when the first target appears).</summary>
    public void Snap()
    {
        if (target == null) return;
        Transform.Position = target.Position + new Vector3(0f, offset.Y, offset.Z);
        Transform.LookAt(target.Position + Vector3.UnitZ * lookAhead);
        _velocity = Vector3.Zero;
    }
}
