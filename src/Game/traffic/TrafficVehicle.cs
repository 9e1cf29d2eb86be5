using System.Collections;
using System.Numerics;
using Vexa.Engine;

/// <summary>
/// A pooled traffic car. It drives along the road's heading at a fixed speed and height 0, and is
/// knocked away with a push and a spin when a vehicle touches it. A knocked car never flies higher, faster or
/// spins quicker than its caps, so that it cannot cover the view for long.
/// </summary>
public class TrafficVehicle : Component
{
    // Authored
    public float pushContactPower = 20f;
    public float pushRotatePower = 10f;
    /// <summary>Fastest a knocked car moves, world units per second.</summary>
    public float maxThrowSpeed = 28f;
    /// <summary>Fastest a knocked car rises.</summary>
    public float maxThrowRise = 7f;
    /// <summary>Highest a knocked car rises above where it was touched.</summary>
    public float maxThrowHeight = 3.5f;
    /// <summary>Fastest a knocked car spins, radians per second.</summary>
    public float maxThrowSpin = 6f;
    /// <summary>How long, in seconds, a knocked car passes through the vehicle that knocked it, so that it cannot
    /// come down on that vehicle and turn it over.</summary>
    public float passThroughTime = 1f;
    /// <summary>The pass-through lasts until the two cars are at least this far apart as well, so that they never
    /// meet again overlapping.</summary>
    public float passClearDistance = 8f;

    // Run time
    protected Rigidbody? _rigidbody;
    private PathSpline? _spline;
    private float _offset;
    private float _speed;
    private TrafficVehiclesPool _pool = null!;
    private bool _thrown;
    private float _thrownFrom;
    private Rigidbody? _passedBy;
    private float _passLeft;

    public TrafficVehiclesPool Pool { set => _pool = value; }

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
    }

    public void Init(PathSpline? spline, float offset, float speed)
    {
        _spline = spline;
        _offset = offset;
        _speed = speed;
    }

    /// <summary>Starts one more follow routine; does nothing while the car is switched off.</summary>
    public void Follow()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(FollowProc(_spline, _offset, _speed));
    }

    public void Follow(PathSpline? spline, float offset, float speed)
    {
        Init(spline, offset, speed);
        Follow();
    }

    public void Diactivate() => _pool.ReturnBack(this);

    public void OnTochBody(Collider collider)
    {
        var vehicle = collider.GameObject.GetComponent<Vehicle>();
        if (vehicle != null) OnTochBody(vehicle);
    }

    /// <summary>Starts the touch routine, which finishes a moment later on the main thread.</summary>
    public void OnTochBody(Vehicle vehicle)
    {
        // The routine must resume inside the frame loop even when called from outside it.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(GameObject.Runtime.Sync);
        try { TouchProc(vehicle); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private IEnumerator FollowProc(PathSpline? spline, float offset, float speed)
    {
        _ = offset; // the car keeps whatever lateral offset it was placed at
        // The heading and rotation follow from the road's direction alone: where the road runs exactly as it did
        // last step (straight stretches), last step's are reused.
        Vector3 forward = default, up = default, heading = default;
        Quaternion rotation = default;
        bool known = false;
        while (true)
        {
            var position = Transform.Position;
            // Without a road line the car drives straight along +z.
            var sample = spline?.Project(position);
            if (!known || (sample is { } s && !(SameBits(s.Forward, forward) && SameBits(s.Up, up))))
            {
                float yaw = 0f;
                if (sample is { } road) { forward = road.Forward; up = road.Up; yaw = Quat.Yaw(road.Rotation); }
                heading = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
                rotation = Quat.LookRotation(heading, Vector3.UnitY);
                known = true;
            }
            var next = position + heading * (Time.DeltaTime * speed);
            next.Y = 0f;
            Transform.SetPositionAndRotation(next, rotation);
            yield return WaitForPhysicsStep.Instance;
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    protected override void OnEnable() => _thrown = false;

    protected override void OnDisable() => EndPassThrough();

    protected override void FixedUpdate()
    {
        if (_thrown) CapThrow();
        if (_passedBy != null && (_passLeft -= Time.FixedDeltaTime) <= 0f && _rigidbody != null
            && Vector3.DistanceSquared(_rigidbody.Position, _passedBy.Position) >= passClearDistance * passClearDistance) EndPassThrough();
    }

    /// <summary>Lets the car pass through the vehicle that knocked it for <see cref="passThroughTime"/>.</summary>
    private void PassThrough(Vehicle vehicle)
    {
        var own = _rigidbody;
        var other = vehicle._rigidbody;
        if (own == null || other == null || passThroughTime <= 0f || vehicle is not PlayerVehicle) return;
        if (_passedBy != other) EndPassThrough();
        Physics.IgnoreCollision(own, other);
        _passedBy = other;
        _passLeft = passThroughTime;
    }

    private void EndPassThrough()
    {
        if (_passedBy != null && _rigidbody != null) Physics.IgnoreCollision(_rigidbody, _passedBy, false);
        _passedBy = null;
    }

    /// <summary>Holds a knocked car to its caps: speed, rising speed, height and spin.</summary>
    private void CapThrow()
    {
        var body = _rigidbody;
        if (body == null || body.IsKinematic) return;
        var v = body.Velocity;
        if (v.Y > maxThrowRise) v.Y = maxThrowRise;
        if (v.Y > 0f && body.Position.Y > _thrownFrom + maxThrowHeight) v.Y = 0f;
        float speed = v.Length();
        if (speed > maxThrowSpeed) v *= maxThrowSpeed / speed;
        if (v != body.Velocity) body.Velocity = v;
        var w = body.AngularVelocity;
        float spin = w.Length();
        if (spin > maxThrowSpin) body.AngularVelocity = w * (maxThrowSpin / spin);
    }

    private async void TouchProc(Vehicle vehicle)
    {
        StopAllRoutines();
        if (_rigidbody != null) _rigidbody.IsKinematic = false;
        PassThrough(vehicle);
        if (!_thrown) _thrownFrom = Transform.Position.Y;
        _thrown = true;
        // One real millisecond later, resumed by the frame loop (simulated on the fixed-frame host so replays match).
        await GameObject.Runtime.DelayRealTime(0.001f);

        vehicle.OnTouchTrafic();
        if (_rigidbody != null)
        {
            var d = (Transform.Position - vehicle.Transform.Position).Normalized();
            var push = new Vector3(d.X, 0.5f, d.Z).Normalized();
            _rigidbody.AddForce(push * pushContactPower, ForceMode.VelocityChange);
        }
        var spin = new Vector3(Rand.Range(-1, 1), Rand.Range(-1, 1), Rand.Range(-1, 1));
        _rigidbody?.AddRelativeTorque(spin * pushRotatePower, ForceMode.VelocityChange);
    }
}
