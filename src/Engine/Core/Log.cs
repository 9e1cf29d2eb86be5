using System.Globalization;

namespace Vexa.Engine;

/// <summary>Static log facade for gameplay code. It never throws: without a runtime the line goes to standard error.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Info(string format, params object?[] args)
    {
        string text;
        try { text = string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { text = format + " [" + string.Join(", ", args) + "]"; }
        Write(LogLevel.Info, text);
    }

    private static void Write(LogLevel level, string text)
    {
        if (Runtime.HasCurrent) { Runtime.Current.Log.Write(level, text); return; }
        try { Console.Error.WriteLine((level == LogLevel.Error ? "[error] " : "[info] ") + text); }
        catch (Exception) { }
    }
}
