using System.Collections;
using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// A physics-driven vehicle model on the road. Every physics step it adds extra gravity, pushes the body back
/// onto the road, turns toward a target point ahead on its lane and sets its horizontal velocity from a speed
/// that eases toward the target speed. Every frame it recomputes the target point from the road's centre line.
/// </summary>
public class Vehicle : Component
{
    // ---- authored
    [Range(0.1f, 5f)] public float forwardAcceleration = 1f;
    [Range(1f, 30f)] public float speedRotation = 1f;
    [Range(0f, 100f)] public float maxSpeed = 40f;
    [Range(0f, 30f)] public float gravity = 20f;
    [Range(1f, 150f)] public float shiftFromTarget = 25f;
    [Range(-1f, 1f)] public float lane;
    public float roadHalfWidth = 6f;
    /// <summary>
    /// How far from the centre line the body's centre may go while it drives on the road: the guard rails stand
    /// beyond it (0: no rails). A body at the rail keeps its speed along the road and loses the part toward the rail.
    /// </summary>
    public float railHalfWidth;
    /// <summary>Child whose local position becomes the body's centre of mass.</summary>
    public GameObject? centerOfMass;
    /// <summary>Effect left behind where this model is merged away.</summary>
    public GameObject? mergeFX;
    /// <summary>The road centre line; none means a straight road along +z.</summary>
    public PathSpline? _path;

    // ---- run-time state
    protected internal Vector3 _target;
    protected internal float _curSpeed;
    protected internal float _targetSpeed;
    protected internal bool _enablePhysis;
    protected internal IVehicleGroundSensor? _groundSensor;
    protected internal Rigidbody _rigidbody = null!;
    protected internal float _middleLane;
    protected internal int _type;
    protected internal int _rate;
    protected internal float _normalSpeed;
    protected internal bool _isOnGround;
    protected internal bool _isCloseToGround;
    protected internal Vector3 _groundNormal;
    protected internal PathSample? _pathSample;
    protected internal Vector3 _pathPoint;
    protected internal bool _lockPhysicsStep = true;
    protected internal GameObject? _debugTarget;

    public float Lane { get => lane; set => lane = value; }
    public bool EnablePhysics { set => _enablePhysis = value; }
    /// <summary>Length of the body's velocity (not the drive speed).</summary>
    public float CurrentSpeed => _rigidbody.Velocity.Length();
    /// <summary>The target speed.</summary>
    public float Speed { get => _targetSpeed; set => _targetSpeed = value; }
    public Vector3 Target => _target;
    public Vector3 PathPoint => _pathPoint;
    public int Type { get => _type; set => _type = value; }
    public int Rate { get => _rate; set => _rate = value; }

    /// <summary>
    /// The road centre line followed; every set announces the change, even to the same value. The target and the
    /// road point are taken from the new line at once: a trigger sets the line inside a physics step, and further
    /// steps of the same frame would otherwise clamp the body toward a point of the old line, far behind it.
    /// </summary>
    public PathSpline? Path
    {
        get => _path;
        set
        {
            bool changed = _path != value;
            _path = value;
            if (changed && _rigidbody != null) UpdateTarget();
            Events.SetEvent(new eOnVehicleUpdatePath { Car = this });
        }
    }

