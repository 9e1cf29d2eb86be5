using System.Numerics;
using Vexa.Engine;

namespace Vexa.Bench;

/// <summary>
/// A 2 km road like a race's: a triangle-mesh road with rails and trigger pads along it, racers on wheel
/// suspension driven by velocity, and traffic cars either moved along the road's spline by their transforms
/// (kinematic, as they drive) or lying free on the road (dynamic, as after a push).
/// </summary>
internal static class RaceScene
{
    public const float RoadLength = 2000f;
    public const float HalfWidth = 6f;
    /// <summary>The road's layer: traffic sensors, as in the game, react to every layer but this one.</summary>
    public const int RoadLayer = 1;

    public static PathSpline Road(out MeshCollider mesh)
    {
        var road = new GameObject("road");
        // 3 cells across, 1 m long: 12,000 triangles. The grid lines sit off the lane centres on purpose: none needed.
        const int across = 3, rows = (int)RoadLength;
        var verts = new List<Vector3>();
        for (int z = 0; z <= rows; z++)
            for (int x = 0; x <= across; x++)
                verts.Add(new Vector3(-HalfWidth + x * (2f * HalfWidth / across), 0f, z));
        var idx = new List<int>();
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < across; x++)
            {
                int a = z * (across + 1) + x, b = a + 1, c = a + across + 1, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        mesh = road.AddComponent<MeshCollider>(m => { m.Layer = RoadLayer; m.SetMesh(verts.ToArray(), idx.ToArray()); });
        var spline = road.AddComponent<PathSpline>();
        var pts = new List<Vector3>();
        for (float z = 0; z <= RoadLength; z += 50f) pts.Add(new Vector3(0.5f * MathF.Sin(z / 300f), 0f, z));
        spline.SetPoints(pts);

        for (int i = 0; i < 80; i++)
        {
            var rail = new GameObject($"rail{i}");
            rail.Transform.Position = new Vector3(i % 2 == 0 ? -HalfWidth - 0.5f : HalfWidth + 0.5f, 0.5f, 12.5f + (i / 2) * 50f);
            rail.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1f, 25f));
        }
        for (int i = 0; i < 40; i++)
        {
            var pad = new GameObject($"pad{i}");
            pad.Transform.Position = new Vector3(0f, 0.5f, 25f + i * 50f);
            pad.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4f, 1f, 2f); c.IsTrigger = true; });
        }
        return spline;
    }

    public static Rigidbody Racer(int i)
    {
        var car = new GameObject($"racer{i}");
        car.Transform.Position = new Vector3(-4.5f + i * 1.8f, 0.7f, 10f + 3f * i);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 0.5f, 3.6f));
        var body = car.AddComponent<Rigidbody>(rb => { rb.Mass = 1200f; rb.CenterOfMass = new Vector3(0, -0.1f, 0.2f); });
        foreach (var (x, z) in new[] { (-0.7f, 1.3f), (0.7f, 1.3f), (-0.7f, -1.3f), (0.7f, -1.3f) })
        {
            var w = new GameObject("wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            // Stiff enough to carry the vehicles' extra downward acceleration on the wheels.
            w.AddComponent<WheelCollider>(wc => { wc.Radius = 0.35f; wc.SuspensionDistance = 0.3f; wc.SuspensionSpring = new JointSpring(70000f, 6000f, 0.5f); });
        }
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(car.Transform, false);
        sensor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 0.8f, 4f); c.IsTrigger = true; });
        car.AddComponent<RacerDriver>(d => d.Speed = 38f + i);
        return body;
    }

    public static GameObject Traffic(int i, int count, bool kinematic, PathSpline road)
    {
        var car = new GameObject($"traffic{i}");
        float lane = (i % 3 - 1) * 3.5f;
        float z = 60f + i * (RoadLength - 120f) / count;
        car.Transform.Position = new Vector3(lane, kinematic ? 0.6f : 0.61f, z);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4f));
        car.AddComponent<Rigidbody>(rb => { rb.Mass = 1000f; rb.IsKinematic = kinematic; });
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(car.Transform, false);
        sensor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.2f, 1.4f, 4.6f); c.IsTrigger = true; c.TriggerLayers = ~(1u << RoadLayer); });
        if (kinematic) car.AddComponent<TrafficMover>(m => { m.Road = road; m.Speed = 15f; });
        else car.AddComponent<TrafficKeeper>();
        return car;
    }
}

/// <summary>Drives a racer the way a vehicle does: extra gravity and a horizontal velocity every step.</summary>
internal sealed class RacerDriver : Component
{
    public float Speed;
    private Rigidbody _body = null!;

    protected override void Awake() => _body = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        if (_body.Position.Z > RaceScene.RoadLength - 50f)
        {
            _body.Position = new Vector3(_body.Position.X, 0.7f, 10f);
            return;
        }
        _body.AddForce(new Vector3(0, -20f, 0), ForceMode.Acceleration);
        var v = _body.Velocity;
        _body.Velocity = new Vector3(0f, v.Y, Speed);
    }
}

/// <summary>Moves a traffic car along the road by its transform every step: project, keep the yaw, advance.</summary>
internal sealed class TrafficMover : Component
{
    public PathSpline Road = null!;
    public float Speed;

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        if (p.Z > RaceScene.RoadLength - 50f) { Transform.Position = new Vector3(p.X, p.Y, 30f); return; }
        var sample = Road.Project(p);
        float yaw = Quat.ToEuler(sample.Rotation).Y;
        var heading = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        Transform.Position = new Vector3(p.X + heading.X * Time.DeltaTime * Speed, p.Y, p.Z + heading.Z * Time.DeltaTime * Speed);
        Transform.Rotation = Quat.LookRotation(heading, Vector3.UnitY);
    }
}

/// <summary>Puts a dynamic traffic car that was knocked off the road back where it stood, so the scene stays the same
/// however many steps a benchmark runs.</summary>
internal sealed class TrafficKeeper : Component
{
    private Vector3 _home;
    private Rigidbody _body = null!;

    protected override void Awake()
    {
        _home = Transform.Position;
        _body = GetComponent<Rigidbody>()!;
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        if (p.Y > -1f && MathF.Abs(p.X) <= RaceScene.HalfWidth + 3f) return;
        Transform.SetPositionAndRotation(_home, Quaternion.Identity);
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
    }
}
