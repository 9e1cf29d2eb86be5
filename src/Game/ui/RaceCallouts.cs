using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// The race's big moments on the race screen: a short label for a jump, a flip, a roll or a gap jump while the
/// player's vehicle is in the air, and the player's place ("1ST!", "2ND") from the finish until the result card.
/// Only real jumps are called: off a boost pad or a ramp while in the air, or a gap cleared when the vehicle lands
/// beyond it. Being knocked up by traffic, a bump or a fall off the road is not a jump.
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
    /// <summary>Ground rising at least this steeply (degrees, along the vehicle's way) under a vehicle leaving it is a ramp.</summary>
    public float rampSlope = 6f;
    /// <summary>Seconds between the last touch of a ramp and leaving the ground for the flight to count as off the ramp (its lip is short).</summary>
    public float rampMemory = 0.25f;
    /// <summary>How near its root must be to the ground for a vehicle to be on it, taking off.</summary>
    public float takeOffReach = 0.6f;
    /// <summary>A gap is cleared when the vehicle lands no further than this below the ground it left.</summary>
    public float landingDrop = 2f;
    public Color winColor = new(1f, 0.82f, 0.25f);
    public Color placeColor = Color.White;

    private Vehicle? _player;
    private float _air;
    private bool _called;
    private double _rampAt = double.NegativeInfinity;
    private bool _overGap;
    private float _groundY = float.NaN;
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
        if (p == null || p.IsDestroyed || _finished) { _air = 0f; _called = false; return; }
        float height = CameraSight.HeightAboveGround(p.Transform, gapDepth);
        bool air = p.IsAirborne && (!p._lockPhysicsStep || p.ActiveBoost != null) && height > airHeight;
        if (!air)
        {
            // Landed beyond a gap, about as high as it left: the gap was cleared.
            if (_air >= airTimeForCall && !_called && _overGap && !float.IsPositiveInfinity(height)
                && p.Transform.Position.Y - height >= _groundY - landingDrop)
                ShowStunt("GAP JUMP!");
            _air = 0f;
            _called = false;
            _overGap = false;
            if (!p.IsAirborne) WatchTakeOff(p);
            return;
        }
        _air += Time.DeltaTime;
        if (float.IsPositiveInfinity(height)) _overGap = true;
        if (_called || _air < airTimeForCall) return;
        if (p.ActiveBoost == null && Time.GameTimeExact - _air - _rampAt > rampMemory) return;
        _called = true;
        ShowStunt(StuntName(p));
    }

    /// <summary>On the ground: where the ground is, and whether it rises like a ramp along the vehicle's way.</summary>
    private void WatchTakeOff(Vehicle p)
    {
        var t = p.Transform;
        var from = t.Position + Vector3.UnitY * 1.5f;
        // Only while on it: the last ground touched is the one left, not the road seen below during a hop.
        if (!CameraSight.Blocked(from, from - Vector3.UnitY * 4f, out var hit, endSlack: 0f) || hit.Distance > 1.5f + takeOffReach) return;
        _groundY = hit.Point.Y;
        var way = p._rigidbody.Velocity.Horizontal();
        if (way.LengthSquared() < 1f) way = t.Forward.Horizontal();
        way = way.Normalized();
        // The normal of ground rising ahead leans back against the way.
        if (-Vector3.Dot(hit.Normal, way) >= MathF.Sin(rampSlope * Quat.Deg2Rad)) _rampAt = Time.GameTimeExact;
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
