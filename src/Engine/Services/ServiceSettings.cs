using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexa.Engine;

/// <summary>A settings section that can say what is wrong with its values (null when they are fine).</summary>
public interface ISettingsSection
{
    string? Problem();
}

/// <summary>Settings of the device services (ad units, keys, addresses, rates), read from configuration.</summary>
public interface IServiceSettings
{
    /// <summary>
    /// The section <paramref name="name"/> read as <typeparamref name="T"/>; a missing section gives the type's
    /// defaults, a malformed or invalid one its defaults and one error line.
    /// </summary>
    T Section<T>(string name) where T : class, new();

    bool HasSection(string name);
}

/// <summary>
/// The settings file shipped beside the executable (Data/settings.json), with an optional file of the same
/// name in the data directory whose sections override the shipped values key by key. A file that cannot be
/// read gives one error line and is ignored.
/// </summary>
public sealed class ServiceSettings : IServiceSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A null where a value is required is a fault of the section, said as one, not a crash in its check.
        RespectNullableAnnotations = true,
    };
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>Largest settings file read; a real one is a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly JsonObject _root;
    private readonly Logger? _log;
    private readonly Dictionary<(string, Type), object> _sections = new();

    private ServiceSettings(JsonObject root, Logger? log) { _root = root; _log = log; }

    /// <summary>The shipped settings file.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    /// <summary>Installs the settings read from the shipped file and the data directory's override, unless some are installed.</summary>
    public static IServiceSettings Install(Runtime runtime) =>
        runtime.Services.GetOrAdd<IServiceSettings>(() => Load(runtime.Log, ShippedPath,
            runtime.App.DataDirectory.Length > 0 ? Path.Combine(runtime.App.DataDirectory, FileName) : null));

    /// <summary>Reads <paramref name="path"/>, then lays <paramref name="overridePath"/> over it; missing files are skipped.</summary>
    public static ServiceSettings Load(Logger log, string path, string? overridePath = null)
    {
        var root = ReadFile(log, path) ?? new JsonObject();
        if (overridePath != null && ReadFile(log, overridePath) is { } over) Merge(root, over);
        return new ServiceSettings(root, log);
    }

    /// <summary>Settings from JSON text (tests and tools); throws on malformed text.</summary>
    public static ServiceSettings FromJson(string json, Logger? log = null) =>
        new(JsonNode.Parse(json, documentOptions: DocumentOptions) as JsonObject
            ?? throw new JsonException("settings must be a JSON object"), log);

    public bool HasSection(string name) => _root[name] is JsonObject;

    public T Section<T>(string name) where T : class, new()
    {
        if (_sections.TryGetValue((name, typeof(T)), out var cached)) return (T)cached;
        var section = ReadSection<T>(name);
        _sections[(name, typeof(T))] = section;
        return section;
    }

    private T ReadSection<T>(string name) where T : class, new()
    {
        var node = _root[name];
        if (node == null) return new T();
        try
        {
            if (node is not JsonObject) throw new JsonException("not an object");
            var value = node.Deserialize<T>(Options) ?? new T();
            if (value is ISettingsSection checkable && checkable.Problem() is { } problem) throw new JsonException(problem);
            return value;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            _log?.Error($"Settings section '{name}' is invalid ({e.Message}); using its defaults");
            return new T();
        }
    }

    private static JsonObject? ReadFile(Logger log, string path)
    {
        if (!OutsideFile.IsPresent(path)) return null;
        try
        {
            var root = JsonNode.Parse(OutsideFile.ReadText(path, MaxFileBytes), documentOptions: DocumentOptions) as JsonObject
                ?? throw new JsonException("the file is not a JSON object");
            // Reading every entry now makes a key given twice at any depth fail here, not when a section is read.
            _ = root.ToJsonString();
            return root;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            log.Error($"Settings file {path} cannot be read ({OutsideFile.OneLine(e.Message)}); using defaults");
            return null;
        }
    }

    /// <summary>Lays <paramref name="over"/> onto <paramref name="root"/>: sections merge key by key, other values replace.</summary>
    private static void Merge(JsonObject root, JsonObject over)
    {
        foreach (var (key, value) in over.ToList())
        {
            if (root[key] is JsonObject target && value is JsonObject source)
                foreach (var (k, v) in source.ToList()) target[k] = v?.DeepClone();
            else root[key] = value?.DeepClone();
        }
    }
}
