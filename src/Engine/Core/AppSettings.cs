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
    /// <summary>
    /// True when a window draws this runtime's frames, so that cameras fill their render textures; headless
    /// runs leave it false and content uses plain pictures instead of rendered ones.
    /// </summary>
    public bool DrawsFrames { get; set; }
    /// <summary>
    /// While true the window host runs frames back to back and draws only one now and then (a replay skipping
    /// ahead); frame times are the runtime's own either way, so nothing but the picture changes.
    /// </summary>
    public bool FastForward { get; set; }
    /// <summary>While fast-forwarding, a frame is still shown now and then (never handed to a frame capture), so the skip can be seen.</summary>
    public bool FastForwardShown { get; set; }
    public bool QuitRequested { get; set; }
    public int QuitCode { get; set; }
}
