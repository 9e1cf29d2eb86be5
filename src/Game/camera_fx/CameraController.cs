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
    /// <summary>Sight guard: how fast the camera backs off a vehicle too close to fit the view, metres per second.</summary>
    public float sightBackOffSpeed = 12f;
    /// <summary>Sight guard after the finish: how fast the camera steps sideways around scenery in the way, metres per second.</summary>
    public float sightStepSpeed = 8f;
    /// <summary>Sight guard: the most the camera's seat moves back for a vehicle too close to fit the view.</summary>
    public float maxBackOff = 12f;
    /// <summary>Path mode: a vehicle heading more than this many degrees off the road (or tilted as far) is followed along the road's heading.</summary>
    public float steadyAngle = 35f;
    /// <summary>Sight guard: height over the vehicle's top of the second line of sight kept clear.</summary>
    public float sightHeadroom = 2.5f;
    /// <summary>Sight guard: scenery nearer the top of the car than this over its roof does not pull the camera in.</summary>
    public float sightMinDistance = 8f;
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
    /// <summary>A vehicle this far under the ground it last drove on has fallen: the camera stays up at the edge and watches it go.</summary>
    public float fallDepth = 1f;
    /// <summary>Watching a fall: the least height over that ground the camera keeps.</summary>
    public float fallWatchHeight = 4f;
    /// <summary>Watching a fall: how far under that ground the camera's aim goes down after the vehicle (the whole vehicle is kept in view below it).</summary>
    public float fallLookDepth = 6f;
    /// <summary>Watching a fall: how far the camera moves out, toward the side the vehicle went over, to look down after it.</summary>
    public float fallStepOut = 5f;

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
    private float _groundY = float.NaN;
    private float _backOff;
    private bool _falling;
    private Vector3 _fallOffset;
    private Vector3 _fallOut;
    private float _fallEdge;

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
                if (WatchFall(dt)) { yield return WaitForPhysicsStep.Instance; continue; }
                UpdateLift(dt);
                if (_followByTarget) _followPosition = target.Transform.Position + followOffset + new Vector3(0f, _lift, 0f) + followOffset.Normalized() * _backOff;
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
                if (WatchFall(dt)) { yield return WaitForPhysicsStep.Instance; continue; }
                var t = target.Transform;
                var forward = SteadyForward(t);
                UpdateLift(dt);
                var lookPoint = t.Position + forward * lookShiftPoint.Z + new Vector3(0f, lookShiftPoint.Y, 0f);
                var seatPoint = t.Position + forward * followShiftPoint.Z + new Vector3(0f, followShiftPoint.Y + _lift, 0f);
                seatPoint += (seatPoint - t.Position).Normalized() * _backOff;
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

    /// <summary>
    /// Once the vehicle has sunk under the ground it last drove on (off the road's edge, into a pit), the camera stops
    /// going down with it: it keeps trailing it as it did, moves out toward the side the vehicle went over and looks
    /// down after it, never lower than a little over that ground, so the picture keeps the world (the road's edge,
    /// the ground beside it, the pit) around the whole vehicle and never the void under it. Returns whether the
    /// vehicle is falling.
    /// </summary>
    private bool WatchFall(float dt)
    {
        var vehicle = target == null ? null : VehicleOf(target);
        if (vehicle == null || vehicle.IsDestroyed) return _falling = false;
        var t = vehicle.Transform;
        var p = t.Position;
        float h = CameraSight.HeightAboveGround(t, 3f);
        if (!float.IsPositiveInfinity(h) && h < 1f) _groundY = p.Y - h;
        if (float.IsNaN(_groundY) || p.Y > _groundY - fallDepth) return _falling = false;
        var position = Transform.Position;
        if (!_falling)
        {
            _falling = true;
            _fallOffset = (position - p).Horizontal();
            _fallOut = OutwardOf(vehicle);
            _fallEdge = Vector3.Dot(position + _fallOut * fallStepOut, _fallOut);
        }
        // The seat trails the vehicle along the ground as before, moved out over the edge it went down. A vehicle
        // drawn back under the road is not followed in over it: the camera stays out there, looking over the edge.
        // It keeps its height, and never sinks under a little over the ground the vehicle left.
        var seat = new Vector3(p.X, 0f, p.Z) + _fallOffset + _fallOut * fallStepOut;
        float inward = _fallEdge - Vector3.Dot(seat, _fallOut);
        if (inward > 0f) seat += _fallOut * inward;
        seat.Y = MathF.Max(position.Y, _groundY + fallWatchHeight);
        var next = Mathf.SmoothDamp(new Vector3(position.X, seat.Y, position.Z), seat, ref _velocity, followSmooth, dt, followSpeed);
        Transform.Position = next;
        var look = new Vector3(p.X, MathF.Max(p.Y, _groundY - fallLookDepth), p.Z) - next;
        if (look.LengthSquared() > 1e-6f)
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Quat.LookRotation(look.Normalized()), Mathf.Clamp01(dt * lookSpeed));
        KeepWholeInView(t, dt);
        return true;
    }

    /// <summary>The level direction from the road's centre line out to the side the vehicle is on (zero on the line).</summary>
    private static Vector3 OutwardOf(Vehicle vehicle)
    {
        var p = vehicle.Transform.Position;
        var (centre, right) = vehicle.RoadAxis(p);
        right = right.Horizontal().Normalized();
        float side = Vector3.Dot((p - centre).Horizontal(), right);
        return MathF.Abs(side) < 0.5f ? Vector3.Zero : right * MathF.Sign(side);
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
        for (int line = 0; line < 2; line++)
        {
            var from = line == 0 ? body : body + Vector3.UnitY * sightHeadroom;
            if (!CameraSight.Blocked(from, Transform.Position, out var hit, endSlack: 0f)) continue;
            // Over the car (a finish arch's banner it drives under) the upper line is no reason to come down onto its roof.
            if (line == 1 && hit.Distance < sightMinDistance) continue;
            // The underside of the road over a car that has sunk under it: following would take the camera under the world.
            if (hit.Normal.Y < -0.5f) continue;
            if (!_followByTarget)
            {
                // Watching from where it stopped (the finish): a pillar coming between is stepped around, not walked up to.
                if (line == 0) StepAside(hit, body, dt);
                continue;
            }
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
        KeepWholeInView(t, dt);
    }

    /// <summary>
    /// Turns toward the vehicle when any part of it (not just its middle) nears an edge of the view, so a car tumbling
    /// or sliding to the side stays whole on screen; one too big for the view, with the camera too close, backs the
    /// camera off.
    /// </summary>
    private void KeepWholeInView(Transform t, float dt)
    {
        if (_camera == null) return;
        // The vehicle moves on in the physics step after this one: it is kept in view where it will be, not where it was
        // (a car thrown sideways off a pad crosses the view faster than a step behind could follow).
        var lead = (VehicleOf(t.GameObject)?._rigidbody?.Velocity ?? Vector3.Zero) * dt;
        var centre = CameraSight.BodyCentre(t) + lead;
        bool inFront = CameraSight.ViewportExtent(_camera, t, lead, out var min, out var max);
        if (!inFront)
        {
            // A corner behind the lens: look at the middle and back off along the line to it.
            var to = centre - Transform.Position;
            if (to.LengthSquared() > 1e-6f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(to.Normalized()), Mathf.Clamp01(dt * sightTurnSpeed));
            BackOff(centre, dt);
            return;
        }
        // The whole car is kept a margin in from the edges.
        float low = sightMargin, high = 1f - sightMargin;
        bool partOut = min.X < 0f || min.Y < 0f || max.X > 1f || max.Y > 1f;
        float shiftX = EdgeShift(min.X, max.X, low, high), shiftY = EdgeShift(min.Y, max.Y, low, high);
        if (shiftX != 0f || shiftY != 0f)
        {
            // The world point now at the spot the view's middle should move to, at the car's depth.
            float depth = MathF.Max(_camera.NearClip, _camera.WorldToViewportPoint(centre).Z);
            var aim = _camera.ViewportToWorldPoint(new Vector3(0.5f + shiftX, 0.5f + shiftY, depth)) - Transform.Position;
            // A part already out of the view is brought back at once, within a few steps; one only near an edge, gently.
            if (aim.LengthSquared() > 1e-6f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(aim.Normalized()), Mathf.Clamp01(dt * sightTurnSpeed * (partOut ? 4f : 1f)));
        }
        // Too big for the view: the seat moves back along its own line, and comes in again once there is room.
        float span = MathF.Max(max.X - min.X, max.Y - min.Y);
        if (span > high - low) _backOff = MathF.Min(maxBackOff, _backOff + sightBackOffSpeed * dt);
        else if (span < (high - low) * 0.8f) _backOff = MathF.Max(0f, _backOff - sightBackOffSpeed * 0.5f * dt);
    }

    /// <summary>Moves the camera sideways off the line of sight, away from the side the scenery in the way stands on.</summary>
    private void StepAside(RaycastHit hit, Vector3 body, float dt)
    {
        var toCar = (body - Transform.Position).Horizontal().Normalized();
        if (toCar == Vector3.Zero) return;
        var right = new Vector3(toCar.Z, 0f, -toCar.X);
        float side = Vector3.Dot(hit.Collider.Bounds.Center - hit.Point, right) >= 0f ? 1f : -1f;
        var step = right * (-side * sightStepSpeed * dt);
        if (CameraSight.Blocked(Transform.Position, Transform.Position + step * 4f, out _, endSlack: 0f)) return;
        Transform.Position += step;
        _followPosition += step;
        _velocity = Vector3.Zero;
    }

    /// <summary>How far the view's middle should move along one axis to bring the span [min, max] inside [low, high].</summary>
    private static float EdgeShift(float min, float max, float low, float high)
    {
        if (max - min > high - low) return (min + max) * 0.5f - 0.5f;
        if (min < low) return min - low;
        if (max > high) return max - high;
        return 0f;
    }

    /// <summary>Moves the camera straight away from a point with part of it behind the lens, at <see cref="sightBackOffSpeed"/> a second.</summary>
    private void BackOff(Vector3 centre, float dt)
    {
        var away = (Transform.Position - centre).Normalized();
        if (away == Vector3.Zero) return;
        var step = away * (sightBackOffSpeed * dt);
        // Never back into solid scenery.
        if (CameraSight.Blocked(Transform.Position, Transform.Position + step * 4f, out _, endSlack: 0f)) return;
        Transform.Position += step;
        _velocity = Vector3.Zero;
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
