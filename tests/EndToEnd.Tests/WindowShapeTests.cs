/*
 * Lets the app draw one UI scene, write the place of its texts to a JSON layout file, and checks
 * the geometry from those numbers instead of from pixels. The theory runs the start, done and
 * failed screens in three window shapes and turns each text into a Laid record, which knows
 * whether it overlaps another. The second test compares one text's ink with the box it belongs in.
 * In both, "ink" is the rectangle the letters cover, given as x, y, width, height.
 */
using System.Text.Json;

namespace Vexa.EndToEnd;

/// <summary>The start and result screens in tall, wide and very wide windows: every text inside the window, none over another.</summary>
public sealed class WindowShapeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-shape-" + Guid.NewGuid().ToString("N"));

    public WindowShapeTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private sealed record Laid(string Path, string Content, double X, double Y, double W, double H)
    {
        /// <summary>
        /// Touching or sharing up to one unit on either axis is no overlap. A text from 0 to 100 is
        /// clear of one starting at 99 (99 + 1 &lt; 100 is false) but hits one starting at 98,
        /// provided they also meet in height.
        /// </summary>
        public bool Overlaps(Laid o) => X + 1 < o.X + o.W && o.X + 1 < X + W && Y + 1 < o.Y + o.H && o.Y + 1 < Y + H;
    }

    [Theory]
    [InlineData("UI.Start", "540x960", new[] { "LEVEL", "1", "TAP TO PLAY", "GARAGE" })]
    [InlineData("UI.Start", "1280x720", new[] { "LEVEL", "1", "TAP TO PLAY", "GARAGE" })]
    [InlineData("UI.Start", "2560x1080", new[] { "LEVEL", "1", "TAP TO PLAY", "GARAGE" })]
    [InlineData("UI.Done", "540x960", new[] { "LEVEL COMPLETE!", "COINS EARNED", "x3 COINS" })]
    [InlineData("UI.Done", "1280x720", new[] { "LEVEL COMPLETE!", "COINS EARNED", "x3 COINS" })]
    [InlineData("UI.Done", "2560x1080", new[] { "LEVEL COMPLETE!", "COINS EARNED", "x3 COINS" })]
    [InlineData("UI.Fail", "540x960", new[] { "LEVEL FAILED", "RESTART", "SKIP LEVEL" })]
    [InlineData("UI.Fail", "1280x720", new[] { "LEVEL FAILED", "RESTART", "SKIP LEVEL" })]
    [InlineData("UI.Fail", "2560x1080", new[] { "LEVEL FAILED", "RESTART", "SKIP LEVEL" })]
    public void Every_text_stays_inside_the_window_and_clear_of_the_others(string scene, string size, string[] mainTexts)
    {
        string shot = Path.Combine(_dir, "shot.png"), layout = Path.Combine(_dir, "layout.json");
        // The virtual screen asked for is larger than the widest window in the theory, 2560x1080.
        var r = AppProcess.Run(["--scene", scene, "--size", size, "--frames", "40", "--screenshot", shot, "--ui-layout", layout,
            "--data-dir", Path.Combine(_dir, "data")], virtualScreen: true, screen: "2600x1400x24");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr);

        using var doc = JsonDocument.Parse(File.ReadAllText(layout));
        int width = doc.RootElement.GetProperty("width").GetInt32(), height = doc.RootElement.GetProperty("height").GetInt32();
        // "540x960" becomes [540, 960], a ratio of 0.5625; with 2 percent either way, 0.551 to
        // 0.574 passes. The later checks use the width and height the app reports, so a scaled
        // window is measured by its real size.
        var asked = size.Split('x').Select(int.Parse).ToArray();
        // The window keeps the asked shape (a window too big for the screen is scaled down, not cropped).
        Assert.InRange(width / (double)height, asked[0] / (double)asked[1] * 0.98, asked[0] / (double)asked[1] * 1.02);
        var texts = doc.RootElement.GetProperty("texts").EnumerateArray().Select(t =>
        {
            var ink = t.GetProperty("ink").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            return new Laid(t.GetProperty("path").GetString()!, t.GetProperty("content").GetString()!, ink[0], ink[1], ink[2], ink[3]);
        }).ToList();

        // Needed before the geometry checks, which only see listed texts and would pass if one
        // were missing. The content must match exactly, including case.
        foreach (var main in mainTexts)
            Assert.True(texts.Any(t => t.Content == main), $"'{main}' is not on screen; texts: {string.Join(", ", texts.Select(t => t.Content))}");
        // Half a pixel of slack allows for fractional layout positions.
        foreach (var t in texts)
            Assert.True(t.X >= -0.5 && t.Y >= -0.5 && t.X + t.W <= width + 0.5 && t.Y + t.H <= height + 0.5,
                $"'{t.Content}' ({t.Path}) at {t.X:0},{t.Y:0} {t.W:0}x{t.H:0} is cut off by the {width}x{height} window");
        // Starting j at i + 1 visits each pair once and never compares a text with itself. One
        // direction is enough because Overlaps is symmetric.
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                Assert.False(texts[i].Overlaps(texts[j]), $"'{texts[i].Content}' and '{texts[j].Content}' overlap in the {width}x{height} window");

        // The picture fills the window.
        var png = Png.Read(shot);
        // Ties the two outputs of the run together: the screenshot must have the size the layout
        // was reported for.
        Assert.Equal((width, height), (png.Width, png.Height));
    }

    [Fact]
    public void The_lost_place_reason_stays_inside_its_box_on_the_failed_card()
    {
        string layout = Path.Combine(_dir, "layout.json");
        var r = AppProcess.Run(["--scene", "UI.Fail", "--size", "540x960", "--frames", "40", "--ui-layout", layout,
            "--data-dir", Path.Combine(_dir, "data")], virtualScreen: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");

        using var doc = JsonDocument.Parse(File.ReadAllText(layout));
        // Single throws when no text or more than one starts this way, so a missing reason fails
        // here and not in the comparison below.
        var reason = doc.RootElement.GetProperty("texts").EnumerateArray().Single(t => t.GetProperty("content").GetString()!.StartsWith("You finished 2nd."));
        var box = reason.GetProperty("box").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        var ink = reason.GetProperty("ink").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // The ink may pass each edge by half a pixel: a box at x = 100 that is 200 wide accepts
        // letters from 99.5 to 300.5.
        Assert.True(ink[0] >= box[0] - 0.5 && ink[0] + ink[2] <= box[0] + box[2] + 0.5 && ink[1] >= box[1] - 0.5 && ink[1] + ink[3] <= box[1] + box[3] + 0.5,
            $"the reason's letters ({ink[0]:0},{ink[1]:0} {ink[2]:0}x{ink[3]:0}) leave its box ({box[0]:0},{box[1]:0} {box[2]:0}x{box[3]:0})");
    }
}
