using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vexa.Engine;

/// <summary>What the notification service knows of a notification id.</summary>
public enum NotificationStatus { Unavailable = -1, Unknown = 0, Scheduled = 1, Delivered = 2 }

/// <summary>A notification channel; an empty <see cref="Id"/> stands for "no such channel".</summary>
public sealed record NotificationChannel
{
    public string Id { get; init; } = "";
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public int Importance { get; init; } = 3;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public long[]? VibrationPattern { get; init; }
    public int LockScreenVisibility { get; init; }
}

/// <summary>One scheduled notification as the service keeps it.</summary>
public sealed record ScheduledNotification(int Id, string Channel, string Title, string Text, DateTimeOffset FireTime, bool Shown);

/// <summary>Local notifications: a device service with channels and a schedule of notifications by id.</summary>
public interface ILocalNotifications
{
    NotificationChannel GetChannel(string id);
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules a notification for <paramref name="fireTime"/> on <paramref name="channelId"/>; returns its id (above 0).</summary>
    int Send(string title, string text, DateTimeOffset fireTime, string channelId);
    NotificationStatus CheckStatus(int id);
    /// <summary>When a known notification fires; null for an id the service does not know.</summary>
    DateTimeOffset? FireTimeOf(int id);
    /// <summary>Withdraws a notification that has not fired yet; false when there is none by that id still to fire.</summary>
    bool Cancel(int id);
    /// <summary>
    /// Changes made until the returned scope ends are kept as one: a service that stores its schedule stores it once,
    /// at the end, instead of after every change.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;
}

/// <summary>The scope of a service with nothing to hold back.</summary>
internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();
    public void Dispose() { }
}

/// <summary>Shows a notification on the desktop at once.</summary>
public interface IDesktopNotifier
{
    void Show(string title, string text);
}

