using System.Collections;
using System.Numerics;
using Vexa.Engine;

/// <summary>
/// Levels a flying vehicle and steers it back over the road while it is airborne and touches nothing; any
/// contact (a wall, a car) suspends it until the last contact ends.
/// </summary>
public sealed class FlyStabilization : Component
{
    // Authored
    public float speedStabilization = 1f;
    public float force = 1f;

    // Run-time state
    private bool _inFly;
    private readonly List<GameObject> _collisionList = new();
    private Rigidbody _rigidbody = null!;
    private Vehicle _vehicle = null!;

    /// <summary>Airborne with no touch reported since.</summary>
    public bool InFly => _inFly;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>()!;
        _vehicle = GetComponent<Vehicle>()!;
    }

    protected override void Start()
    {
        var sensor = GetComponentInChildren<IVehicleGroundSensor>();
        if (sensor == null) return;
        sensor.OnGroundTouch += OnGroundTouch;
        sensor.OnGroundLost += OnGroundLost;
    }

    public void OnGroundTouch(Collider collider)
    {
        _inFly = false;
        StopAllRoutines();
    }

    public void OnGroundLost(Collider? collider)
    {
        _inFly = true;
        if (_collisionList.Count == 0) StartRoutine(Stabilization());
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        StopAllRoutines();
        _collisionList.Add(collision.GameObject);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        _collisionList.Remove(collision.GameObject);
        if (_collisionList.Count == 0 && _inFly) StartRoutine(Stabilization());
    }

    /// <summary>Turns the body level toward the target heading and pushes it toward the road, once per frame.</summary>
    public IEnumerator Stabilization()
    {
        while (_inFly)
        {
            float dt = Time.DeltaTime;
            var position = Transform.Position;
            var toTarget = (_vehicle.Target - position).Horizontal().Normalized();
            float a = VectorExt.SignedAngle(Vector3.UnitZ, toTarget, Vector3.UnitY);
            _rigidbody.Rotation = Quaternion.Slerp(_rigidbody.Rotation, Quat.Euler(0f, a, 0f), Mathf.Clamp01(dt * speedStabilization));
            var toRoad = (_vehicle.PathPoint - position).Horizontal().Normalized();
            _rigidbody.AddForce(toRoad * force, ForceMode.Acceleration);
            yield return null;
        }
    }
}