    protected override void Awake()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            Log.Error($"Vehicle {Name} has no rigid body and cannot drive");
            Enabled = false;
            return;
        }
        _rigidbody = body;
        // Inactive children included: when the pool shows a model, its children may not read as active yet.
        var sensor = GetComponentInChildren<IVehicleGroundSensor>(includeInactive: true);
        if (sensor != null)
        {
            _groundSensor = sensor;
            sensor.OnGroundTouch += OnGroundTouch;
            sensor.OnGroundLost += OnGroundLost;
            sensor.OnCloseToGround += OnCloseToGround;
        }
        UpdateTarget();
        _rigidbody.IsKinematic = true;
    }

    protected override void Start()
    {
        var marker = World.FindFirst<DebugTarget>();
        if (marker != null && marker.Type == _type) _debugTarget = marker.GameObject;
        if (centerOfMass != null) _rigidbody.CenterOfMass = centerOfMass.Transform.LocalPosition;
        else Log.Error($"Vehicle {Name} has no centerOfMass object");
        _targetSpeed = maxSpeed;
    }

    protected override void Update()
    {
        UpdateTarget();
        if (_debugTarget != null) _debugTarget.Transform.Position = _target;
    }

    protected override void FixedUpdate()
    {
        ReleaseBoostLock();
        if (_lockPhysicsStep) return;
        float dt = Time.DeltaTime;
        _rigidbody.AddForce(new Vector3(0f, -gravity, 0f), ForceMode.Acceleration);
        // Velocity changes take effect at once here, so the road's push is added after the velocity write
        // below (as a force deferred to the simulation would be), or the write would cancel it.
        var push = RoadPush();
        if (_enablePhysis)
        {
            ApplyRoadPush(push + RoadDamping());
            HoldByRails();
            return;
        }
        if (_curSpeed > 0f) RotateTargetLane();
        _curSpeed = Mathf.Lerp(_curSpeed, _targetSpeed, dt * forwardAcceleration);
        var f = Transform.Forward * _curSpeed;
        _rigidbody.Velocity = new Vector3(f.X, _rigidbody.Velocity.Y, f.Z);
        ApplyRoadPush(push);
        HoldByRails();
    }

    /// <summary>
    /// Keeps a body on or near the ground inside the rails: a centre past the rail is set back, and the speed
    /// toward the rail is cut to what stops the body at the rail in this step.
    /// </summary>
    protected internal void HoldByRails()
    {
        if (railHalfWidth <= 0f || !(OnGroundNow || _isCloseToGround)) return;
        var p = _rigidbody.Position;
        var (c, r) = RoadAxis(p);
        r = new Vector3(r.X, 0f, r.Z).Normalized();
        float side = Vector3.Dot(new Vector3(p.X - c.X, 0f, p.Z - c.Z), r);
        float s = side < 0f ? -1f : 1f;
        var v = _rigidbody.Velocity;
        float outward = Vector3.Dot(v, r) * s;
        float room = railHalfWidth - MathF.Abs(side);
        float dt = Time.FixedDeltaTime;
        if (room >= MathF.Max(0f, outward) * dt) return;
        if (room < 0f)
        {
            _rigidbody.Position = p - r * (side - s * railHalfWidth);
            room = 0f;
        }
        // Toward the rail the body may close only the room left in this step, so it stops at the rail.
        if (outward * dt > room) _rigidbody.Velocity = v - r * (s * (outward - room / dt));
    }

    /// <summary>Recomputes the point the vehicle steers to, a look-ahead distance along the road on its lane.</summary>
    protected internal void UpdateTarget()
    {
        var p = Transform.Position;
        if (_path != null)
        {
            var sample = _path.Project(p);
            _pathSample = sample;
            _pathPoint = sample.Position;
            _target = sample.Position + sample.Right * (roadHalfWidth * lane) + sample.Forward * shiftFromTarget;
        }
        else
        {
            float x = roadHalfWidth * lane + _middleLane;
            _pathPoint = new Vector3(x, p.Y, p.Z);
            _target = new Vector3(x, p.Y, p.Z + shiftFromTarget);
        }
    }

    /// <summary>Turns the heading (yaw only) toward the target point.</summary>
    protected internal void RotateTargetLane()
    {
        var current = _rigidbody.Rotation;
        var e = Quat.ToEuler(current);
        float yaw = Quat.Yaw(Quat.LookRotation(_target - _rigidbody.Position, Vector3.UnitY));
        _rigidbody.Rotation = Quaternion.Slerp(current, Quat.Euler(e.X, yaw, e.Z), Mathf.Clamp01(Time.DeltaTime * speedRotation));
    }

    /// <summary>The road point beside <paramref name="p"/> and the road's right: the last road sample, or the straight road's axis.</summary>
    internal (Vector3 c, Vector3 r) RoadAxis(Vector3 p) =>
        _path != null && _pathSample is PathSample sample ? (sample.Position, sample.Right) : (new Vector3(0f, 0f, p.Z), Vector3.UnitX);

    /// <summary>
    /// Whether the ground sensor sees the ground now. A model the pool switched to on the road has its sensor
    /// report no touch until its first flight, so <see cref="_isOnGround"/> alone would miss it.
    /// </summary>
    private bool OnGroundNow => _isOnGround || _groundSensor?.OnGround == true;

    /// <summary>Pushes the body back toward the road's centre line when it strays beyond the half width.</summary>
    protected internal void ClampPositionByRoad() => ApplyRoadPush(RoadPush() + RoadDamping());

    /// <summary>
    /// The velocity change that pushes the body back: along the road's right axis toward the centre, 0.4 per
    /// unit beyond the half width; zero on the road.
    /// </summary>
    protected internal Vector3 RoadPush()
    {
        var p = _rigidbody.Position;
        var (c, r) = RoadAxis(p);
        var offset = new Vector3(p.X - c.X, 0f, p.Z - c.Z);
        float d = offset.Length();
        if (d <= roadHalfWidth) return Vector3.Zero;
        var u = offset / d;
        float s = Vector3.Dot(r, u) > 0f ? -1f : 1f;
        return r * s * (d - roadHalfWidth) * RoadPull;
    }

    // Velocity change per step and per unit beyond the half width.
    private const float RoadPull = 0.4f;

    /// <summary>
    /// While nothing drives the body (in flight) and it is beyond the half width, the velocity change that brakes
    /// its motion across the road: with the road's pull this is a critically damped spring, so a flier drawn back
    /// from beside the road settles at the road's edge instead of swinging out past the other one.
    /// </summary>
    protected internal Vector3 RoadDamping()
    {
        var p = _rigidbody.Position;
        var (c, r) = RoadAxis(p);
        if (new Vector3(p.X - c.X, 0f, p.Z - c.Z).Length() <= roadHalfWidth) return Vector3.Zero;
        r = new Vector3(r.X, 0f, r.Z).Normalized();
        // The pull gives 0.4 per unit each step, a stiffness of 0.4/dt; critical damping is 2·sqrt(stiffness).
        float share = MathF.Min(1f, 2f * MathF.Sqrt(RoadPull * Time.FixedDeltaTime));
        return -r * (Vector3.Dot(_rigidbody.Velocity, r) * share);
    }

    private void ApplyRoadPush(Vector3 push)
    {
        if (push != Vector3.Zero) _rigidbody.AddForce(push, ForceMode.VelocityChange);
    }

    // ---- ground notifications

    public virtual void OnGroundTouch(Collider collider)
    {
        _enablePhysis = false;
        _isOnGround = true;
        _isCloseToGround = false;
        var v = _rigidbody.Velocity;
        _curSpeed = Vector3.Dot(v.Normalized(), Transform.Forward) * v.Length();
    }

    public virtual void OnGroundLost(Collider? collider)
    {
        _curSpeed = 0f;
        _enablePhysis = true;
        _isOnGround = false;
        _isCloseToGround = false;
    }

    public virtual void OnCloseToGround(Collider collider, Vector3 normal)
    {
        _groundNormal = normal;
        _isCloseToGround = true;
    }

    // ---- operations

    /// <summary>Starts driving: the physics step runs and the body moves by physics.</summary>
    public virtual void EnableVehicle()
    {
        _lockPhysicsStep = false;
        _rigidbody.IsKinematic = false;
    }

    /// <summary>Stops the body for good at the level's end.</summary>
    public void Freeze()
    {
        _rigidbody.IsKinematic = true;
    }

    /// <summary>
    /// Takes over from the model being replaced: its pose, lane, path and target speed plus a boost that
    /// lasts <paramref name="boostTime"/> seconds, then starts driving. Called while this model is inactive.
    /// </summary>
    public virtual void Activate(Vehicle vehicle, float boostTime, float boostSpeed)
    {
        Transform.SetPositionAndRotation(vehicle.Transform.Position, vehicle.Transform.Rotation);
        _normalSpeed = maxSpeed;
        maxSpeed = _curSpeed = vehicle.Speed + boostSpeed;
        Invoke(RestoreSpeed, boostTime);
        lane = vehicle.lane;
        Path = vehicle.Path;
        GameObject.SetActive(true);
        EnableVehicle();
    }

    /// <summary>Ends the merge boost: back to the model's own cruising speed.</summary>
    public void RestoreSpeed()
    {
        maxSpeed = _targetSpeed = _normalSpeed;
    }

    /// <summary>The first vehicle across the line keeps driving; every later one coasts to a stop.</summary>
    public void OnFinish(int finishNumber)
    {
        if (finishNumber > 0) _targetSpeed = 0f;
    }

    public void OnHitObject(DestroyableObstacle obstacle)
    {
        _curSpeed = MathF.Max(0f, _curSpeed - obstacle.SpeedDrop);
    }

    /// <summary>A traffic car touched this vehicle.</summary>
    public virtual void OnTouchTrafic() { }

    /// <summary>A merge succeeded: the racer this model belongs to moves to its next model.</summary>
    public void Upgrade()
    {
        GetComponentInParent<VehiclePool>()?.NextVehicle();
    }

    /// <summary>This model is merged away: its effect stays behind in the world.</summary>
    public void OnMerge()
    {
        if (mergeFX == null) return;
        mergeFX.Transform.SetParent(null, true);
        mergeFX.SetActive(true);
    }

    /// <summary>Makes the model's ground sensor start out reporting no ground.</summary>
    public void ResetGroundSensor()
    {
        _groundSensor ??= GameObject.GetComponentInChildren<IVehicleGroundSensor>(includeInactive: true);
        if (_groundSensor != null) _groundSensor.OnGround = false;
    }

    /// <summary>A boost pad threw this vehicle.</summary>
    public void Boost(Boost boost)
    {
        // A merge in the step the old model reached the pad switched it off before the pad's entry arrived; the
        // model that took over meets the pad on its own.
        if (!GameObject.ActiveInHierarchy) return;
        _activeBoost = boost;
        _boostRoutine = StartRoutine(BoostProc(boost));
    }

    private Boost? _activeBoost;

    /// <summary>The pad whose boost sequence is running on this vehicle, if any.</summary>
    public Boost? ActiveBoost => BoostRunning ? _activeBoost : null;

    /// <summary>Neither on the ground nor close to it.</summary>
    public bool IsAirborne => !_isOnGround && !_isCloseToGround;

    private Routine? _boostRoutine;
    // The boost sequence locked the physics step and has not handed it back yet.
    private bool _boostLocked;

    /// <summary>A boost sequence is still running on this vehicle.</summary>
    protected bool BoostRunning => _boostRoutine is { IsDone: false };

    /// <summary>Stops every timed routine of this vehicle; a boost sequence stopped with them hands the physics step back.</summary>
    public new void StopAllRoutines()
    {
        base.StopAllRoutines();
        ReleaseBoostLock();
    }

    /// <summary>
    /// A boost sequence that locked the physics step and then stopped without reaching its end (however it was
    /// stopped) would leave the vehicle locked for good: hand the step back. Also checked every physics step.
    /// </summary>
    private void ReleaseBoostLock()
    {
        if (_boostLocked && !BoostRunning) EndBoost();
    }

    /// <summary>The one place a boost sequence ends: normal driving resumes.</summary>
    private void EndBoost()
    {
        _boostLocked = false;
        _lockPhysicsStep = false;
    }

    /// <summary>
    /// The boost sequence: the push along the pad, an optional stunt rotation with the vehicle's own physics
    /// step locked, then a guided flight toward the lane until the vehicle is on the ground again.
    /// </summary>
    protected virtual IEnumerator BoostProc(Boost boost)
    {
        var s = boost.Settings;
        var f = boost.Transform.Forward;
        if (_rigidbody.Velocity.Z > s.MaxVelocity) _rigidbody.Velocity = f * s.MaxVelocity;
        _rigidbody.AddForce(f * s.Power, ForceMode.VelocityChange);
        yield return new WaitForSeconds(s.StartDelay);

        _lockPhysicsStep = true;
        _boostLocked = true;
        Log.Debug("1");
        if (s.RotationDelay > 0f)
        {
            Log.Debug("StartRotation");
            yield return Tween.RotateBy(_rigidbody, s.Rotation, s.RotationDelay).SetEase(s.RotationEase).WaitForCompletion();
            Log.Debug("StopRotation");
        }
        Log.Debug("1");
        yield return new WaitForSeconds(s.PostRotationDelay);

        _rigidbody.IsKinematic = false;
        yield return null;

        // Still in the air: steer toward the lane under the vehicle's own gravity until it lands.
        while (!_isOnGround)
        {
            var toTarget = (Target - Transform.Position).Horizontal().Normalized();
            _rigidbody.AddForce(toTarget * s.ForceAfterRotate, ForceMode.Acceleration);
            _rigidbody.AddForce(new Vector3(0f, -gravity, 0f), ForceMode.Acceleration);
            ClampPositionByRoad();
            yield return WaitForPhysicsStep.Instance;
        }
        EndBoost();
    }
}
