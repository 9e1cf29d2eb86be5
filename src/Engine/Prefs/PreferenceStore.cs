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

    /// <summary>The store's values as the file would hold them (a replay keeps the player's record it started from).</summary>
    public byte[] Snapshot() => Serialize();

    /// <summary>A store kept in memory that starts with a <see cref="Snapshot"/>'s values; false when the bytes do not parse.</summary>
    public static bool TryFromSnapshot(byte[] snapshot, Logger log, out PreferenceStore store)
    {
        store = new PreferenceStore(null, log);
        try
        {
            foreach (var (k, v) in Parse(snapshot, new List<string>())) store._values[k] = v;
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException) { return false; }
    }

    /// <summary>True when the bytes are a store's values as <see cref="Snapshot"/> writes them.</summary>
    public static bool IsSnapshot(byte[] snapshot)
    {
        try { Parse(snapshot, new List<string>()); return true; }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException) { return false; }
    }

    /// <summary>The store's file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }
    public int FlushCount { get; private set; }

    /// <summary>Test hook: runs between writing the temporary file and the rename.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>State of the records read through this store (their cached switches), made on first use.</summary>
    public StateTable Bound { get; } = new();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s ?? fallback : fallback;

    public void SetInt(string key, int value) => _values[key] = (Kind.Int, value, 0f, null);

    /// <summary>Stores a float; a value that is not finite is refused with an error line (it could never be saved).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Error($"Preference '{key}' refused a value that is not finite ({value.ToString(CultureInfo.InvariantCulture)})");
            return;
        }
        _values[key] = (Kind.Float, 0, value, null);
    }

    public void SetString(string key, string value) => _values[key] = (Kind.String, 0, 0f, value);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Largest preference file that is read; a real save is a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// True when the file on disk could neither be read nor moved aside: the store then never writes over it,
    /// so whatever it holds stays for the player to recover.
    /// </summary>
    public bool SavingDisabled { get; private set; }

    public void Flush()
    {
        FlushCount++;
        if (FilePath == null || SavingDisabled) return;
        try
        {
            byte[] bytes = Serialize();
            // The file must stay one the next start reads back: past the limit the save is refused and the last one kept.
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the record would take {bytes.Length} bytes, more than the {MaxFileBytes >> 20} MiB a start reads; the last save is kept");
            OutsideFile.Replace(FilePath, bytes, BeforeRename);
        }
        catch (Exception e)
        {
            _log.Error($"Preferences could not be saved to {FilePath}: {OutsideFile.OneLine(e.Message)}");
        }
    }

    private byte[] Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (v.kind == Kind.Float && !float.IsFinite(v.f)) continue;
            root[key] = v.kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.i },
                Kind.Float => new JsonObject { ["float"] = v.f },
                _ => new JsonObject { ["string"] = v.s ?? "" },
            };
        }
        // Indented for a reader; compact when the indented text would pass what a start reads back.
        byte[] indented = JsonSerializer.SerializeToUtf8Bytes(root, Indented);
        return indented.Length <= MaxFileBytes ? indented : JsonSerializer.SerializeToUtf8Bytes(root, Compact);
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    private void Load()
    {
        if (FilePath == null) return;
        RemoveLeftovers(FilePath);
        // A dangling symlink is also "something there".
        if (!OutsideFile.IsPresent(FilePath)) return;
        Dictionary<string, (Kind, int, float, string?)> loaded;
        var skipped = new List<string>();
        try
        {
            loaded = Parse(OutsideFile.Read(FilePath, MaxFileBytes), skipped);
        }
        catch (Exception e)
        {
            SetAside(e.Message);
            return;
        }
        foreach (var (k, v) in loaded) _values[k] = v;
        // One bad number must not cost the player the rest of the save: it alone is dropped.
        if (skipped.Count > 0)
            _log.Error($"Preferences file {FilePath}: dropped entries that are not finite numbers ({string.Join(", ", skipped)})");
    }

    /// <summary>Temporary files a save cut off before its rename left behind (entries themselves: a link is removed, never followed).</summary>
    private static void RemoveLeftovers(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir == null || !Directory.Exists(dir)) return;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, Path.GetFileName(path) + ".*.tmp"))
                if (!Directory.Exists(entry) || new FileInfo(entry).LinkTarget != null) OutsideFile.TryDelete(entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static Dictionary<string, (Kind, int, float, string?)> Parse(byte[] bytes, List<string> skipped)
    {
        ReadOnlySpan<byte> text = bytes;
        // A byte-order mark in front of the text is harmless; the reader does not accept it.
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        var reader = new Utf8JsonReader(text);
        var node = JsonNode.Parse(ref reader, new JsonNodeOptions { PropertyNameCaseInsensitive = false }) as JsonObject
                   ?? throw new FormatException("the top level is not an object");
        if (reader.BytesConsumed != text.Length && !IsWhitespace(text[(int)reader.BytesConsumed..]))
            throw new FormatException("text follows the top-level object");
        var loaded = new Dictionary<string, (Kind, int, float, string?)>(StringComparer.Ordinal);
        foreach (var (key, entry) in node)
        {
            if (entry is not JsonObject o || o.Count != 1) throw new FormatException($"entry '{key}' is malformed");
            var (kind, value) = o.First();
            if (value is not JsonValue v) throw new FormatException($"entry '{key}' holds no value");
            (Kind, int, float, string?) item = kind switch
            {
                "int" => (Kind.Int, v.GetValue<int>(), 0f, null),
                "float" => (Kind.Float, 0, v.GetValue<float>(), null),
                "string" => (Kind.String, 0, 0f, v.GetValue<string>()),
                _ => throw new FormatException($"entry '{key}' has unknown kind '{kind}'"),
            };
            if (!loaded.TryAdd(key, item)) throw new FormatException($"entry '{key}' appears twice");
            if (item.Item1 == Kind.Float && !float.IsFinite(item.Item3)) { loaded.Remove(key); skipped.Add(key); }
        }
        return loaded;
    }

    private static bool IsWhitespace(ReadOnlySpan<byte> rest)
    {
        foreach (byte b in rest) if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>
    /// Moves an unreadable file aside and starts empty. When it cannot be moved, the store keeps running in
    /// memory and never saves, so the file is not overwritten.
    /// </summary>
    private void SetAside(string why)
    {
        string path = FilePath!;
        why = why.ReplaceLineEndings(" ");
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            try { MoveEntry(path, aside); }
            catch (IOException) when (Path.Exists(aside))
            {
                aside = path + ".corrupt-" + Guid.NewGuid().ToString("N");
                MoveEntry(path, aside);
            }
        }
        catch (Exception e)
        {
            SavingDisabled = true;
            _log.Error($"Preferences file {path} is unreadable ({why}) and could not be moved aside ({e.Message.ReplaceLineEndings(" ")}); playing on without saving");
            _values.Clear();
            return;
        }
        _log.Error($"Preferences file {path} is unreadable ({why}); kept as {aside}, starting empty");
        _values.Clear();
    }

    /// <summary>Renames the entry itself: a link stays a link, a folder is moved as a folder.</summary>
    private static void MoveEntry(string from, string to)
    {
        if (new FileInfo(from).LinkTarget == null && Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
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
    /// <summary>The state of type T bound to the store in use (a replay's copy of the record has its own).</summary>
    public static T Bound<T>() where T : class, new() => S.Bound.Get<T>();
}
