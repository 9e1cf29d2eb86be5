using System.Numerics;

namespace Vexa.Engine;

/// <summary>When a tween advances.</summary>
public enum TweenUpdate
{
    /// <summary>Once per frame by the frame time, after the frame handlers.</summary>
    Frame,
    /// <summary>Once per physics step by the step length, before the simulation.</summary>
    PhysicsStep,
}

/// <summary>
/// An eased tween, advanced by the engine in game time. Create one with <see cref="To"/> or <see cref="RotateBy(Rigidbody, Vector3, float)"/>;
/// it starts at once and reads its start value when it first advances. Yield it (or <see cref="WaitForCompletion"/>)
/// inside a timed routine to wait until it completes or is killed. A tween whose target component or object is
/// destroyed is killed.
/// </summary>
public sealed class Tween : IRoutineWait
{
    private enum Kind { Float, RotateBody, RotateTransform }

    private readonly Kind _kind;
    private readonly Runtime _runtime;
    private Func<float>? _getter;
    private Action<float>? _setter;
    private float _from, _to;
    private Rigidbody? _body;
    private Transform? _transform;
    private Vector3 _euler;
    private float _lastEased;
    private bool _started;
    private Action? _onComplete;

    /// <summary>The ease of tweens that do not set one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    private Tween(Kind kind, float duration, TweenUpdate update)
    {
        _kind = kind;
        _runtime = Runtime.Current;
        Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        UpdateMode = update;
        TweenRunner.For(_runtime).Add(this);
    }

    /// <summary>Tweens a float property from its current value to <paramref name="endValue"/> (a camera's field of view).</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Tween(Kind.Float, duration, TweenUpdate.Frame) { _getter = getter, _setter = setter, _to = endValue };
    }

    /// <summary>Turns a rigid body by Euler angles (degrees) about its own axes over the duration, per physics step.</summary>
    public static Tween RotateBy(Rigidbody body, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new Tween(Kind.RotateBody, duration, TweenUpdate.PhysicsStep) { _body = body, _euler = eulerDegrees, Target = body };
    }

    /// <summary>Turns a transform by Euler angles (degrees) about its own axes over the duration, per frame.</summary>
    public static Tween RotateBy(Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Tween(Kind.RotateTransform, duration, TweenUpdate.Frame) { _transform = transform, _euler = eulerDegrees, Target = transform.GameObject };
    }

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target) => TweenRunner.For(Runtime.Current).KillAll(target);

    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Ease.Unset;
    public TweenUpdate UpdateMode { get; private set; }
    /// <summary>A component or scene object the tween belongs to; its destruction kills the tween.</summary>
    public object? Target { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUpdate(TweenUpdate mode) { UpdateMode = mode; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Elapsed = Duration;
            Finish();
            return;
        }
        IsKilled = true;
    }

    /// <summary>A wait for a timed routine: resumes once the tween has completed or was killed.</summary>
    public IRoutineWait WaitForCompletion() => this;

    bool IRoutineWait.KeepWaiting => IsActive;

    internal bool TargetGone => Target switch
    {
        Component c => c.IsDestroyed,
        GameObject go => go.IsDestroyed,
        _ => false,
    };

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (TargetGone) { IsKilled = true; return; }
        if (!_started)
        {
            _started = true;
            if (_kind == Kind.Float) _from = _getter!();
        }
        Elapsed = MathF.Min(Duration, Elapsed + dt);
        // A duration of n steps completes on the n-th step despite float rounding of the sum.
        if (Elapsed >= Duration - 1e-5f * MathF.Max(1f, Duration)) { Elapsed = Duration; Finish(); return; }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration), false);
    }

    private void Finish()
    {
        if (!_started) { _started = true; if (_kind == Kind.Float) _from = _getter!(); }
        Apply(1f, true);
        IsComplete = true;
        try { _onComplete?.Invoke(); }
        catch (Exception e) { _runtime.Log.Exception(e, "tween completion"); }
    }

    private void Apply(float eased, bool end)
    {
        switch (_kind)
        {
            case Kind.Float:
                _setter!(end ? _to : _from + (_to - _from) * eased);
                break;
            case Kind.RotateBody:
            case Kind.RotateTransform:
                // Add the increment since the last step, so the turn composes with whatever else turns the body.
                var delta = _euler * (eased - _lastEased);
                _lastEased = eased;
                if (delta == Vector3.Zero) break;
                var step = Quat.Euler(delta);
                if (_body != null) _body.Rotation = Quaternion.Normalize(_body.Rotation * step);
                else if (_transform != null) _transform.Rotation = Quaternion.Normalize(_transform.Rotation * step);
                break;
        }
    }
}

/// <summary>The running tweens of one runtime.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    public static TweenRunner For(Runtime runtime) => runtime.Services.GetOrAdd(static () => new TweenRunner());

    public void Add(Tween t) => _tweens.Add(t);

    public int Count => _tweens.Count;

    /// <summary>Advances the frame tweens of a runtime (called once per frame by the runtime).</summary>
    public static void AdvanceFrame(Runtime runtime, float dt)
    {
        if (runtime.Services.Find<TweenRunner>() is { } r) r.Run(TweenUpdate.Frame, dt);
    }

    /// <summary>Advances the physics-step tweens of a runtime (called once per physics step by the world).</summary>
    public static void AdvanceStep(Runtime runtime, float dt)
    {
        if (runtime.Services.Find<TweenRunner>() is { } r) r.Run(TweenUpdate.PhysicsStep, dt);
    }

    private void Run(TweenUpdate mode, float dt)
    {
        if (_tweens.Count == 0) return;
        int n = _tweens.Count; // tweens started by completion callbacks advance from the next update on
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.UpdateMode == mode) t.Advance(dt);
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    public int KillAll(object target)
    {
        int n = 0;
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(); n++; }
        return n;
    }
}
