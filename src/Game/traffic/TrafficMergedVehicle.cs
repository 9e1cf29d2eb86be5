using System.Collections;
using Vexa.Engine;

/// <summary>
/// A traffic car that carries a vehicle type and rate and shows that rate's model. A vehicle of the same
/// type and rate merges with it; any other vehicle only knocks it away.
/// </summary>
public sealed class TrafficMergedVehicle : TrafficVehicle
{
    // Authored
    public GameObject[] vehicleRates = [];
    public Collider? bodyCollider;
    public GameObject? mergeFX;

    // Run time
    public int rate;
    public int type;
    private bool _merging;

    public int Rate
    {
        get => rate;
        set { rate = value; UpdateRateView(); }
    }

    public int Type
    {
        get => type;
        set => type = value;
    }

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < vehicleRates.Length; i++)
            if (vehicleRates[i] != null && vehicleRates[i].ActiveInHierarchy) rate = i;
        UpdateRateView();
    }

    /// <summary>A vehicle entered the body trigger: merge on equal type and rate, push otherwise.</summary>
    public void OnBodySensor(Vehicle vehicle)
    {
        // The racer's next model appears inside this trigger during the merge: it must not knock the car away.
        if (_merging) return;
        if (vehicle.Type == type && vehicle.Rate == rate)
        {
            _merging = true;
            StartRoutine(MergeTranformation(vehicle));
        }
        else OnTochBody(vehicle);
    }

    private void UpdateRateView()
    {
        for (int i = 0; i < vehicleRates.Length; i++)
            vehicleRates[i]?.SetActive(i == rate);
    }

    private IEnumerator MergeTranformation(Vehicle vehicle)
    {
        if (bodyCollider != null) bodyCollider.Enabled = false;
        vehicle.Upgrade();
        if (mergeFX != null)
        {
            mergeFX.Transform.SetParent(null, true);
            mergeFX.SetActive(true);
        }
        yield return null;
        // Used up for the rest of the level: not handed back to the pool.
        GameObject.SetActive(false);
    }
}
