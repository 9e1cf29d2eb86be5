/*
 * Exercises the services that keep their data on the player's machine: event files, the
 * notification schedule, video decoding through ffmpeg and the network state. Each test of the
 * first class works in its own temporary directory, with a log whose lines are collected so that
 * errors can be counted. Most schedule tests open a second service on the same path to prove what
 * reached the file, and move a fake clock to make notifications due. Others plant pipes, links or
 * damaged JSON where a file is expected and check that the service reports it and carries on.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Services;

public sealed class DeviceServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexa-services-").FullName;
    private readonly Logger _log = new() { Console = false };
    private readonly List<LogLine> _lines = new();

    public DeviceServiceTests() => _log.AddListener(_lines.Add);

    public void Dispose()
    {
        _log.Dispose();
        // Services declared with using inside a test are disposed when its method ends, thus
        // before xUnit calls this and the directory goes.
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Analytics_events_are_appended_one_json_object_a_line()
    {
        // A fixed clock makes the timestamp in the file an exact text that can be compared.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var analytics = new FileAnalytics(_log, _dir, clock);
        analytics.ProgressionEvent(ProgressionStatus.Complete, "Level3", 2);
        analytics.DesignEvent("offers_accepted x3", 3);
        var lines = File.ReadAllLines(Path.Combine(_dir, FileAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, lines.Count);
        // The whole number 2 is read back as the double 2.0, and the status Complete appears in
        // lower case after "progression:".
        Assert.Equal(("2026-05-01T12:00:00.0000000+00:00", "progression:complete", "Level3", 2.0),
            (lines[0].GetProperty("time").GetString(), lines[0].GetProperty("kind").GetString(), lines[0].GetProperty("name").GetString(), lines[0].GetProperty("value").GetDouble()));
        Assert.Equal("offers_accepted x3", lines[1].GetProperty("name").GetString());
        // Each event is also logged under this prefix, so two events give two log lines besides
        // the two in the file.
        Assert.Equal(2, _lines.Count(l => l.Text.StartsWith("Analytics: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Attribution_records_never_hold_the_key_in_full()
    {
        const string key = "QZ7KD2MWLR5TBN8XCV3HJP6GYF4SAE9U";
        var attribution = new LocalAttribution(_log, _dir);
        var instance = attribution.GetInstance(key)!;
        instance.OptIn("ip_address");
        instance.Connect();
        instance.SendEvent("cross_game");
        string file = File.ReadAllText(Path.Combine(_dir, LocalAttribution.FileName));
        // Finding the event name first proves that the file was written; without it the absence of
        // the key would show nothing.
        Assert.Contains("cross_game", file);
        Assert.DoesNotContain(key, file);
        Assert.All(_lines, l => Assert.DoesNotContain(key, l.Text));
        Assert.Null(attribution.GetInstance(""));
    }

    /// <summary>
    /// The full key has 32 upper-case letters and digits. The same key in lower case fails, and so
    /// does the one cut to 31 characters.
    /// </summary>
    [Theory]
    [InlineData("QZ7KD2MWLR5TBN8XCV3HJP6GYF4SAE9U", true)]
    [InlineData("", true)]
    [InlineData("qz7kd2mwlr5tbn8xcv3hjp6gyf4sae9u", false)]
    [InlineData("QZ7KD2MWLR5TBN8XCV3HJP6GYF4SAE9", false)]
    public void The_attribution_key_setting_is_checked_and_masked(string key, bool valid)
    {
        var settings = new AttributionSettings { ApiKey = key };
        Assert.Equal(valid, settings.Problem() == null);
        // The message may say what is wrong but must not quote the rejected text, because a
        // mistyped key still gives away most of the real one.
        if (!valid) Assert.DoesNotContain(key, settings.Problem()!);
    }

    [Fact]
    public void The_notification_schedule_lasts_from_run_to_run_and_delivers_at_its_time()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        string path = LocalNotifications.PathIn(_dir)!;
        int id;
        // The first service is disposed before the second opens the same path, so all that the
        // second knows has come from the file.
        using (var first = new LocalNotifications(_log, clock, path))
        {
            first.RegisterChannel(new NotificationChannel { Id = "abc_channel", Name = "Tavrin Channel" });
            id = first.Send("T", "M", clock.GetUtcNow().AddHours(8), "abc_channel");
        }
        using var second = new LocalNotifications(_log, clock, path);
        Assert.Equal("Tavrin Channel", second.GetChannel("abc_channel").Name);
        Assert.Equal("", second.GetChannel("other").Id);
        Assert.Equal(NotificationStatus.Scheduled, second.CheckStatus(id));
        // An id that was never handed out is Unknown and does not throw.
        Assert.Equal(NotificationStatus.Unknown, second.CheckStatus(id + 100));
        // The clock lands exactly on the fire time, from 12:00 to 20:00, so a notification counts
        // as delivered at that moment and not only after it.
        clock.Advance(TimeSpan.FromHours(8));
        Assert.Equal(NotificationStatus.Delivered, second.CheckStatus(id));
        // Ids go on rising across runs; starting again from 1 would let a new notification share
        // an id with an old one.
        Assert.True(second.Send("T2", "M2", clock.GetUtcNow(), "abc_channel") > id);
    }

    [Fact]
    public void Changes_inside_a_batch_reach_the_schedule_file_once_when_the_outermost_batch_ends()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        string path = LocalNotifications.PathIn(_dir)!;
        using var service = new LocalNotifications(_log, clock, path);
        int kept;
        // Batches nest. Leaving the inner one must not write, which the File.Exists check further
        // down proves while the outer one is still open.
        using (service.Batch())
        {
            using (service.Batch())
            {
                service.RegisterChannel(new NotificationChannel { Id = "abc_channel", Name = "Tavrin Channel" });
                kept = service.Send("T", "M", clock.GetUtcNow().AddHours(8), "abc_channel");
            }
            // Sent and cancelled within the same batch, this one must leave no trace in the file.
            int dropped = service.Send("T2", "M2", clock.GetUtcNow().AddHours(9), "abc_channel");
            Assert.True(service.Cancel(dropped));
            Assert.False(File.Exists(path));
        }
        // The first service is still open here, so the batch's end alone must have written the
        // file.
        using var reread = new LocalNotifications(_log, clock, path);
        Assert.Equal("Tavrin Channel", reread.GetChannel("abc_channel").Name);
        Assert.Equal([kept], reread.Notifications.Select(n => n.Id));
        // Outside a batch every change is written at once again.
        int later = service.Send("T3", "M3", clock.GetUtcNow().AddHours(10), "abc_channel");
        using var third = new LocalNotifications(_log, clock, path);
        Assert.Equal(NotificationStatus.Scheduled, third.CheckStatus(later));
    }

    [Fact]
    public void A_notification_due_while_the_game_runs_is_shown_once()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var shown = new ShownList();
        using var service = new LocalNotifications(_log, clock, LocalNotifications.PathIn(_dir), shown, TimeSpan.FromSeconds(15));
        // Due at 12:01:00. The clock then stands at 12:00:45, where nothing may show, at 12:01:15,
        // past the fire time, and at 12:01:45, where a second showing would appear if the first
        // had not been remembered.
        service.Send("Evening", "Come back", clock.GetUtcNow().AddMinutes(1), "abc_channel");
        clock.Advance(TimeSpan.FromSeconds(45));
        Assert.Empty(shown.Titles);
        clock.Advance(TimeSpan.FromSeconds(30));
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(["Evening"], shown.Titles);
    }

    [Fact]
    public void An_unreadable_schedule_gives_one_error_line_and_a_new_schedule()
    {
        // The text breaks off inside an object, so it cannot be parsed. The service still starts,
        // and its first id is 1 as in an empty schedule.
        File.WriteAllText(LocalNotifications.PathIn(_dir)!, "{ broken");
        using var service = new LocalNotifications(_log, TimeProvider.System, LocalNotifications.PathIn(_dir));
        Assert.Single(_lines, l => l.Level == LogLevel.Error);
        Assert.Equal(1, service.Send("T", "M", DateTimeOffset.UtcNow.AddDays(1), "c"));
    }

    /// <summary>
    /// Pairs each service's event file with each kind of entry planted in its place. A new pair
    /// needs a branch in the test's loop if it names another file.
    /// </summary>
    public static TheoryData<string, string> HostileEventFiles => new()
    {
        { FileAnalytics.FileName, HostileEntries.NamedPipe }, { FileAnalytics.FileName, HostileEntries.LinkOutside },
        { LocalAttribution.FileName, HostileEntries.NamedPipe }, { LocalAttribution.FileName, HostileEntries.LinkOutside },
    };

    [Theory]
    [MemberData(nameof(HostileEventFiles))]
    public void An_event_file_that_is_not_a_regular_file_is_said_once_and_never_written_through(string name, string kind)
    {
        // The link's target lies outside the test directory, so Dispose does not remove it and the
        // finally block has to.
        string outside = Path.Combine(Path.GetTempPath(), "vexa-events-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            HostileEntries.Plant(Path.Combine(_dir, name), kind, outside);
            var analytics = new FileAnalytics(_log, _dir);
            var attribution = new LocalAttribution(_log, _dir).GetInstance("QZ7KD2MWLR5TBN8XCV3HJP6GYF4SAE9U")!;
            // Opening a named pipe for writing can block until somebody reads from it, so the
            // calls run through the helper and not directly in the test.
            HostileEntries.Within(() =>
            {
                // Three events against one expected error line show that the failure is reported
                // the first time and not repeated.
                for (int i = 0; i < 3; i++)
                {
                    if (name == FileAnalytics.FileName) analytics.DesignEvent("e", i);
                    else attribution.SendEvent("e");
                }
            });
            Assert.Single(_lines, l => l.Level == LogLevel.Error && l.Text.Contains(name));
            // The target still holds its planted text, so nothing was written through the link.
            if (kind == HostileEntries.LinkOutside) Assert.Equal(HostileEntries.OutsideText, File.ReadAllText(outside));
        }
        finally { File.Delete(outside); }
    }

    /// <summary>
    /// These threaten the reading side: a pipe can block the reader, /dev/zero never ends, and a
    /// link leads to a file that is not the service's own.
    /// </summary>
    public static TheoryData<string> HostileSchedules => new() { HostileEntries.NamedPipe, HostileEntries.LinkToDevZero, HostileEntries.LinkOutside };

    [Theory]
    [MemberData(nameof(HostileSchedules))]
    public void A_schedule_that_is_not_a_regular_file_gives_one_error_line_and_is_never_written_through(string kind)
    {
        string outside = Path.Combine(Path.GetTempPath(), "vexa-schedule-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = LocalNotifications.PathIn(_dir)!;
            HostileEntries.Plant(path, kind, outside);
            // The neighbouring ".tmp" name is planted as a link too. A save that wrote through it
            // would change the outside file, which is compared after Send.
            HostileEntries.Plant(path + ".tmp", HostileEntries.LinkOutside, outside + "-tmp");
            using var service = HostileEntries.Within(() => new LocalNotifications(_log, TimeProvider.System, path));
            // For a link to an ordinary outside file the number of error lines is not checked,
            // only the first id and the untouched target.
            if (kind != HostileEntries.LinkOutside) Assert.Single(_lines, l => l.Level == LogLevel.Error);
            // Id 1 shows that nothing was taken over from the planted entry, and that sending
            // works even so.
            Assert.Equal(1, service.Send("T", "M", DateTimeOffset.UtcNow.AddDays(1), "c"));
            Assert.Equal(HostileEntries.OutsideText, File.ReadAllText(outside + "-tmp"));
            if (kind == HostileEntries.LinkOutside) Assert.Equal(HostileEntries.OutsideText, File.ReadAllText(outside));
        }
        finally
        {
            File.Delete(outside);
            File.Delete(outside + "-tmp");
        }
    }

    [Fact]
    public void Null_entries_in_a_schedule_are_dropped_and_the_rest_kept()
    {
        string path = LocalNotifications.PathIn(_dir)!;
        // The stored lastId is 4, so id 4 is known, 5 is still Unknown, and the next Send hands
        // out 5. The nulls must vanish without an error line.
        File.WriteAllText(path, """
            { "lastId": 4, "channels": [null, { "Id": "c", "Name": "C" }],
              "notifications": [null, { "Id": 4, "Channel": "c", "Title": "T", "Text": "M", "FireTime": "2030-01-01T00:00:00+00:00", "Shown": false }] }
            """);
        using var service = new LocalNotifications(_log, TimeProvider.System, path);
        Assert.Equal("C", service.GetChannel("c").Name);
        // The service runs on the system clock here, so the status is Scheduled because the stored
        // fire time still lies ahead.
        Assert.Equal(NotificationStatus.Scheduled, service.CheckStatus(4));
        Assert.Equal(NotificationStatus.Unknown, service.CheckStatus(5));
        Assert.Equal(5, service.Send("T", "M", DateTimeOffset.UtcNow.AddDays(1), "c"));
        Assert.DoesNotContain(_lines, l => l.Level == LogLevel.Error);
    }

    private sealed class ShownList : IDesktopNotifier
    {
        public List<string> Titles { get; } = new();
        public void Show(string title, string text) { lock (Titles) Titles.Add(title); }
    }

    [Fact]
    public void Ffmpeg_decodes_a_video_into_frames_of_the_asked_size()
    {
        string file = Path.Combine(_dir, "red.mp4");
        TestVideos.Make(file, "red", 64, 80);
        using var decoder = new FfmpegVideoDecoder();
        using var stream = decoder.Open(file, 32, 40, loop: false);
        // Four bytes for each pixel, in the order red, green, blue, alpha: 32 x 40 x 4 = 5120
        // bytes.
        var frame = new byte[32 * 40 * 4];
        var until = DateTime.UtcNow.AddSeconds(10);
        // TryReadFrame does not wait but returns false while no frame is ready, so the test polls,
        // for ten seconds at most.
        while (!stream.TryReadFrame(frame))
        {
            Assert.True(DateTime.UtcNow < until, $"no frame: {stream.Problem}");
            Thread.Sleep(10);
        }
        // Row 20, column 16: (20 x 32 + 16) x 4 = 2624, the offset of that pixel's red byte.
        int centre = (20 * 32 + 16) * 4;
        // Video encoding loses some colour precision, so the red is checked by limits and only the
        // alpha exactly.
        Assert.True(frame[centre] > 200 && frame[centre + 1] < 60 && frame[centre + 2] < 60 && frame[centre + 3] == 255,
            $"centre pixel {frame[centre]},{frame[centre + 1]},{frame[centre + 2]},{frame[centre + 3]}");
    }

    /// <summary>
    /// The first case has the program but no such file; the second has a file but no such program.
    /// </summary>
    [Theory]
    [InlineData("ffmpeg", "missing.mp4")]
    [InlineData("no-such-ffmpeg-program", "red.mp4")]
    public void Without_ffmpeg_or_a_readable_file_no_frame_ever_comes(string program, string name)
    {
        File.WriteAllText(Path.Combine(_dir, "red.mp4"), "not a video");
        using var decoder = new FfmpegVideoDecoder(new VideoSettings { Ffmpeg = program });
        using var stream = decoder.Open(Path.Combine(_dir, name), 16, 16, loop: true);
        // The problem may appear only after Open has returned, so it is polled for. The time limit
        // turns a missing report into a failed assertion and not a hang.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (stream.Problem == null && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.NotNull(stream.Problem);
        Assert.False(stream.TryReadFrame(new byte[16 * 16 * 4]));
    }
}

public sealed class ReachabilityTests
{
    [Fact]
    public void The_desktop_reports_the_systems_network_state()
    {
        using var reach = new SystemReachability();
        Assert.Equal(System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(), reach.IsReachable);
    }

    [Fact]
    public void The_fake_says_each_change_once()
    {
        var reach = new FakeReachability(reachable: false);
        var heard = new List<bool>();
        reach.Changed += heard.Add;
        // The fake already starts as unreachable, so this assignment is no change and raises
        // nothing. Of the four assignments only the second and the last are heard.
        reach.IsReachable = false;
        reach.IsReachable = true;
        reach.IsReachable = true;
        reach.IsReachable = false;
        Assert.Equal([true, false], heard);
    }
}
