using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vexa.Engine;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (N), scaled by mass and the step.</summary>
    Force,
    /// <summary>Mass-independent acceleration, applied for one step.</summary>
    Acceleration,
    /// <summary>Instant impulse (N·s), scaled by mass.</summary>
    Impulse,
    /// <summary>Mass-independent, instant change of velocity.</summary>
    VelocityChange,
}

/// <summary>
/// A rigid body simulated by the physics world. Colliders on this object and its descendants
/// (down to the next rigid body) are its shapes.
/// The transform is the source of truth for game code: a dynamic body writes its pose back to the transform
/// after every step, and moving the transform (or setting <see cref="Position"/>/<see cref="Rotation"/>)
/// teleports it, keeping its velocity. A kinematic body moves only by its transform: each step it travels to
/// the pose game code gave it, at the velocity that move implies, so it pushes dynamic bodies and fires
/// triggers on the way. Forces and velocity writes do not move a kinematic body.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Vector3 _centerOfMass;
    private float _friction = 0.2f;
    private float _restitution;

    // Registration state, owned by the physics world.
    internal PhysicsWorld? _world;
    internal RigidBody? _body;
    internal Action<Jitter2.Dynamics.Arbiter>? _beginCollide, _endCollide;
    internal bool _pending;
    internal bool _registered;
    internal int _index = -1;
    internal int _depth;
    internal readonly List<Collider> _colliders = new(2);
    internal readonly List<WheelCollider> _wheels = new();
    internal int _syncVersion = -1;
    // Steps in a row in which game code moved this dynamic body, and whether it sleeps because of that.
    internal int _drivenSteps;
    internal bool _restsDriven;
    internal Vector3 _comOffset;
    internal Vector3 _kinPos;
    internal Quaternion _kinRot = Quaternion.Identity;
    internal Vector3 _prevPos, _curPos;
    internal Quaternion _prevRot = Quaternion.Identity, _curRot = Quaternion.Identity;

    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-6f) : 1f;
            if (m == _mass) return;
            _mass = m;
            _world?.UpdateMass(this);
        }
    }

    /// <summary>Whether the engine's gravity (<see cref="Physics.Gravity"/>) acts on this body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>
    /// A kinematic body moves only when game code moves its transform. Switchable at any time; a body made
    /// dynamic again goes on at the velocity it had when it became kinematic.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            if (value && _body != null) { _velocity = _body.Velocity.ToNumerics(); _angularVelocity = _body.AngularVelocity.ToNumerics(); }
            _isKinematic = value;
            _world?.OnKinematicChanged(this);
        }
    }

    /// <summary>
    /// Linear velocity of the centre of mass, world units per second. A kinematic body reads the velocity its
    /// transform moves gave it over the last physics step (zero while nothing moves it); writes to a kinematic
    /// body are ignored, as they would not move it.
    /// </summary>
    public Vector3 Velocity
    {
        get => _isKinematic ? KinematicVelocity(linear: true) : IsSimulated ? (_restsDriven ? Vector3.Zero : _body!.Velocity.ToNumerics()) : _velocity;
        set
        {
            if (_isKinematic) return;
            if (IsSimulated) { Wake(); _body!.Velocity = value.ToJ(); }
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, world axes; for a kinematic body like <see cref="Velocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => _isKinematic ? KinematicVelocity(linear: false) : IsSimulated ? _body!.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            if (IsSimulated) { Wake(); _body!.AngularVelocity = value.ToJ(); }
            else _angularVelocity = value;
        }
    }

    // The physics step gives a kinematic body the velocity of its last transform move, so that it pushes.
    private Vector3 KinematicVelocity(bool linear) =>
        _body == null ? Vector3.Zero : (linear ? _body.Velocity : _body.AngularVelocity).ToNumerics();

    /// <summary>Linear drag per second: each step velocity is multiplied by 1 / (1 + drag · dt).</summary>
    public float LinearDamping { get => _linearDamping; set { _linearDamping = MathF.Max(0f, value); _world?.UpdateMaterial(this); } }
    /// <summary>Angular drag per second, applied like <see cref="LinearDamping"/>.</summary>
    public float AngularDamping { get => _angularDamping; set { _angularDamping = MathF.Max(0f, value); _world?.UpdateMaterial(this); } }
    /// <summary>Friction coefficient of this body's contacts.</summary>
    public float Friction { get => _friction; set { _friction = MathF.Max(0f, value); _world?.UpdateMaterial(this); } }
    /// <summary>Bounciness of this body's contacts, 0 to 1.</summary>
    public float Restitution { get => _restitution; set { _restitution = Math.Clamp(value, 0f, 1f); _world?.UpdateMaterial(this); } }

    /// <summary>Centre of mass in the body's local frame.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            _world?.OnCenterOfMassChanged(this);
        }
    }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>World position of the body (its transform's origin); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; _world?.OnPoseSetByCode(this); }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; _world?.OnPoseSetByCode(this); }
    }

    /// <summary>When set, <see cref="Physics.RenderMatrix"/> draws this body between its last two physics poses.</summary>
    public bool Interpolate { get; set; }

    /// <summary>True while the simulation leaves the body asleep (it costs nothing until something wakes it).</summary>
    internal bool IsSleeping => _body is { IsActive: false };

    /// <summary>True while the body is in the physics world and dynamic.</summary>
    internal bool IsSimulated => _body != null && !_isKinematic;

    private float StepDt => GameObject.Runtime.Clock.FixedDeltaTime;

    // ---------------------------------------------------------------- forces

    /// <summary>Adds a force at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        var dv = mode switch
        {
            ForceMode.Force => force / _mass * StepDt,
            ForceMode.Acceleration => force * StepDt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Wake();
        if (_body != null) _body.Velocity = _body.Velocity + dv.ToJ();
        else _velocity += dv;
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        if (_body == null) { AddForce(force, mode); return; }
        var impulse = mode switch
        {
            ForceMode.Force => force * StepDt,
            ForceMode.Acceleration => force * (_mass * StepDt),
            ForceMode.Impulse => force,
            _ => force * _mass,
        };
        Wake();
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        _body.ApplyImpulse(j, p);
    }

    /// <summary>Adds a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        Vector3 dw;
        switch (mode)
        {
            case ForceMode.Force: dw = ApplyInverseInertia(torque * StepDt); break;
            case ForceMode.Acceleration: dw = torque * StepDt; break;
            case ForceMode.Impulse: dw = ApplyInverseInertia(torque); break;
            default: dw = torque; break;
        }
        Wake();
        if (_body != null) _body.AngularVelocity = _body.AngularVelocity + dw.ToJ();
        else _angularVelocity += dw;
    }

    /// <summary>Adds a torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>
    /// A blast at <paramref name="center"/>: the body is pushed at its closest point, away from the centre moved
    /// <paramref name="upwardsModifier"/> down, with <paramref name="strength"/> falling off linearly to zero at
    /// <paramref name="radius"/> (no fall-off when the radius is 0 or less). Beyond the radius nothing happens.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(strength)) return;
        var world = GameObject.Runtime.Physics;
        var point = world.ClosestPointOnBody(this, center);
        float d = Vector3.Distance(point, center);
        if (radius > 0f && d > radius) return;
        float falloff = radius > 0f ? 1f - d / radius : 1f;
        var from = center - Vector3.UnitY * upwardsModifier;
        var dir = point - from;
        if (dir.LengthSquared() < 1e-12f) dir = WorldCenterOfMass - from;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        AddForceAtPosition(dir * (strength * falloff), point, mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        if (_body == null) return worldTorque / _mass;
        var q = _body.Orientation;
        var t = worldTorque.ToJ();
        var local = JVector.ConjugatedTransform(t, q);
        var inv = _body.InverseInertia;
        var scaled = JVector.Transform(local, inv);
        return JVector.Transform(scaled, q).ToNumerics();
    }

    /// <summary>A body that sleeps while code moves it wakes, from rest, when game code pushes or spins it.</summary>
    private void Wake()
    {
        if (_restsDriven) _world?.EndDrivenRest(this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---------------------------------------------------------------- render interpolation

    /// <summary>The body's pose between its last two physics steps, by how far the clock is into the next step.</summary>
    public Vector3 InterpolatedPosition => Vector3.Lerp(_prevPos, _curPos, InterpolationFactor);
    public Quaternion InterpolatedRotation => Quaternion.Slerp(_prevRot, _curRot, InterpolationFactor);

    /// <summary>World matrix of the body's transform at its interpolated pose.</summary>
    public Matrix4x4 InterpolatedWorldMatrix =>
        _registered
            ? Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(InterpolatedRotation) * Matrix4x4.CreateTranslation(InterpolatedPosition)
            : Transform.WorldMatrix;

    private float InterpolationFactor
    {
        get
        {
            var clock = GameObject.Runtime.Clock;
            return clock.FixedDeltaTime > 0f ? Math.Clamp((float)(clock.Accumulator / clock.FixedDeltaTime), 0f, 1f) : 1f;
        }
    }

    internal void ResetInterpolation()
    {
        _prevPos = _curPos = Transform.Position;
        _prevRot = _curRot = Transform.Rotation;
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable() => GameObject.Runtime.Physics.Register(this);
    protected override void OnDisable() => GameObject.Runtime.Physics.Unregister(this);

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }
}
