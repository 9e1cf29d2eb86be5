using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>
/// Synchronization context pumped once per frame on the main thread, so that awaited tasks
/// resume inside the frame loop and never on a pool thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();
    private readonly Logger _log;
    public MainThreadContext(Logger log) { _log = log; }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));
    public override void Send(SendOrPostCallback d, object? state) => d(state);
    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>Runs the continuations queued before this call; newer ones wait for the next frame.</summary>
    public void Pump()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Item1(item.Item2); }
            catch (Exception e) { _log.Exception(e, "async continuation"); }
        }
    }
}