/// <summary>
/// The schedule of local notifications: channels and notifications by id, scheduled until their fire time has
/// passed and delivered after, read from the clock. With a file the schedule is kept in the data folder
/// (written to a temporary file and renamed into place) and lasts from run to run; a desktop notifier, where
/// one is given, shows each notification when its time comes while the game runs.
/// </summary>
public class LocalNotifications : ILocalNotifications, IDisposable
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly object _lock = new();
    private readonly Logger _log;
    private readonly TimeProvider _clock;
    private readonly string? _path;
    private readonly IDesktopNotifier? _notifier;
    private readonly ITimer? _timer;
    private Schedule _schedule = new();
    private int _batches;
    private bool _unsaved;

    public LocalNotifications(Logger log, TimeProvider clock, string? path = null, IDesktopNotifier? notifier = null, TimeSpan? pollEvery = null)
    {
        _log = log;
        _clock = clock;
        _path = path;
        _notifier = notifier;
        if (_path != null) Load();
        if (_notifier != null)
        {
            var every = pollEvery ?? TimeSpan.FromSeconds(15);
            _timer = clock.CreateTimer(_ => ShowDue(), null, every, every);
        }
    }

    /// <summary>The schedule in the data folder of <paramref name="runtime"/> (in memory when it has none).</summary>
    public static string? PathIn(string dataDirectory) => dataDirectory.Length > 0 ? System.IO.Path.Combine(dataDirectory, FileName) : null;

    public IReadOnlyList<ScheduledNotification> Notifications { get { lock (_lock) return _schedule.Notifications.ToList(); } }
    public IReadOnlyList<NotificationChannel> Channels { get { lock (_lock) return _schedule.Channels.ToList(); } }

    public NotificationChannel GetChannel(string id)
    {
        lock (_lock) return _schedule.Channels.FirstOrDefault(c => c.Id == id) ?? new NotificationChannel();
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("a notification channel needs an id");
        lock (_lock)
        {
            _schedule.Channels.RemoveAll(c => c.Id == channel.Id);
            _schedule.Channels.Add(channel);
            Save();
        }
    }

    public int Send(string title, string text, DateTimeOffset fireTime, string channelId)
    {
        lock (_lock)
        {
            int id = ++_schedule.LastId;
            _schedule.Notifications.Add(new ScheduledNotification(id, channelId, title, text, fireTime, false));
            Save();
            OnSent(id, title, fireTime, channelId);
            return id;
        }
    }

    protected virtual void OnSent(int id, string title, DateTimeOffset fireTime, string channelId) =>
        _log.Info($"Notification {id} \"{title}\" scheduled on {channelId} for {fireTime:yyyy-MM-dd HH:mm:ss zzz}");

    public NotificationStatus CheckStatus(int id)
    {
        lock (_lock)
        {
            var n = _schedule.Notifications.FirstOrDefault(x => x.Id == id);
            if (n == null) return NotificationStatus.Unknown;
            return _clock.GetUtcNow() < n.FireTime ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
        }
    }

    public DateTimeOffset? FireTimeOf(int id)
    {
        lock (_lock) return _schedule.Notifications.FirstOrDefault(x => x.Id == id)?.FireTime;
    }

    public bool Cancel(int id)
    {
        lock (_lock)
        {
            var now = _clock.GetUtcNow();
            if (_schedule.Notifications.RemoveAll(n => n.Id == id && now < n.FireTime) == 0) return false;
            Save();
            return true;
        }
    }

    /// <summary>Shows every notification whose time has come and that was not shown yet; drops delivered ones a week old.</summary>
    public void ShowDue()
    {
        List<ScheduledNotification> due;
        lock (_lock)
        {
            var now = _clock.GetUtcNow();
            due = _schedule.Notifications.Where(n => !n.Shown && n.FireTime <= now).ToList();
            int dropped = _schedule.Notifications.RemoveAll(n => n.FireTime < now - TimeSpan.FromDays(7));
            if (due.Count == 0 && dropped == 0) return;
            foreach (var n in due)
            {
                int i = _schedule.Notifications.IndexOf(n);
                if (i >= 0) _schedule.Notifications[i] = n with { Shown = true };
            }
            Save();
        }
        // A notification more than an hour late (the game was not running) is not shown any more.
        foreach (var n in due.Where(n => _clock.GetUtcNow() - n.FireTime < TimeSpan.FromHours(1)))
            _notifier?.Show(n.Title, n.Text);
    }

    /// <summary>Largest schedule read; a real one holds a handful of notifications.</summary>
    public const long MaxFileBytes = 1 << 20;

    private void Load()
    {
        if (_path == null || !OutsideFile.IsPresent(_path)) return;
        try
        {
            var schedule = JsonSerializer.Deserialize<Schedule>(OutsideFile.ReadText(_path, MaxFileBytes), Json) ?? new Schedule();
            // An entry that is null, or a channel without an id, holds nothing to keep.
            schedule.Channels = (schedule.Channels ?? new()).Where(c => c != null && !string.IsNullOrEmpty(c.Id)).ToList();
            schedule.Notifications = (schedule.Notifications ?? new()).Where(n => n is { Channel: not null, Title: not null, Text: not null }).ToList();
            _schedule = schedule;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Error($"Notification schedule {_path} cannot be read ({OutsideFile.OneLine(e.Message)}); starting a new one");
            _schedule = new Schedule();
        }
    }

    public IDisposable Batch()
    {
        lock (_lock) _batches++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(LocalNotifications owner) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            lock (owner._lock)
            {
                if (--owner._batches > 0 || !owner._unsaved) return;
                owner.Save();
            }
        }
    }

    private void Save()
    {
        if (_path == null) return;
        // Inside a batch the schedule is written once, when the last batch ends.
        _unsaved = _batches > 0;
        if (_unsaved) return;
        try
        {
            OutsideFile.Replace(_path, JsonSerializer.SerializeToUtf8Bytes(_schedule, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Notification schedule {_path} cannot be written ({OutsideFile.OneLine(e.Message)})");
        }
    }

    public void Dispose()
    {
        _timer?.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class Schedule
    {
        [JsonPropertyName("lastId")] public int LastId { get; set; }
        [JsonPropertyName("channels")] public List<NotificationChannel> Channels { get; set; } = new();
        [JsonPropertyName("notifications")] public List<ScheduledNotification> Notifications { get; set; } = new();
    }
}

/// <summary>Headless notifications: the same schedule in memory, read from the given clock, with every send recorded.</summary>
public sealed class RecordingNotifications : LocalNotifications
{
    private readonly List<ScheduledNotification> _sent = new();

    public RecordingNotifications(Logger log, TimeProvider clock) : base(log, clock) { }

    /// <summary>Every notification sent, in order.</summary>
    public IReadOnlyList<ScheduledNotification> Sent => _sent;

    protected override void OnSent(int id, string title, DateTimeOffset fireTime, string channelId)
    {
        var n = Notifications.First(x => x.Id == id);
        _sent.Add(n);
    }
}
