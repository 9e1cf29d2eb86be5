using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexa.Engine;

/// <summary>
/// Persistent key-value store of 32-bit integers, 32-bit floats and strings. A flush writes the whole
/// store to a temporary file, flushes it to disk and renames it over the old file, so an interrupted
/// write never leaves a torn store behind.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }
    private readonly Dictionary<string, (Kind kind, int i, float f, string? s)> _values = new();
    private readonly Logger _log;

    public PreferenceStore(string? path, Logger log)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    /// <summary>The store's file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }
    public int FlushCount { get; private set; }

    /// <summary>Test hook: runs between writing the temporary file and the rename.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s ?? fallback : fallback;

    public void SetInt(string key, int value) => _values[key] = (Kind.Int, value, 0f, null);
    public void SetFloat(string key, float value) => _values[key] = (Kind.Float, 0, value, null);
    public void SetString(string key, string value) => _values[key] = (Kind.String, 0, 0f, value);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public IEnumerable<string> Keys => _values.Keys;

    public void Flush()
    {
        FlushCount++;
        if (FilePath == null) return;
        var root = new JsonObject();
        foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = v.kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.i },
                Kind.Float => new JsonObject { ["float"] = v.f },
                _ => new JsonObject { ["string"] = v.s },
            };
        }
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            var loaded = new Dictionary<string, (Kind, int, float, string?)>();
            foreach (var (key, entry) in node)
            {
                if (entry is not JsonObject o || o.Count != 1) throw new FormatException($"entry '{key}' is malformed");
                var (kind, value) = o.First();
                loaded[key] = kind switch
                {
                    "int" => (Kind.Int, value!.GetValue<int>(), 0f, null),
                    "float" => (Kind.Float, 0, value!.GetValue<float>(), null),
                    "string" => (Kind.String, 0, 0f, value?.GetValue<string>() ?? ""),
                    _ => throw new FormatException($"entry '{key}' has unknown kind '{kind}'"),
                };
            }
            foreach (var (k, v) in loaded) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: false); }
            catch (IOException) { aside = FilePath + ".corrupt-" + Guid.NewGuid().ToString("N"); File.Move(FilePath, aside); }
            _log.Error($"Preferences file {FilePath} is unreadable ({e.Message}); kept as {aside}, starting empty");
            _values.Clear();
        }
    }
}

/// <summary>Static preference access for gameplay code.</summary>
public static class Prefs
{
    private static PreferenceStore S => Runtime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Flush();
}
