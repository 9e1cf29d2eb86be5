using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>Static log facade for gameplay code.</summary>
public static class Log
{
    public static void Info(string text) => Runtime.Current.Log.Info(text);
    public static void Error(string text) => Runtime.Current.Log.Error(text);
    public static void Info(string format, params object?[] args) => Runtime.Current.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}
