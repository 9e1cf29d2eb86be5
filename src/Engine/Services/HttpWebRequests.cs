/*
 * Fetches http(s) addresses and reports refused addresses, time-outs, cancellation and HTTP
 * failures as a WebResponse whose IsError is set. The default limit is read from WebSettings once,
 * at construction; a call may pass its own. Every request shares one client, which lives until
 * Dispose.
 */
namespace Vexa.Engine;

/// <summary>Settings section "web".</summary>
public sealed class WebSettings : ISettingsSection
{
    public double TimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// NaN fails both comparisons, so it is rejected too.
    /// </summary>
    public string? Problem() => TimeoutSeconds is > 0 and <= 300 ? null : $"timeoutSeconds must be in (0, 300], not {TimeoutSeconds}";
}

/// <summary>Desktop web requests over one shared HTTP client.</summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    /// <summary>
    /// The client's built-in 100 s limit would cut off longer ones, as settings allow 300, so
    /// GetAsync enforces the limit itself.
    /// </summary>
    private readonly HttpClient _client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly TimeSpan _defaultTimeout;

    public HttpWebRequests(WebSettings? settings = null)
    {
        _defaultTimeout = TimeSpan.FromSeconds((settings ?? new WebSettings()).TimeoutSeconds);
    }

    public async Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResponse.Failed($"not an http(s) address: {url}");
        var limit = timeout ?? _defaultTimeout;
        // Fires on the caller's cancel or the limit; the first catch tells them apart by checking
        // the caller's token.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(limit);
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token);
            var body = await response.Content.ReadAsByteArrayAsync(cts.Token);
            int status = (int)response.StatusCode;
            // An error answer keeps its status and body; failures without an answer have status 0.
            return response.IsSuccessStatusCode
                ? new WebResponse(false, status, "", body)
                : new WebResponse(true, status, $"HTTP {status} {response.ReasonPhrase}", body);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return WebResponse.Failed($"timed out after {limit.TotalSeconds:0.##} s");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed("cancelled");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed(e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
