using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>
/// The thread that opened the window owns raylib's window and GL state: every call into it must come from there.
/// Debug builds assert it where the window's renderers, input and uploads enter raylib.
/// </summary>
internal static class RaylibThread
{
    private static int _owner;

    /// <summary>The calling thread opens the window and owns the context until <see cref="Release"/>.</summary>
    public static void Own() => Volatile.Write(ref _owner, Environment.CurrentManagedThreadId);

    public static void Release() => Volatile.Write(ref _owner, 0);

    [Conditional("DEBUG")]
    public static void Check()
    {
        int owner = Volatile.Read(ref _owner);
        Debug.Assert(owner == 0 || owner == Environment.CurrentManagedThreadId,
            $"raylib called on thread {Environment.CurrentManagedThreadId}, but the window belongs to thread {owner}");
    }
}
