/// <summary>The one entry point for rewarded videos: the callback runs when the reward is granted, never when no video could be shown.</summary>
public static class AdsAdapter
{
    public static void ShowRewarded(Action? cbOnSuccess)
    {
        var ads = ADsManager.Instance;
        if (ads == null) return;
        ads.ShowRewardVideo(() => cbOnSuccess?.Invoke());
    }
}
