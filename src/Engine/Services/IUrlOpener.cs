namespace Vexa.Engine;

/// <summary>Hands links to the desktop: a device service. Only web and store-page addresses are accepted.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false (with one error line) when it is refused or cannot be opened.</summary>
    bool Open(string url);
}

/// <summary>Which addresses the URL openers accept.</summary>
public static class UrlRules
{
    private static readonly string[] Schemes = ["http", "https", "market", "itms-apps"];

    /// <summary>An absolute http, https or store-page address with no spaces or control characters.</summary>
    public static bool IsAllowed(string? url) =>
        !string.IsNullOrEmpty(url)
        && url.Length <= 2048
        && !url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && Schemes.Contains(uri.Scheme)
        && (uri.Scheme is not ("http" or "https") || uri.Host.Length > 0);
}
