using Vexa.Engine;

/// <summary>One row of the pool's table of ordinary cars: a car template and its share of the start count.</summary>
[Serializable]
public sealed class TrafficCarSpawn
{
    public Template carTemplate = null!;
    public float probability;
}
