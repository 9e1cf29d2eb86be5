using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>Plain-text log: console, a file in the data folder, and listeners (tests capture lines).</summary>
public sealed class Logger : IDisposable
{
    private StreamWriter? _file;
    private readonly List<Action<LogLine>> _listeners = new();

    public bool Console { get; set; } = true;
    public TextWriter ConsoleOut { get; set; } = System.Console.Error;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Write(LogLevel.Error, $"Log file {path} cannot be opened: {e.Message}");
        }
    }

    public void AddListener(Action<LogLine> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<LogLine> listener) => _listeners.Remove(listener);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        string prefix = level == LogLevel.Error ? "[error] " : "[info] ";
        if (Console) ConsoleOut.WriteLine(prefix + text);
        _file?.WriteLine(prefix + text);
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](line);
    }

    public void Dispose() { _file?.Dispose(); _file = null; }
}
