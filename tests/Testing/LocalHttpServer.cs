using System.Net;
using System.Net.Sockets;
using System.Diagnostics;

namespace Vexa.Testing;

/// <summary>
/// A real HTTP server on 127.0.0.1 for one test: serves bodies by path, answers other paths with 404, can
/// answer a path with an error status or cut a body off halfway, and records every path asked for.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Dictionary<string, (byte[] Body, int Status, bool CutOff)> _routes = new();
    private readonly HashSet<string> _chunked = new();
    private readonly Dictionary<string, string> _redirects = new();
    private readonly List<string> _requests = new();
    private readonly Thread _thread;

    public LocalHttpServer()
    {
        // A free port found by a probe can be taken by a test beside this one before the listener binds it: try another.
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // Closing a listener that never bound looks the taken port up again, and fails the same way.
                try { _listener.Close(); } catch (HttpListenerException) { }
            }
        }
        _thread = new Thread(Serve) { IsBackground = true, Name = "test http" };
        _thread.Start();
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<string> Requests { get { lock (_requests) return _requests.ToList(); } }

    public void Serve(string path, byte[] body, int status = 200) { lock (_routes) _routes[path] = (body, status, false); }
    public void Serve(string path, string body, int status = 200) => Serve(path, System.Text.Encoding.UTF8.GetBytes(body), status);
    /// <summary>Serves <paramref name="body"/> in chunks, without announcing its length.</summary>
    public void ServeChunked(string path, byte[] body) { lock (_routes) { _routes[path] = (body, 200, false); _chunked.Add(path); } }

    /// <summary>Answers <paramref name="path"/> with a redirect (302) to <paramref name="location"/>, of any scheme.</summary>
    public void Redirect(string path, string location) { lock (_routes) _redirects[path] = location; }

    /// <summary>Announces the whole length of <paramref name="body"/>, sends half of it and drops the connection.</summary>
    public void CutOff(string path, byte[] body) { lock (_routes) _routes[path] = (body, 200, true); }

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = _listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            string path = context.Request.Url!.AbsolutePath;
            lock (_requests) _requests.Add(path);
            (byte[] Body, int Status, bool CutOff) route;
            bool found;
            string? location;
            bool chunked;
            lock (_routes)
            {
                found = _routes.TryGetValue(path, out route);
                _redirects.TryGetValue(path, out location);
                chunked = _chunked.Contains(path);
            }
            var response = context.Response;
            try
            {
                if (location != null)
                {
                    response.StatusCode = 302;
                    response.RedirectLocation = location;
                    response.Close();
                    continue;
                }
                if (!found) { response.StatusCode = 404; response.Close(); continue; }
                response.StatusCode = route.Status;
                if (chunked) response.SendChunked = true;
                else response.ContentLength64 = route.Body.Length;
                if (route.CutOff)
                {
                    response.OutputStream.Write(route.Body, 0, route.Body.Length / 2);
                    response.OutputStream.Flush();
                    response.Abort();
                    continue;
                }
                response.OutputStream.Write(route.Body);
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        // Closing looks the port up again and can meet it taken by a connection of a test beside this one: the
        // listener is stopped either way.
        try { _listener.Close(); } catch (HttpListenerException) { }
    }
}

/// <summary>Small test videos made with the system's ffmpeg.</summary>
public static class TestVideos
{
    /// <summary>Writes a one-second video of one colour ("red", "0x00FF00", ...) to <paramref name="path"/>.</summary>
    public static void Make(string path, string color, int width = 64, int height = 80)
    {
        RequiredTool.Need("ffmpeg", "ffmpeg");
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-y", "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", $"color=c={color}:s={width}x{height}:d=1:r=10",
                     "-pix_fmt", "yuv420p", "-c:v", "mpeg4", path })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(path)) throw new InvalidOperationException($"ffmpeg could not make {path}: {err}");
    }

    private static byte[]? _small;

    /// <summary>The bytes of a small video, made once per test run.</summary>
    public static byte[] SmallMp4()
    {
        if (_small != null) return _small;
        string file = Path.Combine(Path.GetTempPath(), $"vexa-small-{Guid.NewGuid():N}.mp4");
        Make(file, "blue");
        _small = File.ReadAllBytes(file);
        File.Delete(file);
        return _small;
    }
}
