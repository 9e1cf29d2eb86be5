/*
 * Sends HTTP GETs and turns refused addresses, error statuses, network faults and time-outs into
 * failed responses. GetAsync and DownloadAsync both check the scheme, link the caller's token to a
 * time limit and send through one client that is made on first use. The client's own timeout is
 * off, so the linked token is what ends a slow request, body included. GetAsync returns the body
 * in memory; DownloadAsync streams it to a temporary file and renames that to the target as its
 * last step.
 */
namespace Vexa.Engine;

/// <summary>Settings section "web".</summary>
public sealed class WebSettings : ISettingsSection
{
    public double TimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// Zero, negative numbers and NaN fail the pattern, while exactly 300 passes. The settings
    /// reader takes a non-null answer as a fault and falls back to a fresh section, so 10 seconds
    /// applies.
    /// </summary>
    public string? Problem() => TimeoutSeconds is > 0 and <= 300 ? null : $"timeoutSeconds must be in (0, 300], not {TimeoutSeconds}";
}

/// <summary>Desktop web requests over one shared HTTP client.</summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    /// <summary>Largest body <see cref="GetAsync"/> holds in memory; bigger files go through <see cref="DownloadAsync"/>.</summary>
    public const long MaxBodyBytes = 8 << 20;

    // Made at the first request: loading the HTTP stack is a share of the window's start-up, and most runs ask nothing.
    private readonly Lazy<HttpClient> _client = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxBodyBytes });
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
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(limit);
        try
        {
            // The whole body is buffered inside this call, which is where the client's
            // 8,388,608-byte cap takes effect; a larger body throws and ends in the last handler.
            using var response = await _client.Value.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token);
            var body = await response.Content.ReadAsByteArrayAsync(cts.Token);
            int status = (int)response.StatusCode;
            // An error status still hands over its body, so a caller can read what the server
            // said; DownloadAsync drops it.
            return response.IsSuccessStatusCode
                ? new WebResponse(false, status, "", body)
                : new WebResponse(true, status, $"HTTP {status} {response.ReasonPhrase}", body);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The caller's token is unsignalled here, so the limit ran out. If both have fired,
            // the next handler answers "cancelled".
            return WebResponse.Failed($"timed out after {limit.TotalSeconds:0.##} s");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed("cancelled");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Whatever else goes wrong (a refused connection, a redirect to an address that is not http(s), a body
            // past the limit) is a failed request, never a faulted task.
            return WebResponse.Failed(OutsideFile.OneLine(e.Message));
        }
    }

    public async Task<WebResponse> DownloadAsync(string url, string path, long maxBytes, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResponse.Failed($"not an http(s) address: {url}");
        var limit = timeout ?? _defaultTimeout;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(limit);
        string? tmp = null;
        try
        {
            // Returning once the headers are in keeps the client's buffer cap out of play;
            // maxBytes alone bounds the size.
            using var response = await _client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return WebResponse.Failed($"HTTP {status} {response.ReasonPhrase}", status);
            // A missing length compares as false and passes, leaving the check to the running
            // total below.
            if (response.Content.Headers.ContentLength > maxBytes)
                return WebResponse.Failed($"the body is larger than {maxBytes} bytes", status);
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Streamed to disk a block at a time: a large body is never held whole in memory.
            await using (var file = OutsideFile.CreateTemporary(full, out tmp))
            {
                await using var body = await response.Content.ReadAsStreamAsync(cts.Token);
                var buffer = new byte[81920];
                long total = 0;
                int n;
                while ((n = await body.ReadAsync(buffer, cts.Token)) > 0)
                {
                    total += n;
                    // Checked before the write: with maxBytes 100 and two reads of 60, the total
                    // of 120 fails and the second block is never written. Returning closes the
                    // file, then the finally block deletes it.
                    if (total > maxBytes) return WebResponse.Failed($"the body is larger than {maxBytes} bytes", status);
                    await file.WriteAsync(buffer.AsMemory(0, n), cts.Token);
                }
                await file.FlushAsync(cts.Token);
            }
            // The block above has already closed the file, so the complete body replaces any
            // earlier file at the target.
            File.Move(tmp, full, overwrite: true);
            // Tells the finally block that nothing is left to delete; if the move throws, the name
            // is still set and the temporary file goes.
            tmp = null;
            return new WebResponse(false, status, "", []);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return WebResponse.Failed($"timed out after {limit.TotalSeconds:0.##} s");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed("cancelled");
        }
        catch (Exception e)
        {
            return WebResponse.Failed(OutsideFile.OneLine(e.Message));
        }
        finally
        {
            if (tmp != null) OutsideFile.TryDelete(tmp);
        }
    }

    public void Dispose()
    {
        // Asking for the value unconditionally would build a client just to dispose it.
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
}
