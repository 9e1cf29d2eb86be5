using System.Diagnostics;
using System.Globalization;
using Vexa.Engine;

namespace Vexa.App;

/// <summary>
/// Times the way from process start to the first presented window frame that shows a level (a location scene),
/// with the marks between, and prints them as one <c>startup:</c> line (<c>--startup-time</c>).
/// </summary>
public sealed class StartupClock
{
    private readonly Runtime _runtime;
    private readonly string _levelKind;
    private readonly DateTime _processStart;
    private double _main, _window = double.NaN, _built = double.NaN;
    private bool _done;

    /// <summary>Seconds from process start to the first level frame, once it has been shown.</summary>
    public double? FirstLevelFrame { get; private set; }

    public StartupClock(Runtime runtime, string levelKind, DateTime mainEntered)
    {
        _runtime = runtime;
        _levelKind = levelKind;
        using (var self = Process.GetCurrentProcess()) _processStart = self.StartTime.ToUniversalTime();
        _main = Mark(mainEntered);
        runtime.SceneLoaded += name =>
        {
            if (double.IsNaN(_built) && runtime.Scenes.KindOf(name) == levelKind) _built = Mark(DateTime.UtcNow);
        };
    }

    private double Mark(DateTime at) => (at - _processStart).TotalSeconds;

    /// <summary>The window is open, its device services are in and the first scene has run the frames nobody sees.</summary>
    public void WindowOpened() => _window = Mark(DateTime.UtcNow);

    /// <summary>
    /// Called after every presented frame: the first one whose scene is a level and ready to show prints the line.
    /// Returns true from then on.
    /// </summary>
    public bool AfterFrame()
    {
        if (_done) return true;
        if (!_runtime.SceneReadyToShow || _runtime.Scenes.KindOf(_runtime.ActiveSceneName) != _levelKind) return false;
        _done = true;
        FirstLevelFrame = Mark(DateTime.UtcNow);
        Console.WriteLine(Line(FirstLevelFrame.Value, _main, _window, _built, _runtime.Clock.FrameCount));
        return true;
    }

    public static string Line(double firstLevelFrame, double main, double window, double built, long frames) =>
        string.Create(CultureInfo.InvariantCulture,
            $"startup: first_level_frame_s={firstLevelFrame:0.000} main_s={main:0.000} window_s={window:0.000} level_built_s={built:0.000} frames={frames}");
}
