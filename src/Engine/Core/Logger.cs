namespace Vexa.Engine;

/// <summary>
/// Plain-text log: console, a file in the data folder, and listeners (tests capture lines). Writing a line
/// never throws: a log file that fails is closed and dropped with one line on standard error, and a console
/// that fails is left alone.
/// </summary>
public sealed class Logger : IDisposable
{
    private TextWriter? _file;
    private string? _filePath;
    private readonly List<(Action<LogLine> listener, bool errorsOnly)> _listeners = new();

    public bool Console { get; set; } = true;
    /// <summary>The lowest level written to the console (info unless --verbose); the file takes every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public TextWriter ConsoleOut { get; set; } = System.Console.Error;

    /// <summary>Where a dropped log file is reported (standard error unless a test redirects it).</summary>
    public TextWriter FaultOut { get; set; } = System.Console.Error;

    /// <summary>True while a log file takes the lines.</summary>
    public bool HasFile => _file != null;

    /// <summary>
    /// Opens the log file for this run. A log left by the previous run is kept as <c>log.prev.txt</c>
    /// (named after the file) before the file is started afresh.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, PreviousPath(path), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            OpenWriter(new StreamWriter(stream) { AutoFlush = true }, path);
        }
        catch (Exception e)
        {
            Write(LogLevel.Error, $"Log file {path} cannot be opened: {e.Message}");
        }
    }

    /// <summary>Sends the lines to a given writer in place of a file (tests inject failing writers here).</summary>
    public void OpenWriter(TextWriter writer, string name)
    {
        DropFile(null);
        _file = writer;
        _filePath = name;
    }

    /// <summary>log.txt -> log.prev.txt, beside it.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));

    /// <summary>Adds a listener for every line, or for error lines only (then an info line is not made into a string for it).</summary>
    public void AddListener(Action<LogLine> listener, bool errorsOnly = false) => _listeners.Add((listener, errorsOnly));
    public void RemoveListener(Action<LogLine> listener)
    {
        for (int i = 0; i < _listeners.Count; i++)
            if (_listeners[i].listener == listener) { _listeners.RemoveAt(i); return; }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Lines may come from a worker thread too (a scene built while the window opens): one at a time.</summary>
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            WriteOut(level, text);
            Notify(level, text);
        }
    }

    /// <summary>Writes a line given as characters; it becomes a string only for listeners that take its level.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        lock (_gate)
        {
            WriteOut(level, text);
            if (Wanted(level)) Notify(level, text.ToString());
        }
    }

    private bool Wanted(LogLevel level)
    {
        foreach (var (_, errorsOnly) in _listeners) if (!errorsOnly || level == LogLevel.Error) return true;
        return false;
    }

    private void Notify(LogLevel level, string text)
    {
        if (!Wanted(level)) return;
        var line = new LogLine(level, text);
        for (int i = 0; i < _listeners.Count; i++)
            if (!_listeners[i].errorsOnly || level == LogLevel.Error) _listeners[i].listener(line);
    }

    // The prefix and the text go out as one line, put together on the stack.
    private void WriteOut(LogLevel level, ReadOnlySpan<char> text)
    {
        bool console = Console && level >= ConsoleLevel;
        if (!console && _file == null) return;
        ReadOnlySpan<char> prefix = level switch { LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " };
        int n = prefix.Length + text.Length;
        char[]? rented = null;
        Span<char> full = n <= 512 ? stackalloc char[512] : (rented = System.Buffers.ArrayPool<char>.Shared.Rent(n));
        prefix.CopyTo(full);
        text.CopyTo(full[prefix.Length..]);
        var whole = full[..n];
        if (console)
        {
            try { ConsoleOut.WriteLine(whole); }
            catch (Exception) { /* nowhere left to say it; the file and listeners still get the line */ }
        }
        if (_file != null)
        {
            try { _file.WriteLine(whole); }
            catch (Exception e) { DropFile(e); }
        }
        if (rented != null) System.Buffers.ArrayPool<char>.Shared.Return(rented);
    }

    /// <summary>Closes the log file; with a fault, says once on standard error that the file is dropped.</summary>
    private void DropFile(Exception? fault)
    {
        var file = _file;
        string? path = _filePath;
        _file = null;
        _filePath = null;
        if (file == null) return;
        // Disposing flushes, which can fail again on the same full disk.
        try { file.Dispose(); } catch (Exception) { }
        if (fault == null) return;
        try { FaultOut.WriteLine($"[error] Log file {path} cannot be written ({fault.Message.ReplaceLineEndings(" ")}); logging goes on without it"); }
        catch (Exception) { }
    }

    public void Dispose() => DropFile(null);
}
