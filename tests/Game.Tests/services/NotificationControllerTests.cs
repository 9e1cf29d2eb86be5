/*
 * Runs the notification controller against a fake clock and checks which reminders it schedules,
 * for which evening and under which preference key. Each Run is one application run: it registers
 * the clock, settings and notification service, and Start then adds a controller that reads them.
 * Given a data directory, preferences and schedule outlive the run, so two runs on the same
 * directory act as two launches of the game.
 */
using Microsoft.Extensions.Time.Testing;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Services;

/// <summary>The reminder schedule with the device's clock injected (a fake clock in a fixed time zone).</summary>
public sealed class NotificationControllerTests
{
    /// <summary>
    /// A fixed offset of two hours without daylight saving keeps the expected local times
    /// independent of the machine's own zone.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    private sealed class Run : IDisposable
    {
        public readonly HeadlessFixture Fx;
        public readonly LocalNotifications Service;
        public readonly FakeTimeProvider Clock;

        /// <summary>One application run at the given local time; with <paramref name="dataDir"/> the prefs and the schedule persist.</summary>
        public Run(DateTime local, string? dataDir = null)
        {
            Fx = new HeadlessFixture(dataDir: dataDir);
            // The clock is set in UTC, so the local time is converted first: 21:00 in Zone becomes
            // 19:00 UTC.
            Clock = new FakeTimeProvider(new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(local, Zone), TimeSpan.Zero));
            Clock.SetLocalTimeZone(Zone);
            Fx.Runtime.Services.Set<TimeProvider>(Clock);
            Fx.Runtime.Services.Set<IServiceSettings>(ServiceSettings.FromJson("""{ "app": { "identifier": "a.b.c" } }"""));
            // Without a directory the service records what is sent, which the Sent check relies
            // on; with one it keeps the schedule in a file there.
            Service = dataDir == null
                ? new RecordingNotifications(Fx.Runtime.Log, Clock)
                : new LocalNotifications(Fx.Runtime.Log, Clock, LocalNotifications.PathIn(dataDir));
            Fx.Runtime.Services.Set<ILocalNotifications>(Service);
        }

        /// <summary>
        /// Adds a new controller on each call, so calling it twice within one Run acts as a second
        /// start with the same preferences and service. The frame stepped at the end lets the
        /// controller do its work before the test reads the outcome.
        /// </summary>
        public void Start(params int[] days)
        {
            Fx.Build(() => Fx.Object("Notifications").AddComponent<NotificationController>(n => n.NotificationSettings = new NotificationSettings
            {
                _notifications = days.Select(d => new NotificationSettings.NotificationDescription { _day = d, _title = $"T{d}", _message = $"M{d}" }).ToArray(),
            }));
            Fx.Frames(1);
        }

        /// <summary>
        /// Single throws when the id is missing or scheduled twice, so the lookup is also a check.
        /// </summary>
        public DateTime FireLocal(int id) => TimeZoneInfo.ConvertTime(Service.Notifications.Single(n => n.Id == id).FireTime, Zone).DateTime;

