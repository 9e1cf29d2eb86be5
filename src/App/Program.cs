using Vexa.App;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Replay;
using Vexa.Engine;

var mainEntered = DateTime.UtcNow;
var options = AppOptions.Parse(args, out int exitCode);
if (options == null) return exitCode;

// The game's sounds are made in code, on first use or by an idle worker started now; a headless run plays none,
// and neither does a window without a sound device (unless a video is mixing them).
if (!options.BenchRace && !options.Headless && (options.Video != null || WindowHost.SoundDeviceLikely()))
    Vexa.Content.Audio.AudioLibrary.PrepareInBackground();
// The first level's screens paint their icons in code: a window run starts on them now, beside the start-up.
if (!options.BenchRace && !options.Headless) Vexa.Content.UI.UIContent.PaintIconsAhead();

// The race benchmark builds a fresh game for each level it plays.
if (options.BenchRace)
    return RaceBench.Run(new RaceBenchOptions
    {
        Window = !options.Headless,
        Sizes = options.SizeGiven ? [(options.Width, options.Height)] : [(720, 1280), (540, 960)],
        Frames = options.Frames ?? 1200,
        // With --level only that level is raced, so that any location can be measured.
        Levels = options.Level is int only ? [only] : [3, 8, 13],
    });


// A record that cannot be played is refused before anything starts.
ReplayRecord? replay = null;
if (options.Replay != null)
{
    replay = ReplayPlayback.Read(options.Replay);
    if (replay == null) return 2;
}

// A record is written only as a regular file or a new name: never onto a device, a folder or through a link.
if (options.Record != null && OutsideFile.WriteTargetProblem(options.Record) is { } recordProblem)
{
    Console.Error.WriteLine($"error: --record {options.Record} {recordProblem}; only a regular file or a new name is written");
    return 2;
}

using var runtime = new Runtime(new RuntimeOptions { Seed = replay?.Start.Seed ?? options.Seed, DataDirectory = options.DataDir });
// The static facades (the player record, the screen) read the runtime entered on this thread.
using var entered = runtime.Enter();
// Debug lines always reach the log file; the terminal shows them only when asked.
runtime.Log.ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
ContentRegistry.RegisterAll(runtime);

string scene = options.BenchRender ? ShowcaseContent.BenchScene : options.Scene ?? ContentRegistry.FirstScene;
if (!runtime.Scenes.Contains(scene))
{
    Console.Error.WriteLine($"Unknown scene '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.Names)}");
    return 2;
}

if (options.StartupTime && options.Scene != null && runtime.Scenes.KindOf(scene) != GameCatalogue.LocationSceneKind)
{
    Console.Error.WriteLine($"--startup-time times the first frame of a level: '{scene}' is not a location scene");
    return 2;
}

if (options.Level is int startLevel) PlayerData.CurrentLevel = startLevel - 1;
// Result lines, the level count and the bot live on an object that survives every level reload; a replay ends
// with its result line too.
RaceReport? report = null;
if (options.Autopilot || options.Levels > 0 || options.Stats || replay != null)
    report = AutoplayContent.Attach(runtime, options.Autopilot, options.Levels, options.Seed, options.Stats, steer: !options.AutopilotIdle);
// Every level is recorded (and the ghost of its best run laid) unless a record is being played.
var recorder = ReplayContent.Attach(runtime, recording: replay == null, recordPath: options.Record);

if (replay != null) return ReplayPlayback.Run(runtime, options, replay, recorder, report!);

if (options.Headless)
{
    // Nothing will ever draw these frames: work that only feeds the picture is skipped.
    Screen.SkipsDrawingWork = true;
    // As in the window: the device services are in before the first scene is built.
    var host = new HeadlessHost(runtime);
    runtime.LoadSceneNow(scene);
    if (options.Frames is int frames) host.RunFrames(frames);
    else while (!runtime.App.QuitRequested) host.Frame();
    if (options.UILayout != null) UILayoutDump.Write(runtime, options.UILayout);
    return runtime.App.QuitCode;
}

if (options.BenchRender) return RenderBench.Run(runtime, scene, options.Frames ?? 300);

var startup = options.StartupTime ? new StartupClock(runtime, GameCatalogue.LocationSceneKind, mainEntered) : null;
// The window host exists before the first scene is built, so that content knows its frames will be drawn.
var window = new WindowHost(runtime, new WindowHostOptions
{
    Width = options.Width,
    Height = options.Height,
    Fullscreen = options.Fullscreen,
    Frames = options.Frames,
    ScreenshotPath = options.Screenshot,
    ScreenshotEvery = options.ScreenshotEvery,
    ScreenshotDirectory = options.ScreenshotDir,
    FirstScene = scene,
    // The player's window opens where and as it was left; a size given on the command line wins.
    RememberPlacement = true,
    UseSavedSize = !options.SizeGiven,
    IconPath = Path.Combine(AppContext.BaseDirectory, "Data", "vexa-racer.png"),
    Opened = startup == null ? null : startup.WindowOpened,
    StopWhen = startup == null ? null : startup.AfterFrame,
});
int code = window.Run();
if (options.UILayout != null) UILayoutDump.Write(runtime, options.UILayout);
return code;
