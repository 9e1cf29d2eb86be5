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
}
