using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Beside the level-failed screen (on an object that stays active all level, so it hears the crash): when the race ended in a wreck, the card waits a moment behind a big label that
/// says what happened ("WRECKED!", or "WIPEOUT!" after a fall off the road), so the wreck is seen before the card.
/// </summary>
public class WreckCallout : Component
{
    /// <summary>The level-failed screen and its card.</summary>
    public GameObject? failScreen;
    public GameObject? card;
    public Text? label;
    /// <summary>Seconds from the wreck to the card.</summary>
    public float cardDelay = 0.9f;
    /// <summary>A vehicle this far under the start of the road fell off it (see <see cref="FellOffRoad"/>).</summary>
    public float fallDepth = FallDepth;

    /// <summary>
    /// No road surface lies under height 0, and a pit's death zone begins 1 under the road's edge: a vehicle
    /// deeper than this has left the road.
    /// </summary>
    public const float FallDepth = 1f;

    /// <summary>Whether a crashed vehicle went down off the road (under it, or under the ground beside it) rather than being wrecked on it.</summary>
    public static bool FellOffRoad(Vehicle? vehicle, float depth = FallDepth) =>
        vehicle != null && !vehicle.IsDestroyed && (vehicle.Transform.Position.Y < -depth || vehicle is PlayerVehicle { SankUnderGround: true });

    private double _crashAt = double.NegativeInfinity;
    private bool _finished;
    private bool _failShown;
    private Vehicle? _player;

    public bool Waiting { get; private set; }

    protected override void Awake()
    {
        Events.Subscribe<eOnCrashPlayer>(() => { if (!_finished) _crashAt = Time.GameTimeExact; });
        Events.Subscribe<eOnPlayerFinish>(() => _finished = true);
        Events.Subscribe<eOnPlayerUpdate>(e => _player = ((eOnPlayerUpdate)e).PlayerVehicle);
    }

    // After every handler of the frame has run, so the crash that failed the level is known.
    protected override void LateUpdate()
    {
        bool shown = failScreen != null && failScreen.ActiveInHierarchy;
        bool appeared = shown && !_failShown;
        _failShown = shown;
        if (!appeared || Time.GameTimeExact - _crashAt > 0.25) return;
        Waiting = true;
        card?.SetActive(false);
        if (label != null)
        {
            bool fell = FellOffRoad(_player, fallDepth);
            label.Content = fell ? "WIPEOUT!" : "WRECKED!";
            label.GameObject.SetActive(true);
        }
        Invoke(ShowCard, cardDelay);
    }

    private void ShowCard()
    {
        Waiting = false;
        label?.GameObject.SetActive(false);
        card?.SetActive(true);
    }
}
