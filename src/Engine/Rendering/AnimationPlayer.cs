using System.Numerics;

namespace Vexa.Engine;

public enum KeyInterpolation { Linear, Smooth, Step }

/// <summary>
/// A named clip of keyframed tracks: positions, rotations (Euler degrees), scales, float values through a
/// setter, active flags and timed calls. Tracks target the objects of the tree the clip was built for.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ITrack> _tracks = new();
    private readonly List<(float time, Action call)> _events = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false) { Name = name; Loop = loop; }

    public string Name { get; }
    public bool Loop { get; set; }
    /// <summary>Duration in seconds: set, or the last key's time.</summary>
    public float Length
    {
        get
        {
            if (_length is float l) return l;
            float max = 0;
            foreach (var t in _tracks) max = MathF.Max(max, t.End);
            foreach (var e in _events) max = MathF.Max(max, e.time);
            return max;
        }
        set => _length = MathF.Max(0, value);
    }

    public AnimationClip Position(Transform target, params (float time, Vector3 value)[] keys) =>
        AddTrack(target, keys, KeyInterpolation.Linear, static (t, v) => t.LocalPosition = v, Vector3.Lerp);

    public AnimationClip Position(Transform target, KeyInterpolation mode, params (float time, Vector3 value)[] keys) =>
        AddTrack(target, keys, mode, static (t, v) => t.LocalPosition = v, Vector3.Lerp);

    /// <summary>Local rotation keys as Euler angles in degrees, blended along the shortest arc.</summary>
    public AnimationClip Rotation(Transform target, params (float time, Vector3 euler)[] keys) =>
        Rotation(target, KeyInterpolation.Linear, keys);

    public AnimationClip Rotation(Transform target, KeyInterpolation mode, params (float time, Vector3 euler)[] keys)
    {
        var q = keys.Select(k => (k.time, Quat.Euler(k.euler))).ToArray();
        return AddTrack(target, q, mode, static (t, v) => t.LocalRotation = v, Quaternion.Slerp);
    }

    public AnimationClip Scale(Transform target, params (float time, Vector3 value)[] keys) =>
        AddTrack(target, keys, KeyInterpolation.Linear, static (t, v) => t.LocalScale = v, Vector3.Lerp);

    public AnimationClip Scale(Transform target, KeyInterpolation mode, params (float time, Vector3 value)[] keys) =>
        AddTrack(target, keys, mode, static (t, v) => t.LocalScale = v, Vector3.Lerp);

    /// <summary>A float value applied through a setter (a field of view, a fill amount, an alpha).</summary>
    public AnimationClip Float(Action<float> setter, params (float time, float value)[] keys) =>
        Float(setter, KeyInterpolation.Linear, keys);

    public AnimationClip Float(Action<float> setter, KeyInterpolation mode, params (float time, float value)[] keys)
    {
        _tracks.Add(new Track<Action<float>, float>(setter, Sorted(keys), mode, static (s, v) => s(v), Mathf.LerpUnclamped));
        return this;
    }

    /// <summary>Active-flag keys; each holds until the next key.</summary>
    public AnimationClip Active(GameObject target, params (float time, bool active)[] keys)
    {
        _tracks.Add(new Track<GameObject, bool>(target, Sorted(keys), KeyInterpolation.Step, static (g, v) => g.SetActive(v), static (a, _, _) => a));
        return this;
    }

    /// <summary>A call made when playback passes <paramref name="time"/> (animation events).</summary>
    public AnimationClip Event(float time, Action call)
    {
        _events.Add((MathF.Max(0, time), call));
        _events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    private AnimationClip AddTrack<T>(Transform target, (float time, T value)[] keys, KeyInterpolation mode, Action<Transform, T> apply, Func<T, T, float, T> lerp)
    {
        _tracks.Add(new Track<Transform, T>(target, Sorted(keys), mode, apply, lerp));
        return this;
    }

    private static (float time, T value)[] Sorted<T>((float time, T value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("an animation track needs at least one key");
        return keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>Applies every track at time <paramref name="t"/>.</summary>
    public void Sample(float t)
    {
        foreach (var tr in _tracks) tr.Apply(t);
    }

    /// <summary>Calls the events with times in (from, to]; <paramref name="includeStart"/> also takes time == from.</summary>
    internal void FireEvents(float from, float to, bool includeStart)
    {
        foreach (var (time, call) in _events.ToArray())
            if ((time > from || (includeStart && time == from)) && time <= to) call();
    }

    private interface ITrack
    {
        float End { get; }
        void Apply(float t);
    }

    private sealed class Track<TTarget, T>(TTarget target, (float time, T value)[] keys, KeyInterpolation mode,
        Action<TTarget, T> apply, Func<T, T, float, T> lerp) : ITrack
    {
        public float End => keys[^1].time;

        public void Apply(float t)
        {
            if (t <= keys[0].time) { apply(target, keys[0].value); return; }
            for (int i = 1; i < keys.Length; i++)
            {
                if (t >= keys[i].time) continue;
                var (t0, v0) = keys[i - 1]; var (t1, v1) = keys[i];
                float u = (t - t0) / (t1 - t0);
                switch (mode)
                {
                    case KeyInterpolation.Step: apply(target, v0); return;
                    case KeyInterpolation.Smooth: u = u * u * (3 - 2 * u); break;
                }
                apply(target, lerp(v0, v1, u));
                return;
            }
            apply(target, keys[^1].value);
        }
    }
}

/// <summary>Plays named clips on game time (or real time); one clip at a time.</summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private AnimationClip? _current;
    private float _time;
    private bool _playing;
    private bool _firstStep;

    /// <summary>Name of the clip that <see cref="Play()"/> plays (the first added clip by default).</summary>
    public string? Clip { get; set; }
    public bool PlayAutomatically { get; set; }
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _playing;
    public string? CurrentClip => _current?.Name;
    public float Time => _time;
    public IEnumerable<string> ClipNames => _clips.Keys;

    public AnimationPlayer AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        Clip ??= clip.Name;
        return this;
    }

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;
    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Plays <see cref="Clip"/> from its start.</summary>
    public bool Play() => Clip != null ? Play(Clip) : LogMissing("(none)");

    /// <summary>Plays the named clip from its start; its first frame is applied at once.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip)) return LogMissing(name);
        Clip = name;
        _current = clip;
        _time = 0;
        _playing = true;
        _firstStep = true;
        clip.Sample(0);
        return true;
    }

    public void Stop() => _playing = false;

    /// <summary>Jumps the current clip to <paramref name="time"/> seconds and applies it.</summary>
    public void Sample(float time)
    {
        if (_current == null) return;
        _time = time;
        _current.Sample(time);
    }

    private bool LogMissing(string name)
    {
        Log.Error($"Animation clip '{name}' does not exist on {GameObject.Name}");
        return false;
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip != null && !_playing) Play(Clip);
    }

    protected override void Update()
    {
        if (!_playing || _current == null) return;
        float dt = (UseUnscaledTime ? Vexa.Engine.Time.UnscaledDeltaTime : Vexa.Engine.Time.DeltaTime) * Speed;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        var clip = _current!;
        float len = clip.Length;
        float from = _time;
        float to = _time + dt;
        bool includeStart = _firstStep;
        _firstStep = false;
        if (clip.Loop && len > 0)
        {
            while (to >= len)
            {
                clip.FireEvents(from, len, includeStart);
                to -= len; from = 0; includeStart = true;
                if (!_playing || _current != clip) return;
            }
            clip.FireEvents(from, to, includeStart);
            _time = to;
            clip.Sample(_time);
            return;
        }
        if (to >= len)
        {
            _time = len;
            clip.Sample(len);
            _playing = false;
            clip.FireEvents(from, len, includeStart);
            return;
        }
        _time = to;
        clip.Sample(_time);
        clip.FireEvents(from, to, includeStart);
    }
}
