using Vexa.Events;

/// <summary>The speed upgrade button: each level adds to the speed of every merge boost.</summary>
public class SpeedUpgradeUI : UpgradeButtonUI
{
    public override int UpgradePrice() => PlayerData.SpeedUpgradePrice;

    public override void UpgradeByPrice()
    {
        base.UpgradeByPrice();
        int price = PlayerData.SpeedUpgradePrice;
        PlayerData.UpgradeSpeed();
        Pay(price);
        Events.SetEvent<eOnUpgradeSpeed>();
    }

    public override void UpgradeByAds()
    {
        PlayerData.UpgradeSpeed();
        Events.SetEvent<eOnUpgradeSpeed>();
    }

    public override int UpgradeLevel() => PlayerData.SpeedUpgradeStep;
}
