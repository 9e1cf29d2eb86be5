namespace Vexa.Engine;

/// <summary>Settings section "attribution": the install-attribution API key (32 upper-case letters and digits; empty: none).</summary>
public sealed class AttributionSettings : ISettingsSection
{
    public string ApiKey { get; set; } = "";

    public string? Problem() =>
        ApiKey.Length == 0 || (ApiKey.Length == 32 && ApiKey.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9'))
            ? null
            : $"apiKey must be 32 upper-case letters and digits (got {ApiKey.Length} characters: {Mask(ApiKey)})";

    /// <summary>The key as it may be written to a log: its first four characters, the rest starred.</summary>
    public static string Mask(string key) =>
        key.Length <= 4 ? new string('*', key.Length) : key[..4] + new string('*', key.Length - 4);
}

/// <summary>Install attribution: a device service handing out an instance per API key.</summary>
public interface IAttribution
{
    /// <summary>The instance for <paramref name="apiKey"/>, or null when there is none (no key).</summary>
    IAttributionInstance? GetInstance(string apiKey);
}

public interface IAttributionInstance
{
    void OptIn(string parameter);
    void Connect();
    void SendEvent(string name);
}

/// <summary>
/// Desktop attribution: keeps what would be reported in a local file in the data folder (one JSON object a
/// line: time, kind, name) and logs it; the API key appears masked, never in full.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const string FileName = "attribution.jsonl";

    private readonly TimeProvider _clock;
    private readonly JsonLinesFile _file;
    private readonly Dictionary<string, Instance> _instances = new(StringComparer.Ordinal);

    public LocalAttribution(Logger log, string dataDirectory, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        _file = new JsonLinesFile(log, dataDirectory, FileName, "Attribution", "records");
    }

    public IAttributionInstance? GetInstance(string apiKey)
    {
        if (string.IsNullOrEmpty(apiKey)) return null;
        if (!_instances.TryGetValue(apiKey, out var instance))
        {
            instance = new Instance(this, AttributionSettings.Mask(apiKey));
            _instances[apiKey] = instance;
        }
        return instance;
    }

    private void Write(string kind, string name, string maskedKey) => _file.Append(JsonLinesFile.Serialize(new
    {
        time = _clock.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        kind,
        name,
        key = maskedKey,
    }));

    private sealed class Instance(LocalAttribution owner, string maskedKey) : IAttributionInstance
    {
        public void OptIn(string parameter) => owner.Write("opt_in", parameter, maskedKey);
        public void Connect() => owner.Write("connect", "", maskedKey);
        public void SendEvent(string name) => owner.Write("event", name, maskedKey);
    }
}

/// <summary>Headless attribution: records every call as "key-mask: call name" in order.</summary>
public sealed class RecordingAttribution : IAttribution
{
    private readonly List<(string Call, string Value)> _calls = new();

    public IReadOnlyList<(string Call, string Value)> Calls => _calls;
    public IEnumerable<string> Events => _calls.Where(c => c.Call == "event").Select(c => c.Value);
    public int Connects => _calls.Count(c => c.Call == "connect");

    public IAttributionInstance? GetInstance(string apiKey) =>
        string.IsNullOrEmpty(apiKey) ? null : new Instance(this);

    private sealed class Instance(RecordingAttribution owner) : IAttributionInstance
    {
        public void OptIn(string parameter) => owner._calls.Add(("opt_in", parameter));
        public void Connect() => owner._calls.Add(("connect", ""));
        public void SendEvent(string name) => owner._calls.Add(("event", name));
    }
}
