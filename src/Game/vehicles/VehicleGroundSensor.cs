using System.Numerics;
using Vexa.Engine;

/// <summary>
/// Probes the ground under a vehicle model with a short ray along its own down direction, and in flight with
/// a longer ray straight down. Reports a touch and a loss once per change, and the ground coming near once
/// per flight that rose higher than the near distance.
/// </summary>
public sealed class VehicleGroundSensor : Component, IVehicleGroundSensor
{
    // Authored
    public float distance = 0.5f;
    public float closeToGroundDistance = 4f;

    // Run-time state
    private bool _onGround = true;
    private bool _farFromGround;
    private Rigidbody? _ownBody;

    public event Action<Collider>? OnGroundTouch;
    public event Action<Collider?>? OnGroundLost;
    public event Action<Collider, Vector3>? OnCloseToGround;

    public bool OnGround { get => _onGround; set => _onGround = value; }

    protected override void Awake() => _ownBody = GetComponentInParent<Rigidbody>();

    protected override void Update()
    {
        var origin = Transform.Position;
        bool hit = Cast(origin, -Transform.Up, distance, out var groundHit);
        if (!hit && _onGround)
        {
            _onGround = false;
            OnGroundLost?.Invoke(null);
        }
        if (!_onGround && hit)
        {
            _onGround = true;
            OnGroundTouch?.Invoke(groundHit.Collider);
            _farFromGround = false;
        }
        if (_onGround) return;

        bool near = Cast(origin, -Vector3.UnitY, closeToGroundDistance, out var nearHit);
        if (!near && !_farFromGround) _farFromGround = true;
        if (near && _farFromGround)
        {
            _farFromGround = false;
            OnCloseToGround?.Invoke(nearHit.Collider, nearHit.Normal);
        }
    }

    private bool Cast(Vector3 origin, Vector3 direction, float length, out RaycastHit hit) =>
        Physics.Raycast(origin, direction, out hit, length, QueryTriggers.Ignore, _ownBody);
}
