using System.Text;

namespace Vexa.Engine;

/// <summary>The outcome of one GET: never an exception; <see cref="IsError"/> covers bad addresses, network faults, time-outs and non-2xx answers.</summary>
public sealed record WebResponse(bool IsError, int StatusCode, string Error, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);

    public static WebResponse Failed(string error, int status = 0) => new(true, status, error, []);
}

/// <summary>Web requests: a device service (desktop: HTTP; headless: canned answers that record what was asked).</summary>
public interface IWebRequests
{
    /// <summary>GETs <paramref name="url"/> (http or https); gives up after <paramref name="timeout"/> (default from the "web" settings).</summary>
    Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null, CancellationToken cancel = default);

    /// <summary>
    /// GETs <paramref name="url"/> into the file <paramref name="path"/>: the body goes to a fresh temporary file
    /// and is renamed into place only once it arrived whole; a body past <paramref name="maxBytes"/> is a failure
    /// and leaves nothing behind. The response's body is empty.
    /// </summary>
    async Task<WebResponse> DownloadAsync(string url, string path, long maxBytes, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        var r = await GetAsync(url, timeout, cancel);
        if (r.IsError) return r;
        if (r.Body.Length > maxBytes) return WebResponse.Failed($"the body is larger than {maxBytes} bytes", r.StatusCode);
        try { OutsideFile.Replace(path, r.Body); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return WebResponse.Failed($"cannot be written: {OutsideFile.OneLine(e.Message)}", r.StatusCode); }
        return r with { Body = [] };
    }
}
