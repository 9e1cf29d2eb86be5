using Vexa.Events;

/// <summary>
/// An upgrade button for one of the player's two upgrade tracks: buying (for coins or a video) raises the track
/// and raises <typeparamref name="TUpgraded"/>; the price and the level shown are the track's.
/// </summary>
public abstract class UpgradeTrackUI<TUpgraded> : UpgradeButtonUI where TUpgraded : class, new()
{
    protected abstract int TrackPrice { get; }
    protected abstract int TrackStep { get; }
    protected abstract void RaiseTrack();

    public override int UpgradePrice() => TrackPrice;

    public override void UpgradeByPrice()
    {
        base.UpgradeByPrice();
        int price = TrackPrice;
        RaiseTrack();
        Pay(price);
        Events.SetEvent<TUpgraded>();
    }

    public override void UpgradeByAds()
    {
        RaiseTrack();
        Events.SetEvent<TUpgraded>();
    }

    public override int UpgradeLevel() => TrackStep;
}
