/*
 * Keeps listeners in the order they were added and runs them synchronously on the caller's thread;
 * an exception from one reaches the caller and the rest do not run.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>An editor-wired event: an ordered list of calls set by authoring code.</summary>
public sealed class WiredEvent
{
    private readonly List<Action> _calls = new();
    public int Count => _calls.Count;
    public void AddListener(Action call) => _calls.Add(call);
    public void RemoveListener(Action call) => _calls.Remove(call);
    public void RemoveAllListeners() => _calls.Clear();
    public void Invoke()
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i]();
    }
}

public sealed class WiredEvent<T>
{
    private readonly List<Action<T>> _calls = new();
    public int Count => _calls.Count;
    public void AddListener(Action<T> call) => _calls.Add(call);
    public void RemoveListener(Action<T> call) => _calls.Remove(call);
    public void Invoke(T arg)
    {
        // Count is read again on each turn, so a listener added during the call runs in the same
        // pass.
        for (int i = 0; i < _calls.Count; i++) _calls[i](arg);
    }
}
