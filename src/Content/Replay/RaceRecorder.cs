using System.Reflection;
using Vexa.Content.Autoplay;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.Replay;

/// <summary>
/// Records every level from its scene load to its result: the start state, each frame's time and raw input
/// (through an <see cref="InputTape"/>) and the player's pose track for the ghost. When the result is reported
/// the record becomes the last run (kept as <c>replays/last.vxr</c> in the data folder and, with
/// <c>--record</c>, in the chosen file), and a won run faster than the level's ghost becomes the new ghost.
/// It also plays records back (<see cref="Play"/>), in place of live input, from the level's load on.
/// Lives on an object that survives scene loads.
/// </summary>
public sealed class RaceRecorder : Component
{
    /// <summary>Where the last run's record goes besides the data folder (<c>--record</c>); null for nowhere.</summary>
    public string? recordPath;
    /// <summary>Writes the record's path to this when <see cref="recordPath"/> is set.</summary>
    public TextWriter Output = Console.Out;
    /// <summary>Recording on (the default); off leaves every level unrecorded.</summary>
    public bool recording = true;
    /// <summary>Whether replays are watched (their frames drawn); null: exactly when a window draws the frames.</summary>
    public bool? watched;
    /// <summary>Seconds between two samples of the player's pose.</summary>
    public float poseInterval = 0.05f;
    /// <summary>Longest race whose pose track is kept whole (the race time limit).</summary>
    public float maxRaceSeconds = 300f;

