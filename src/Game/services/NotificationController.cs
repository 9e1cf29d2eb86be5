using System.Globalization;
using Vexa.Engine;

/// <summary>
/// Schedules the reminder messages on the device's local notifications, in the game's own channel, at 20:00
/// on the evening of each message's day; a message still pending from an earlier run is left alone. The
/// device's date comes from the runtime's clock service.
/// </summary>
public sealed class NotificationController : Singleton<NotificationController>
{
    // The delivery hour of the run, fixed at its first use.
    private sealed class RunState
    {
        public DateTime? _notificationTime;
    }

    public NotificationSettings? NotificationSettings;
    public NotificationChannel defaultNotificationChannel = new();

    /// <summary>The delivery hour: the date of the class's first use in this run, at 20:00:00.</summary>
    public static DateTime NotificationTime
    {
        get
        {
            var run = World.State<RunState>();
            run._notificationTime ??= Now.Date.AddHours(20);
            return run._notificationTime.Value;
        }
    }

    /// <summary>The device's current local date and time.</summary>
    public static DateTime Now => Clock.GetLocalNow().DateTime;

    public static string NotificationsChannelName =>
        (AppIdentity.Of(World.Services)?.Identifier ?? "").Replace(".", "", StringComparison.Ordinal) + "_channel";

    private static TimeProvider Clock => World.Services.Find<TimeProvider>() ?? TimeProvider.System;

    private static ILocalNotifications? Service => World.Services.Find<ILocalNotifications>();

    protected override void Start() => Init();

    public void Init()
    {
        var service = Service;
        if (service == null) return;
        _ = NotificationTime;
        string name = NotificationsChannelName;
        defaultNotificationChannel = service.GetChannel(name);
        if (string.IsNullOrEmpty(defaultNotificationChannel.Id))
        {
            defaultNotificationChannel = new NotificationChannel
            {
                Id = name,
                Name = "Tavrin Channel",
                Description = "For Generic notifications",
                Importance = 3,
                CanBypassDnd = false,
                CanShowBadge = false,
                EnableLights = false,
                EnableVibration = false,
                VibrationPattern = null,
                LockScreenVisibility = 0,
            };
            service.RegisterChannel(defaultNotificationChannel);
        }
        ScheduleNotifications();
    }

    public void ScheduleNotifications() =>
        ScheduleMessageSequenceWithExactTime(NotificationSettings?.Notifications, () => NotificationTime);

    public void ScheduleMessageSequenceWithExactTime(NotificationSettings.NotificationDescription[]? notifications, Func<DateTime> notificationTime)
    {
        var service = Service;
        if (service == null || notifications == null || notifications.Length == 0) return;
        var now = Now;
        var t = notificationTime();
        int offset = now > t ? 0 : -1;
        string channel = NotificationsChannelName;
        var kept = new HashSet<int>();
        int lowest = int.MaxValue, highest = int.MinValue;
        // The whole sequence reaches the schedule file in one write, before the records of its ids are flushed.
        using (service.Batch())
        {
            foreach (var description in notifications)
            {
                int k = description.Day + offset;
                lowest = Math.Min(lowest, k);
                highest = Math.Max(highest, k);
                kept.Add(k);
                string key = RecordKey(channel, k);
                var date = Now.AddDays(k).Date;
                var fire = ToDeviceTime(new DateTime(date.Year, date.Month, date.Day, t.Hour, t.Minute, t.Second, DateTimeKind.Unspecified));
                int id = Prefs.GetInt(key, 0);
                if (id != 0)
                {
                    if (service.CheckStatus(id) == NotificationStatus.Scheduled)
                    {
                        if (service.FireTimeOf(id) == fire) continue;
                        // Still pending from an earlier day, for the date another message now takes: moved, not doubled.
                        service.Cancel(id);
                    }
                    Prefs.DeleteKey(key);
                }
                int sent = service.Send(description.Title, description.Message, fire, channel);
                Prefs.SetInt(key, sent);
            }
            // Records of days this run no longer covers (the days moved on, or the hour passed 20:00 since) are withdrawn,
            // so no evening gets a second reminder.
            for (int k = lowest - 1; k <= highest + 1; k++)
            {
                if (kept.Contains(k)) continue;
                string key = RecordKey(channel, k);
                int id = Prefs.GetInt(key, 0);
                if (id == 0) continue;
                if (service.CheckStatus(id) == NotificationStatus.Scheduled) service.Cancel(id);
                Prefs.DeleteKey(key);
            }
        }
        // Integer records are flushed at once, so a quit cannot lose the ids of what was scheduled.
        Prefs.Save();
    }

    private static string RecordKey(string channel, int k) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", channel, k);

    /// <summary>A local date and time of the device as an instant, in the clock's time zone.</summary>
    private static DateTimeOffset ToDeviceTime(DateTime local)
    {
        var zone = Clock.LocalTimeZone;
        return new DateTimeOffset(local, zone.GetUtcOffset(local));
    }
}
