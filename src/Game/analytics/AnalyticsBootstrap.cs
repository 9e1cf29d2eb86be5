using Vexa.Engine;

/// <summary>Starts the analytics service when the game starts and links it to the ad service's impression reports.</summary>
public sealed class AnalyticsBootstrap : Component
{
    // When created: the hosts install the device services before they build the first scene.
    protected override void Awake()
    {
        var services = GameObject.Runtime.Services;
        var analytics = services.Find<IAnalytics>();
        if (analytics == null) return;
        analytics.Initialize();
        analytics.SubscribeAdImpressions(services.Find<IAdMediation>());
    }
}
