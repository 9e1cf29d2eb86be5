using Vexa.Engine;

namespace Vexa.Content.Services;

/// <summary>
/// The run's device-service components: analytics start-up, attribution and the promotion catalogue live on
/// one object that survives scene loads (made by the first scene that needs it); the level's analytics, the
/// notification schedule and the rating link belong to each location scene.
/// </summary>
public static class DeviceServicesContent
{
    public const string RunServicesName = "RunServices";

    /// <summary>Makes the surviving object once per run.</summary>
    public static void EnsureRunServices()
    {
        if (World.FindFirst<AttributionService>() != null) return;
        var go = new GameObject(RunServicesName);
        World.SurviveSceneLoads(go);
        go.AddComponent<AnalyticsBootstrap>();
        go.AddComponent<AttributionService>();
        // Its downloads outlive the scene that started them.
        go.AddComponent<ConfigController>();
    }

    public static void BuildLevelAnalytics() => new GameObject("LevelAnalytics").AddComponent<LevelAnalytics>();

    public static void BuildDeviceServices()
    {
        var go = new GameObject("DeviceServices");
        go.AddComponent<ReviewManager>();
        go.AddComponent<NotificationController>(n => n.NotificationSettings = NotificationMessages.Settings);
    }
}

/// <summary>The reminder messages, by the day they are for.</summary>
public static class NotificationMessages
{
    public static NotificationSettings Settings => new()
    {
        _notifications =
        [
            Message(1, "Your car is warmed up!", "A new level is waiting. Merge your way to the front!"),
            Message(2, "Traffic is building up", "Plenty of cars to merge today. Come and grow your ride."),
            Message(3, "The finish line misses you", "Race back in and take first place again."),
            Message(5, "New roads ahead", "Canyon curves and city lights: keep racing to see them all."),
            Message(7, "A week without racing?", "Your garage is waiting. Jump in for a quick race!"),
        ],
    };

    private static NotificationSettings.NotificationDescription Message(int day, string title, string message) =>
        new() { _day = day, _title = title, _message = message };
}
