using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Pickups;

/// <summary>
/// Pieces of a broken obstacle thrown out along fixed directions when the object is shown: they fly, tumble and
/// fall under gravity (no physics bodies, so they never push anything), then the object hides itself.
/// </summary>
public sealed class Debris : Component
{
    public float lifetime = 1.6f;
    public float speed = 9f;

    private Transform[] _pieces = [];
    private Vector3[] _start = [];
    private Vector3[] _velocity = [];
    private Vector3[] _spin = [];
    private float _age;

    protected override void Awake()
    {
        int n = Transform.ChildCount;
        _pieces = new Transform[n];
        _start = new Vector3[n];
        _velocity = new Vector3[n];
        _spin = new Vector3[n];
        for (int i = 0; i < n; i++) { _pieces[i] = Transform.GetChild(i); _start[i] = _pieces[i].LocalPosition; }
    }

    protected override void OnEnable()
    {
        _age = 0f;
        int n = _pieces.Length;
        for (int i = 0; i < n; i++)
        {
            // Spread evenly around the vertical and upward, the same every time.
            float a = (i + 0.5f) * MathF.Tau / Math.Max(1, n);
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), 1.1f + 0.3f * (i % 2), MathF.Sin(a) + 0.6f));
            _pieces[i].LocalPosition = _start[i];
            _velocity[i] = Transform.TransformDirection(dir) * speed * (0.8f + 0.1f * (i % 3));
            _spin[i] = new Vector3(300f + 70f * i, 160f * (i % 3), 220f - 50f * i);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (_age >= lifetime) { GameObject.SetActive(false); return; }
        for (int i = 0; i < _pieces.Length; i++)
        {
            _velocity[i] += new Vector3(0f, -20f * dt, 0f);
            var t = _pieces[i];
            t.Position += _velocity[i] * dt;
            t.LocalRotation *= Quat.Euler(_spin[i] * dt);
            // Shrink away over the last third of the life.
            float left = (lifetime - _age) / (lifetime / 3f);
            t.LocalScale = new Vector3(Math.Clamp(left, 0.01f, 1f));
        }
    }
}
