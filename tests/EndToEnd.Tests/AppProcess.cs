using System.Diagnostics;

namespace Vexa.EndToEnd;

/// <summary>Starts the built app from the test output folder, under a virtual screen when there is no display.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "vexa-racer.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Runs the app with <paramref name="args"/>; <paramref name="virtualScreen"/> wraps it in xvfb-run when DISPLAY is unset,
    /// on a virtual screen of <paramref name="screen"/> (width x height x depth).
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool virtualScreen, Action<ProcessStartInfo>? adjust = null, int timeoutSeconds = 180,
        string screen = "1280x1024x24")
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (virtualScreen && !HasDisplay)
        {
            Vexa.Testing.RequiredTool.Need("xvfb-run", "xvfb");
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 " + screen, dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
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
}
