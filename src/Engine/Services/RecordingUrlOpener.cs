namespace Vexa.Engine;

/// <summary>Headless URL opener: records each accepted address and refuses the others as the desktop one does.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly Logger _log;
    private readonly List<string> _opened = new();

    public RecordingUrlOpener(Logger log) { _log = log; }

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!UrlRules.IsAllowed(url))
        {
            _log.Error($"URL opener refused the address '{url}'");
            return false;
        }
        _opened.Add(url);
        return true;
    }
}
