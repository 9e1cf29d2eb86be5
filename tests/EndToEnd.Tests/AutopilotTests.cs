/*
 * Runs the built app as a child process through AppProcess and judges it from outside, by its exit
 * code, printed lines, log file and screenshots. The autopilot tests share one path: start a run
 * with a fixed seed, check the exit code, then parse the result lines with a strict pattern. One
 * test instead loads a scene for three frames and reads the log, and the window test also compares
 * pictures by sampled pixels. Runs write below a temporary folder that belongs to the test
 * instance.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vexa.EndToEnd;

/// <summary>The bot plays the real levels of the catalogue through the app, headless and in a window.</summary>
public sealed partial class AutopilotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-auto-" + Guid.NewGuid().ToString("N"));

    public AutopilotTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// An IOException, for instance from a file still held open, is swallowed so that leftover
    /// files do not turn a passed test into a failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The tests read these groups by number: 1 level, 2 outcome, 3 place, 6 seconds. A group
    /// inserted before one of them shifts the rest.
    /// </summary>
    [GeneratedRegex(@"^result: level=(\d+) outcome=(done|fail) place=(\d+) merges=(\d+) coins=(\d+) seconds=(\d+\.\d) end=(finish|wreck|fall|timeout)$")]
    private static partial Regex ResultLine();

    /// <summary>
    /// Adds up the level counts of the locations: two locations with 3 and 5 levels give 8. A
    /// missing property throws, which fails the calling test.
    /// </summary>
    private static int CatalogueLevelCount()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "catalogue.json")));
        return doc.RootElement.GetProperty("locations").EnumerateArray().Sum(l => l.GetProperty("levels").GetArrayLength());
    }

    /// <summary>
    /// Starts at level 1 and keeps the app's data in the subfolder named by data, so runs given
    /// different names do not share saved state.
    /// </summary>
    private AppProcess.Result Headless(int levels, int seed, string data) =>
        AppProcess.Run(["--headless", "--autopilot", "--levels", levels.ToString(), "--level", "1", "--seed", seed.ToString(), "--data-dir", Path.Combine(_dir, data)],
            virtualScreen: false, timeoutSeconds: 600);

    /// <summary>
    /// A line that starts with "result:" but does not fit the pattern fails the test here instead
    /// of being dropped from the count.
    /// </summary>
    private static List<Match> Results(AppProcess.Result r) =>
        r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("result:", StringComparison.Ordinal))
            .Select(l => { var m = ResultLine().Match(l); Assert.True(m.Success, $"malformed result line: {l}"); return m; })
            .ToList();

    [Fact]
    public void A_location_opened_first_headless_is_built_with_the_device_services_in()
    {
        string data = Path.Combine(_dir, "first");
        var r = AppProcess.Run(["--headless", "--scene", "Meadow", "--frames", "3", "--data-dir", data], virtualScreen: false);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        // Read only after Run has returned, when the process has exited.
        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Level key at", log); // the level was laid
        Assert.DoesNotContain("No haptics service", log);
    }

    [Fact]
    public void Every_level_of_the_catalogue_ends_with_a_result_line_and_no_error()
    {
        int levels = CatalogueLevelCount();
        var r = Headless(levels, seed: 1, "all");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr);
        var results = Results(r);
        Assert.Equal(levels, results.Count);
        // A win moves on and a loss skips, so every level is played exactly once, in order.
        Assert.Equal(Enumerable.Range(1, levels), results.Select(m => int.Parse(m.Groups[1].Value)));
        int wins = results.Count(m => m.Groups[2].Value == "done");
        // Needed because the place check below passes on an empty list of wins.
        Assert.True(wins > 0, "the bot won no level:\n" + r.StdOut);
        Assert.All(results.Where(m => m.Groups[2].Value == "done"), m => Assert.Equal("1", m.Groups[3].Value));
        // Applies to lost levels too. The app prints a dot as decimal separator, so parsing must
        // not follow the machine's culture.
        Assert.All(results, m => Assert.InRange(double.Parse(m.Groups[6].Value, System.Globalization.CultureInfo.InvariantCulture), 1.0, 299.0));
    }

    [GeneratedRegex(@"^stats: level=(\d+) in_view=(\d\.\d{3}) longest_out_s=(\d+\.\d{2})$")]
    private static partial Regex StatsLine();

    [Fact]
    public void With_stats_every_result_line_is_followed_by_the_cameras_sight_of_the_player_and_it_stays_in_view()
    {
        // Levels with bends, hills, pads and a gap, seen by the race camera from the start to the result.
        var r = AppProcess.Run(["--headless", "--autopilot", "--stats", "--levels", "4", "--level", "7", "--seed", "3", "--data-dir", Path.Combine(_dir, "stats")],
            virtualScreen: false, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        var lines = r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("result:", StringComparison.Ordinal) || l.StartsWith("stats:", StringComparison.Ordinal)).ToList();
        // Four levels with two lines each. This count also guarantees that lines[i + 1] exists in
        // the loop.
        Assert.Equal(8, lines.Count);
        for (int i = 0; i < lines.Count; i += 2)
        {
            var result = ResultLine().Match(lines[i]);
            var stats = StatsLine().Match(lines[i + 1]);
            Assert.True(result.Success && stats.Success, $"expected a result line then a stats line:\n{lines[i]}\n{lines[i + 1]}");
            Assert.Equal(result.Groups[1].Value, stats.Groups[1].Value);
            double inView = double.Parse(stats.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            double longestOut = double.Parse(stats.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(inView >= 0.99 && longestOut <= 0.5, $"the player's vehicle was out of sight too long: {lines[i + 1]}");
        }
    }

    [Fact]
    public void The_same_seed_replays_the_same_results()
    {
        // Separate data folders keep the second run from starting with anything the first one
        // saved.
        var a = Headless(3, seed: 5, "a");
        var b = Headless(3, seed: 5, "b");
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a.StdErr + b.StdErr);
        var la = Results(a).Select(m => m.Value).ToList();
        Assert.Equal(3, la.Count);
        // Compares whole lines, so place, merges, coins, time and ending must all match, not just
        // the outcome.
        Assert.Equal(la, Results(b).Select(m => m.Value));
    }

    [Fact]
    public void One_level_plays_in_the_window_from_the_start_screen_to_the_result_screen()
    {
        string shots = Path.Combine(_dir, "shots");
        string last = Path.Combine(_dir, "result.png");
        var r = AppProcess.Run(["--autopilot", "--levels", "1", "--level", "1", "--seed", "3", "--screenshot-every", "120", shots,
            "--screenshot", last, "--data-dir", Path.Combine(_dir, "window")], virtualScreen: true, timeoutSeconds: 600);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr);
        Assert.Single(Results(r));

        // The picks below rely on file names sorting in capture order. The final screenshot lies
        // outside this folder and is not counted.
        var frames = Directory.GetFiles(shots, "*.png").Order().ToList();
        Assert.True(frames.Count >= 4, $"only {frames.Count} screenshots");
        // The start screen, a frame of the race and the result screen all show a real picture, and differ.
        var start = Png.Read(frames[0]);
        // With the minimum of four frames this is index 2, the third picture.
        var race = Png.Read(frames[frames.Count / 2]);
        var result = Png.Read(last);
        foreach (var png in new[] { start, race, result }) Assert.True(Colours(png) >= 24, "a nearly blank frame");
        Assert.True(Difference(start, race) > 0.1, "the race looks like the start screen");
        Assert.True(Difference(race, result) > 0.1, "the result screen looks like the race");
    }

    private static int Colours(Png png)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 3)
            for (int x = 0; x < png.Width; x += 3)
            {
                var (r, g, b, _) = png[x, y];
                // Keeps the top four bits of each channel, so 48 and 63 both become 3 and slight
                // shading does not count as a new colour.
                set.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        return set.Count;
    }

    /// <summary>Share of sampled pixels that differ clearly between two frames.</summary>
    private static double Difference(Png a, Png b)
    {
        // Only the area both pictures cover is compared, on a grid of every fourth pixel.
        int differ = 0, total = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y += 4)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x += 4)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                total++;
                // A change of 20 in each channel sums to 60 and does not count; 61 does.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) differ++;
            }
        // The floor of 1 makes an empty overlap return 0 instead of NaN.
        return differ / (double)Math.Max(1, total);
    }
}
