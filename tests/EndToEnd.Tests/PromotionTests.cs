/*
 * Starts the app on a virtual screen and judges it by what it leaves behind: the cached video, a
 * screenshot and the JSON records in its data folder. The promotion test prepares a settings file
 * that leads the app to a local server, then runs the app twice on the same data folder, because
 * the second run depends on the video stored by the first. The analytics test needs one autopilot
 * run on an empty folder.
 */
using System.Text.Json;
using Vexa.Testing;

namespace Vexa.EndToEnd;

/// <summary>The real app in a window with a promotion catalogue served from 127.0.0.1.</summary>
public sealed class PromotionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexa-promo-e2e-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void The_start_screen_plays_a_cached_promotion_video_and_the_run_leaves_its_records()
    {
        using var server = new LocalHttpServer();
        string video = Path.Combine(_dir, "magenta.mp4");
        // Magenta is full red and blue with no green, which is what the pixel test below looks
        // for.
        TestVideos.Make(video, "0xFF00FF", 240, 300);
        server.Serve("/ads/magenta.mp4", File.ReadAllBytes(video));
        // The addresses come from the running server, so it has to exist before the catalogue is
        // built. The id also decides the cached file's name: "magentamotors" becomes
        // magentamotors.mp4 in the data folder.
        server.Serve("/ads/ads.json", JsonSerializer.Serialize(new
        {
            ads = new[] { new { id = "magentamotors", name = "Magenta Motors", v = server.Url("/ads/magenta.mp4"), s = "https://store.example/magenta" } },
        }));
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(new { promotion = new { catalogueUrl = server.Url("/ads/ads.json") } }));

        // The first run caches the video; the next one plays it.
        var first = AppProcess.Run(["--frames", "120", "--data-dir", data], virtualScreen: true);
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.StdErr}");
        Assert.True(File.Exists(Path.Combine(data, "magentamotors.mp4")), "the video was not cached\n" + first.StdErr);

        string shot = Path.Combine(_dir, "start.png");
        var second = AppProcess.Run(["--frames", "240", "--data-dir", data, "--screenshot", shot], virtualScreen: true);
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}\n{second.StdErr}");
        Assert.DoesNotContain("[error]", second.StdErr);

        // The window's video area, at the right edge under the level bar: the magenta frames are in the texture.
        var png = Png.Read(shot);
        int magenta = 0, total = 0;
        // The coordinates hold for the default 540x960 window, so no --size is passed above. Steps
        // of 2 over 40 by 40 pixels give 20 x 20 = 400 samples, of which more than 320 must be
        // magenta. The colour limits leave room for shades shifted by video encoding.
        for (int y = 400; y < 440; y += 2)
            for (int x = 440; x < 480; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                total++;
                if (r > 200 && g < 60 && b > 200) magenta++;
            }
        Assert.True(magenta > total * 0.8, $"{magenta} of {total} pixels of the video area are magenta\n{second.StdErr}");

        Assert.True(File.Exists(Path.Combine(data, "attribution.jsonl")), "no attribution records");
        Assert.DoesNotContain("QZ7KD2MWLR5TBN8XCV3HJP6GYF4SAE9U", File.ReadAllText(Path.Combine(data, "attribution.jsonl")));
        using var schedule = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "notifications.json")));
        Assert.True(schedule.RootElement.GetProperty("notifications").GetArrayLength() > 0, "no notification was scheduled");
    }

    [Fact]
    public void A_level_played_in_the_window_leaves_its_analytics_records()
    {
        string data = Path.Combine(_dir, "data");
        var r = AppProcess.Run(["--autopilot", "--levels", "1", "--data-dir", data], virtualScreen: true, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The data folder is new, so the first record must be the start of level 1. The autopilot
        // may win or lose; either ending is accepted.
        Assert.Equal(("progression:start", "Level1"), (lines[0].GetProperty("kind").GetString(), lines[0].GetProperty("name").GetString()));
        Assert.Contains(lines, l => l.GetProperty("kind").GetString() is "progression:complete" or "progression:fail");
    }
}
