/// <summary>The authored trail collection.</summary>
public class UpgradableTrails
{
    public List<UpgradebleTrail> trails = new();
    public List<UpgradebleTrail> Trails => trails;
}
