namespace Vexa.Content.Traffic;

/// <summary>
/// The ordinary traffic of one location: which paints its cars wear and how often each model comes, and what the
/// merge cars carry on their roofs there. Models not named keep a weight of 1.
/// </summary>
public sealed record TrafficMix(string[] Paints, Dictionary<string, float> ModelWeights, RoofLoad Roof = RoofLoad.None)
{
    public static readonly string[] ClassicPaints = ["Red", "Blue", "White", "Yellow", "Green"];

    /// <summary>The mix of the first three locations: the five classic paints, trucks half as often.</summary>
    public static readonly TrafficMix Classic = new(ClassicPaints, new() { ["Truck"] = 0.5f });

    /// <summary>Work traffic in the desert: pickups and trucks in dusty paints.</summary>
    public static readonly TrafficMix Desert = new(["Sand", "Rust", "White", "Red", "Blue"],
        new() { ["Pickup"] = 2f, ["Truck"] = 1f, ["Van"] = 1f, ["Hatch"] = 0.5f }, RoofLoad.Cans);

    /// <summary>Over the pass: vans and estates in cold colours, few trucks.</summary>
    public static readonly TrafficMix SnowPass = new(["Silver", "Navy", "Red", "White", "Green"],
        new() { ["Van"] = 1.5f, ["Truck"] = 0.3f }, RoofLoad.Snow);

    /// <summary>Holiday traffic on the coast: small cars in bright beach colours.</summary>
    public static readonly TrafficMix Coast = new(["Coral", "Mint", "Sky", "Yellow", "White"],
        new() { ["Hatch"] = 2f, ["Sedan"] = 1.5f, ["Truck"] = 0.25f }, RoofLoad.Surfboard);

    public float WeightOf(string model) => ModelWeights.GetValueOrDefault(model, 1f);

    /// <summary>The mix of a location scene; the classic one where none is authored.</summary>
    public static TrafficMix ForScene(string? scene) => scene switch
    {
        "Desert" => Desert,
        "SnowPass" => SnowPass,
        "Coast" => Coast,
        _ => Classic,
    };
}

/// <summary>What a location's merge cars carry on their roofs.</summary>
public enum RoofLoad { None, Cans, Snow, Surfboard }
