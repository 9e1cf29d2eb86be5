/*
 * Tests the HTTP client against servers on the loopback address, and the canned client that the
 * headless host supplies in its place. The common rule is that a failure comes back as a response
 * with IsError set, whether the cause is a status, a timeout, a bad address or a refused
 * connection. Downloads are checked for what they leave in their directory as well as for their
 * result.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Services;

public sealed class WebRequestsTests
{
    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener is stopped before the
    /// number is returned, so that a server can bind it or a test can find nobody listening there.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A local server on 127.0.0.1 answering /ok, /missing and /slow until disposed.</summary>
    private sealed class LocalServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Task _loop;

        public LocalServer()
        {
            Url = $"http://127.0.0.1:{FreePort()}/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _loop = Task.Run(Serve);
        }

        public string Url { get; }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext c;
                // Stopping the listener makes the pending wait throw, and that is how the loop
                // ends.
                try { c = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Each request runs in a task of its own, so the slow one does not keep the loop
                // from accepting others.
                _ = Task.Run(async () =>
                {
                    // Writing fails when the client has given up, as it does on /slow, or when the
                    // listener has closed. Nobody awaits this task, so the exception ends here.
                    try
                    {
                        var path = c.Request.Url!.AbsolutePath;
                        if (path == "/slow") await Task.Delay(3000);
                        c.Response.StatusCode = path is "/ok" or "/slow" ? 200 : 404;
                        // The bytes are "hi", a zero and 0xff, which is not valid UTF-8. They
                        // would not survive a trip through text, so comparing the body shows that
                        // it is kept raw.
                        var body = path == "/ok" ? new byte[] { 0x68, 0x69, 0x00, 0xff } : Encoding.UTF8.GetBytes("nothing here");
                        await c.Response.OutputStream.WriteAsync(body);
                        c.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
                });
            }
        }

        public void Dispose()
        {
            // The listener stops before the wait, since the loop cannot finish while it still
            // listens.
            _listener.Stop();
            _listener.Close();
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public async Task A_get_against_a_local_server_returns_the_body_or_an_error_flag()
    {
        using var server = new LocalServer();
        using var web = new HttpWebRequests();

        var ok = await web.GetAsync(server.Url + "ok");
        Assert.False(ok.IsError, ok.Error);
        Assert.Equal(200, ok.StatusCode);
        Assert.Equal(new byte[] { 0x68, 0x69, 0x00, 0xff }, ok.Body);
        Assert.StartsWith("hi", ok.Text);

        var missing = await web.GetAsync(server.Url + "missing");
        Assert.True(missing.IsError);
        Assert.Equal(404, missing.StatusCode);
        // An error status keeps the body the server sent, so a caller can read its explanation.
        Assert.Equal("nothing here", missing.Text);

        // The server waits 3000 ms and the client 200 ms, so the timeout comes first by a wide
        // margin.
        var slow = await web.GetAsync(server.Url + "slow", TimeSpan.FromMilliseconds(200));
        Assert.True(slow.IsError);
        Assert.StartsWith("timed out", slow.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task Only_web_addresses_are_fetched(string url)
    {
        using var web = new HttpWebRequests();
        var r = await web.GetAsync(url);
        Assert.True(r.IsError);
        Assert.StartsWith("not an http(s) address", r.Error);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_not_an_exception()
    {
        using var web = new HttpWebRequests();
        var r = await web.GetAsync($"http://127.0.0.1:{FreePort()}/", TimeSpan.FromSeconds(5));
        Assert.True(r.IsError);
        // No HTTP answer arrived, so there is no status to report and it stays 0.
        Assert.Equal(0, r.StatusCode);
    }

    [Fact]
    public async Task The_headless_fake_serves_canned_answers_and_records_the_requests()
    {
        using var f = new HeadlessFixture();
        var web = f.Runtime.Services.Get<IWebRequests>();
        f.Web.Serve("https://catalogue.test/list.json", "[1,2]");
        f.Web.Fail("https://down.test/");

        Assert.Equal("[1,2]", (await web.GetAsync("https://catalogue.test/list.json")).Text);
        Assert.True((await web.GetAsync("https://down.test/")).IsError);
        // An address that was neither served nor failed answers 404, and is recorded like the
        // others, in the order of the calls.
        Assert.Equal(404, (await web.GetAsync("https://other.test/")).StatusCode);
        Assert.Equal(["https://catalogue.test/list.json", "https://down.test/", "https://other.test/"], f.Web.Requests);
    }
    /// <summary>
    /// Each text has to match a case label in the switch below, which sets up the answer for /x.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "a redirect to a file address", "a redirect to a data address", "a body past the limit", "a body past the limit without a length", "an error status" };

    /// <summary>Every way a request can go wrong is a failed response, from either call, and a download leaves no file.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_request_that_goes_wrong_is_a_failed_response_and_leaves_nothing_behind(string what)
    {
        using var server = new LocalHttpServer();
        using var web = new HttpWebRequests();
        string dir = Directory.CreateTempSubdirectory("vexa-web-").FullName;
        try
        {
            switch (what)
            {
                case "a redirect to a file address": server.Redirect("/x", "file:///etc/passwd"); break;
                case "a redirect to a data address": server.Redirect("/x", "data:text/plain,hello"); break;
                // One byte past the limit, the smallest body that must be refused.
                case "a body past the limit": server.Serve("/x", new byte[(int)HttpWebRequests.MaxBodyBytes + 1]); break;
                // Without a declared length the excess can be noticed only while the body is being
                // read.
                case "a body past the limit without a length": server.ServeChunked("/x", new byte[(int)HttpWebRequests.MaxBodyBytes + 1]); break;
                case "an error status": server.Serve("/x", "no", 500); break;
            }
            // The outer wait of 30 seconds is longer than the request's own 20, so a request that
            // ignores its timeout fails the test and does not hang it.
            var got = await web.GetAsync(server.Url("/x"), TimeSpan.FromSeconds(20)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(got.IsError);
            // Only the error status may carry a body; a refused redirect or an oversized answer
            // must not hand over part of one.
            if (what != "an error status") Assert.Empty(got.Body);
            string file = Path.Combine(dir, "v.mp4");
            var saved = await web.DownloadAsync(server.Url("/x"), file, HttpWebRequests.MaxBodyBytes, TimeSpan.FromSeconds(20)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(saved.IsError, what);
            // An empty directory rules out a partial temporary file as well as the target itself.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_download_is_streamed_to_its_file_and_replaces_it_whole()
    {
        using var server = new LocalHttpServer();
        using var web = new HttpWebRequests();
        string dir = Directory.CreateTempSubdirectory("vexa-web-").FullName;
        try
        {
            // 3 << 20 is 3,145,728 bytes. The fixed seed gives the same content on each run.
            var body = new byte[3 << 20];
            new Random(5).NextBytes(body);
            server.ServeChunked("/v", body);
            string file = Path.Combine(dir, "v.mp4");
            File.WriteAllText(file, "old");
            // The limit equals the body's length, so a body of exactly the limit is accepted.
            var r = await web.DownloadAsync(server.Url("/v"), file, body.Length, TimeSpan.FromSeconds(20));
            Assert.False(r.IsError, r.Error);
            Assert.Equal(body, File.ReadAllBytes(file));
            // The target is the one entry left: the old text was replaced and no temporary file
            // stayed beside it.
            Assert.Equal([file], Directory.GetFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
