using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexa.Engine;

/// <summary>A suspension spring: stiffness (N/m), damper (N·s/m) and rest point (fraction of the travel).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    /// <summary>Rest point as a fraction of the suspension travel measured from full extension:
    /// 0 rests fully extended, 1 fully compressed.</summary>
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring; Damper = damper; TargetPosition = targetPosition;
    }
}

/// <summary>
/// A ray-cast suspension wheel on a rigid body. Every physics step it casts a ray from its mount point
/// (<see cref="Center"/> in its object's frame: the wheel centre at full compression) along its object's down
/// direction, <see cref="SuspensionDistance"/> + <see cref="Radius"/> long, ignoring triggers and its own body.
/// On ground it pushes the body up along its object's up direction with
/// max(0, sprung mass · g + spring · (compression − target · distance) + damper · compression speed),
/// applied <see cref="ForceAppPointDistance"/> above the bottom of the wheel. The gravity term makes a body at
/// rest settle with every wheel at its spring's target. A wheel is not a shape: nothing collides with it.
/// </summary>
public sealed class WheelCollider : Collider
{
    private JointSpring _spring = new(35000f, 4500f, 0.5f);

    // Simulation state, written every physics step.
    internal float _extension = -1f;
    internal float _lastCompression;
    internal bool _grounded;
    internal RaycastHit _hit;
    internal float _spinRadians;
    internal float _suspensionForce;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    /// <summary>Travel of the suspension, world units.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    public JointSpring SuspensionSpring { get => _spring; set => _spring = value; }
    /// <summary>Same as <see cref="SuspensionSpring"/>.</summary>
    public JointSpring Spring { get => _spring; set => _spring = value; }
    /// <summary>Height of the point where the suspension force acts, measured up from the bottom of the wheel.</summary>
    public float ForceAppPointDistance { get; set; }
    /// <summary>Steering angle in degrees about the wheel object's up axis (turns the reported pose only).</summary>
    public float SteerAngle { get; set; }

    /// <summary>Share of the body's mass this wheel carries, from the wheels' positions around the centre of mass.</summary>
    public float SprungMass { get; internal set; }
    public bool IsGrounded => _grounded;
    /// <summary>Last suspension force in newtons.</summary>
    public float SuspensionForce => _suspensionForce;
    /// <summary>Compression of the suspension, 0 (fully extended) to 1 (fully compressed).</summary>
    public float Compression => SuspensionDistance > 0f ? Math.Clamp(_lastCompression / SuspensionDistance, 0f, 1f) : 0f;

    /// <summary>The ground under the wheel at the last physics step.</summary>
    public bool GetGroundHit(out RaycastHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>World pose of the visible wheel: the wheel centre, turned by the steering angle and rolled by travel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float ext = _extension >= 0f ? _extension : MathF.Max(0f, SuspensionDistance);
        position = t.TransformPoint(Center) - up * ext;
        rotation = Quaternion.Normalize(t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Quat.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinRadians));
    }

    public override Bounds Bounds
    {
        get
        {
            GetWorldPose(out var p, out _);
            return new Bounds(p, new Vector3(2f * Radius));
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale) { }

    /// <summary>One suspension step; <paramref name="g"/> is the gravity the body feels (0 without gravity).</summary>
    internal void Simulate(PhysicsWorld world, Rigidbody body, float g, float dt)
    {
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        float travel = MathF.Max(0f, SuspensionDistance);
        float radius = MathF.Max(0f, Radius);
        bool wasGrounded = _grounded;
        _grounded = world.Raycast(mount, -up, travel + radius, false, body, out _hit);
        float ext = _grounded ? Math.Clamp(_hit.Distance - radius, 0f, travel) : travel;
        float compression = travel - ext;
        float speed = wasGrounded && _grounded && dt > 0f ? (compression - _lastCompression) / dt : 0f;
        _extension = ext;
        _lastCompression = compression;
        _suspensionForce = 0f;

        if (_grounded && body.IsSimulated)
        {
            var s = _spring;
            float f = SprungMass * g + s.Spring * (compression - s.TargetPosition * travel) + s.Damper * speed;
            if (f > 0f && float.IsFinite(f))
            {
                _suspensionForce = f;
                var point = mount - up * (ext + radius) + up * ForceAppPointDistance;
                var impulse = (up * (f * dt)).ToJ();
                var p = point.ToJ();
                body._body!.ApplyImpulse(impulse, p);
            }
        }

        // Roll the visible wheel by the distance its centre travelled along the wheel's heading.
        if (radius > 1e-4f)
        {
            var centre = mount - up * ext;
            var heading = Vector3.Transform(Vector3.UnitZ, t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Quat.Deg2Rad));
            float along = Vector3.Dot(body.GetPointVelocity(centre), heading);
            _spinRadians = (_spinRadians + along / radius * dt) % (2f * MathF.PI);
        }
    }

    internal void ResetState()
    {
        _extension = -1f;
        _lastCompression = 0f;
        _grounded = false;
        _suspensionForce = 0f;
        _hit = default;
    }
}
