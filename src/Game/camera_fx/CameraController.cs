using System.Collections;
using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// The race camera on the main camera. It trails the player's vehicle with a critically damped follow, sits
/// behind and above it while it drives a path section, pulses its field of view after every merge and, at
/// the finish, stops following to watch the vehicle with a wider view.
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

    // Run-time state
    private Camera? _camera;
    private float _fov;
    private Vector3 _velocity;
    private Vector3 _followPosition;
    private bool _followByTarget;
    private bool _lookAtTarget;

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
                if (_followByTarget) _followPosition = target.Transform.Position + followOffset;
                Transform.Position = SmoothDamp(Transform.Position, _followPosition, ref _velocity, followSmooth, followSpeed, dt);
                if (_lookAtTarget)
                {
                    var to = (target.Transform.Position - Transform.Position).Normalized();
                    if (to != Vector3.Zero)
                        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Quat.LookRotation(to), Mathf.Clamp01(dt * lookSpeed));
                }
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
                var lookPoint = t.Position + t.Forward * lookShiftPoint.Z + new Vector3(0f, lookShiftPoint.Y, 0f);
                var seatPoint = t.Position + t.Forward * followShiftPoint.Z + new Vector3(0f, followShiftPoint.Y, 0f);
                var to = (lookPoint - Transform.Position).Normalized();
                if (to != Vector3.Zero)
                    Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Quat.LookRotation(to), Mathf.Clamp01(dt * pathLookSpeed));
                Transform.Position = Vector3.Lerp(Transform.Position, seatPoint, Mathf.Clamp01(dt * pathFollowSpeed));
            }
            yield return WaitForPhysicsStep.Instance;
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

    /// <summary>One critically damped step toward a target, the change limited to maxSpeed × smoothTime.</summary>
    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var original = target;
        float maxChange = maxSpeed * smoothTime;
        float len = change.Length();
        if (len > maxChange && len > 0f) change *= maxChange / len;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (Vector3.Dot(original - current, output - original) > 0f)
        {
            output = original;
            velocity = (output - original) / dt;
        }
        return output;
    }
}
