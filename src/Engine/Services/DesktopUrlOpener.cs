using System.ComponentModel;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>
/// Opens links with the desktop's handler (xdg-open on Linux, open on macOS), started without a shell and
/// with the address as one argument, so nothing in it is read as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Logger _log;

    public DesktopUrlOpener(Logger log) { _log = log; }

    public bool Open(string url)
    {
        if (!UrlRules.IsAllowed(url))
        {
            _log.Error($"URL opener refused the address '{url}'");
            return false;
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Error($"URL opener could not open '{url}': {e.Message}");
            return false;
        }
    }
}
