using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Replay;
using Vexa.Engine;

namespace Vexa.App;

/// <summary>--replay FILE: plays a record back headless, in the window, or (with --video) into a video file.</summary>
internal static class ReplayPlayback
{
    /// <summary>Reads the record; null after one error line on standard error when it cannot be played.</summary>
    public static ReplayRecord? Read(string path)
    {
        try
        {
            return ReplayRecord.Load(path, RaceRecorder.GameVersion);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"error: replay {path} {e.Message}; it is not played");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: replay {path} cannot be read ({e.Message}); it is not played");
        }
        return null;
    }

    public static int Run(Runtime runtime, AppOptions options, ReplayRecord record, RaceRecorder recorder, RaceReport report)
    {
        // From the first scene on: a replay reports nothing to analytics or attribution.
        runtime.SetReplaying(true);
        if (options.Headless)
        {
            var host = new HeadlessHost(runtime);
            if (!Start(runtime, options, record, recorder)) return 2;
            var tape = recorder.PlayingTape!;
            int frames = 0;
            while (!tape.Finished && !runtime.App.QuitRequested && !(options.Frames is int n && frames >= n))
            {
                host.Frame();
                frames++;
            }
            return Finish(runtime, record, report, tape);
        }

        bool started = false;
        InputTape? played = null;
        VideoExport? video = null;
        if (options.Video != null)
        {
            // The window draws at the recorded screen size (the size the level's screens were laid out and tapped at);
            // --size scales the video.
            video = VideoExport.TryCreate(options.Video, runtime, record, options.Frames, options.SizeGiven ? (options.Width, options.Height) : null);
            if (video == null) return 1;
            // Nobody can end a video's replay.
            recorder.GetComponent<ReplayBadge>()?.ShowHint(false);
        }
        // After the run's last frame the picture stays on its result (the card, or the wreck) a little longer.
        double? endedAt = null;
        bool Done()
        {
            if (!started || played == null || video is { Failed: true }) return true;
            if (!played.Finished) return false;
            endedAt ??= runtime.Clock.RealTime;
            return runtime.Clock.RealTime - endedAt.Value >= HoldSeconds - 1e-6;
        }
        var window = new WindowHost(runtime, new WindowHostOptions
        {
            Width = record.Start.ScreenWidth,
            Height = record.Start.ScreenHeight,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotEvery = options.ScreenshotEvery,
            ScreenshotDirectory = options.ScreenshotDir,
            // The first scene is built once the window's device services are in, as a live run's is.
            Opened = () => { started = Start(runtime, options, record, recorder); played = recorder.PlayingTape; },
            StopWhen = Done,
            // The frames after the run (the hold) last 1/60 s each, like the video's.
            FixedStep = true,
            CaptureFrames = video != null ? video.OnFrame : null,
            AudioOutput = video?.Audio,
        });
        int code = window.Run();
        if (code == 1 && !started && video == null) return 1;
        if (!started) return 2;
        if (video != null)
        {
            if (!video.Complete()) return 1;
        }
        return code != 0 ? code : Finish(runtime, record, report, played);
    }

    /// <summary>Seconds the window (and the video) stays on the result after the run's last frame.</summary>
    public const double HoldSeconds = 2.0;

    /// <summary>Loads the record's level on a copy of its player record; false after one error line.</summary>
    private static bool Start(Runtime runtime, AppOptions options, ReplayRecord record, RaceRecorder recorder)
    {
        runtime.LoadSceneNow(ContentRegistry.FirstScene);
        try
        {
            recorder.Play(record, returnToLive: false, now: true);
            return true;
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"error: replay {options.Replay} {e.Message}; it is not played");
            return false;
        }
    }

    /// <summary>A replay that fed every frame must have ended as its record says; anything else is a fault worth saying.</summary>
    private static int Finish(Runtime runtime, ReplayRecord record, RaceReport report, InputTape? tape)
    {
        if (tape == null || !tape.Finished) return runtime.App.QuitCode; // stopped early (--frames or a closed window)
        string? line = report.LastResult;
        if (line != record.Result.Line)
        {
            runtime.Log.Error($"Replay ended with '{line ?? "no result"}' but its record says '{record.Result.Line}'");
            return 1;
        }
        return runtime.App.QuitCode;
    }
}
