/*
 * Turns the command line into one read-only settings object, or into an exit code when the program
 * should stop at once. Parse declares the flags, lets System.CommandLine read the arguments, adds
 * its own range and combination checks, and only then fills the properties. It returns null for
 * bad input as well as for help and version output, so a caller must test for null and return the
 * exit code. TryParseSize and DefaultDataDir supply the window size and the save folder along the
 * way.
 */
using System.CommandLine;
using System.Globalization;

namespace Vexa.App;

/// <summary>Command-line flags of the game.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit was given, and each kind of run then picks its own: the race benchmark
    /// 1200 frames, the render benchmark 300, while a headless game goes on until it is asked to
    /// quit.
    /// </summary>
    public int? Frames { get; init; }
    public int Seed { get; init; }
    public string DataDir { get; init; } = "";
    /// <summary>
    /// Parse always sets both sides from its own starting pair, so these defaults count only for an
    /// object built without it; keep the two pairs equal.
    /// </summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public int ScreenshotEvery { get; init; }
    public string? ScreenshotDir { get; init; }
    public string? Scene { get; init; }
    public bool BenchRender { get; init; }
    public bool BenchRace { get; init; }
    /// <summary>
    /// Tells a typed 540x960 from the default one, which Width and Height alone cannot show. The
    /// window keeps its saved size, and the race benchmark its two standard sizes, only while this
    /// is false.
    /// </summary>
    public bool SizeGiven { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>With <see cref="Autopilot"/>: the bot taps through the screens but never steers.</summary>
    public bool AutopilotIdle { get; init; }
    /// <summary>
    /// Zero stands for "not given", because Parse refuses zero and negative counts typed by the
    /// user.
    /// </summary>
    public int Levels { get; init; }
    /// <summary>
    /// Counted from 1, as on screen; the start-up code subtracts one before storing it, so level 1
    /// becomes CurrentLevel 0.
    /// </summary>
    public int? Level { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public string? Video { get; init; }
    public bool Stats { get; init; }
    public string? UILayout { get; init; }
    public bool StartupTime { get; init; }
    public bool Verbose { get; init; }

    /// <summary>The one value <c>--autopilot</c> takes.</summary>
    public const string IdleAutopilot = "idle";

    /// <summary>Parses the flags; returns null after printing usage (exit code in <paramref name="exitCode"/>).</summary>
    public static AppOptions? Parse(string[] args, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames, as fast as possible)." };
        var frames = new Option<int?>("--frames") { Description = "Exit after N frames." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves and the log (default: the user's data folder)." };
        var size = new Option<string?>("--size") { Description = "Window size in pixels, WIDTHxHEIGHT (default 540x960); with --video, the video's size." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window's last frame as a PNG at PATH when the app exits." };
        // Arity 2 together with several arguments per token lets one flag take both words:
        // "--screenshot-every 30 shots" arrives as the array "30", "shots". The count stays text
        // here and is parsed with the checks below.
        var every = new Option<string[]>("--screenshot-every")
        {
            Description = "Save a PNG every N frames into DIR (--screenshot-every N DIR).",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        var scene = new Option<string?>("--scene") { Description = "Start from the named scene instead of the first one." };
        // The word after the flag is optional, so a bare --autopilot has a null value, just like a
        // missing flag. Whether it was given must therefore be asked with GetResult, not GetValue.
        var autopilot = new Option<string?>("--autopilot")
        {
            Description = "Let a bot play: it taps through the screens and steers through the touch input; '--autopilot idle' taps through the screens but never steers.",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "idle",
        };
        autopilot.AcceptOnlyFromAmong(IdleAutopilot);
        var levels = new Option<int?>("--levels") { Description = "Exit after K levels have ended (each prints a result line)." };
        var level = new Option<int?>("--level") { Description = "Start at the level shown on screen as N (1 to 1000000; saved to the player record)." };
        var record = new Option<string?>("--record") { Description = "Also write each level's record to FILE (the last level's is kept) and print 'replay: FILE'." };
        var replay = new Option<string?>("--replay") { Description = "Play the record in FILE back (headless or in the window) with no live input, then exit." };
        var video = new Option<string?>("--video") { Description = "With --replay: render the replay offline at 60 fps into the video file OUT (through ffmpeg), then exit." };
        var stats = new Option<bool>("--stats") { Description = "After each result line print how much of the race the player's vehicle was in view." };
        var uiLayout = new Option<string?>("--ui-layout") { Description = "At exit, write every text shown on screen with its rectangle in pixels as JSON to PATH." };
        var startupTime = new Option<bool>("--startup-time") { Description = "Print the seconds from process start to the first shown frame of the level (one 'startup:' line), then exit." };
        var verbose = new Option<bool>("--verbose") { Description = "Also show the debug lines in the terminal (they always go to the log file)." };
        var bench = new Option<bool>("--bench-render") { Description = "Measure frame times of a heavy test scene at 540x960 and 720x1280, then exit." };
        var benchRace = new Option<bool>("--bench-race")
        {
            Description = "Let the bot race levels 3, 8 and 13 at fixed 1/60 s steps (in the window at 720x1280 and 540x960, or --size, or with --headless) and print frame times, bytes allocated per frame and simulation speed, then exit.",
        };

        var root = new RootCommand("An arcade racing game: steer into cars of your own kind to merge into bigger vehicles and win the race.")
        {
            headless, frames, seed, dataDir, size, fullscreen, screenshot, every, scene, autopilot, levels, level, record, replay, video, bench, benchRace, stats, uiLayout, startupTime, verbose,
        };

        // Parsing only collects errors and runs nothing; usage, help and version are printed by
        // the explicit Invoke calls below.
        var result = root.Parse(args);
        exitCode = 0;
        var errors = result.Errors.Select(e => e.Message).ToList();
        (int w, int h) dims = (540, 960);
        int everyN = 0; string? everyDir = null;
        // Values are read only after a clean parse, so each GetValue below has converted text to
        // work with. These checks add to the list instead of stopping, so one run reports every
        // broken rule among them.
        if (errors.Count == 0)
        {
            if (result.GetValue(frames) is int n && n <= 0) errors.Add("--frames must be a positive number of frames");
            // Without --size the pattern fails first and dims keeps 540x960. A failed parse resets
            // dims to zeros, which is harmless because the added error ends the method before they
            // are used.
            if (result.GetValue(size) is string s && !TryParseSize(s, out dims)) errors.Add($"--size must be WIDTHxHEIGHT with each side from 64 to 16384, not '{s}'");
            if (result.GetValue(every) is { Length: 2 } ev)
            {
                // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" fail, as does a
                // number too big for an int.
                if (!int.TryParse(ev[0], NumberStyles.None, CultureInfo.InvariantCulture, out everyN) || everyN <= 0)
                    errors.Add($"--screenshot-every needs a positive frame count before the folder, not '{ev[0]}'");
                everyDir = ev[1];
            }
            if (result.GetValue(levels) is int k && k <= 0) errors.Add("--levels must be a positive number of levels");
            // The upper bound comes from PlayerData, but the --level description spells its number
            // out; change both together.
            if (result.GetValue(level) is int lv && (lv < 1 || lv > PlayerData.MaxLevel))
                errors.Add(Invariant($"--level must be a level number from 1 to {PlayerData.MaxLevel}, not {lv}"));
            if (result.GetValue(headless) && (result.GetValue(bench) || result.GetValue(fullscreen)))
                errors.Add("--headless cannot be combined with --bench-render or --fullscreen");
            if (result.GetValue(video) != null && result.GetValue(replay) == null) errors.Add("--video needs --replay FILE: the record to render");
            if (result.GetValue(video) != null && result.GetValue(headless)) errors.Add("--video renders in the window and cannot be combined with --headless");
            // A size is accepted beside --replay only when --video is there too, since only then
            // does it set the output's size.
            if (result.GetValue(replay) != null && result.GetValue(video) == null && result.GetValue(size) != null)
                errors.Add("--size with --replay sets a video's size; a replay in the window opens at the size it was recorded at");
            if (result.GetValue(replay) != null && (result.GetResult(autopilot) != null || result.GetValue(record) != null || result.GetValue(scene) != null || result.GetValue(level) != null))
                errors.Add("--replay plays a record as it was and cannot be combined with --autopilot, --record, --scene or --level");
            if (result.GetValue(startupTime) && (result.GetValue(headless) || result.GetValue(bench) || result.GetValue(benchRace) || result.GetValue(replay) != null))
                errors.Add("--startup-time times the window's first level frame and cannot be combined with --headless, --bench-render, --bench-race or --replay");
            if (result.GetValue(benchRace) && result.GetValue(bench))
                errors.Add("--bench-race cannot be combined with --bench-render");
        }
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            // Parses a second, help-only command line to get the usage text, and sends it to the
            // error stream so that standard output stays free of it.
            root.Parse("--help").Invoke(new InvocationConfiguration { Output = Console.Error });
            exitCode = 2;
            return null;
        }
        // The root command is given no action of its own, so an ordinary run leaves this null and
        // goes on to build the options. The error test comes first: "--help --frames 0" ends with
        // code 2.
        if (result.Action != null)
        {
            // --help or --version: print and stop.
            exitCode = result.Invoke();
            return null;
        }
        return new AppOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir) ?? DefaultDataDir(),
            Width = dims.w,
            Height = dims.h,
            Fullscreen = result.GetValue(fullscreen),
            Screenshot = result.GetValue(screenshot),
            ScreenshotEvery = everyN,
            ScreenshotDir = everyDir,
            Scene = result.GetValue(scene),
            BenchRender = result.GetValue(bench),
            BenchRace = result.GetValue(benchRace),
            SizeGiven = result.GetValue(size) != null,
            Autopilot = result.GetResult(autopilot) != null,
            AutopilotIdle = result.GetValue(autopilot) == IdleAutopilot,
            Levels = result.GetValue(levels) ?? 0,
            Level = result.GetValue(level),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            Video = result.GetValue(video),
            Stats = result.GetValue(stats),
            UILayout = result.GetValue(uiLayout),
            StartupTime = result.GetValue(startupTime),
            Verbose = result.GetValue(verbose),
        };
    }

    /// <summary>Parses "540x960" (an upper-case X works too).</summary>
    public static bool TryParseSize(string text, out (int w, int h) size)
    {
        // Sets the out value for the failing return, so a caller sees 0 by 0 after false.
        size = default;
        var parts = text.Split('x', 'X');
        // Exactly two parts are needed: "540x960x2" gives three and "x960" has an empty first
        // side, so both fail. The limits themselves are allowed: 64x16384 passes, 63x960 does not.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// $XDG_DATA_HOME/vexa-racer, or ~/.local/share/vexa-racer; on Windows %LOCALAPPDATA%\vexa-racer, on macOS
    /// ~/Library/Application Support/vexa-racer.
    /// </summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "vexa-racer");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "vexa-racer");
        // A relative XDG_DATA_HOME is ignored like an unset one, otherwise the saves would move
        // with the working directory. "/data" gives /data/vexa-racer, while "data" falls back to
        // the folder under the user's home.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "vexa-racer");
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen, so numbers in
    /// a message read the same on every machine. Pass the interpolated string directly; one already
    /// stored as a string does not fit the parameter.
    /// </summary>
    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
