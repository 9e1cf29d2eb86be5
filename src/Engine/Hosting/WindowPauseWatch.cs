namespace Vexa.Engine;

/// <summary>
/// Turns the window's focus and minimised state, polled once a frame, into the application's pause events:
/// pause when the window loses focus or is minimised, resume when it is focused and shown again, one report
/// per change. The game starts in the foreground; nothing is reported before the window first has focus
/// (it opens hidden and takes focus a few frames later).
/// </summary>
public sealed class WindowPauseWatch
{
    private bool _seen;

    /// <summary>True while the window is in the background.</summary>
    public bool Paused { get; private set; }

    public void Poll(Runtime runtime, bool focused, bool minimized)
    {
        bool paused = !focused || minimized;
        if (!_seen)
        {
            if (paused) return;
            _seen = true;
        }
        if (paused == Paused) return;
        Paused = paused;
        runtime.Log.Info(paused ? "The window went to the background: application paused" : "The window is back in the foreground: application resumed");
        runtime.SetPaused(paused);
    }
}
