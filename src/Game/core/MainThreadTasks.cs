using Vexa.Engine;

/// <summary>Starts main-thread async routines from event handlers and clicks, logging a failure instead of losing it.</summary>
public static class MainThreadTasks
{
    public static async void Run(Task task, string what)
    {
        try { await task; }
        catch (Exception e) { Runtime.Current.Log.Exception(e, what); }
    }

    /// <summary>Waits this many seconds of real time; the routine resumes on the main thread.</summary>
    public static Task WaitReal(float seconds) => Runtime.Current.DelayRealTime(seconds);
}
