/// <summary>The boost upgrade button: each level lengthens every merge boost.</summary>
public class BoostUpgradeUI : UpgradeTrackUI<eOnUpgradeTime>
{
    protected override int TrackPrice => PlayerData.PowerUpgradePrice;
    protected override int TrackStep => PlayerData.PowerUpgradeStep;
    protected override void RaiseTrack() => PlayerData.UpgradePower();
}
