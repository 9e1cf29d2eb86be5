/// <summary>The speed upgrade button: each level adds to the speed of every merge boost.</summary>
public class SpeedUpgradeUI : UpgradeTrackUI<eOnUpgradeSpeed>
{
    protected override int TrackPrice => PlayerData.SpeedUpgradePrice;
    protected override int TrackStep => PlayerData.SpeedUpgradeStep;
    protected override void RaiseTrack() => PlayerData.UpgradeSpeed();
}
