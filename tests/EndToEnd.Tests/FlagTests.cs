/*
 * Checks how the app reads its command line, at two depths. Some tests call AppOptions.Parse
 * inside the test process and look at the options and the code it hands back; the others start the
 * app through AppProcess.Run and look at its exit code, output streams and log file. At both
 * depths 2 means the arguments were refused and 0 means they were accepted. xUnit builds a new
 * instance for each case, so _data names a different folder each time, and Dispose removes what
 * the app left there.
 */
using Vexa.App;

namespace Vexa.EndToEnd;

public sealed class FlagTests : IDisposable
{
    // Each test's own data folder: the tests run side by side, and beside other checkouts' runs.
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vexa-e2e-flags-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A case that never started the app has no folder to delete; the DirectoryNotFoundException
    /// thrown then is an IOException, so it is swallowed here too.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    [Fact]
    public void Window_flags_parse_into_options()
    {
        // --screenshot-every takes two values, the interval and a folder, so "shots" belongs to
        // it. Parse returns null for refused arguments; the code is checked first, so a refusal
        // shows up as a wrong code and not as a null reference.
        var o = AppOptions.Parse(["--size", "720x1280", "--fullscreen", "--screenshot", "a.png", "--screenshot-every", "30", "shots", "--scene", "Showcase", "--frames", "9"], out int code)!;
        Assert.Equal(0, code);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal((30, "shots"), (o.ScreenshotEvery, o.ScreenshotDir));
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal(9, o.Frames);
        // An empty command line is valid and gives the defaults, among them the 540x960 window.
        var d = AppOptions.Parse([], out _)!;
        Assert.Equal((540, 960), (d.Width, d.Height));
        Assert.False(d.BenchRender);
    }

    /// <summary>
    /// The rows put --autopilot before another flag, before its optional word, and last on the
    /// line. Levels must come out as 2 in all of them, which shows that the flag does not swallow a
    /// following "--levels".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--levels", "2" }, false, false)]
    [InlineData(new[] { "--autopilot", "--levels", "2" }, true, false)]
    [InlineData(new[] { "--autopilot", "idle", "--levels", "2" }, true, true)]
    [InlineData(new[] { "--levels", "2", "--autopilot" }, true, false)]
    public void The_autopilot_flag_takes_an_optional_idle(string[] args, bool autopilot, bool idle)
    {
        var o = AppOptions.Parse(args, out int code)!;
        Assert.Equal(0, code);
        Assert.Equal((autopilot, idle, 2), (o.Autopilot, o.AutopilotIdle, o.Levels));
    }

    /// <summary>
    /// Besides malformed values, the rows cover flags that are valid alone but refused as a pair,
    /// and a word other than idle after --autopilot. For --level, 1000001 is the first number above
    /// the bound, while 2147483647 still fits an int and so is refused by range.
    /// </summary>
    [Theory]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "wide")]
    [InlineData("--screenshot-every", "0", "dir")]
    [InlineData("--screenshot-every", "10")]
    [InlineData("--no-such-flag")]
    [InlineData("--headless", "--bench-render")]
    [InlineData("--bench-race", "--bench-render")]
    [InlineData("--startup-time", "--headless")]
    [InlineData("--level", "0")]
    [InlineData("--level", "-3")]
    [InlineData("--level", "1000001")]
    [InlineData("--level", "2147483647")]
    [InlineData("--autopilot", "steer")]
    public void Bad_flags_print_usage_and_exit_2(params string[] args)
    {
        var saved = Console.Error;
        // Console.Error belongs to the whole process, so the saved writer is put back in the
        // finally block even when an assertion throws.
        Console.SetError(new StringWriter());
        try
        {
            Assert.Null(AppOptions.Parse(args, out int code));
            Assert.Equal(2, code);
        }
        finally { Console.SetError(saved); }
    }

    [Fact]
    public void The_headless_race_benchmark_prints_one_line_for_each_of_its_three_levels()
    {
        var r = AppProcess.Run(["--bench-race", "--headless", "--frames", "60"], virtualScreen: false);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        var lines = r.StdOut.Split('\n').Where(l => l.StartsWith("bench-race:")).ToList();
        Assert.Equal(3, lines.Count);
        // The pattern has no end anchor: more fields may follow the level. Its only group catches
        // the level number, which the last assertion compares in printed order.
        var format = new System.Text.RegularExpressions.Regex(
            @"^bench-race: mode=headless size=540x960 frames=60 p50_ms=[0-9.]+ p95_ms=[0-9.]+ alloc_bytes_per_frame=[0-9.]+ sim_speed=[0-9.]+x level=(\d+) ");
        Assert.All(lines, l => Assert.Matches(format, l));
        Assert.Equal(["3", "8", "13"], lines.Select(l => format.Match(l).Groups[1].Value));
    }

    [Fact]
    public void The_startup_time_flag_refuses_a_scene_that_is_not_a_level()
    {
        var r = AppProcess.Run(["--startup-time", "--scene", "UI.Garage", "--data-dir", _data], virtualScreen: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("'UI.Garage' is not a location scene", r.StdErr);
        Assert.DoesNotContain("startup:", r.StdOut);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Diagnostic_lines_go_to_the_log_file_and_to_the_terminal_only_with_verbose(bool verbose)
    {
        string data = Path.Combine(Path.GetTempPath(), "vexa-e2e-verbose-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = ["--headless", "--autopilot", "--levels", "1", "--level", "3", "--data-dir", data];
            var r = AppProcess.Run(verbose ? [.. args, "--verbose"] : args, virtualScreen: false);
            Assert.True(r.ExitCode == 0, r.StdErr);
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("[debug] Distance ", log);
            Assert.Contains("[info] result: level=3", log);
            // Comparing with the flag itself checks both directions: the debug line must be on the
            // terminal with --verbose and must be missing without it.
            Assert.Equal(verbose, r.StdErr.Contains("[debug] Distance ", StringComparison.Ordinal));
            Assert.Contains("[info] result: level=3", r.StdErr);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_and_exits_2()
    {
        var r = AppProcess.Run(["--headless", "--scene", "Nowhere", "--frames", "1", "--data-dir", _data], virtualScreen: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Unknown scene 'Nowhere'", r.StdErr);
        Assert.Contains("Showcase", r.StdErr);
    }

    [Fact]
    public void A_level_out_of_range_prints_the_bound_and_usage_and_exits_2()
    {
        // Counting three levels on from the largest int would overflow, so the run has to end in
        // the range message and not in an exception.
        var r = AppProcess.Run(["--headless", "--level", "2147483647", "--levels", "3", "--autopilot", "--data-dir", _data], virtualScreen: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--level must be a level number from 1 to 1000000, not 2147483647", r.StdErr);
        Assert.Contains("Usage:", r.StdErr);
        Assert.DoesNotContain("Exception", r.StdErr);
    }

    [Fact]
    public void The_headless_flag_runs_the_showcase_without_a_window()
    {
        // Without DISPLAY the process is not pointed to a desktop's X server, so a run that still
        // needed a window could not pass just because the developer has a screen.
        var r = AppProcess.Run(["--headless", "--scene", "Showcase", "--frames", "120", "--data-dir", _data], virtualScreen: false,
            psi => psi.Environment.Remove("DISPLAY"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.DoesNotContain("[error]", r.StdErr);
    }
}
