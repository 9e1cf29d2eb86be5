using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// The race's big moments on the race screen: a short label for a jump, a flip, a roll or a gap jump while the
/// player's vehicle is in the air, and the player's place ("1ST!", "2ND") from the finish until the result card.
/// </summary>
public class RaceCallouts : Component
{
    public Text? stuntLabel;
    public Text? placeLabel;
    /// <summary>Seconds a stunt label stays up.</summary>
    public float stuntShowTime = 1.3f;
    /// <summary>Seconds in the air before a jump is called.</summary>
    public float airTimeForCall = 0.3f;
    /// <summary>No road under the vehicle within this depth: it is jumping a gap.</summary>
    public float gapDepth = 12f;
    /// <summary>Height above the road that counts as in the air (a merge's new model briefly reports no ground while still on it).</summary>
    public float airHeight = 1f;
    public Color winColor = new(1f, 0.82f, 0.25f);
    public Color placeColor = Color.White;

    private Vehicle? _player;
    private float _air;
    private bool _called;
    private bool _finished;
    private double _stuntUntil = -1;

    protected override void Awake()
    {
        Events.Subscribe<eOnPlayerUpdate>(e => _player = ((eOnPlayerUpdate)e).PlayerVehicle);
        Events.Subscribe<eOnPlayerFinish>(e => ShowPlace(FinishedPlace((eOnPlayerFinish)e) - 1));
        stuntLabel?.GameObject.SetActive(false);
        placeLabel?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_stuntUntil >= 0 && Time.GameTimeExact >= _stuntUntil)
        {
            _stuntUntil = -1;
            stuntLabel?.GameObject.SetActive(false);
        }
        // Awake only once the race screen first shows, after the player's first update: look the player up then.
        if (_player == null || _player.IsDestroyed) _player = World.FindFirst<PlayerVehicle>();
        var p = _player;
        bool air = p != null && !p.IsDestroyed && !_finished && p.IsAirborne && (!p._lockPhysicsStep || p.ActiveBoost != null)
            && CameraSight.HeightAboveGround(p.Transform, gapDepth) > airHeight;
        if (!air) { _air = 0f; _called = false; return; }
        _air += Time.DeltaTime;
        if (_called || _air < airTimeForCall) return;
        _called = true;
        ShowStunt(StuntName(p!));
    }

    /// <summary>What the vehicle in the air is doing: the pad's stunt, a gap jump, or a plain jump.</summary>
    public string StuntName(Vehicle vehicle)
    {
        if (vehicle.ActiveBoost is { } boost)
        {
            var r = boost.Settings.Rotation;
            float x = MathF.Abs(r.X), y = MathF.Abs(r.Y), z = MathF.Abs(r.Z);
            if (x >= 90f && x >= z && x >= y) return "FLIP!";
            if (z >= 90f && z >= y) return "BARREL ROLL!";
            if (y >= 90f) return "SPIN!";
            return "JUMP!";
        }
        return float.IsPositiveInfinity(CameraSight.HeightAboveGround(vehicle.Transform, gapDepth)) ? "GAP JUMP!" : "JUMP!";
    }

    public void ShowStunt(string text)
    {
        if (stuntLabel == null) return;
        stuntLabel.Content = text;
        stuntLabel.GameObject.SetActive(false);
        stuntLabel.GameObject.SetActive(true); // shown again, so its pop replays
        _stuntUntil = Time.GameTimeExact + stuntShowTime;
    }

    /// <summary>The place the player finished in, up until the result card.</summary>
    public void ShowPlace(int finishNumber)
    {
        _finished = true;
        stuntLabel?.GameObject.SetActive(false);
        _stuntUntil = -1;
        if (placeLabel == null) return;
        placeLabel.Content = PlaceText(finishNumber);
        placeLabel.Color = finishNumber == 0 ? winColor : placeColor;
        placeLabel.GameObject.SetActive(true);
    }

    /// <summary>The level's place of the player once its race ended; the finish order when there is no level controller.</summary>
    public static int FinishedPlace(eOnPlayerFinish e) => World.FindFirst<LevelController>() is { PlayerPlace: > 0 } c ? c.PlayerPlace : e.Number + 1;

    /// <summary>"1ST!" for a win, then "2ND", "3RD", "4TH" and on.</summary>
    public static string PlaceText(int finishNumber)
    {
        int place = finishNumber + 1;
        if (place == 1) return "1ST!";
        string suffix = (place % 100) is 11 or 12 or 13 ? "TH" : (place % 10) switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };
        return place + suffix;
    }
}
