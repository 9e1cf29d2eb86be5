using System.CommandLine;
using System.Globalization;

namespace Vexa.App;

/// <summary>Command-line flags of the game.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int Seed { get; init; }
    public string DataDir { get; init; } = "";

    /// <summary>Parses the flags; returns null after printing usage (exit code in <paramref name="exitCode"/>).</summary>
    public static AppOptions? Parse(string[] args, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames, as fast as possible)." };
        var frames = new Option<int?>("--frames") { Description = "Exit after N frames." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves and the log (default: the user's data folder)." };

        var root = new RootCommand("An arcade racing game: steer into cars of your own kind to merge into bigger vehicles and win the race.")
        {
            headless, frames, seed, dataDir,
        };

        var result = root.Parse(args);
        exitCode = 0;
        var errors = result.Errors.Select(e => e.Message).ToList();
        if (errors.Count == 0 && result.GetValue(frames) is int n && n <= 0) errors.Add("--frames must be a positive number of frames");
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            root.Parse("--help").Invoke(new InvocationConfiguration { Output = Console.Error });
            exitCode = 2;
            return null;
        }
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
        };
    }

    /// <summary>$XDG_DATA_HOME/vexa-racer, or ~/.local/share/vexa-racer.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "vexa-racer");
    }

    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
