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
    private readonly string _command;

    /// <param name="command">The handler to start; the platform's by default.</param>
    public DesktopUrlOpener(Logger log, string? command = null)
    {
        _log = log;
        _command = command ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public bool Open(string url)
    {
        if (!UrlRules.IsAllowed(url))
        {
            _log.Error($"URL opener refused the address '{url}'");
            return false;
        }
        var start = new ProcessStartInfo(_command) { UseShellExecute = false };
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
