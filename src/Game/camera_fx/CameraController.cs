using System.Collections;
using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// The race camera on the main camera. It trails the player's vehicle with a critically damped follow, sits
/// behind and above it while it drives a path section, pulses its field of view after every merge and, at
/// the finish, stops following to watch the vehicle with a wider view.
/// After each step a sight guard keeps the vehicle on screen, which the plain modes alone do not when the
/// vehicle spins, rolls or wrecks: the path mode takes the road's heading instead of a vehicle's that points
/// off it, the follow mode turns back to its own view after a bend, the camera never stays behind solid
/// scenery, and it turns toward a vehicle that nears the edge of the view. None of it reads or moves a body.
/// </summary>
public sealed class CameraController : Component
{
    // Authored
    public GameObject? target;
    public Vector3 followOffset;
    public float followSpeed = 100f;
    public float followSmooth = 0.1f;
    public float lookSpeed = 2f;
    public float mergedFOV = 60f;
    public float mergedDuration = 1f;
    public Ease mergedEase = Ease.InOutCubic;
    public float mergedTime;
    public float finishFOV;
    public float finishFOVDuration = 3f;
    public Ease finishFOVEase = Ease.InOutCubic;
    public Vector3 followShiftPoint;
    public Vector3 lookShiftPoint;
    public float pathLookSpeed = 1f;
    public float pathFollowSpeed = 1f;
    /// <summary>Sight guard: how far in from each edge of the view (viewport fraction) the vehicle is kept.</summary>
    public float sightMargin = 0.08f;
    /// <summary>Sight guard: turning rate toward a vehicle near the edge of the view.</summary>
    public float sightTurnSpeed = 8f;
    /// <summary>Path mode: a vehicle heading more than this many degrees off the road (or tilted as far) is followed along the road's heading.</summary>
    public float steadyAngle = 35f;
    /// <summary>Sight guard: height over the vehicle's top of the second line of sight kept clear.</summary>
    public float sightHeadroom = 2.5f;
    /// <summary>Sight guard: room kept between the camera and scenery it was pulled in front of.</summary>
    public float sceneryMargin = 0.5f;
    /// <summary>How much higher the camera sits while the vehicle is in the air (a jump, a flip, a gap).</summary>
    public float airLift = 2.5f;
    /// <summary>Seconds in the air before the lift starts; short hops over bumps do not lift.</summary>
    public float airLiftDelay = 0.25f;
    /// <summary>How fast the lift eases in and out, per second.</summary>
    public float airLiftSpeed = 3f;
    /// <summary>Sight guard: the most the camera rises in one step to see over a surface between it and the vehicle.</summary>
    public float maxSightLift = 6f;

    // Run-time state
    private Camera? _camera;
    private float _fov;
    private Vector3 _velocity;
    private Vector3 _followPosition;
    private bool _followByTarget;
    private bool _lookAtTarget;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vehicle? _targetVehicle;
    private GameObject? _targetVehicleOwner;
    private float _lift;
    private float _airTime;

    /// <summary>The height the camera currently adds for a vehicle in the air.</summary>
    public float Lift => _lift;

    /// <summary>Base field of view, read when the controller starts.</summary>
    public float BaseFieldOfView => _fov;

