using System.Runtime.InteropServices;

namespace Vexa.Engine;

/// <summary>
/// Background work that should use only processor time nobody else wants: a thread at the lowest scheduling
/// priority (nice 19 on Linux, where the runtime's own thread priorities change nothing).
/// </summary>
public static class IdleThread
{
    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)] private static extern int SetPriority(int which, int who, int prio);
    [DllImport("libc", EntryPoint = "gettid")] private static extern int GetTid();

    public static Thread Start(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            Lower();
            work();
        }) { IsBackground = true, Name = name, Priority = ThreadPriority.Lowest };
        thread.Start();
        return thread;
    }

    /// <summary>Lowers the calling thread's priority as far as it goes; a platform that refuses keeps it as it was.</summary>
    private static void Lower()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetPriority(0, GetTid(), 19); } // PRIO_PROCESS with a thread id applies to that thread alone
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
