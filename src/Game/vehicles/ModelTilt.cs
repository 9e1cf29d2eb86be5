using System.Numerics;
using Vexa.Engine;

/// <summary>
/// Leans the visible body into lane changes: roll follows the direction of the change, pitch its size, both
/// from the lane change of the last frame; without a change the body eases back upright.
/// </summary>
public sealed class ModelTilt : Component
{
    // ---- authored
    public GameObject? vehicleBody;
    public float pitchSensitiveity;
    public float pitchMax = 10f;
    public float rollSensitiveity;
    public float rollMax = 10f;
    public float smoothingFactor = 1f;

    // ---- run-time state
    private Vehicle? _vehicle;
    private float _lastLane;
    private Vector3 _targetTilt;

    /// <summary>The tilt aimed for in the last frame: (pitch, 0, roll) in degrees.</summary>
    public Vector3 TargetTilt => _targetTilt;

    protected override void Awake()
    {
        _vehicle = GetComponent<Vehicle>();
        if (_vehicle != null) _lastLane = _vehicle.Lane;
    }

    protected override void Update()
    {
        if (_vehicle == null || vehicleBody == null) return;
        float lane = _vehicle.Lane;
        float d = lane - _lastLane;
        _lastLane = lane;
        float roll = Mathf.Clamp(d * rollSensitiveity, -rollMax, rollMax);
        float pitch = Mathf.Clamp(d * pitchSensitiveity, -pitchMax, pitchMax);
        _targetTilt = new Vector3(MathF.Abs(pitch), 0f, roll);
        var t = vehicleBody.Transform;
        t.LocalRotation = Quaternion.Slerp(t.LocalRotation, Quat.Euler(_targetTilt), Mathf.Clamp01(Time.DeltaTime * smoothingFactor));
    }
}
