using System.Text;

namespace Vexa.Engine;

/// <summary>Headless web requests: answers from canned responses and records every address asked for.</summary>
public sealed class FakeWebRequests : IWebRequests
{
    private readonly Dictionary<string, WebResponse> _canned = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    public void Serve(string url, string body, int status = 200) => Serve(url, Encoding.UTF8.GetBytes(body), status);

    public void Serve(string url, byte[] body, int status = 200) =>
        _canned[url] = new WebResponse(status is < 200 or > 299, status, status is < 200 or > 299 ? $"HTTP {status}" : "", body);

    /// <summary>Requests for <paramref name="url"/> fail as a network fault would.</summary>
    public void Fail(string url, string error = "connection refused") => _canned[url] = WebResponse.Failed(error);

    public Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        _requests.Add(url);
        if (cancel.IsCancellationRequested) return Task.FromResult(WebResponse.Failed("cancelled"));
        return Task.FromResult(_canned.TryGetValue(url, out var r) ? r : WebResponse.Failed($"HTTP 404 (no canned response for {url})", 404));
    }
}
