using System.Diagnostics;
using System.Text.Json;
using Vexa.Testing;

namespace Vexa.EndToEnd;

/// <summary>
/// The game's screens as the player meets them, in tall, wide and very wide windows: the start screen with a
/// promotion playing, the race and the pause card reached with real key presses, the result cards, and the garage,
/// chest room and settings dialogs. Nothing drawn by one part of a screen lies over another part, unless it is a
/// backdrop under a card; a card's pieces are parts of their own.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexa-layout-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in new[] { "start", "race", "pause", "done", "fail", "garage", "chest", "settings" })
            foreach (var size in new[] { "540x960", "720x1280", "1280x720", "2560x1080" })
                data.Add(screen, size);
        // The start view frames the car by the window's height: the other common landscape shapes too.
        data.Add("start", "1024x768");
        data.Add("start", "1920x1080");
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_part_of_a_screen_lies_over_another(string screen, string size)
    {
        string data = Path.Combine(_dir, "data"), layout = Path.Combine(_dir, "layout.json");
        Directory.CreateDirectory(data);
        using var server = new LocalHttpServer();
        var args = new List<string> { "--size", size, "--data-dir", data, "--ui-layout", layout };
        string keys = "";
        switch (screen)
        {
            case "start":
                // A promotion already cached, so the window shows from the first frames.
                TestVideos.Make(Path.Combine(data, "othergame.mp4"), "0x30A0FF", 240, 300);
                server.Serve("/ads/ads.json", JsonSerializer.Serialize(new
                {
                    ads = new[] { new { id = "othergame", name = "Other Game", v = server.Url("/ads/othergame.mp4"), s = "https://store.example/other" } },
                }));
                File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(new { promotion = new { catalogueUrl = server.Url("/ads/ads.json") } }));
                args.AddRange(["--frames", "150"]);
                break;
            case "race":
                // The race a moment after the start key, the steering hint still up. On a busy machine the level may
                // still be loading at the first press, so the key comes three times (in the race it does nothing).
                args.AddRange(["--frames", "330"]);
                keys = "sleep 2; key space; sleep 0.5; key space; sleep 0.5; key space";
                break;
            case "pause":
                args.AddRange(["--frames", "330"]);
                keys = "sleep 2; key space; sleep 0.5; key space; sleep 0.5; key space; sleep 1.5; key Escape";
                break;
            default:
                args.AddRange(["--scene", Previews[screen], "--frames", "40"]);
                break;
        }
        // A dialog's backdrop hides the screen under it: only the dialog is looked at.
        string scope = screen switch
        {
            "garage" => "UI/Garage/",
            "chest" => "UI/ChestRoom/",
            "settings" => "UI/LevelStart/SettingsDialog/",
            _ => "UI/",
        };
        var r = Drive(args, keys);
        // Still on the start screen: the keys came while the level was loading. Once more, as a player would.
        if (keys.Length > 0 && File.Exists(layout) && File.ReadAllText(layout).Contains("\"TAP TO PLAY\"", StringComparison.Ordinal))
            r = Drive(args, keys);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr);

        using var doc = JsonDocument.Parse(File.ReadAllText(layout));
        int width = doc.RootElement.GetProperty("width").GetInt32(), height = doc.RootElement.GetProperty("height").GetInt32();
        var texts = doc.RootElement.GetProperty("texts").EnumerateArray()
            .Select(t => Laid.Of(t.GetProperty("path").GetString()!, t.GetProperty("content").GetString()!, t.GetProperty("ink")))
            .Where(t => t.Path.StartsWith(scope, StringComparison.Ordinal)).ToList();
        var boxes = doc.RootElement.GetProperty("boxes").EnumerateArray()
            .Select(b => Laid.Of(b.GetProperty("path").GetString()!, "", b.GetProperty("box")))
            .Where(b => b.Path.StartsWith(scope, StringComparison.Ordinal)).ToList();
        string shown = string.Join(", ", texts.Select(t => t.Content));
        string[] expected = screen switch
        {
            "start" => ["TAP TO PLAY", "Other Game"],
            "race" => ["DRAG TO STEER"],
            "pause" => ["PAUSED", "RESUME", "QUIT"],
            "done" => ["LEVEL COMPLETE!", "x3 COINS"],
            "fail" => ["LEVEL FAILED", "RESTART"],
            "garage" => ["GARAGE", "RANDOM HAT", "FREE"],
            "chest" => ["CHEST ROOM", "BEST PRIZE"],
            _ => ["SETTINGS", "MUSIC: 100%", "HOW TO PLAY", "OK"],
        };
        foreach (var t in expected) Assert.True(texts.Any(x => x.Content == t), $"'{t}' is not on the {screen} screen at {size}; texts: {shown}");
        // Readable in every shape: the screen's title keeps its height relative to the window's shorter side, as on a phone.
        var title = texts.First(x => x.Content == expected[0]);
        double share = title.H / Math.Min(width, height);
        Assert.True(share >= 0.055, $"'{title.Content}' stands {title.H:0} px tall in {width}x{height}: {share:P1} of the shorter side");

        var problems = Overlaps(texts, boxes, width, height);
        Assert.True(problems.Count == 0, $"{screen} screen at {width}x{height}:\n{string.Join("\n", problems)}");
        if (screen == "start" && width > height) AssertCarInSight(doc.RootElement.GetProperty("player"), texts, boxes);
    }

    /// <summary>
    /// The start screen is where the player sees their car and hat: in a landscape window no piece of the screen lies
    /// over any hat the car can wear, and the level badge and bar keep off the car too (the tap hint's finger is on it).
    /// </summary>
    private static void AssertCarInSight(JsonElement player, List<Laid> texts, List<Laid> boxes)
    {
        Assert.True(player.ValueKind == JsonValueKind.Object, "the player's car is not in the start view");
        var body = Laid.Of("car", "", player.GetProperty("body"));
        var hats = player.GetProperty("hats").EnumerateArray().Select((h, i) => Laid.Of($"hat {i}", "", h)).ToList();
        Assert.True(hats.Count > 0, "the player's car carries no hats");
        var pieces = texts.Concat(boxes).Where(p => p.Path.StartsWith("UI/LevelStart/", StringComparison.Ordinal)).ToList();
        static bool BadgeOrBar(Laid p) => p.Path.StartsWith("UI/LevelStart/LevelBar", StringComparison.Ordinal) || p.Path.StartsWith("UI/LevelStart/LevelBadge/", StringComparison.Ordinal);
        // One line for each thing covered, naming the first piece over it.
        var covers = hats.Select(h => (thing: h, piece: pieces.FirstOrDefault(p => p.Overlaps(h))))
            .Prepend((thing: body, piece: pieces.FirstOrDefault(p => BadgeOrBar(p) && p.Overlaps(body))))
            .Where(c => c.piece != null)
            .Select(c => $"{c.piece!.Name} at {c.piece.X:0},{c.piece.Y:0} {c.piece.W:0}x{c.piece.H:0} covers the {c.thing.Path} at {c.thing.X:0},{c.thing.Y:0} {c.thing.W:0}x{c.thing.H:0}")
            .ToList();
        Assert.True(covers.Count == 0, string.Join("\n", covers));
    }

    private static readonly Dictionary<string, string> Previews = new()
    {
        ["done"] = "UI.Done", ["fail"] = "UI.Fail", ["garage"] = "UI.Garage", ["chest"] = "UI.Chest", ["settings"] = "UI.Settings",
    };

    /// <summary>A text's letters or an image's box, in window pixels (origin bottom-left).</summary>
    private sealed record Laid(string Path, string Content, double X, double Y, double W, double H)
    {
        public static Laid Of(string path, string content, JsonElement rect)
        {
            var v = rect.EnumerateArray().Select(e => e.GetDouble()).ToArray();
            return new Laid(path, content, v[0], v[1], v[2], v[3]);
        }

        public bool Overlaps(Laid o) => X + 1 < o.X + o.W && o.X + 1 < X + W && Y + 1 < o.Y + o.H && o.Y + 1 < Y + H;
        public string Name => Content.Length > 0 ? $"'{Content}' ({Path})" : Path;
    }

    /// <summary>
    /// What overlaps where it is not meant to. Every text stays clear of every other. Beyond that each screen is made of
    /// parts (the level bar, a button, the promotion window, a card's pieces): a part's own pieces stack on each other,
    /// but no piece of one part may lie over a piece of another. Backdrops and washes filling most of the window, and
    /// the labels that float over the world with the cars, are not parts.
    /// </summary>
    private static List<string> Overlaps(List<Laid> texts, List<Laid> boxes, int width, int height)
    {
        var problems = new List<string>();
        texts = texts.Where(t => t.Path.StartsWith("UI/", StringComparison.Ordinal)).ToList();
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (texts[i].Overlaps(texts[j])) problems.Add($"{texts[i].Name} and {texts[j].Name} overlap");

        double window = (double)width * height;
        var items = texts.Concat(boxes.Where(b => b.Path.StartsWith("UI/", StringComparison.Ordinal))).Where(b => b.W * b.H < window * 0.5).ToList();
        // A screen is a child of the UI root with nothing drawn of its own; the parts are its children. A child of the
        // root that draws (the promotion window) is a part by itself.
        var drawnAtRoot = boxes.Select(b => b.Path).Where(p => p.Count(c => c == '/') == 1).ToHashSet();
        string PartOf(string path)
        {
            var s = path.Split('/');
            // On a card each piece (the ribbon, a panel, a button) is a part; the card's face is drawn under them all.
            int face = Array.IndexOf(s, "Face");
            if (face > 0 && s[face - 1] == "Card" && s.Length > face + 1) return string.Join("/", s.Take(face + 2));
            if (s.Length <= 2 || drawnAtRoot.Contains(s[0] + "/" + s[1])) return string.Join("/", s.Take(2));
            return string.Join("/", s.Take(3));
        }
        var parts = new HashSet<(string, string)>();
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                string pa = PartOf(a.Path), pb = PartOf(b.Path);
                // One line per pair of parts, naming the first two pieces found over each other.
                // A card's pieces lie on the card: a part nested in another is not over it.
                bool nested = pa.StartsWith(pb + "/", StringComparison.Ordinal) || pb.StartsWith(pa + "/", StringComparison.Ordinal);
                if (pa != pb && !nested && a.Overlaps(b) && !(a.Content.Length > 0 && b.Content.Length > 0) && parts.Add(string.CompareOrdinal(pa, pb) < 0 ? (pa, pb) : (pb, pa)))
                    problems.Add($"{pa} and {pb} overlap: {a.Name} at {a.X:0},{a.Y:0} {a.W:0}x{a.H:0} and {b.Name} at {b.X:0},{b.Y:0} {b.W:0}x{b.H:0}");
            }
        return problems;
    }

    /// <summary>
    /// Runs the app; with <paramref name="keys"/> (xdotool commands separated by ';', "sleep N" waits) a script presses
    /// them in its window once it is up, as a player would.
    /// </summary>
    private AppProcess.Result Drive(List<string> args, string keys)
    {
        if (keys.Length == 0) return AppProcess.Run(args, virtualScreen: true, screen: "2600x1400x24");
        string script = Path.Combine(_dir, "drive.sh");
        var steps = keys.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.StartsWith("sleep ", StringComparison.Ordinal) ? s : $"xdotool windowfocus --sync \"$wid\" {s}");
        File.WriteAllText(script, string.Join("\n",
        [
            "#!/bin/bash",
            "\"$@\" &",
            "pid=$!",
            "wid=",
            "for i in $(seq 1 200); do wid=$(xdotool search --pid $pid 2>/dev/null | head -1); [ -n \"$wid\" ] && break; sleep 0.05; done",
            .. steps,
            "wait $pid",
        ]) + "\n");
        // The script wraps the app: it starts it with the app's own arguments, then presses the keys.
        return AppProcess.Run(args, virtualScreen: true, screen: "2600x1400x24", adjust: psi =>
        {
            if (psi.FileName == "xvfb-run")
            {
                psi.ArgumentList.Insert(3, "bash");
                psi.ArgumentList.Insert(4, script);
            }
            else
            {
                psi.ArgumentList.Insert(0, psi.FileName);
                psi.ArgumentList.Insert(0, script);
                psi.FileName = "bash";
            }
        });
    }
}
