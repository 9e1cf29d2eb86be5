using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Autoplay;

/// <summary>
/// A bot that plays through the real input path: it taps the screens' buttons and, while racing, holds a
/// finger on the steering area and drags toward merge cars of its own type and rate and away from other
/// traffic. It reacts late and now and then misses a merge car, so it wins a good share of races, not all.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Seed of the bot's own choices (kept apart from the game's random source).</summary>
    public int seed = 1;
    /// <summary>Chance that the bot goes for a given merge car at all.</summary>
    public float mergeAttention = 0.8f;
    /// <summary>Seconds between two steering decisions.</summary>
    public float reactionTime = 0.25f;
    /// <summary>How far ahead (world units) the bot looks for merge cars and traffic.</summary>
    public float lookAhead = 90f;
    /// <summary>Seconds a result screen stays before the bot taps on.</summary>
    public float screenPause = 1.0f;
    /// <summary>False: the bot only taps through the screens and never touches the steering, like a player who just watches.</summary>
    public bool steer = true;

    private RandomSource _random = null!;
    // Whether the bot goes for a merge car, decided once per car; cars of unloaded levels are dropped.
    private readonly Dictionary<TrafficMergedVehicle, bool> _attention = new();
    private readonly List<TrafficMergedVehicle> _gone = new();
    private float _nextDecision;
    private float _targetLane;
    private bool _fingerDown;
    private Vector2 _fingerStart;
    private float _fingerStartLane;
    private GameObject? _screenSeen;
    private float _screenSince;
    private int _tapStage;
    private Vector2 _tapPoint;
    // Lookups kept between frames: each stays while its object is alive and shown, so no frame walks the scene.
    private UIManager? _ui;
    private Replay.RaceRecorder? _recorder;
    private PlayerVehicle? _player;
    private TrafficVehiclesPool? _pool;
    private CanvasInput? _input;
    private readonly List<TrafficVehicle> _traffic = new();
    private readonly List<(float lane, float ahead)> _blockers = new();

    private static T? Cached<T>(ref T? cached) where T : Component
    {
        if (cached is { IsDestroyed: false, GameObject.ActiveInHierarchy: true }) return cached;
        return cached = World.FindFirst<T>();
    }

    protected override void Awake() => _random = new RandomSource(seed);

    protected override void Update()
    {
        if (_tapStage == 1) { Input.InjectPointerUp(_tapPoint); _tapStage = 0; return; }
        // A replay plays its own input; a tap meanwhile would end it.
        if (Cached(ref _recorder) is { IsReplaying: true }) return;

        var ui = Cached(ref _ui);
        if (ui == null) return;

        // A rewarded video plays to its end; the bot then collects and closes it.
        var video = ui.GetComponent<UI.RewardedVideoOverlay>();
        if (video != null && video.Playing && Visible(video.screen))
        {
            LiftFingerAway();
            TapAfterPause(video.screen!, UI.UINames.CollectButton);
            return;
        }
        // The prize and the chest room come up over the level-done screen: they are dealt with first.
        if (Visible(ui.getPrize)) { LiftFingerAway(); TapAfterPause(ui.getPrize!, UI.UINames.ClaimButton); return; }
        if (Visible(ui.chest)) { LiftFingerAway(); PlayChestRoom(ui.chest!); return; }
        if (Visible(ui.levelDone)) { LiftFingerAway(); TapAfterPause(ui.levelDone!, UI.UINames.ClaimButton); return; }
        if (Visible(ui.levelFail)) { LiftFingerAway(); TapAfterPause(ui.levelFail!, UI.UINames.SkipButton); return; }
        if (Visible(ui.levelStart)) { LiftFingerAway(); TapAfterPause(ui.levelStart!, UI.UINames.TapToPlay); return; }
        _screenSeen = null;
        if (steer && Visible(ui.inGame)) Steer();
    }

    private static bool Visible(GameObject? screen) => screen != null && screen.ActiveInHierarchy;

    /// <summary>Opens closed chests while keys are left, then declines the offer of more keys (which closes the room).</summary>
    private void PlayChestRoom(GameObject room)
    {
        var dialog = room.GetComponent<ChestDialog>();
        if (dialog != null && dialog.KeysLeft > 0)
        {
            foreach (var chest in dialog.Chests)
            {
                if (chest.button == null || !chest.button.Interactable) continue;
                TapAfterPause(room, chest.GameObject.Name);
                return;
            }
        }
        TapAfterPause(room, UI.UINames.NoThanksButton);
    }

    private void TapAfterPause(GameObject screen, string buttonName)
    {
        if (_screenSeen != screen) { _screenSeen = screen; _screenSince = Time.GameTime; return; }
        if (Time.GameTime - _screenSince < screenPause) return;
        var target = screen.Transform.FindDeep(buttonName)?.GameObject.GetComponent<UIRect>();
        if (target == null || !target.GameObject.ActiveInHierarchy) return;
        var r = target.ScreenRect;
        _tapPoint = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Input.InjectPointerDown(_tapPoint);
        _tapStage = 1;
        _screenSince = Time.GameTime + 0.5f; // do not tap the same screen twice in a row
    }

    private void Steer()
    {
        var player = Cached(ref _player);
        if (player == null) return;
        if (Time.GameTime >= _nextDecision)
        {
            _nextDecision = Time.GameTime + reactionTime;
            _targetLane = ChooseLane(player);
        }
        DragToward(player, _targetLane);
    }

    /// <summary>The lane of a merge car worth going for, else the lane with the most room ahead.</summary>
    private float ChooseLane(PlayerVehicle player)
    {
        var path = player.Path;
        var pos = player.Transform.Position;
        var forward = path != null ? path.Project(pos).Forward : Vector3.UnitZ;
        float half = MathF.Max(1f, player.roadHalfWidth);

        float LaneOf(Vector3 p)
        {
            if (path == null) return p.X / half;
            var s = path.Project(p);
            return Vector3.Dot(p - s.Position, s.Right) / half;
        }

        ForgetGoneMergeCars();
        TrafficMergedVehicle? best = null;
        float bestAhead = float.MaxValue;
        var blockers = _blockers;
        blockers.Clear();
        // Every traffic car lives under the level's pool: looking there finds them in the same order as a search of
        // the whole scene, without walking the road and the scenery.
        if (Cached(ref _pool) is { } pool) pool.GameObject.GetComponentsInChildren(_traffic);
        else World.FindAll(_traffic);
        foreach (var car in _traffic)
        {
            float ahead = Vector3.Dot(car.Transform.Position - pos, forward);
            if (ahead < 2f || ahead > lookAhead) continue;
            if (car is TrafficMergedVehicle merge && merge.Type == player.Type && merge.Rate == player.Rate)
            {
                if (!_attention.TryGetValue(merge, out bool wanted))
                {
                    wanted = _random.NextDouble() < mergeAttention;
                    _attention[merge] = wanted;
                }
                if (wanted && ahead < bestAhead) { best = merge; bestAhead = ahead; }
                continue;
            }
            blockers.Add((LaneOf(car.Transform.Position), ahead));
        }
        _traffic.Clear();
        if (best != null) return Mathf.Clamp(LaneOf(best.Transform.Position), -0.9f, 0.9f);

        // No merge car in reach: pick the lane whose nearest blocker ahead is farthest away, staying put on ties.
        float current = player.Lane;
        float chosen = current;
        float chosenRoom = Room(current);
        for (float lane = -0.8f; lane <= 0.81f; lane += 0.4f)
        {
            float room = Room(lane) - MathF.Abs(lane - current) * 5f;
            if (room > chosenRoom + 1f) { chosen = lane; chosenRoom = room; }
        }
        return chosen;

        float Room(float lane)
        {
            float nearest = lookAhead;
            foreach (var (l, a) in blockers)
                if (MathF.Abs(l - lane) < 0.35f) nearest = MathF.Min(nearest, a);
            return nearest;
        }
    }

    /// <summary>Drops merge cars that were merged away or unloaded with their level, so no old level stays reachable.</summary>
    private void ForgetGoneMergeCars()
    {
        foreach (var car in _attention.Keys)
            if (!car.IsAlive) _gone.Add(car);
        foreach (var car in _gone) _attention.Remove(car);
        _gone.Clear();
    }

    /// <summary>Holds a finger on the steering area and drags it so that the lane reaches the target.</summary>
    private void DragToward(PlayerVehicle player, float lane)
    {
        var input = Cached(ref _input);
        if (input == null) return;
        float scale = MathF.Max(0.01f, input.scaleFactor);
        float width = Screen.Width;
        if (!_fingerDown)
        {
            _fingerStart = new Vector2(width * 0.5f, Screen.Height * 0.45f);
            _fingerStartLane = player.Lane;
            Input.InjectPointerDown(_fingerStart);
            _fingerDown = true;
            return;
        }
        float wanted = (lane - _fingerStartLane) / scale; // viewport widths from the touch-down point
        float clamped = Mathf.Clamp(wanted, -0.45f, 0.45f);
        Input.InjectPointerDrag(new Vector2(_fingerStart.X + clamped * width, _fingerStart.Y));
        // Out of reach from this touch-down point: lift the finger and press again where the lane is now.
        if (MathF.Abs(wanted - clamped) > 0.01f) ReleaseFinger();
    }

    /// <summary>
    /// Lifts a steering finger after a screen came up under it. The press may already have landed on one of the
    /// new screen's buttons, so the finger slides off the screen first and lifts there: no button is clicked.
    /// </summary>
    private void LiftFingerAway()
    {
        if (!_fingerDown) return;
        _fingerDown = false;
        var away = new Vector2(-100f, -100f);
        Input.InjectPointerDrag(away);
        Input.InjectPointerUp(away);
    }

    private void ReleaseFinger()
    {
        if (!_fingerDown) return;
        _fingerDown = false;
        Input.InjectPointerUp(Input.PointerPosition);
    }
}
