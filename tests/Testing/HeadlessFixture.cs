using System.Numerics;
using Vexa.Content;
using Vexa.Engine;

namespace Vexa.Testing;

/// <summary>
/// A runtime on the headless host for one test: steps fixed frames, records log lines and fails the test
/// on any error line it was not told to expect. A test may read as a script of named steps
/// (<see cref="Step"/>, <see cref="UntilStep"/>, <see cref="Check"/>); a failing step names its number,
/// its name and the frame. The host's device services are recording fakes (<see cref="Audio"/>,
/// <see cref="Web"/>, <see cref="Urls"/>, <see cref="Ads"/>).
/// </summary>
public sealed class HeadlessFixture : IDisposable
{
    private readonly List<string> _expectedErrors = new();
    private readonly string? _tempDir;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly Action<LogLine> _listener;
    private readonly Runtime.EnteredScope _entered;
    private bool _keepInfoLines = true;
    private int _steps;
    private string? _failure;

    public HeadlessFixture(int seed = 1, bool withContent = false, string? dataDir = null, bool persistent = false)
    {
        if (dataDir == null && persistent)
        {
            _tempDir = Path.Combine(Path.GetTempPath(), "vexa-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_tempDir);
            dataDir = _tempDir;
        }
        DataDir = dataDir ?? "";
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = DataDir, LogToConsole = false });
        // The test's own runtime: the static facades read it on the test's thread, whatever runs beside it.
        _entered = Runtime.Enter();
        _listener = l => Lines.Add(l);
        Runtime.Log.AddListener(_listener);
        Host = new HeadlessHost(Runtime);
        if (withContent) ContentRegistry.RegisterAll(Runtime);
        AppDomain.CurrentDomain.FirstChanceException += OnFirstChance;
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public List<LogLine> Lines { get; } = new();
    public RecordingAudioOutput Audio => (RecordingAudioOutput)Runtime.Services.Get<IAudioOutput>();
    public FakeWebRequests Web => (FakeWebRequests)Runtime.Services.Get<IWebRequests>();
    public RecordingUrlOpener Urls => (RecordingUrlOpener)Runtime.Services.Get<IUrlOpener>();
    /// <summary>The recording rewarded-video service (a test that installs the desktop one reads that one instead).</summary>
    public RecordingAdMediation Ads => (RecordingAdMediation)Runtime.Services.Get<IAdMediation>();
    /// <summary>Frames run so far.</summary>
    public long Frame => Runtime.Clock.FrameCount;
    public IEnumerable<string> InfoLines => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);
    public IEnumerable<string> ErrorLines => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    /// <summary>The diagnostics the game writes at the debug level (the log file keeps them, the terminal shows them with --verbose).</summary>
    public IEnumerable<string> DebugLines => Lines.Where(l => l.Level == LogLevel.Debug).Select(l => l.Text);

    /// <summary>
    /// While false, info and debug lines are not recorded (a test that counts the game's allocations leaves the recording's
    /// own out of them); error lines always are.
    /// </summary>
    public bool KeepInfoLines
    {
        get => _keepInfoLines;
        set
        {
            if (value == _keepInfoLines) return;
            _keepInfoLines = value;
            Runtime.Log.RemoveListener(_listener);
            Runtime.Log.AddListener(_listener, errorsOnly: !value);
        }
    }

    /// <summary>Errors whose text contains this fragment do not fail the test.</summary>
    public void ExpectError(string fragment) => _expectedErrors.Add(fragment);

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs frames until the condition holds; fails the test when the limit comes first.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600, string what = "condition")
    {
        if (!Host.RunUntil(condition, maxFrames))
            throw new Xunit.Sdk.XunitException($"{what} not reached within {maxFrames} frames");
    }

    /// <summary>Step n of the script: runs <paramref name="action"/>; an exception fails the test naming the step.</summary>
    public void Step(string name, Action action)
    {
        int n = ++_steps;
        try { action(); }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw Fail($"step {n} '{name}' failed at frame {Frame}: {e.Message}", e);
        }
    }

    /// <summary>Step n: runs <paramref name="frames"/> frames.</summary>
    public void FramesStep(string name, int frames) => Step(name, () => Frames(frames));

    /// <summary>Step n: runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public void UntilStep(string name, Func<bool> condition, int maxFrames = 600)
    {
        int n = ++_steps;
        if (!Host.RunUntil(condition, maxFrames))
            throw Fail($"step {n} '{name}' not reached by frame {Frame}");
    }

    /// <summary>Step n: <paramref name="condition"/> must hold now; <paramref name="detail"/> says what was seen.</summary>
    public void Check(string name, Func<bool> condition, Func<string>? detail = null)
    {
        int n = ++_steps;
        if (!condition())
            throw Fail($"step {n} '{name}' does not hold at frame {Frame}" + (detail == null ? "" : ": " + detail()));
    }

    private StepFailedException Fail(string message, Exception? inner = null)
    {
        _failure = message;
        var errors = UnexpectedErrors();
        if (errors.Count > 0) message += "\nerror log lines so far:\n" + string.Join("\n", errors);
        return new StepFailedException(message, inner);
    }

    private sealed class StepFailedException(string message, Exception? inner) : Xunit.Sdk.XunitException(message, inner);

    // Remembers the first assertion that failed on the test's thread, so that the error-line check at
    // Dispose (which runs while that assertion propagates) reports it too instead of replacing it.
    private void OnFirstChance(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (_failure == null && e.Exception is Xunit.Sdk.XunitException x && Environment.CurrentManagedThreadId == _thread)
            _failure = x.Message;
    }

    private List<string> UnexpectedErrors() => ErrorLines.Where(e => !_expectedErrors.Any(e.Contains)).ToList();

    /// <summary>Builds objects the way a scene does: creation callbacks run once the block has set every field.</summary>
    public T Build<T>(Func<T> build)
    {
        Runtime.BeginBuild();
        try { return build(); }
        finally { Runtime.EndBuild(); }
    }

    public GameObject Object(string name, Vector3? position = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        if (position is Vector3 p) go.Transform.Position = p;
        return go;
    }

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void Dispose()
    {
        AppDomain.CurrentDomain.FirstChanceException -= OnFirstChance;
        var unexpected = UnexpectedErrors();
        Runtime.Dispose();
        _entered.Dispose();
        if (_tempDir != null) try { Directory.Delete(_tempDir, true); } catch (IOException) { }
        if (unexpected.Count == 0) return;
        string lines = "unexpected error log lines:\n" + string.Join("\n", unexpected);
        // An assertion that already failed comes first; the error lines are added to it, not put in its place.
        throw new Xunit.Sdk.XunitException(_failure == null ? lines : _failure + "\nand then " + lines);
    }
}
