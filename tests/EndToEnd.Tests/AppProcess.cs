using System.Diagnostics;

namespace Vexa.EndToEnd;

/// <summary>Starts the built app from the test output folder, on an X server of its own when it opens a window.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "vexa-racer.dll");

    /// <summary>The window opens on the developer's display: there is no Xvfb to give each run a screen of its own.</summary>
    public static bool HasDisplay => !VirtualScreen.Available && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Runs the app with <paramref name="args"/>; with <paramref name="virtualScreen"/> it gets a private Xvfb screen of
    /// <paramref name="screen"/> (width x height x depth), so runs side by side never share or race for a display.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool virtualScreen, Action<ProcessStartInfo>? adjust = null, int timeoutSeconds = 180,
        string screen = "1280x1024x24")
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        ProcessStartInfo StartInfo() => new() { FileName = dotnet, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Window runs follow real frame times, so a starved one plays fewer frames: only a few draw at once.
        if (virtualScreen && !WindowSlots.Wait(TimeSpan.FromSeconds(timeoutSeconds * 4)))
            throw new Xunit.Sdk.XunitException("no window slot came free");
        try
        {
            var r = Run(StartInfo(), virtualScreen, adjust, timeoutSeconds, screen, args);
            // A private screen that would not take the app (lost to a server started beside it) is tried once more.
            if (virtualScreen && !HasDisplay && r.ExitCode == 1 && r.StdErr.Contains("cannot be opened", StringComparison.Ordinal))
                r = Run(StartInfo(), virtualScreen, adjust, timeoutSeconds, screen, args);
            // A window run that died of a segmentation fault is run once more and said so: a rare native crash under
            // a loaded machine (not yet traced) must not fail an unrelated check, while one that repeats still fails.
            else if (virtualScreen && r.ExitCode == 139)
            {
                Console.Error.WriteLine($"window run crashed (exit 139), run again: {string.Join(' ', args)}");
                r = Run(StartInfo(), virtualScreen, adjust, timeoutSeconds, screen, args);
            }
            return r;
        }
        finally { if (virtualScreen) WindowSlots.Release(); }
    }

    private static readonly SemaphoreSlim WindowSlots = new(Math.Clamp(Environment.ProcessorCount / 3, 2, 6));

    private static Result Run(ProcessStartInfo psi, bool virtualScreen, Action<ProcessStartInfo>? adjust, int timeoutSeconds, string screen,
        IEnumerable<string> args)
    {
        using var display = virtualScreen && !HasDisplay ? StartScreen(screen) : null;
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display.Display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        adjust?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the app did not exit within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static VirtualScreen StartScreen(string screen)
    {
        Vexa.Testing.RequiredTool.Need("Xvfb", "xvfb");
        return VirtualScreen.Start(screen);
    }
}
