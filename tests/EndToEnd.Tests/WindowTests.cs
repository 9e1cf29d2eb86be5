namespace Vexa.EndToEnd;

/// <summary>Starts the real app in a window (under Xvfb when there is no display) and looks at what it drew.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-e2e-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void The_showcase_scene_draws_lit_boxes_effects_and_ui_into_a_screenshot()
    {
        string shot = Path.Combine(_dir, "showcase.png");
        var r = AppProcess.Run(["--scene", "Showcase", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")], virtualScreen: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + r.StdErr);
        Assert.DoesNotContain("[error]", r.StdErr);

        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Not blank: many distinct colours (counted at 4 bits a channel).
        int colours = DistinctColours(png);
        Assert.True(colours >= 24, $"only {colours} distinct colours");

        // The red box stands at +x and the blue one at -x: world right must be screen right.
        var red = Centroid(png, (cr, cg, cb) => cr > 120 && cg < 50 && cb < 50);
        var blue = Centroid(png, (cr, cg, cb) => cb > 150 && cr < 50 && cg < 80);
        Assert.True(red.count > 500, $"red box not found ({red.count} pixels)");
        Assert.True(blue.count > 500, $"blue box not found ({blue.count} pixels)");
        Assert.True(red.x > png.Width / 2.0, $"red box (world +x) drawn at x = {red.x:F0}, left of the centre");
        Assert.True(blue.x < png.Width / 2.0, $"blue box (world -x) drawn at x = {blue.x:F0}, right of the centre");

        // The car icon drawn once into a texture at start-up is shown by a UI image in the lower left.
        int orange = 0;
        for (int y = png.Height / 2; y < png.Height; y++)
            for (int x = 0; x < png.Width / 3; x++)
            {
                var (cr, cg, cb, _) = png[x, y];
                if (cr > 180 && cg is > 60 and < 170 && cb < 70) orange++;
            }
        Assert.True(orange > 300, $"the rendered car icon is missing ({orange} orange pixels)");

        // The UI panel at the top is drawn over the sky: dark navy, not sky blue.
        var (pr, pg, pb, _) = png[495, 100];
        Assert.True(pr < 80 && pg < 80 && pb < 100, $"the panel is missing at the top (pixel {pr},{pg},{pb})");
    }

    [Fact]
    public void The_garage_shows_hat_pictures_drawn_from_the_models_at_start_up()
    {
        string data = Path.Combine(_dir, "garage");
        Directory.CreateDirectory(data);
        // The crown (skin 2) is opened and worn.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "OpenSkinIdx2": { "int": 1 }, "_skinIndx": { "int": 2 } }""");
        string shot = Path.Combine(_dir, "garage.png");
        var r = AppProcess.Run(["--scene", "UI.Garage", "--frames", "30", "--screenshot", shot, "--data-dir", data], virtualScreen: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr);
        var png = Png.Read(shot);

        int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var (cr, cg, cb, _) = png[x, y];
                    if (match(cr, cg, cb)) n++;
                }
            return n;
        }
        static bool Gold(byte cr, byte cg, byte cb) => cr > 190 && cg is > 110 and < 225 && cb < 110;
        // The crown's icon in the third slot of the first page (inside its frame), and the car wearing it in the preview.
        int icon = Count(372, 499, 432, 559, Gold);
        int preview = Count(130, 240, 410, 430, Gold);
        Assert.True(icon > 150, $"the crown's icon is missing ({icon} gold pixels)");
        Assert.True(preview > 1500, $"the preview of the car with its hat is missing ({preview} gold pixels)");
        // A locked slot shows its padlock, not a picture.
        int lockedGold = Count(107, 499, 167, 559, Gold);
        Assert.True(lockedGold < 20, $"a locked slot shows a picture ({lockedGold} gold pixels)");
    }

    [Fact]
    public void The_start_screens_level_bar_shows_pictures_drawn_from_this_and_the_next_locations_scenery()
    {
        string shot = Path.Combine(_dir, "start.png");
        var r = AppProcess.Run(["--frames", "40", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "start")], virtualScreen: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr);
        var png = Png.Read(shot);

        int Count(int x0, int x1, Func<byte, byte, byte, bool> match)
        {
            int n = 0;
            for (int y = 250; y < 312; y++)
                for (int x = x0; x < x1; x++)
                {
                    var (cr, cg, cb, _) = png[x, y];
                    if (match(cr, cg, cb)) n++;
                }
            return n;
        }
        // The first level plays in the meadow (green ground beside the road); the next location is the canyon
        // (red-brown desert). The placeholder of a run without a window is plain blue.
        int meadow = Count(35, 100, (cr, cg, cb) => cg > cr + 20 && cg > cb + 20);
        int canyon = Count(440, 505, (cr, cg, cb) => cr > cg + 25 && cr > cb + 40);
        Assert.True(meadow > 300, $"the meadow's picture is missing ({meadow} green pixels)");
        Assert.True(canyon > 300, $"the canyon's picture is missing ({canyon} desert pixels)");
    }

    [Fact]
    public void The_startup_time_flag_prints_its_line_on_the_first_shown_level_frame_and_exits()
    {
        string shot = Path.Combine(_dir, "first.png");
        var r = AppProcess.Run(["--startup-time", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "startup")], virtualScreen: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr);
        var lines = r.StdOut.Split('\n').Where(l => l.StartsWith("startup:")).ToList();
        var line = Assert.Single(lines);
        var m = System.Text.RegularExpressions.Regex.Match(line,
            @"^startup: first_level_frame_s=([0-9.]+) main_s=([0-9.]+) window_s=([0-9.]+) level_built_s=([0-9.]+) frames=(\d+)$");
        Assert.True(m.Success, line);
        double S(int g) => double.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Marks in the order they happen; the level is shown on the third frame, the first it is ready on.
        Assert.True(S(2) <= S(4) && S(4) <= S(1) && S(3) <= S(1), line);
        Assert.Equal("3", m.Groups[5].Value);
        // The window shows the level: its start screen over the road, not an empty frame.
        var png = Png.Read(shot);
        int colours = DistinctColours(png);
        Assert.True(colours >= 24, $"only {colours} distinct colours");
    }

    [Fact]
    public void Window_size_and_periodic_screenshots_follow_the_flags()
    {
        string dir = Path.Combine(_dir, "every");
        var r = AppProcess.Run(["--scene", "Showcase", "--frames", "20", "--size", "360x640", "--screenshot-every", "10", dir, "--data-dir", Path.Combine(_dir, "data")], virtualScreen: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["frame-000010.png", "frame-000020.png"], files);
        var png = Png.Read(Path.Combine(dir, files[1]));
        Assert.Equal((360, 640), (png.Width, png.Height));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("wayland-0")] // the window library speaks X11 only: a Wayland session alone is no display
    public void Without_an_x_display_the_app_says_so_in_one_line_and_exits_1(string? wayland)
    {
        var r = AppProcess.Run(["--scene", "Showcase", "--frames", "5", "--data-dir", Path.Combine(_dir, "data")], virtualScreen: false, psi =>
        {
            psi.Environment.Remove("DISPLAY");
            if (wayland == null) psi.Environment.Remove("WAYLAND_DISPLAY");
            else psi.Environment["WAYLAND_DISPLAY"] = wayland;
        }, timeoutSeconds: 60);
        Assert.Equal(1, r.ExitCode);
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
        Assert.DoesNotContain("Exception", r.StdErr);
    }

    [Fact]
    public void A_display_that_cannot_be_opened_prints_one_line_and_exits_1_keeping_the_last_log()
    {
        // A display number with no server behind it (no socket, no lock file).
        int n = 99;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "log.txt"), "[info] the run before\n");
        var r = AppProcess.Run(["--scene", "Showcase", "--frames", "5", "--data-dir", data], virtualScreen: false, psi =>
        {
            psi.Environment["DISPLAY"] = $":{n}";
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, timeoutSeconds: 60);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"DISPLAY ':{n}' cannot be opened", line);
        Assert.Contains("xvfb-run", line);
        Assert.Equal("[info] the run before\n", File.ReadAllText(Path.Combine(data, "log.prev.txt")));
    }

    [Fact]
    public void A_window_larger_than_the_screen_is_fitted_keeping_its_aspect()
    {
        string shot = Path.Combine(_dir, "big.png");
        var r = AppProcess.Run(["--scene", "Showcase", "--frames", "10", "--size", "1000x2000", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")], virtualScreen: true);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var png = Png.Read(shot);
        Assert.True(png.Height < 2000 && png.Width < 1000, $"window {png.Width}x{png.Height} was not fitted");
        Assert.InRange(png.Width / (double)png.Height, 0.49, 0.51);
        if (!AppProcess.HasDisplay) Assert.True(png.Height <= 1024 - 64, $"window {png.Width}x{png.Height} does not fit the 1280x1024 virtual screen");
    }

    /// <summary>Distinct colours of every other pixel, counted at 4 bits a channel: a blank frame has few.</summary>
    private static int DistinctColours(Png png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (cr, cg, cb, _) = png[x, y];
                colours.Add((cr >> 4) << 8 | (cg >> 4) << 4 | (cb >> 4));
            }
        return colours.Count;
    }

    private static (double x, int count) Centroid(Png png, Func<byte, byte, byte, bool> match)
    {
        double sum = 0; int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (match(r, g, b)) { sum += x; n++; }
            }
        return (n == 0 ? double.NaN : sum / n, n);
    }
}
