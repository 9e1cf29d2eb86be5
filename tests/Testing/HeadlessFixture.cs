using System.Numerics;
using Vexa.Content;
using Vexa.Engine;

namespace Vexa.Testing;

/// <summary>
/// A runtime on the headless host for one test: steps fixed frames, records log lines and fails the test
/// on any error line it was not told to expect.
/// </summary>
public sealed class HeadlessFixture : IDisposable
{
    private readonly List<string> _expectedErrors = new();
    private readonly string? _tempDir;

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
        Runtime.Log.AddListener(l => Lines.Add(l));
        Host = new HeadlessHost(Runtime);
        Runtime.Services.Set<IAdMediation>(Ads);
        if (withContent) ContentRegistry.RegisterAll(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    /// <summary>The rewarded-video service every fixture starts with; a test may install another.</summary>
    public RecordingAdMediation Ads { get; } = new();
    public List<LogLine> Lines { get; } = new();
    public IEnumerable<string> InfoLines => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);
    public IEnumerable<string> ErrorLines => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Errors whose text contains this fragment do not fail the test.</summary>
    public void ExpectError(string fragment) => _expectedErrors.Add(fragment);

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs frames until the condition holds; fails the test when the limit comes first.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600, string what = "condition")
    {
        if (!Host.RunUntil(condition, maxFrames))
            throw new Xunit.Sdk.XunitException($"{what} not reached within {maxFrames} frames");
    }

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
        var unexpected = ErrorLines.Where(e => !_expectedErrors.Any(e.Contains)).ToList();
        Runtime.Dispose();
        if (_tempDir != null) try { Directory.Delete(_tempDir, true); } catch (IOException) { }
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException("unexpected error log lines:\n" + string.Join("\n", unexpected));
    }
}
