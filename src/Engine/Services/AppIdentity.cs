namespace Vexa.Engine;

/// <summary>
/// Settings section "app": the application's own identifier (reverse-domain, as a store lists it), the
/// platform the store links are chosen for ("desktop" unless set; "Android" picks the Android links) and the
/// game's store page on the web.
/// </summary>
public sealed class AppIdentity : ISettingsSection
{
    public const string SectionName = "app";

    /// <summary>The settings' "app" section, or null when no settings are installed.</summary>
    public static AppIdentity? Of(ServiceRegistry services) => services.Find<IServiceSettings>()?.Section<AppIdentity>(SectionName);

    public string Identifier { get; set; } = "com.vexa.racer";
    public string Platform { get; set; } = "desktop";
    /// <summary>The game's page in its store as a web address: what the rating link opens where no store app is.</summary>
    public string StorePage { get; set; } = "https://store.example/details?id=com.vexa.racer";

    public bool IsAndroid => string.Equals(Platform, "Android", StringComparison.OrdinalIgnoreCase);

    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Identifier) || Identifier.Length > 200
            || !Identifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            return $"identifier must be letters, digits, '.', '_' or '-', not '{Identifier}'";
        if (string.IsNullOrWhiteSpace(Platform)) return "platform must not be empty";
        if (!(Uri.TryCreate(StorePage, UriKind.Absolute, out var page) && page.Scheme == Uri.UriSchemeHttps))
            return $"storePage must be an https address, not '{StorePage}'";
        return null;
    }
}
