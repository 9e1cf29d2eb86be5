using System.Collections;
using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Fills the road ahead of the player with traffic cars from its pool: a first batch up to the player's
/// horizon, then one car at a time beyond it until the player passes the stop point. Early cars stand
/// until the player comes near; on request the next car is a merge car for a given vehicle.
/// </summary>
public sealed class TrafficManager : Component
{
    // Authored
    public float spawnDistance = 100f;
    public float moveDistance = 20f;
    public float spawnPeriodMax = 3f;
    public float spawnPeriodMin = 1f;
    public float followSpeed = 25f;
    public float roadWidth = 12f;
    public int laneCount = 6;
    public float startScanPeriod = 1f;
    public GameObject trafficStopPoint = null!;
    public PathSpline? path;
    public TrafficVehiclesPool vehiclesPool = null!;
    public Template? opponentTemplate;

    // Run time
    /// <summary>Placed cars that have not started yet; dropped for good once traffic starts moving.</summary>
    public List<TrafficVehicle?>? trafficVehicles = new();
    private GameObject? _player;
    private Vehicle? _requestVehicle;
    private int _forcedMergeLane;

    protected override void Awake()
    {
        Events.Subscribe<eOnPlayerUpdate>(OnPlayerUpdate);
        _forcedMergeLane = Rand.Range(0, laneCount);
    }

    private float PlayerZ => _player!.Transform.Position.Z;

    private void OnPlayerUpdate(object arg)
    {
        bool first = _player == null;
        _player = ((eOnPlayerUpdate)arg).PlayerVehicle.GameObject;
        if (first) StartRoutine(Spawn());
    }

    /// <summary>The next car placed is a merge car for this vehicle.</summary>
    public void OnTriggerBuildMerged(Vehicle vehicle) => _requestVehicle = vehicle;

    /// <summary>Places a merge car for the vehicle at once, at the z of the position, in the next forced lane.</summary>
    public void ForceSpawnMerged(Vehicle vehicle, Vector3 position)
    {
        _requestVehicle = vehicle;
        var car = BuildVehicle(position.Z);
        if (car == null) return;
        int lane = _forcedMergeLane;
        if (lane >= laneCount) lane = 0;
        _forcedMergeLane = lane + 1;
        var p = car.Transform.Position;
        car.Transform.Position = new Vector3(OffsetByLane(lane), p.Y, p.Z);
        ClearPlaceToSpawn(car);
        _requestVehicle = null;
        if (trafficVehicles != null) trafficVehicles.Add(car);
        else car.Follow();
    }

    /// <summary>Destroys every traffic car overlapping the car's place (2 × 2 × 8 around it).</summary>
    public void ClearPlaceToSpawn(TrafficVehicle car)
    {
        car.GameObject.SetActive(false); // so that it does not find itself
        var found = Physics.OverlapBox(car.Transform.Position, new Vector3(1f, 1f, 4f), car.Transform.Rotation);
        foreach (var collider in found)
        {
            var other = collider.GameObject.GetComponentInParent<TrafficVehicle>();
            if (other == null) continue;
            trafficVehicles?.Remove(other);
            World.Destroy(collider.GameObject);
        }
        car.GameObject.SetActive(true);
    }

    /// <summary>Creates an opponent at the position and brings it in at the given rate.</summary>
    public void BuildOpponent(Vector3 position, int rate)
    {
        if (opponentTemplate == null)
        {
            Log.Error($"Traffic manager {Name} has no opponent template");
            return;
        }
        var go = World.Instantiate(opponentTemplate, position);
        var pool = go.GetComponent<VehiclePool>();
        if (pool == null)
        {
            Log.Error($"Opponent template '{opponentTemplate.Name}' has no VehiclePool");
            return;
        }
        pool.ActivateByRate(rate);
        Events.SetEvent(new eOnSpawnOpponent { Opponent = pool });
    }

    /// <summary>Lateral offset of a lane's centre from the road's centre line.</summary>
    public float OffsetByLane(int lane) => roadWidth / (laneCount - 1) * lane - roadWidth * 0.5f;

    private TrafficVehicle? BuildVehicle(float positionZ)
    {
        int lane = Rand.Range(0, laneCount);
        float offset = OffsetByLane(lane);
        var origin = Transform.Position;
        var point = new Vector3(origin.X, origin.Y, positionZ);
        var samplePosition = point;
        float yaw = 0f;
        if (path != null)
        {
            var sample = path.Project(point);
            samplePosition = sample.Position;
            yaw = Quat.Yaw(sample.Rotation);
        }
        var rotation = Quat.Euler(0f, yaw, 0f);
        var heading = Vector3.Transform(Vector3.UnitZ, rotation);
        // The cross product points to the left of the heading: lane 0 is the rightmost lane.
        var position = new Vector3(samplePosition.X, origin.Y, samplePosition.Z)
                       + Vector3.Cross(heading.Normalized(), Vector3.UnitY) * offset;

        var car = vehiclesPool.GetVehicle(_requestVehicle);
        _requestVehicle = null; // a request is used up by one call, whether or not a car came back
        if (car == null) return null;
        car.Transform.Position = position;
        car.Transform.Rotation = rotation;
        car.Init(path, offset, followSpeed);
        car.GameObject.SetActive(true);
        return car;
    }

    private void BuildStartTraffic()
    {
        float managerZ = Transform.Position.Z;
        if (PlayerZ + spawnDistance < managerZ) return;
        float length = PlayerZ + spawnDistance - managerZ;
        for (float s = 0f; s < length; s += Rand.Range(spawnPeriodMin, spawnPeriodMax))
            trafficVehicles?.Add(BuildVehicle(managerZ + s));
    }

    private void StartMove()
    {
        if (trafficVehicles == null) return;
        foreach (var car in trafficVehicles) car?.Follow();
    }

    private IEnumerator Spawn()
    {
        float spawnStartPoint = Transform.Position.Z;
        BuildStartTraffic();
        while (spawnStartPoint > PlayerZ + spawnDistance)
            yield return new WaitForSeconds(startScanPeriod);

        while (PlayerZ < trafficStopPoint.Transform.Position.Z)
        {
            float nextSpawnPoint = PlayerZ + spawnDistance + Rand.Range(spawnPeriodMin, spawnPeriodMax);
            while (PlayerZ + spawnDistance < nextSpawnPoint) yield return null;

            var car = BuildVehicle(nextSpawnPoint);
            if (spawnStartPoint < PlayerZ + moveDistance)
            {
                if (trafficVehicles != null)
                {
                    StartMove();
                    trafficVehicles = null;
                }
                car?.Follow();
            }
            else if (car != null)
            {
                // A player thrown back out of reach after the queue started: the car drives at once.
                if (trafficVehicles != null) trafficVehicles.Add(car);
                else car.Follow();
            }
        }
    }
}
