using Vexa.Engine;

/// <summary>
/// Starts main-thread async routines from event handlers, clicks and tests. The routine starts under the
/// runtime's main-thread context, so every await resumes inside the frame loop; a failure is logged, not lost.
/// </summary>
public static class MainThreadTasks
{
    public static void Run(Func<Task> routine, string what) => World.RunTask(routine, what);

    /// <summary>Waits this many seconds of real time; the routine resumes on the main thread.</summary>
    public static Task WaitReal(float seconds) => World.DelayRealTime(seconds);
}
