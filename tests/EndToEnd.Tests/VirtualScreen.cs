using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vexa.EndToEnd;

/// <summary>
/// A private X server for one app process. Xvfb picks a free display number itself and reports it once it takes
/// connections (<c>-displayfd</c>), so tests started side by side never race for a number and never share a screen.
/// </summary>
internal sealed partial class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, int display)
    {
        _server = server;
        Display = ":" + display;
    }

    /// <summary>The DISPLAY value of this screen, such as ":3".</summary>
    public string Display { get; }

    public static bool Available => Vexa.Testing.RequiredTool.OnPath("Xvfb");

    /// <summary>Starts a screen of <paramref name="screen"/> (width x height x depth) and waits until it takes connections.</summary>
    public static VirtualScreen Start(string screen, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(timeoutSeconds)) || !int.TryParse(line.Result, out int display))
        {
            Stop(server);
            throw new Xunit.Sdk.XunitException($"Xvfb did not report a display within {timeoutSeconds} s: {(errors.IsCompleted ? errors.Result : "")}");
        }
        // Servers started side by side can race for a number: one taken over that way has lost its socket file.
        if (!SocketAppears(display))
        {
            Stop(server);
            return Start(screen, timeoutSeconds);
        }
        return new VirtualScreen(server, display);
    }

    private static bool SocketAppears(int display)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!File.Exists($"/tmp/.X11-unix/X{display}"))
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    public void Dispose() => Stop(_server);

    // A terminated server removes its lock file and socket; a killed one would leave them behind.
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) _ = Kill(server.Id, SigTerm);
            if (!server.WaitForExit(10_000)) server.Kill();
            server.WaitForExit();
        }
        catch (InvalidOperationException) { }
        finally { server.Dispose(); }
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
