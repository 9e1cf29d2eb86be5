/*
 * Sells or grants a step of the power upgrade and announces it with eOnUpgradeTime, charging only
 * on the price path.
 */
using Vexa.Events;

/// <summary>The boost upgrade button: each level lengthens every merge boost.</summary>
public class BoostUpgradeUI : UpgradeButtonUI
{
    public override int UpgradePrice() => PlayerData.PowerUpgradePrice;

    public override void UpgradeByPrice()
    {
        base.UpgradeByPrice();
        // Read before UpgradePower, so Pay gets the price from before the step.
        int price = PlayerData.PowerUpgradePrice;
        PlayerData.UpgradePower();
        Pay(price);
        Events.SetEvent<eOnUpgradeTime>();
    }

    public override void UpgradeByAds()
    {
        PlayerData.UpgradePower();
        Events.SetEvent<eOnUpgradeTime>();
    }

    public override int UpgradeLevel() => PlayerData.PowerUpgradeStep;
}
