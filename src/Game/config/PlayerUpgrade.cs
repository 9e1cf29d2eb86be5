/// <summary>Price and step of one upgrade track.</summary>
public struct UpgrateParameter
{
    public int startPrice;
    public float valueStep;
    public float priceStep;

    public UpgrateParameter(int startPrice, float valueStep, float priceStep)
    {
        this.startPrice = startPrice;
        this.valueStep = valueStep;
        this.priceStep = priceStep;
    }
}

/// <summary>The speed and boost upgrade tracks.</summary>
public sealed class PlayerUpgrade
{
    public UpgrateParameter speed;
    public UpgrateParameter power;

    public UpgrateParameter Speed => speed;
    public UpgrateParameter Power => power;
}
