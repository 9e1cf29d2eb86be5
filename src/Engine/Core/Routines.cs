using System.Collections;

namespace Vexa.Engine;

/// <summary>A custom wait: the routine resumes in the frame phase once <see cref="KeepWaiting"/> is false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of real (wall-clock) time.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume right after the next physics step's handlers.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>Resume at the next frame (same as yielding null).</summary>
public sealed class WaitForFrame
{
    public static readonly WaitForFrame Instance = new();
}

/// <summary>Resume once the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => condition();
}

/// <summary>A running timed routine. Yield another routine (or an enumerator) to wait for it to finish.</summary>
public sealed class Routine
{
    // The innermost running enumerator, and those waiting for a nested one (made on the first nesting only).
    private IEnumerator _top;
    private Stack<IEnumerator>? _outer;
    internal object? _wait;
    internal double _resumeAt;
    internal long _markFrame;
    internal long _markStep;
    internal Phase _phase;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    internal enum Phase { Frame, PhysicsStep }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Advances the routine until its next wait. Returns false when it has finished.</summary>
    internal bool Advance(Runtime rt)
    {
        while (!IsDone)
        {
            var top = _top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                rt.Log.Exception(e, $"routine of {Owner}");
                IsDone = true;
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                if (_outer == null || _outer.Count == 0) { IsDone = true; return false; }
                _top = _outer.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { (_outer ??= new()).Push(top); _top = nested; continue; }
            SetWait(rt, y);
            return true;
        }
        return false;
    }

    private void SetWait(Runtime rt, object? y)
    {
        _wait = y;
        _phase = Phase.Frame;
        _markFrame = rt.Clock.FrameCount;
        _markStep = rt.Clock.StepCount;
        switch (y)
        {
            case WaitForSeconds s: _resumeAt = rt.Clock.Time + s.Seconds; break;
            case WaitForRealSeconds r: _resumeAt = rt.Clock.RealTime + r.Seconds; break;
            case WaitForPhysicsStep: _phase = Phase.PhysicsStep; break;
        }
    }

    /// <summary>Whether the current wait is over, checked in the routine's phase.</summary>
    internal bool Ready(Runtime rt)
    {
        switch (_wait)
        {
            case null:
            case WaitForFrame:
                return rt.Clock.FrameCount > _markFrame;
            case WaitForSeconds:
                return rt.Clock.Time >= _resumeAt - 1e-9;
            case WaitForRealSeconds:
                return rt.Clock.RealTime >= _resumeAt;
            case WaitForPhysicsStep:
                return rt.Clock.StepCount > _markStep;
            case Routine other:
                return other.IsDone;
            case Task task:
                return task.IsCompleted;
            case IRoutineWait custom:
                return !custom.KeepWaiting;
            default:
                return rt.Clock.FrameCount > _markFrame;
        }
    }
}

internal sealed class RoutineScheduler(Runtime rt)
{
    private readonly List<Routine> _routines = new();

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner._destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            rt.Log.Error($"Routine cannot start: {owner} is inactive");
            r.Stop();
            return r;
        }
        using var entered = rt.Enter(); // the first step runs now, in the owner's runtime
        if (r.Advance(rt)) _routines.Add(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var r in _routines) if (r.Owner.GameObject == go) r.Stop();
    }

    /// <summary>Resumes every routine of the given phase whose wait is over.</summary>
    public void Run(Routine.Phase phase)
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (!r.Owner.IsAlive || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (r._phase != phase || !r.Ready(rt)) continue;
            r.Advance(rt);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    public void Clear() => _routines.Clear();
}

/// <summary>A call scheduled after game seconds.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action, double due) { Owner = owner; Action = action; Due = due; }
    internal Component Owner { get; }
    internal Action Action { get; }
    internal double Due { get; }
    public bool Cancelled { get; private set; }
    public bool Done { get; internal set; }
    public void Cancel() => Cancelled = true;
}

internal sealed class DelayedCalls(Runtime rt)
{
    private readonly List<DelayedCall> _calls = new();

    public DelayedCall Schedule(Component owner, Action action, float delay)
    {
        var c = new DelayedCall(owner, action, rt.Clock.Time + Math.Max(0f, delay));
        _calls.Add(c);
        return c;
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in _calls) if (c.Owner == owner) c.Cancel();
    }

    public void Run()
    {
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Done) continue;
            if (!c.Owner.IsAlive) { c.Cancel(); continue; }
            if (rt.Clock.Time < c.Due - 1e-9) continue;
            c.Done = true;
            try { c.Action(); }
            catch (Exception e) { rt.Log.Exception(e, $"delayed call of {c.Owner}"); }
        }
        _calls.RemoveAll(static c => c.Cancelled || c.Done);
    }

    public void Clear() => _calls.Clear();
}
