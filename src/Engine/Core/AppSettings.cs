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

    /// <summary>
    /// Told when the player closes the window, before the game ends: content leaves a running race the way its own
    /// quit does, so that what the player earned is kept the same way. A scene load asked for here is completed
    /// before the game ends.
    /// </summary>
    public event Action? Closing;

    /// <summary>Tells every <see cref="Closing"/> listener (the window host, or a test standing in for it).</summary>
    public void NotifyClosing() => Closing?.Invoke();
}
