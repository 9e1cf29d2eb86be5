/*
 * Steps a hand-built Jitter2 copy of the race scene, so that its cost can be compared with the
 * engine's. The constructor builds road, rails, racers and traffic, then runs 240 steps to settle
 * them. Each Step first sets velocities and applies suspension impulses, and only then advances
 * the world, so the solver sees this step's forces. The world's own gravity is zero, so Step has
 * to add it to every body that should fall. Racers are known by their index, which also selects
 * their speed and their four wheel slots.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vexa.Bench;

/// <summary>
/// The race scene's bodies built straight on Jitter2, without the engine: the same road mesh, rails, racers with
/// four suspension rays each and traffic boxes (kinematic, driven by velocity, or dynamic), stepped with the same
/// settings. Trigger shapes have no counterpart here: raw Jitter2 has no trigger pass.
/// </summary>
internal sealed class RawJitterWorld : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world;
    private readonly List<RigidBody> _racers = new();
    private readonly List<(RigidBody body, JVector home)> _traffic = new();
    private readonly float[] _speeds = new float[6];
    private readonly DynamicTree.RayCastFilterPre _pre;
    /// <summary>
    /// The racer whose wheels are casting at the moment. The _pre filter reads it on each ray, so
    /// it must be set before the casts.
    /// </summary>
    private RigidBody? _caster;
    private static readonly Vector3[] WheelMounts = [new(-0.7f, -0.2f, 1.3f), new(0.7f, -0.2f, 1.3f), new(-0.7f, -0.2f, -1.3f), new(0.7f, -0.2f, -1.3f)];
    /// <summary>
    /// Compression of each wheel at the previous step, in metres, at index racer * 4 + wheel: racer
    /// 2, wheel 3 is slot 11.
    /// </summary>
    private readonly float[] _lastCompression = new float[6 * 4];

    public RawJitterWorld(int traffic, bool kinematic)
    {
        _world = new World { Gravity = JVector.Zero, AllowDeactivation = true, SolveMode = SolveMode.Deterministic, SubstepCount = 1 };
        // Each ray starts inside the car's own box, so without this filter it would hit that box
        // instead of the road. Reading the field lets one delegate serve all racers without
        // allocating per step.
        _pre = proxy => proxy is not RigidBodyShape s || s.RigidBody != _caster;

        const int across = 3, rows = (int)RaceScene.RoadLength;
        var verts = new List<JVector>();
        for (int z = 0; z <= rows; z++)
            for (int x = 0; x <= across; x++)
                verts.Add(new JVector(-RaceScene.HalfWidth + x * (2f * RaceScene.HalfWidth / across), 0f, z));
        var idx = new List<int>();
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < across; x++)
            {
                // Cell 0 has corners 0, 1, 4 and 5 and gives triangles (0, 4, 1) and (1, 4, 5),
                // whose normals point up.
                int a = z * (across + 1) + x, b = a + 1, c = a + across + 1, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new TriangleMesh(verts.ToArray(), idx.ToArray(), true);
        var road = _world.CreateRigidBody();
        road.MotionType = MotionType.Static;
        road.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);

        for (int i = 0; i < 80; i++)
        {
            var rail = _world.CreateRigidBody();
            rail.MotionType = MotionType.Static;
            // Rails come in pairs, even left and odd right: i / 2 gives 0 and 1 the same Z of
            // 12.5, and the last pair stands at 1962.5.
            rail.Position = new JVector(i % 2 == 0 ? -RaceScene.HalfWidth - 0.5f : RaceScene.HalfWidth + 0.5f, 0.5f, 12.5f + (i / 2) * 50f);
            rail.AddShape(new BoxShape(0.5f, 1f, 25f), MassInertiaUpdateMode.Preserve);
        }
        for (int i = 0; i < 6; i++)
        {
            var car = _world.CreateRigidBody();
            // The body's origin is its centre of mass, which RaceScene puts at (0, -0.1, 0.2) from
            // the car's origin. The box is shifted the opposite way and the start position
            // follows: 0.7 - 0.1 = 0.6 high, 10 + 0.2 = 10.2 along.
            car.AddShape(new TransformedShape(new BoxShape(1.6f, 0.5f, 3.6f), new JVector(0f, 0.1f, -0.2f)), MassInertiaUpdateMode.Preserve);
            car.SetMassInertia(1200f);
            car.Position = new JVector(-4.5f + i * 1.8f, 0.6f, 10.2f + 3f * i);
            // Ten years without motion, so that a resting car does not fall asleep and make later
            // steps cheaper.
            car.DeactivationTime = TimeSpan.FromDays(3650);
            _racers.Add(car);
            _speeds[i] = 38f + i;
        }
        for (int i = 0; i < traffic; i++)
        {
            var car = _world.CreateRigidBody();
            car.AddShape(new BoxShape(1.8f, 1.2f, 4f), MassInertiaUpdateMode.Preserve);
            car.SetMassInertia(1000f);
            float lane = (i % 3 - 1) * 3.5f;
            // Spreads any count over the same stretch: 20 cars stand 94 m apart, from Z 60 to
            // 1846.
            float z = 60f + i * (RaceScene.RoadLength - 120f) / traffic;
            var home = new JVector(lane, kinematic ? 0.6f : 0.61f, z);
            car.Position = home;
            car.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
            car.DeactivationTime = TimeSpan.FromDays(3650);
            _traffic.Add((car, home));
        }
        for (int i = 0; i < 240; i++) Step();
    }

    public void Step()
    {
        var g = new JVector(0f, -9.81f, 0f);
        for (int r = 0; r < _racers.Count; r++)
        {
            var car = _racers[r];
            // A racer near the end jumps back to the start and skips gravity, drive and suspension
            // for this step.
            if (car.Position.Z > RaceScene.RoadLength - 50f) { car.Position = new JVector(car.Position.X, 0.6f, 10.2f); continue; }
            var v = car.Velocity;
            // Sideways speed is cancelled and forward speed forced, while the vertical part
            // carries over and loses 29.81 / 60, about 0.5 m/s, per step.
            car.Velocity = new JVector(0f, v.Y, _speeds[r]) + (g + new JVector(0f, -20f, 0f)) * Dt;
            Suspension(r, car);
        }
        foreach (var (car, home) in _traffic)
        {
            if (car.MotionType == MotionType.Kinematic)
            {
                if (car.Position.Z > RaceScene.RoadLength - 50f) car.Position = new JVector(car.Position.X, car.Position.Y, 30f);
                // A kinematic body ignores forces and moves by its velocity, here 0.25 m a step.
                car.Velocity = new JVector(0f, 0f, 15f);
            }
            else
            {
                // A car knocked off the road goes back where it stood, so every step measures the same scene.
                var p = car.Position;
                if (p.Y < -1f || MathF.Abs(p.X) > RaceScene.HalfWidth + 3f)
                {
                    car.Position = home; car.Orientation = JQuaternion.Identity;
                    car.Velocity = JVector.Zero; car.AngularVelocity = JVector.Zero;
                }
                car.Velocity += g * Dt;
            }
        }
        _world.Step(Dt, false);
    }

    /// <summary>Four spring-damper rays under the body, as the engine's wheel collider casts them.</summary>
    private void Suspension(int r, RigidBody car)
    {
        const float radius = 0.35f, travel = 0.3f, k = 70000f, c = 6000f;
        var q = car.Orientation;
        var down = JVector.Transform(new JVector(0f, -1f, 0f), q);
        _caster = car;
        for (int w = 0; w < 4; w++)
        {
            // The mounts are measured from the car's origin, so the centre of mass is subtracted
            // first: (-0.7, -0.2, 1.3) becomes (-0.7, -0.1, 1.1).
            var mount = car.Position + JVector.Transform(WheelMounts[w] - new Vector3(0f, -0.1f, 0.2f), q);
            float reach = travel + radius;
            bool hit = _world.DynamicTree.RayCast(mount, down, reach, _pre, null, out _, out _, out float lambda);
            ref float last = ref _lastCompression[r * 4 + w];
            // A wheel in the air counts as fully extended, so on landing the damper works from
            // zero and not from an old compression.
            if (!hit) { last = 0f; continue; }
            float compression = reach - lambda;
            // 300 * 9.81 is a quarter of the car's weight, carried at half travel (0.15 m). The
            // extra pull of 20 m/s² needs 6000 N more per wheel, so a resting car settles about
            // 0.086 m deeper, near 0.236 m. The clamp keeps a rebounding spring from pulling the
            // car down.
            float force = MathF.Max(0f, 300f * 9.81f + k * (compression - 0.5f * travel) + c * (compression - last) / Dt);
            last = compression;
            // Force times the step length gives the impulse; applying it at the mount also lets
            // uneven wheels pitch and roll the body.
            car.ApplyImpulse(-down * (force * Dt), mount);
        }
        _caster = null;
    }

    public void Dispose() => _world.Dispose();
}
