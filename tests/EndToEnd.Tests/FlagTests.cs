using Vexa.App;

namespace Vexa.EndToEnd;

public sealed class FlagTests
{
    [Fact]
    public void Window_flags_parse_into_options()
    {
        var o = AppOptions.Parse(["--size", "720x1280", "--fullscreen", "--screenshot", "a.png", "--screenshot-every", "30", "shots", "--scene", "Showcase", "--frames", "9"], out int code)!;
        Assert.Equal(0, code);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal((30, "shots"), (o.ScreenshotEvery, o.ScreenshotDir));
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal(9, o.Frames);
        var d = AppOptions.Parse([], out _)!;
        Assert.Equal((540, 960), (d.Width, d.Height));
        Assert.False(d.BenchRender);
    }

    [Theory]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "wide")]
    [InlineData("--screenshot-every", "0", "dir")]
    [InlineData("--screenshot-every", "10")]
    [InlineData("--no-such-flag")]
    [InlineData("--headless", "--bench-render")]
    [InlineData("--level", "0")]
    [InlineData("--level", "-3")]
    [InlineData("--level", "1000001")]
    [InlineData("--level", "2147483647")]
    public void Bad_flags_print_usage_and_exit_2(params string[] args)
    {
        var saved = Console.Error;
        Console.SetError(new StringWriter());
        try
        {
            Assert.Null(AppOptions.Parse(args, out int code));
            Assert.Equal(2, code);
        }
        finally { Console.SetError(saved); }
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_and_exits_2()
    {
        var r = AppProcess.Run(["--headless", "--scene", "Nowhere", "--frames", "1", "--data-dir", Path.Combine(Path.GetTempPath(), "vexa-e2e-flags")], virtualScreen: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Unknown scene 'Nowhere'", r.StdErr);
        Assert.Contains("Showcase", r.StdErr);
    }

    [Fact]
    public void A_level_out_of_range_prints_the_bound_and_usage_and_exits_2()
    {
        var r = AppProcess.Run(["--headless", "--level", "2147483647", "--levels", "3", "--autopilot", "--data-dir", Path.Combine(Path.GetTempPath(), "vexa-e2e-flags")], virtualScreen: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--level must be a level number from 1 to 1000000, not 2147483647", r.StdErr);
        Assert.Contains("Usage:", r.StdErr);
        Assert.DoesNotContain("Exception", r.StdErr);
    }

    [Fact]
    public void The_headless_flag_runs_the_showcase_without_a_window()
    {
        var r = AppProcess.Run(["--headless", "--scene", "Showcase", "--frames", "120", "--data-dir", Path.Combine(Path.GetTempPath(), "vexa-e2e-flags")], virtualScreen: false,
            psi => psi.Environment.Remove("DISPLAY"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.DoesNotContain("[error]", r.StdErr);
    }
}
