using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vexa.Engine;

/// <summary>
/// A local record file of one JSON object a line in the data folder (none without one); every line is logged too.
/// A file that cannot be written is said once and left alone from then on, and the game goes on.
/// </summary>
internal sealed class JsonLinesFile
{
    // Plain characters in the file (a time's '+' stays '+'); the lines are never embedded in a page.
    private static readonly JsonSerializerOptions LineJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Logger _log;
    private readonly string _what;
    private readonly string _records;
    private bool _writeFailed;

    /// <param name="what">The service's name at the head of its log lines ("Analytics").</param>
    /// <param name="records">What its lines are called in the failure line ("events").</param>
    public JsonLinesFile(Logger log, string dataDirectory, string fileName, string what, string records)
    {
        _log = log;
        _what = what;
        _records = records;
        Path = dataDirectory.Length > 0 ? System.IO.Path.Combine(dataDirectory, fileName) : null;
    }

    public string? Path { get; }

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, LineJson);

    /// <summary>Logs the line, then appends it to the file.</summary>
    public void Append(string line)
    {
        _log.Info(_what + ": " + line);
        if (Path == null || _writeFailed) return;
        // Only ever a regular file of the data folder: never through a link, never blocking on a pipe.
        try { OutsideFile.Append(Path, System.Text.Encoding.UTF8.GetBytes(line + "\n")); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log.Error($"{_what} file {Path} cannot be written ({OutsideFile.OneLine(x.Message)}); {_records} are only logged from now on");
        }
    }
}
