using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.Traffic;

/// <summary>
/// Lays out the traffic's scene data once the level's sections stand: the road's centre line through every
/// laid section (so traffic follows the bends), the manager's start and stop points, the merge triggers and
/// the opponent triggers along the road; and keeps the stop trigger a fixed distance behind the player.
/// It runs when it starts or, if that comes first, at the player's first appearance.
/// </summary>
public sealed class TrafficRoadLayout : Component
{
    // Authored
    public TrafficManager manager = null!;
    public PathSpline roadLine = null!;
    public GameObject stopSensor = null!;
    public Template? opponentTemplate;
    /// <summary>Where the manager stands after the start of the first section.</summary>
    public float trafficStart = 50f;
    /// <summary>Distance along z between two merge triggers.</summary>
    public float mergeSpacing = 80f;
    public float forcedSpawnDistance = 40f;
    /// <summary>The stop trigger follows the player this far behind.</summary>
    public float stopBehind = 40f;
    /// <summary>A merge car is spawned only where the road's centre is this close to x = 0 (lanes are world x there).</summary>
    public float straightTolerance = 0.25f;

    /// <summary>Triggers span well beyond the road, so that a racer knocked wide still passes through.</summary>
    private static readonly Vector3 TriggerSize = new(40f, 8f, 2f);

    // Run time
    private bool _built;
    private Transform? _player;
    private readonly List<(GameObject root, RoadSectionPlan spec)> _sections = new();

    public bool IsBuilt => _built;
    public float LevelStart { get; private set; }
    public float LevelEnd { get; private set; }

    protected override void Awake()
    {
        Bus.Subscribe<eOnPlayerUpdate>(e =>
        {
            _player = ((eOnPlayerUpdate)e).PlayerVehicle.Transform;
            Build();
        });
    }

    protected override void Start() => Build();

    protected override void LateUpdate()
    {
        if (_player == null || _player.GameObject.IsDestroyed) return;
        var p = _player.Position;
        stopSensor.Transform.Position = new Vector3(CenterX(p.Z - stopBehind), 0f, p.Z - stopBehind);
    }

    /// <summary>Lays everything out from the sections standing now; runs once.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var section in World.FindAll<SectionManager>())
        {
            var spec = section.GameObject.SourceTemplate is Template t ? RoadSections.Find(t.Name) : null;
            if (spec != null) _sections.Add((section.GameObject, spec));
        }
        _sections.Sort((a, b) => a.root.Transform.Position.Z.CompareTo(b.root.Transform.Position.Z));
        if (_sections.Count == 0)
        {
            Log.Error("Traffic layout: no road sections laid, traffic has no road");
            return;
        }

        var points = new List<Vector3>();
        foreach (var (root, spec) in _sections)
        {
            var origin = root.Transform.Position;
            var line = spec.CenterLine();
            for (int i = points.Count == 0 ? 0 : 1; i < line.Count; i++) points.Add(origin + line[i]);
        }
        roadLine.SetPoints(points);
        LevelStart = _sections[0].root.Transform.Position.Z;
        LevelEnd = points[^1].Z;

        var start = new Vector3(CenterX(LevelStart + trafficStart), 0f, LevelStart + trafficStart);
        manager.Transform.Position = start;
        float stopZ = MathF.Max(start.Z, LevelEnd - manager.spawnDistance);
        manager.trafficStopPoint.Transform.Position = new Vector3(CenterX(stopZ), 0f, stopZ);

        LayMergeTriggers();
        LayOpponentTriggers();
        GiveRoadToOpponents(); // the opponents already standing in the scene
    }

    /// <summary>The road centre's x at world z (0 outside the sections).</summary>
    public float CenterX(float z)
    {
        foreach (var (root, spec) in _sections)
        {
            var o = root.Transform.Position;
            if (z >= o.Z && z <= o.Z + spec.Length) return o.X + spec.OffsetAt((z - o.Z) / spec.Length);
        }
        return _sections.Count > 0 ? _sections[0].root.Transform.Position.X : 0f;
    }

    private void LayMergeTriggers()
    {
        int n = 0;
        for (float z = LevelStart + 20f; z + forcedSpawnDistance + 60f < LevelEnd; z += mergeSpacing)
        {
            // Slide forward to where the merge car's spot is straight road.
            float spawn = z + forcedSpawnDistance;
            while (MathF.Abs(CenterX(spawn)) > straightTolerance && spawn < LevelEnd) spawn += 2f;
            if (spawn + 60f >= LevelEnd) break;
            float at = spawn - forcedSpawnDistance;
            var go = Trigger($"BuildMergedTrigger{n++}", at, TriggerSize);
            go.AddComponent<BuildMergedTrigger>(t => t.forcedSpawnDistance = forcedSpawnDistance);
            z = MathF.Max(z, at);
        }
    }

    private void LayOpponentTriggers()
    {
        // Early on: an opponent of the player's own rate is created ahead.
        float early = LevelStart + 30f;
        var created = Trigger("BuildOpponentsTrigger", early, TriggerSize);
        created.AddComponent<BuildOpponentsTrigger>(t =>
        {
            t.autoRate = true;
            t.OnSpawnOpponent.AddListener(GiveRoadToOpponents);
        });

        // Half way: a waiting opponent, one rate up, is switched on in front of the player.
        if (opponentTemplate == null) return;
        float middle = LevelStart + (LevelEnd - LevelStart) * 0.45f;
        var waiting = Trigger("ActivateOpponentTrigger", middle, TriggerSize);
        var spot = middle + 35f;
        // Switched off inside the build, so that it is created only when the trigger switches it on.
        var runtime = GameObject.Runtime;
        runtime.BeginBuild();
        GameObject racer;
        try
        {
            racer = runtime.Instantiate(opponentTemplate, new Vector3(CenterX(spot), 0f, spot), Quaternion.Identity, waiting.Transform);
            racer.SetActive(false);
        }
        finally { runtime.EndBuild(); }
        var pool = racer.GetComponent<VehiclePool>();
        if (pool == null)
        {
            Log.Error($"Opponent template '{opponentTemplate.Name}' has no VehiclePool");
            return;
        }
        foreach (var model in pool.vehicles) model._path = roadLine;
        waiting.AddComponent<BuildOpponentsTrigger>(t => { t.rate = 1; t.opponentToAcivation = pool; });
    }

    /// <summary>Opponents drive by the road's centre line: their paths give their lane across it.</summary>
    private void GiveRoadToOpponents()
    {
        foreach (var pool in World.FindAll<VehiclePool>())
            if (!pool.IsPlayer && pool.CurVehicle != null && pool.CurVehicle.Path == null) pool.CurVehicle.Path = roadLine;
    }

    /// <summary>A static trigger across the road at z, below the manager so that it finds it.</summary>
    private GameObject Trigger(string name, float z, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(manager.Transform, true);
        go.Transform.Position = new Vector3(CenterX(z), 0f, z);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        });
        return go;
    }
}
