using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Vexa.Engine;

/// <summary>Static log facade for gameplay code. It never throws: without a runtime the line goes to standard error.</summary>
public static class Log
{
    private static readonly ConcurrentDictionary<string, CompositeFormat?> Formats = new();

    /// <summary>
    /// Outside text made safe for one log line: at most <paramref name="max"/> characters, each control character
    /// (a newline that could forge a line of its own among them) shown as '?'; null shows as "(none)".
    /// </summary>
    public static string Printable(string? text, int max = 64)
    {
        if (text == null) return "(none)";
        var chars = text.Length > max ? text[..max].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>A debug line with one value, formatted on the stack like <see cref="Info{T}(string, T)"/>.</summary>
    public static void Debug<T>(string format, T arg) => Write(LogLevel.Debug, format, arg);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));

    /// <summary>A line with one value, formatted on the stack: a line written only to the console and the file allocates nothing.</summary>
    public static void Info<T>(string format, T arg) => Write(LogLevel.Info, format, arg);

    private static void Write<T>(LogLevel level, string format, T arg)
    {
        Span<char> buffer = stackalloc char[256];
        var composite = Parse(format);
        if (composite != null && Runtime.HasCurrent && TryFormat(buffer, composite, arg, out int n))
            Runtime.Current.Log.Write(level, buffer[..n]);
        else
            Write(level, Format(format, [arg]));
    }

    private static string Format(string format, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " [" + string.Join(", ", args) + "]"; }
    }

    private static bool TryFormat<T>(Span<char> buffer, CompositeFormat format, T arg, out int written)
    {
        try { return buffer.TryWrite(CultureInfo.InvariantCulture, format, out written, arg); }
        catch (FormatException) { written = 0; return false; }
    }

    // A format that does not parse is remembered as such and goes the way of the params overload.
    private static CompositeFormat? Parse(string format) => Formats.GetOrAdd(format, static f =>
    {
        try { return CompositeFormat.Parse(f); }
        catch (FormatException) { return null; }
    });

    private static void Write(LogLevel level, string text)
    {
        if (Runtime.HasCurrent) { Runtime.Current.Log.Write(level, text); return; }
        if (level == LogLevel.Debug) return; // no log file without a runtime, and the terminal takes no debug lines
        try { Console.Error.WriteLine((level == LogLevel.Error ? "[error] " : "[info] ") + text); }
        catch (Exception) { }
    }
}