        public void Dispose() => Fx.Dispose();
    }

    /// <summary>
    /// A date of unspecified kind, which the conversion to UTC needs in order to accept Zone as its
    /// source zone.
    /// </summary>
    private static readonly DateTime Day = new(2026, 3, 10);

    [Fact]
    public void The_channel_is_named_from_the_identifier_and_made_once()
    {
        using var run = new Run(Day.AddHours(21));
        run.Start(2);
        // The dots of the identifier are dropped: a.b.c becomes abc, followed by _channel.
        Assert.Equal("abc_channel", NotificationController.NotificationsChannelName);
        var channel = Assert.Single(run.Service.Channels);
        Assert.Equal(("abc_channel", "Tavrin Channel", "For Generic notifications", 3, 0), (channel.Id, channel.Name, channel.Description, channel.Importance, channel.LockScreenVisibility));
        Assert.True(Prefs.GetInt("abc_channel_2") > 0);
        run.Start(2);
        Assert.Single(run.Service.Channels);
    }

    /// <summary>
    /// Day 1 means the next 20:00 still to come: today at 19:00, tomorrow at 21:00. The key ends in
    /// the number of days from today, so before 20:00 it is the day minus one (3 gives 2, 0 gives
    /// -1) and after it the day itself.
    /// </summary>
    [Theory]
    [InlineData(19, 1, "abc_channel_0", 0)]
    [InlineData(21, 1, "abc_channel_1", 1)]
    [InlineData(19, 3, "abc_channel_2", 2)]
    [InlineData(19, 0, "abc_channel_-1", -1)]
    public void A_message_fires_at_20_on_its_evening(int hour, int day, string key, int daysFromToday)
    {
        using var run = new Run(Day.AddHours(hour));
        run.Start(day);
        int id = Prefs.GetInt(key);
        Assert.True(id > 0, $"nothing recorded under {key}: {string.Join(", ", Prefs_Keys())}");
        Assert.Equal(Day.AddDays(daysFromToday).AddHours(20), run.FireLocal(id));
    }

    private static IEnumerable<string> Prefs_Keys() => Runtime.Current.Prefs.Keys;

    [Fact]
    public void A_second_start_the_same_day_sends_nothing_new()
    {
        using var run = new Run(Day.AddHours(10));
        run.Start(1, 2, 3);
        // Moves from 10:00 to 12:00, still before 20:00, so each message falls on the same evening
        // as before.
        run.Clock.Advance(TimeSpan.FromHours(2));
        run.Start(1, 2, 3);
        // Three messages from the first start and none from the second.
        Assert.Equal(3, ((RecordingNotifications)run.Service).Sent.Count);
    }

    /// <summary>
    /// Each pair of hours puts the two starts before or after 20:00. With 10 and 10, the first run
    /// plans the evenings of the 10th, 11th and 12th and the second the 11th, 12th and 13th, so the
    /// older T2 and T3 have to give way.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(21, 10)]
    [InlineData(10, 21)]
    [InlineData(21, 21)]
    public void Playing_on_two_days_in_a_row_leaves_at_most_one_reminder_an_evening(int firstHour, int secondHour)
    {
        string dir = Directory.CreateTempSubdirectory("vexa-notify-").FullName;
        try
        {
            // The first run is disposed before the second opens the same directory, so the second
            // sees only what was persisted.
            using (var run = new Run(Day.AddHours(firstHour), dir)) run.Start(1, 2, 3);
            using (var run = new Run(Day.AddDays(1).AddHours(secondHour), dir))
            {
                run.Start(1, 2, 3);
                var pending = run.Service.Notifications
                    .Where(n => run.Service.CheckStatus(n.Id) == NotificationStatus.Scheduled)
                    .Select(n => (Title: n.Title, At: run.FireLocal(n.Id)))
                    .OrderBy(n => n.At).ToList();
                // On the second day T1 comes that same evening when the start is before 20:00,
                // otherwise one evening later.
                var first = Day.AddDays(secondHour < 20 ? 1 : 2).AddHours(20);
                // The whole list is compared, so a reminder left over from the first run would
                // fail as an extra entry.
                Assert.Equal([("T1", first), ("T2", first.AddDays(1)), ("T3", first.AddDays(2))], pending);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_delivered_message_is_sent_again_in_the_next_run_and_its_record_overwritten()
    {
        string dir = Directory.CreateTempSubdirectory("vexa-notify-").FullName;
        try
        {
            int first;
            using (var run = new Run(Day.AddHours(21), dir))
            {
                run.Start(1);
                first = Prefs.GetInt("abc_channel_1");
                Assert.Equal(NotificationStatus.Scheduled, run.Service.CheckStatus(first));
            }
            // The next evening, after 20:00: the message was delivered.
            using (var run = new Run(Day.AddDays(1).AddHours(21), dir))
            {
                // The message was due at 20:00 and the clock now says 21:00. The status is read
                // before Start, so it comes from the kept schedule alone.
                Assert.Equal(NotificationStatus.Delivered, run.Service.CheckStatus(first));
                run.Start(1);
                // The key is the same as in the first run because it counts days from today and
                // holds no date; the new id therefore replaces the old one.
                int second = Prefs.GetInt("abc_channel_1");
                Assert.NotEqual(first, second);
                Assert.Equal(Day.AddDays(2).AddHours(20), run.FireLocal(second));
                Assert.Equal(NotificationStatus.Scheduled, run.Service.CheckStatus(second));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
    [Fact]
    public void Null_entries_in_the_kept_schedule_do_not_stop_the_reminders()
    {
        const string schedule = """{ "lastId": 2, "channels": [null], "notifications": [null] }""";
        string dir = Directory.CreateTempSubdirectory("vexa-notify-").FullName;
        try
        {
            // Written before the run is created, so the service finds the null entries when it
            // loads its schedule.
            File.WriteAllText(LocalNotifications.PathIn(dir)!, schedule);
            using var run = new Run(Day.AddHours(21), dir);
            run.Start(1);
            int id = Prefs.GetInt("abc_channel_1");
            Assert.Equal(NotificationStatus.Scheduled, run.Service.CheckStatus(id));
            Assert.Equal(Day.AddDays(1).AddHours(20), run.FireLocal(id));
        }
        finally { Directory.Delete(dir, true); }
    }
}
