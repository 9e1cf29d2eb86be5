using System.Numerics;
using Vexa.Engine;

/// <summary>
/// Tyre marks on hard acceleration or braking: the horizontal acceleration, smoothed, starts the marks at the
/// threshold and stops them below half of it (a band of hysteresis), and always when the vehicle leaves the ground.
/// </summary>
public sealed class TireTracks : Component
{
    // ---- authored
    public float startDrawAcceleration = 80f;
    public Template? tireTrackTemplate;

    // ---- run-time state
    private TireTrack[] _tireTracks = [];
    private Vector3 _lastVelocity;
    private Rigidbody? _rigidbody;
    private IVehicleGroundSensor? _groundSensor;
    private bool _isDraw;
    private float _smoothAcc;

    public bool IsDraw => _isDraw;
    public float SmoothAcc => _smoothAcc;
    public IReadOnlyList<TireTrack> Tracks => _tireTracks;

    private (WheelCollider wheel, GameObject copy)[]? _prepared;
    private bool _awake;

    protected override void Awake()
    {
        _awake = true;
        _rigidbody = GetComponent<Rigidbody>();
        _lastVelocity = GetVelocity();
        var tracks = new List<TireTrack>();
        if (_prepared != null)
            foreach (var (wheel, copy) in _prepared)
            {
                if (copy.IsDestroyed) continue;
                // Placed now, as a copy made now would be.
                copy.Transform.Position = wheel.Transform.Position - new Vector3(0f, wheel.Radius, 0f);
                copy.Transform.Rotation = Quaternion.Identity;
                var track = copy.GetComponent<TireTrack>();
                if (track != null) tracks.Add(track);
            }
        else if (tireTrackTemplate != null)
            foreach (var wheel in GetComponentsInChildren<WheelCollider>(includeInactive: true))
            {
                // At the tyre's contact point under the wheel, carried along by it.
                var at = wheel.Transform.Position - new Vector3(0f, wheel.Radius, 0f);
                var copy = World.Instantiate(tireTrackTemplate, at, Quaternion.Identity, wheel.Transform);
                var track = copy.GetComponent<TireTrack>();
                if (track != null) tracks.Add(track);
            }
        _tireTracks = tracks.ToArray();
        _groundSensor = GetComponentInChildren<IVehicleGroundSensor>(includeInactive: true);
    }

    /// <summary>
    /// Makes the wheels' mark objects while the model still waits in its racer's pool, so that switching the model on
    /// and its first marks build nothing. Nothing when no frame is ever drawn, or once the model is awake.
    /// </summary>
    public void Prepare()
    {
        if (_prepared != null || _awake || tireTrackTemplate == null || Screen.SkipsDrawingWork) return;
        var wheels = GetComponentsInChildren<WheelCollider>(includeInactive: true);
        _prepared = new (WheelCollider, GameObject)[wheels.Count];
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            var copy = World.Instantiate(tireTrackTemplate, wheel.Transform.Position, Quaternion.Identity, wheel.Transform);
            copy.GetComponent<TireTrack>()?.Prepare();
            _prepared[i] = (wheel, copy);
        }
    }

    protected override void Update()
    {
        if (_groundSensor == null || Screen.SkipsDrawingWork) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var v = GetVelocity();
        float a = Vector3.Distance(_lastVelocity, v) / dt;
        Step(a, _groundSensor.OnGround, dt);
        _lastVelocity = v;
    }

    /// <summary>One frame of the mark logic for an acceleration <paramref name="a"/> and the sensor's ground flag.</summary>
    internal void Step(float a, bool onGround, float dt)
    {
        _smoothAcc = Mathf.Lerp(_smoothAcc, a, dt * 3f);
        if (onGround && _smoothAcc >= startDrawAcceleration && !_isDraw) StartDraw();
        else if (onGround && _smoothAcc >= startDrawAcceleration * 0.5f) { }
        else if (_isDraw) StopDraw();
    }

    public void StartDraw()
    {
        foreach (var t in _tireTracks) t.StartDraw();
        _isDraw = true;
    }

    public void StopDraw()
    {
        foreach (var t in _tireTracks) t.StopDraw();
        _isDraw = false;
    }

    /// <summary>The body's velocity without its vertical part.</summary>
    public Vector3 GetVelocity() => _rigidbody == null ? Vector3.Zero : _rigidbody.Velocity.Horizontal();
}
