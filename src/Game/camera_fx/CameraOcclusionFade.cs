using System.Numerics;
using Vexa.Engine;

/// <summary>
/// On the race camera: any moving body (a knocked traffic car, an opponent) that comes between the camera and the
/// player's vehicle fades out until it is clear again; one right in front of the lens, which would fill the picture,
/// is not drawn at all until it has moved off. Drawing only.
/// </summary>
public sealed class CameraOcclusionFade : Component
{
    /// <summary>Opacity of a body in the way.</summary>
    public float fadedAlpha = 0.25f;
    /// <summary>Opacity of a body right in front of the lens: so near it would fill the picture, so it goes altogether.</summary>
    public float nearAlpha = 0f;
    /// <summary>How fast the opacity eases, per second.</summary>
    public float fadeSpeed = 10f;
    /// <summary>A body this near in front of the camera fades too, wherever the player is.</summary>
    public float nearDistance = 5f;

    private CameraController? _controller;
    private readonly Dictionary<Rigidbody, Faded> _faded = new();
    private readonly HashSet<Rigidbody> _inTheWay = new();
    private readonly HashSet<Rigidbody> _atLens = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _near = new();
    private readonly List<Rigidbody> _done = new();
    private readonly Stack<Faded> _spare = new(); // entries of bodies faded back in, kept for the next body in the way

    private sealed class Faded
    {
        public float Alpha = 1f;
        public readonly List<MeshRenderer> Renderers = new();
    }

    protected override void Awake() => _controller = GetComponent<CameraController>();

    protected override void LateUpdate()
    {
        // With no picture there is nothing to fade; the world still registers new bodies here, as the box query would.
        if (Screen.SkipsDrawingWork) { Physics.RegisterPending(); return; }
        var target = _controller?.target;
        Rigidbody? own = target?.GetComponent<Rigidbody>();
        _inTheWay.Clear();
        _atLens.Clear();
        var eye = Transform.Position;
        if (target != null && !target.IsDestroyed)
        {
            Collect(eye, CameraSight.BodyCentre(target.Transform), own);
            Collect(eye, CameraSight.BodyTop(target.Transform), own);
        }
        var half = new Vector3(nearDistance * 0.6f, nearDistance * 0.6f, nearDistance * 0.5f);
        Physics.OverlapBox(eye + Transform.Forward * (nearDistance * 0.5f), half, Transform.Rotation, _near, QueryTriggers.Ignore, own);
        foreach (var c in _near)
            if (c.AttachedRigidbody is { } body && body != own) { _inTheWay.Add(body); _atLens.Add(body); }

        foreach (var body in _inTheWay)
            if (!_faded.ContainsKey(body))
            {
                var f = _spare.Count > 0 ? _spare.Pop() : new Faded();
                f.Alpha = 1f;
                body.GameObject.GetComponentsInChildren(f.Renderers);
                _faded[body] = f;
            }

        float step = Mathf.Clamp01(Time.UnscaledDeltaTime * fadeSpeed), lensStep = Mathf.Clamp01(Time.UnscaledDeltaTime * fadeSpeed * 4f);
        _done.Clear();
        foreach (var (body, f) in _faded)
        {
            bool gone = body.IsDestroyed || !body.GameObject.ActiveInHierarchy;
            float goal = gone || !_inTheWay.Contains(body) ? 1f : _atLens.Contains(body) ? nearAlpha : fadedAlpha;
            // Off the lens at once: a few frames of a car filling the picture are what this is for.
            f.Alpha = gone ? 1f : Mathf.Lerp(f.Alpha, goal, goal == nearAlpha ? lensStep : step);
            if (goal == nearAlpha && f.Alpha < 0.02f) f.Alpha = nearAlpha;
            if (goal >= 1f && f.Alpha > 0.98f) f.Alpha = 1f;
            foreach (var r in f.Renderers) if (!r.IsDestroyed) r.Fade = f.Alpha;
            if (f.Alpha >= 1f) _done.Add(body);
        }
        foreach (var body in _done)
            if (_faded.Remove(body, out var f)) { f.Renderers.Clear(); _spare.Push(f); }
    }

    private void Collect(Vector3 eye, Vector3 point, Rigidbody? own)
    {
        var d = point - eye;
        float len = d.Length();
        if (len < 1e-3f) return;
        Physics.RaycastAll(eye, d / len, _hits, len, QueryTriggers.Ignore, own);
        foreach (var h in _hits)
            if (h.Collider.AttachedRigidbody is { } body && body != own) _inTheWay.Add(body);
    }

    /// <summary>Whether a body is faded (or fading) right now.</summary>
    public bool IsFaded(Rigidbody body) => _faded.TryGetValue(body, out var f) && f.Alpha < 0.999f;

    protected override void OnDestroy()
    {
        foreach (var (_, f) in _faded) foreach (var r in f.Renderers) if (!r.IsDestroyed) r.Fade = 1f;
        _faded.Clear();
        _spare.Clear();
    }
}