    protected override void Awake()
    {
        Events.Subscribe<eOnPlayerUpdate>(OnPlayerUpdate);
        Events.Subscribe<eOnPlayerFinish>(OnPlayerFinish);
        Events.Subscribe<eOnVehicleUpdatePath>(OnVehicleUpdatePath);
    }

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _fov = _camera?.FieldOfView ?? 60f;
        _restRotation = Transform.Rotation;
        StartRoutine(Follow());
    }

    private void OnPlayerUpdate(object arg)
    {
        if (arg is not eOnPlayerUpdate e || e.PlayerVehicle == null) return;
        target = e.PlayerVehicle.GameObject;
        if (e.PlayerVehicle.Rate > 0) StartRoutine(MergedBehaviour());
    }

    private void OnPlayerFinish()
    {
        _followByTarget = false;
        _lookAtTarget = true;
        if (_camera != null) TweenFieldOfView(_camera, finishFOV, finishFOVDuration, finishFOVEase);
    }

    private void OnVehicleUpdatePath(object arg)
    {
        if (arg is not eOnVehicleUpdatePath e || e.Car == null) return;
        if (e.Car.Type != VehiclePool.playerType) return;
        // A mode change also cancels the rest of a running merge pulse.
        StopAllRoutines();
        StartRoutine(e.Car.Path != null ? FollowPathMode() : Follow());
    }

    private IEnumerator Follow()
    {
        _followByTarget = true;
        while (true)
        {
            if (target != null)
            {
                float dt = Time.FixedDeltaTime;
                UpdateLift(dt);
                if (_followByTarget) _followPosition = target.Transform.Position + followOffset + new Vector3(0f, _lift, 0f);
                Transform.Position = Mathf.SmoothDamp(Transform.Position, _followPosition, ref _velocity, followSmooth, dt, followSpeed);
                if (_lookAtTarget)
                {
                    var to = (target.Transform.Position - Transform.Position).Normalized();
                    if (to != Vector3.Zero)
                        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Quat.LookRotation(to), Mathf.Clamp01(dt * lookSpeed));
                }
                // Back from a path section the camera turns to the view it started with (on a straight road it already has it).
                else Transform.Rotation = Quaternion.Lerp(Transform.Rotation, _restRotation, Mathf.Clamp01(dt * lookSpeed));
                KeepInSight(dt);
            }
            yield return WaitForPhysicsStep.Instance;
        }
    }

    private IEnumerator FollowPathMode()
    {
        while (true)
        {
            if (target != null)
            {
                float dt = Time.FixedDeltaTime;
                var t = target.Transform;
                var forward = SteadyForward(t);
                UpdateLift(dt);
                var lookPoint = t.Position + forward * lookShiftPoint.Z + new Vector3(0f, lookShiftPoint.Y, 0f);
                var seatPoint = t.Position + forward * followShiftPoint.Z + new Vector3(0f, followShiftPoint.Y + _lift, 0f);
                var to = (lookPoint - Transform.Position).Normalized();
                if (to != Vector3.Zero)
                    Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Quat.LookRotation(to), Mathf.Clamp01(dt * pathLookSpeed));
                Transform.Position = Vector3.Lerp(Transform.Position, seatPoint, Mathf.Clamp01(dt * pathFollowSpeed));
                KeepInSight(dt);
            }
            yield return WaitForPhysicsStep.Instance;
        }
    }

    /// <summary>
    /// The direction the path mode sits behind: the vehicle's forward while it drives along the road, the road's own
    /// heading under it when the vehicle is spun, rolled or flipped (or has no road sample).
    /// </summary>
    private Vector3 SteadyForward(Transform t)
    {
        var forward = t.Forward;
        var vehicle = VehicleOf(t.GameObject);
        if (vehicle?._pathSample is not PathSample sample) return forward;
        var road = sample.Forward.Horizontal().Normalized();
        if (road == Vector3.Zero) return forward;
        float cos = MathF.Cos(steadyAngle * Quat.Deg2Rad);
        bool steady = Vector3.Dot(forward, road) >= cos && t.Up.Y >= cos;
        return steady ? forward : road;
    }

    /// <summary>Eases the air lift in once the vehicle has been in the air a moment, and out when it lands.</summary>
    private void UpdateLift(float dt)
    {
        var vehicle = target == null ? null : VehicleOf(target);
        // A vehicle waiting at the start (locked, its sensor not yet reporting) is not in the air.
        bool air = vehicle != null && !vehicle.IsDestroyed && vehicle.IsAirborne && (!vehicle._lockPhysicsStep || vehicle.ActiveBoost != null)
            && CameraSight.HeightAboveGround(vehicle.Transform, 30f) > 1f;
        _airTime = air ? _airTime + dt : 0f;
        float goal = _airTime >= airLiftDelay ? airLift : 0f;
        _lift = Mathf.Lerp(_lift, goal, Mathf.Clamp01(dt * airLiftSpeed));
    }

    private Vehicle? VehicleOf(GameObject go)
    {
        if (!ReferenceEquals(go, _targetVehicleOwner))
        {
            _targetVehicleOwner = go;
            _targetVehicle = go.GetComponent<Vehicle>();
        }
        return _targetVehicle;
    }

    /// <summary>
    /// The sight guard, after each step of a mode: with solid scenery between the vehicle and the camera, the camera
    /// moves in front of it; with the vehicle near the edge of the view, the camera turns toward it. Neither happens
    /// while the vehicle is plainly in sight.
    /// </summary>
    private void KeepInSight(float dt)
    {
        if (target == null || _camera == null) return;
        var t = target.Transform;
        // Sight is kept to the top of the body: a vehicle sliding half sunk into a slope still shows it.
        var body = CameraSight.BodyTop(t);
        // Two lines of sight: to the top of the body, and to a point above it, so that a banner or beam the body
        // passes under never hangs in front of the lens either.
        foreach (var from in (ReadOnlySpan<Vector3>)[body, body + Vector3.UnitY * sightHeadroom])
        {
            if (!CameraSight.Blocked(from, Transform.Position, out var hit, endSlack: 0f)) continue;
            var back = (from - hit.Point).Normalized();
            Transform.Position = hit.Point + back * sceneryMargin;
            _velocity = Vector3.Zero;
        }
        // A surface facing the camera (a ramp's lip, a crest) between it and the vehicle: rise until the line of sight clears it.
        var position = Transform.Position;
        if (CameraSight.Blocked(position, body, out var front))
        {
            var clear = front.Point + Vector3.UnitY * sceneryMargin;
            float toCamera = (position - body).Horizontal().Length(), toEdge = (clear - body).Horizontal().Length();
            if (toEdge > 0.5f && toEdge < toCamera)
            {
                float y = body.Y + (clear.Y - body.Y) * toCamera / toEdge;
                if (y > position.Y) Transform.Position = new Vector3(position.X, MathF.Min(y, position.Y + maxSightLift), position.Z);
            }
        }
        var centre = CameraSight.BodyCentre(t);
        if (!CameraSight.InFrustum(_camera, centre, sightMargin))
        {
            var to = centre - Transform.Position;
            if (to.LengthSquared() > 1e-6f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(to.Normalized()), Mathf.Clamp01(dt * sightTurnSpeed));
        }
    }

    private IEnumerator MergedBehaviour()
    {
        if (_camera == null) yield break;
        yield return TweenFieldOfView(_camera, mergedFOV, mergedDuration, mergedEase).WaitForCompletion();
        yield return new WaitForSeconds(mergedTime);
        yield return TweenFieldOfView(_camera, _fov, mergedDuration, mergedEase).WaitForCompletion();
    }

    private static Tween TweenFieldOfView(Camera camera, float to, float duration, Ease ease) =>
        Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, to, duration).SetEase(ease).SetTarget(camera);
}
