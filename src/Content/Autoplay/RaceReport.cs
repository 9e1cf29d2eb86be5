using System.Globalization;
using Vexa.Content.Finish;
using Vexa.Content.Scenery;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.Autoplay;

/// <summary>The last field of a result line: what ended the race.</summary>
public static class RaceEnd
{
    public const string Finish = "finish";
    public const string Wreck = "wreck";
    public const string Fall = "fall";
    public const string Timeout = "timeout";
}

/// <summary>
/// Writes one result line per level to standard output and, when asked to, quits after a number of
/// levels. It survives scene loads and subscribes to each new level's bus as soon as it appears.
/// </summary>
public sealed class RaceReport : Component
{
    /// <summary>Where result lines go (standard output by default).</summary>
    public TextWriter Output = Console.Out;
    /// <summary>Quit after this many result lines; 0 plays on.</summary>
    public int levelsToPlay;
    /// <summary>A race that has not ended after this many seconds of game time is reported failed and skipped.</summary>
    public float raceTimeLimit = 300f;
    /// <summary>After each result line, write how much of the race the player's vehicle was in view.</summary>
    public bool stats;

    private Bus? _bus;
    private bool _racing;
    private bool _reported;
    private double _startTime;
    private int _merges;
    private bool _finished;
    private GameObject? _player;
    private int _frames, _seen;
    private double _outFor, _longestOut;
    private readonly List<SectionScenery> _sections = new();

    /// <summary>While set (a replay shown in the game), results are kept in <see cref="Lines"/> but not printed or counted.</summary>
    public bool Silent { get; set; }
    public int ResultsWritten { get; private set; }
    /// <summary>Raised with each level's result, right after its line was written.</summary>
    public event Action<ReplayResult>? Reported;
    public List<string> Lines { get; } = new();
    /// <summary>The last result line written (the stats line that may follow it is not one).</summary>
    public string? LastResult { get; private set; }
    public bool Racing => _racing && !_reported;

    protected override void LateUpdate()
    {
        var bus = Bus.instance;
        if (bus != _bus)
        {
            _bus = bus;
            if (bus != null) SubscribeLevel();
        }
        if (stats && Racing) MeasureSight();
        if (Racing && Time.GameTimeExact - _startTime > raceTimeLimit)
        {
            Log.Error($"Level {PlayerData.CurrentLevel + 1} did not end within {raceTimeLimit:0} s; reported failed and skipped");
            Report("fail", RaceEnd.Timeout);
            Bus.SetEvent<eOnNextLevel>();
        }
    }

    private void SubscribeLevel()
    {
        _racing = false;
        _reported = false;
        _merges = 0;
        _finished = false;
        _player = null;
        _frames = _seen = 0;
        _outFor = _longestOut = 0;
        Bus.Subscribe<eOnStartLevel>(() =>
        {
            _racing = true;
            _startTime = Time.GameTimeExact;
            // The start model was announced before this level's bus could be heard: the racer is looked up instead.
            _player ??= PlayerModel();
            GroundFallWatch.GatherRoadSections(_sections);
        });
        Bus.Subscribe<eOnPlayerUpdate>(arg =>
        {
            if (arg is not eOnPlayerUpdate e || e.PlayerVehicle == null) return;
            _merges = Math.Max(_merges, e.PlayerVehicle.Rate);
            _player = e.PlayerVehicle.GameObject;
        });
        Bus.Subscribe<eOnPlayerFinish>(() => _finished = true);
        Bus.Subscribe<eOnLevelDone>(() => Report("done", HowItEnded()));
        Bus.Subscribe<eOnLevelFail>(() => Report("fail", HowItEnded()));
    }

    /// <summary>
    /// What ended the race: the finish line, else the crash that failed it (a fall when the vehicle was under the
    /// road, a wreck otherwise). Judged when the result is raised, which for a crash is the moment it happens.
    /// </summary>
    private string HowItEnded()
    {
        if (_finished) return RaceEnd.Finish;
        var vehicle = _player != null && !_player.IsDestroyed ? _player.GetComponent<Vehicle>() : null;
        return WreckCallout.FellOffRoad(vehicle) ? RaceEnd.Fall : RaceEnd.Wreck;
    }

    private static GameObject? PlayerModel() => VehiclePool.FindPlayer()?.CurVehicle?.GameObject;

    private void Report(string outcome, string end)
    {
        if (_reported) return;
        _reported = true;
        // The one place every display of the result shows (a race stopped by the time limit: where it stands).
        int place = LevelController.PlaceOfPlayer();
        int coins = CoinsManager.instance?.LevelCoins ?? 0;
        double seconds = _racing ? Time.GameTimeExact - _startTime : 0;
        string line = string.Format(CultureInfo.InvariantCulture,
            "result: level={0} outcome={1} place={2} merges={3} coins={4} seconds={5:0.0} end={6}",
            PlayerData.CurrentLevel + 1, outcome, place, _merges, coins, seconds, end);
        Lines.Add(line);
        LastResult = line;
        var output = Silent ? TextWriter.Null : Output;
        output.WriteLine(line);
        output.Flush();
        Log.Info(line);
        if (stats)
        {
            string statsLine = string.Format(CultureInfo.InvariantCulture, "stats: level={0} in_view={1:0.000} longest_out_s={2:0.00}",
                PlayerData.CurrentLevel + 1, _frames == 0 ? 1.0 : _seen / (double)_frames, _longestOut);
            Lines.Add(statsLine);
            output.WriteLine(statsLine);
            output.Flush();
            Log.Info(statsLine);
        }
        if (!Silent) ResultsWritten++;
        Reported?.Invoke(new ReplayResult { Outcome = outcome, Place = place, Merges = _merges, Coins = coins, Seconds = seconds, Line = line });
        if (!Silent && levelsToPlay > 0 && ResultsWritten >= levelsToPlay) Application.Quit(0);
    }

    /// <summary>
    /// One race frame: whether the main camera saw the player's vehicle (all of it inside the view, no solid scenery between,
    /// not sunk under the ground), and the longest stretch of game time it did not.
    /// </summary>
    private void MeasureSight()
    {
        var camera = Camera.Main;
        if (camera == null || _player == null || _player.IsDestroyed) return;
        _frames++;
        // No ray from the camera tells a car sunk under the drawn ground beside the road, but no camera over the ground sees it.
        if (CameraSight.SeesWhole(camera, _player.Transform) && !GroundFallWatch.SunkUnderGround(_player.Transform, _sections))
        {
            _seen++;
            _outFor = 0;
        }
        else
        {
            _outFor += Time.DeltaTime;
            _longestOut = Math.Max(_longestOut, _outFor);
        }
    }
}
