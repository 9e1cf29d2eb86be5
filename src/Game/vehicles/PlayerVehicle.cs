using System.Collections;
using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// The player's vehicle model: takes its lane from the touch input, adds the player's upgrades to every merge
/// boost and watches for a crash (the vehicle staying almost still for too long).
/// </summary>
public class PlayerVehicle : Vehicle
{
    // Game-clock rounding: a check that lands on the deadline itself does not count as past it.
    private const double ClockTolerance = 1e-5;

    // ---- authored
    /// <summary>The touch input listened to; replaced by a lookup when the model is created.</summary>
    public CanvasInput? input;
    public float crashTimeOut = 2f;
    /// <summary>Seconds a vehicle lying on its roof or side must stay almost still to count as crashed: a plain wreck needs no long wait.</summary>
    public float wreckTimeOut = 0.6f;
    public float crashScanPeriod = 0.1f;
    /// <summary>Squared speed below which the vehicle counts as almost still.</summary>
    public float moveThreshold = 1f;

    // ---- run-time state
    protected internal float _startLanePosition;

    protected override void Awake()
    {
        base.Awake();
        input = World.FindFirst<CanvasInput>();
    }

    protected override void Start()
    {
        base.Start();
        if (input != null)
        {
            input.OnInputDown += OnInputDown;
            input.OnInputDrag += OnInputDrag;
        }
        Events.Subscribe<eOnStartLevel>(OnStartLevel);
    }

    public void OnInputDown()
    {
        _startLanePosition = lane;
    }

    /// <summary>The lane is the touch-down lane plus the horizontal shift since the touch began.</summary>
    public void OnInputDrag(Vector2 shift)
    {
        lane = Mathf.Clamp(_startLanePosition + shift.X, -1f, 1f);
    }

    public void OnStartLevel()
    {
        // Models that were driven earlier stay subscribed; only the active one watches.
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(CrashRegistration());
    }

    public override void OnTouchTrafic()
    {
        base.OnTouchTrafic();
        Events.SetEvent<eOnPlayerTouchVehicle>();
    }

    public override void Activate(Vehicle vehicle, float boostTime, float boostSpeed)
    {
        base.Activate(vehicle, PlayerData.PowerUpgrade + boostTime, PlayerData.SpeedUpgrade + boostSpeed);
        StartRoutine(CrashRegistration());
    }

    /// <summary>
    /// Raises the crash once the body has stayed almost still for longer than the time-out (the shorter wreck
    /// time-out while it lies on its roof or side).
    /// </summary>
    public IEnumerator CrashRegistration()
    {
        double durationMotionStop = 0, slowSince = 0;
        var wait = new WaitForSeconds(crashScanPeriod);
        while (true)
        {
            if (_rigidbody.Velocity.LengthSquared() < moveThreshold)
            {
                if (durationMotionStop == 0) { durationMotionStop = Time.GameTimeExact + crashTimeOut; slowSince = Time.GameTimeExact; }
                // On its roof or side the wreck is plain: the deadline comes sooner.
                else if (Transform.Up.Y < 0.3f) durationMotionStop = Math.Min(durationMotionStop, slowSince + wreckTimeOut);
                if (durationMotionStop < Time.GameTimeExact - ClockTolerance)
                {
                    Events.SetEvent<eOnCrashPlayer>();
                    World.Destroy(this);
                    yield break;
                }
            }
            else durationMotionStop = 0;
            yield return wait;
        }
    }

    /// <summary>The vehicle went down under the ground beside the road, where nothing holds it up: its race ended as a fall.</summary>
    public bool SankUnderGround { get; private set; }

    /// <summary>Ends the race as a fall the first time the vehicle is found under the ground beside the road.</summary>
    public void SinkUnderGround()
    {
        if (SankUnderGround) return;
        SankUnderGround = true;
        Events.SetEvent<eOnCrashPlayer>();
    }

    /// <summary>
    /// A vehicle that flew over the trigger ending its bend would steer for good toward a point just past the end of
    /// the bend's line and circle there: once it is past that end, it drops the line as the trigger would have.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        if (_path != null && _pathSample is PathSample s && s.Percent >= 0.999f
            && Vector3.Dot(Transform.Position - s.Position, s.Forward) > pathOverrun)
            Path = null;
    }

    /// <summary>How far past the end of its road line the vehicle may get before it drops the line.</summary>
    public float pathOverrun = 3f;

    protected override void OnCollisionEnter(Collision collision)
    {
        collision.Collider.GameObject.GetComponent<OpponentVehicle>()?.OnPlayerTouch();
    }
}
