using Vexa.Engine;

/// <summary>Starts the analytics service when the game starts and links it to the ad service's impression reports.</summary>
public sealed class AnalyticsBootstrap : Component
{
    // At start rather than at creation: the hosts install the device services after the first scene is built.
    protected override void Start()
    {
        var analytics = Runtime.Current.Services.Find<IAnalytics>();
        if (analytics == null) return;
        analytics.Initialize();
        analytics.SubscribeAdImpressions(Runtime.Current.Services.Find<IAdMediation>());
    }
}
