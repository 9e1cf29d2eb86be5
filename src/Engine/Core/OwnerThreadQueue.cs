namespace Vexa.Engine;

/// <summary>
/// Keeps native work on the thread that owns a native library's state. Work handed in on another thread waits in
/// order and runs on the owner, ahead of the owner's own next work or at its next <see cref="RunQueued"/>.
/// </summary>
internal sealed class OwnerThreadQueue
{
    private readonly int _owner = Environment.CurrentManagedThreadId;
    private readonly Queue<Action> _queued = new();
    private readonly object _gate = new();

    public bool OnOwner => Environment.CurrentManagedThreadId == _owner;

    /// <summary>
    /// On the owner: runs what waits and returns false, for the caller to do its work now. On any other thread:
    /// queues <paramref name="work"/> and returns true.
    /// </summary>
    public bool Defer(Action work)
    {
        if (OnOwner) { RunQueued(); return false; }
        lock (_gate) _queued.Enqueue(work);
        return true;
    }

    /// <summary>Runs the queued work in the order it came (owner thread only; elsewhere nothing happens).</summary>
    public void RunQueued()
    {
        if (!OnOwner) return;
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (_queued.Count == 0) return;
                next = _queued.Dequeue();
            }
            next();
        }
    }
}
