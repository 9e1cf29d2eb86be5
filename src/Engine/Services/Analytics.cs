namespace Vexa.Engine;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>One event sent to the analytics service: its kind ("progression:start", "design", ...), name and value.</summary>
public sealed record AnalyticsEvent(DateTimeOffset Time, string Kind, string Name, double Value);

/// <summary>Game analytics: a device service that receives progression and design events.</summary>
public interface IAnalytics
{
    void Initialize();
    /// <summary>Links the service to the ad service's impression reports: each becomes an "ad_impression" event.</summary>
    void SubscribeAdImpressions(IAdMediation? ads);
    void ProgressionEvent(ProgressionStatus status, string progression, int? score = null);
    void DesignEvent(string name, float value);
}

/// <summary>
/// Desktop analytics: every event is appended to a local file in the data folder, one JSON object per line
/// (time, kind, name, value), and logged. Without a data folder the events are only logged; a file that
/// cannot be written is said once and the game goes on.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Logger _log;
    private readonly TimeProvider _clock;
    private readonly JsonLinesFile _file;

    public FileAnalytics(Logger log, string dataDirectory, TimeProvider? clock = null)
    {
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _file = new JsonLinesFile(log, dataDirectory, FileName, "Analytics", "events");
    }

    public string? FilePath => _file.Path;

    public void Initialize() => _log.Info(FilePath != null ? $"Analytics: events go to {FilePath}" : "Analytics: no data folder, events are only logged");

    public void SubscribeAdImpressions(IAdMediation? ads)
    {
        if (ads != null) ads.ImpressionTracked += (unit, data) => Write(new AnalyticsEvent(_clock.GetUtcNow(), "ad_impression", unit, data.PublisherRevenue));
    }

    public void ProgressionEvent(ProgressionStatus status, string progression, int? score = null) =>
        Write(new AnalyticsEvent(_clock.GetUtcNow(), ProgressionKind(status), progression, score ?? 0));

    public void DesignEvent(string name, float value) => Write(new AnalyticsEvent(_clock.GetUtcNow(), "design", name, value));

    internal static string ProgressionKind(ProgressionStatus status) => "progression:" + status.ToString().ToLowerInvariant();

    public static string ToJsonLine(AnalyticsEvent e) => JsonLinesFile.Serialize(new
    {
        time = e.Time.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        kind = e.Kind,
        name = e.Name,
        value = e.Value,
    });

    private void Write(AnalyticsEvent e) => _file.Append(ToJsonLine(e));
}

/// <summary>Headless analytics: keeps every event in order.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;
    public int Initialized { get; private set; }
    public int ImpressionSubscriptions { get; private set; }

    public void Initialize() => Initialized++;
    public void SubscribeAdImpressions(IAdMediation? ads)
    {
        ImpressionSubscriptions++;
        if (ads != null) ads.ImpressionTracked += (unit, data) => _events.Add(new AnalyticsEvent(default, "ad_impression", unit, data.PublisherRevenue));
    }

    public void ProgressionEvent(ProgressionStatus status, string progression, int? score = null) =>
        _events.Add(new AnalyticsEvent(default, FileAnalytics.ProgressionKind(status), progression, score ?? 0));

    public void DesignEvent(string name, float value) => _events.Add(new AnalyticsEvent(default, "design", name, value));

    public void Clear() => _events.Clear();
}
