using System.Numerics;

namespace Vexa.Engine;

/// <summary>Colour keys over a normalised time from 0 to 1, blended linearly.</summary>
public sealed class Gradient
{
    private readonly List<(float time, Color color)> _keys = new();

    public Gradient() { }
    public Gradient(Color start, Color end) { Add(0, start); Add(1, end); }

    public Gradient Add(float time, Color color)
    {
        _keys.Add((Mathf.Clamp01(time), color));
        _keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    public int KeyCount => _keys.Count;

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0) return Color.White;
        if (t <= _keys[0].time) return _keys[0].color;
        for (int i = 1; i < _keys.Count; i++)
            if (t <= _keys[i].time)
            {
                var (t0, c0) = _keys[i - 1]; var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 - t0 < 1e-6f ? 1f : (t - t0) / (t1 - t0));
            }
        return _keys[^1].color;
    }
}

public enum ParticleRenderMode { Billboard, Stretched }
public enum ParticleSpace { World, Local }

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;
}

/// <summary>
/// CPU particles emitted along the object's forward (+z) in a cone, while the object is active.
/// Randomness comes from the system's own source, so effects never disturb the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Component, IRegistered
{
    // Each system's seed is its number among the systems of its runtime (the one entered while it is made), so the
    // effects of one game do not depend on what another game in the process made before.
    private sealed class Seeds
    {
        public int Count;
    }

    private readonly Random _random = new(unchecked(0x5EED + ++Runtime.Current.State.Get<Seeds>().Count * 7919));
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private bool _playing;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Particles emitted per second of game time.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Speed of new particles, world units per second.</summary>
    public float StartSpeed { get; set; } = 5f;
    /// <summary>Random spread of the start speed as a fraction (0.2: ±20 %).</summary>
    public float StartSpeedSpread { get; set; } = 0.2f;
    public float StartLifetime { get; set; } = 1f;
    public float StartSize { get; set; } = 0.5f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public Gradient ColorOverLife { get; set; } = new(Color.White, Color.White.WithAlpha(0f));
    /// <summary>Size multiplier at the end of life (1 keeps the size).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    /// <summary>Half-angle of the emission cone in degrees (0: straight along forward).</summary>
    public float ConeAngle { get; set; } = 15f;
    /// <summary>Radius of the disc particles start from.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Radius of a hole in the middle of that disc (a ring), 0 for a full disc.</summary>
    public float ShapeInnerRadius { get; set; }
    /// <summary>Multiplier of the world's gravity (9.81 down) on particles.</summary>
    public float GravityModifier { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Stretched particles grow this many world units longer per unit of speed.</summary>
    public float LengthScale { get; set; } = 0.05f;
    public int MaxParticles { get; set; } = 1000;
    public bool Additive { get; set; }
    public Texture? Texture { get; set; }
    /// <summary>Starts playing when the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying => _playing;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play() => _playing = true;

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() { _count = 0; _emitDebt = 0; }

    protected override void OnEnable()
    {
        EngineSystems.For(GameObject.Runtime).Particles.Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        EngineSystems.For(GameObject.Runtime).Particles.Remove(this);
        _playing = false;
        Clear();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits new ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!_playing) return;
        _emitDebt += MathF.Max(0, EmissionRate) * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    /// <summary>Emits <paramref name="count"/> particles at once (bursts).</summary>
    public void Emit(int count)
    {
        for (int k = 0; k < count; k++)
        {
            if (_count >= MaxParticles) return;
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
            _particles[_count++] = NewParticle();
        }
    }

    private float Next() => (float)_random.NextDouble();

    private Particle NewParticle()
    {
        // Direction inside the cone around local +z, uniform over the cap.
        float cosMax = MathF.Cos(Mathf.Clamp(ConeAngle, 0, 180) * Quat.Deg2Rad);
        float cz = 1 - Next() * (1 - cosMax);
        float sz = MathF.Sqrt(MathF.Max(0, 1 - cz * cz));
        float phi = Next() * MathF.Tau;
        var dir = new Vector3(sz * MathF.Cos(phi), sz * MathF.Sin(phi), cz);
        float inner = Math.Clamp(ShapeInnerRadius / MathF.Max(ShapeRadius, 1e-6f), 0f, 1f);
        float r = ShapeRadius * MathF.Sqrt(inner * inner + (1 - inner * inner) * Next()); float a = Next() * MathF.Tau;
        var start = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0);
        float speed = StartSpeed * (1 + (Next() * 2 - 1) * StartSpeedSpread);
        if (SimulationSpace == ParticleSpace.World)
        {
            start = Transform.TransformPoint(start);
            dir = Transform.TransformDirection(dir);
        }
        return new Particle
        {
            Position = start, Velocity = dir * speed, Age = 0, Lifetime = MathF.Max(0.01f, StartLifetime),
            Size = StartSize, StartColor = StartColor,
        };
    }

    /// <summary>World position, colour and size of particle <paramref name="i"/> for drawing.</summary>
    public (Vector3 position, Vector3 velocity, Color color, float size) Sample(int i)
    {
        ref var p = ref _particles[i];
        float t = p.Age / p.Lifetime;
        var pos = p.Position; var vel = p.Velocity;
        if (SimulationSpace == ParticleSpace.Local)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        return (pos, vel, p.StartColor * ColorOverLife.Evaluate(t), p.Size * Mathf.LerpUnclamped(1, EndSizeMultiplier, t));
    }
}
