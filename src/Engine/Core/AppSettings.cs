using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>Application-wide settings read by the window host.</summary>
public sealed class AppSettings
{
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>True keeps the screen awake while the game runs.</summary>
    public bool ScreenNeverSleep { get; set; }
    public string DataDirectory { get; set; } = "";
    public bool QuitRequested { get; set; }
    public int QuitCode { get; set; }
}