    private static string? _gameVersion;
    /// <summary>The game's version: a record from any other build is refused, since it might not replay the same.</summary>
    public static string GameVersion => _gameVersion ??=
        typeof(RaceRecorder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(RaceRecorder).Assembly.GetName().Version?.ToString() ?? "0";

    private Runtime _runtime = null!;
    private InputTape _tape = null!;
    private ReplayStart? _start;
    private int _level;
    private VehiclePool? _player;
    private bool _racing;
    private double _raceStart;
    private PoseSample[] _poses = [];
    private int _poseCount;

    // Playing back.
    private ReplayRecord? _pending;
    private InputTape? _playing;
    private PreferenceStore? _liveStore;
    private bool _returnToLive;
    // In a window: the picture skips the start screen before the race, and the rest of the run once asked to.
    private bool _leadIn, _skipping;

    /// <summary>The record of the last level that reported a result, or null.</summary>
    public ReplayRecord? LastRun { get; private set; }
    /// <summary>A replay is loading or playing: nothing is recorded and no ghost drives meanwhile.</summary>
    public bool IsReplaying => _pending != null || _playing != null;
    /// <summary>The tape of the replay being played.</summary>
    public InputTape? PlayingTape => _playing;
    /// <summary>Raised after a replay fed its last frame.</summary>
    public event Action? ReplayEnded;
    /// <summary>The replay's picture is skipping ahead: the start screen before the race, or the rest after Escape or a tap.</summary>
    public bool SkippingAhead => _leadIn || _skipping;
    /// <summary>Escape or a tap asked to end the replay: the rest of the run is played out fast.</summary>
    public bool EndingEarly => _skipping;
    /// <summary>Replays are watched: their picture skips the start screen, and Escape or a tap ends them.</summary>
    public bool Watched => watched ?? _runtime.App.DrawsFrames;

    protected override void Awake()
    {
        _runtime = GameObject.Runtime;
        _tape = InputTape.ForRecording(_runtime);
        _poses = new PoseSample[(int)(maxRaceSeconds / poseInterval) + 2];
        _runtime.SceneBuilding += OnSceneBuilding;
        _runtime.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        _runtime.SceneBuilding -= OnSceneBuilding;
        _runtime.SceneLoaded -= OnSceneLoaded;
        _tape.Detach();
    }

    private bool IsLocation(string scene) => _runtime.Scenes.KindOf(scene) == GameCatalogue.LocationSceneKind;

    /// <summary>The level's start state is taken before its scene is built, so that whatever the build draws or reads is replayed too.</summary>
    private void OnSceneBuilding(string scene)
    {
        _tape.Detach();
        _start = null;
        _racing = false;
        _player = null;
        if (_pending != null) { BeginPlaying(scene); return; }
        if (_playing != null) StopPlaying(); // another scene load ends a replay
        if (!recording || !IsLocation(scene)) return;
        _start = ReplayStart.Capture(_runtime);
        _tape.Attach();
    }

    private void OnSceneLoaded(string scene)
    {
        if (!IsLocation(scene)) return;
        _level = PlayerData.CurrentLevel + 1;
        _poseCount = 0;
        if (Bus.instance != null)
        {
            Bus.Subscribe<eOnStartLevel>(OnRaceStart);
            // The replay's picture starts where the race does (after the start screen and the opening camera move).
            if (_playing != null) Bus.Subscribe<eOnStartLevel>(EndLeadIn);
        }
        if (!IsReplaying && _start != null) GhostCar.TryCreate(_level, this);
        AttachReport();
    }

    private void OnRaceStart()
    {
        _racing = true;
        _raceStart = Time.GameTimeExact;
        _poseCount = 0;
        _player = VehiclePool.FindPlayer();
        SamplePose();
    }

    protected override void LateUpdate()
    {
        if (_racing && _player != null) SamplePose();
    }

    /// <summary>Takes the player's pose at every pose interval of race time passed since the last sample.</summary>
    private void SamplePose()
    {
        var pool = _player;
        if (pool == null || pool.CurVehicle == null) return;
        double t = Time.GameTimeExact - _raceStart;
        var tr = pool.CurVehicle.Transform;
        while (_poseCount < _poses.Length && _poseCount * (double)poseInterval <= t + 1e-9)
            _poses[_poseCount++] = new PoseSample(tr.Position, tr.Rotation, (byte)Math.Clamp(pool.Rate, 0, 255));
    }

    private RaceReport? _report;

    private void AttachReport()
    {
        if (_report != null) return;
        _report = GetComponent<RaceReport>() ?? World.FindFirst<RaceReport>();
        if (_report == null)
        {
            // Result lines are only printed when asked for (and only then is a stuck race skipped); the recorder
            // still needs each level's result.
            _report = GameObject.AddComponent<RaceReport>(r => { r.Output = TextWriter.Null; r.raceTimeLimit = float.PositiveInfinity; });
        }
        _report.Reported += OnReported;
        _report.Silent = _playing != null && _returnToLive;
    }

    private void OnReported(ReplayResult result)
    {
        _racing = false;
        if (_start == null || !_tape.Attached) return;
        _tape.Detach();
        var rec = new ReplayRecord
        {
            GameVersion = GameVersion,
            Level = _level,
            Start = _start,
            Result = result,
            FrameCount = _tape.Frames,
            Frames = _tape.ToArray(),
            PoseInterval = poseInterval,
            Poses = _poses.AsSpan(0, _poseCount).ToArray(),
        };
        _start = null;
        LastRun = rec;
        string dir = _runtime.App.DataDirectory;
        if (dir.Length > 0) TrySave(rec, Path.Combine(dir, "replays", "last.vxr"));
        if (recordPath != null && TrySave(rec, recordPath))
        {
            Output.WriteLine($"replay: {Path.GetFullPath(recordPath)}");
            Output.Flush();
        }
        if (result.Outcome == "done" && dir.Length > 0) GhostCar.OfferBest(rec, dir, _runtime.Log);
    }

    internal static bool TrySave(ReplayRecord rec, string path)
    {
        try
        {
            rec.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Replay record {path} could not be written: {e.Message}");
            return false;
        }
    }

    // ------------------------------------------------------------------ playing back

    /// <summary>
    /// Plays a record from its level's load: the level's scene loads at the end of this frame (or now, outside a
    /// frame) on a copy of the player's record as it was, and its frames replace live input. With
    /// <paramref name="returnToLive"/> the game plays on live from where the replay ends, on the player's own record.
    /// </summary>
    public void Play(ReplayRecord record, bool returnToLive, bool now = false)
    {
        if (!_runtime.Scenes.Contains(record.Start.Scene)) throw new ReplayFormatException($"names a scene that does not exist ({record.Start.Scene})");
        if (!PreferenceStore.TryFromSnapshot(record.Start.Prefs, _runtime.Log, out _)) throw new ReplayFormatException("holds a player record that cannot be read");
        InputTape.ForPlaying(_runtime, record.Frames, record.FrameCount); // checks that every frame decodes
        _pending = record;
        _returnToLive = returnToLive;
        if (now) _runtime.LoadSceneNow(record.Start.Scene);
        else _runtime.LoadScene(record.Start.Scene);
    }

    /// <summary>Plays the last run in the window, then plays on live from its end.</summary>
    public void PlayLast()
    {
        if (LastRun == null || IsReplaying) return;
        Play(LastRun, returnToLive: true);
    }

    private void BeginPlaying(string scene)
    {
        var rec = _pending!;
        _pending = null;
        if (scene != rec.Start.Scene) { Log.Error($"Replay expected scene {rec.Start.Scene} but {scene} was loaded"); return; }
        PreferenceStore.TryFromSnapshot(rec.Start.Prefs, _runtime.Log, out var store);
        var old = _runtime.SwapPrefs(store);
        _liveStore ??= old;
        rec.Start.Apply(_runtime);
        _playing = InputTape.ForPlaying(_runtime, rec.Frames, rec.FrameCount);
        _playing.Ended += OnPlayingEnded;
        _playing.LivePress += OnLivePress;
        _playing.Attach();
        // A replay is not a play: it sends nothing to analytics or attribution, and the REPLAY button's replay
        // prints no result line of its own (the --replay flag's one line is its whole output).
        _runtime.SetReplaying(true);
        if (_report != null) _report.Silent = _returnToLive;
        // Only a window has a picture to skip; the frames run all the same, so the run ends as it did.
        _leadIn = Watched;
        _skipping = false;
        UpdateFastForward();
    }

    private void EndLeadIn()
    {
        _leadIn = false;
        UpdateFastForward();
    }

    /// <summary>Escape or a tap from whoever watches ends the replay: the rest of the run plays out unseen.</summary>
    private void OnLivePress(Key? key)
    {
        if (key is not (null or Key.Escape) || !Watched) return;
        _skipping = true;
        UpdateFastForward();
    }

    private void UpdateFastForward()
    {
        _runtime.App.FastForward = _playing != null && (_leadIn || _skipping);
        // The start screen is skipped unseen; the rest of a run after Escape or a tap is seen rushing by.
        _runtime.App.FastForwardShown = _playing != null && _skipping && !_leadIn;
    }

    private void OnPlayingEnded()
    {
        StopPlaying();
        ReplayEnded?.Invoke();
    }

    private void StopPlaying()
    {
        _playing?.Detach();
        _playing = null;
        _leadIn = _skipping = false;
        UpdateFastForward();
        if (_report != null) _report.Silent = false;
        // The replay played on a copy of the record; the player's own record comes back as it was.
        if (_returnToLive && _liveStore != null)
        {
            _runtime.SwapPrefs(_liveStore);
            _liveStore = null;
            _runtime.SetReplaying(false);
        }
    }
}
