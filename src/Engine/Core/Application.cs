using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

public static class Application
{
    public static int TargetFrameRate { get => Runtime.Current.App.TargetFrameRate; set => Runtime.Current.App.TargetFrameRate = value; }
    public static bool ScreenNeverSleep { get => Runtime.Current.App.ScreenNeverSleep; set => Runtime.Current.App.ScreenNeverSleep = value; }
    public static string DataDirectory => Runtime.Current.App.DataDirectory;
    public static void Quit(int code = 0) { Runtime.Current.App.QuitRequested = true; Runtime.Current.App.QuitCode = code; }
}

/// <summary>Debug lines (diagnostics written many times a race) go to the log file, and to the console only when asked.</summary>
public enum LogLevel { Debug = -1, Info = 0, Error = 1 }

public readonly record struct LogLine(LogLevel Level, string Text);
