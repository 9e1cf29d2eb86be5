using Vexa.Engine;

/// <summary>
/// Creates every traffic car of the level once, as inactive children of its own object, and hands them
/// out and takes them back. Ordinary cars are picked at random; merge cars are kept per type.
/// </summary>
public sealed class TrafficVehiclesPool : Component
{
    // Authored
    public TrafficCarSpawn[] usualCars = [];
    public int startCount = 50;
    public Template[] mergedCars = [];
    public int mergedEachCount = 2;

    // Run time
    public List<TrafficVehicle> vehicles = new();
    public List<List<TrafficVehicle>> mergedVehicles = new();

    protected override void Awake()
    {
        foreach (var row in usualCars)
        {
            if (row.carTemplate == null)
            {
                Log.Error($"Traffic pool {Name}: a car row has no template");
                continue;
            }
            int n = (int)(row.probability * startCount);
            for (int i = 0; i < n; i++)
            {
                var car = BuildVehicle(row.carTemplate);
                if (car != null) vehicles.Add(car);
            }
        }
        for (int t = 0; t < mergedCars.Length; t++)
        {
            var list = new List<TrafficVehicle>();
            if (mergedCars[t] == null) Log.Error($"Traffic pool {Name}: merge car type {t} has no template");
            for (int i = 0; i < mergedEachCount && mergedCars[t] != null; i++)
            {
                var car = BuildVehicle(mergedCars[t]);
                if (car == null) continue;
                if (car is TrafficMergedVehicle merged) merged.Type = t;
                list.Add(car);
            }
            mergedVehicles.Add(list);
        }
    }

    /// <summary>An idle car: a merge car matching the requester when there is one, otherwise a random ordinary car.</summary>
    public TrafficVehicle? GetVehicle(Vehicle? vehicle)
    {
        if (vehicle != null) return GetMergedVehicle(vehicle.Type, vehicle.Rate);
        if (vehicles.Count == 0) return null;
        int i = Rand.Range(0, vehicles.Count);
        var car = vehicles[i];
        vehicles.RemoveAt(i);
        return car;
    }

    /// <summary>The first idle merge car of the type, showing the given rate; none when the type has none idle.</summary>
    public TrafficVehicle? GetMergedVehicle(int type, int rate)
    {
        if (type < 0 || type >= mergedVehicles.Count) return null;
        var list = mergedVehicles[type];
        if (list.Count == 0) return null;
        var car = list[0];
        if (car is TrafficMergedVehicle merged) merged.Rate = rate;
        list.RemoveAt(0);
        return car;
    }

    /// <summary>Files the car back under its list and switches it off, which ends its routines.</summary>
    public void ReturnBack(TrafficVehicle car)
    {
        var merged = car.GetComponent<TrafficMergedVehicle>();
        if (merged != null) mergedVehicles[merged.Type].Add(car);
        else vehicles.Add(car);
        car.GameObject.SetActive(false);
    }

    private TrafficVehicle? BuildVehicle(Template template)
    {
        var go = World.Instantiate(template, Transform.Position, Transform.Rotation, Transform);
        go.SetActive(false);
        var car = go.GetComponent<TrafficVehicle>();
        if (car == null)
        {
            Log.Error($"Traffic car template '{template.Name}' has no TrafficVehicle");
            return null;
        }
        car.Pool = this;
        return car;
    }
}
