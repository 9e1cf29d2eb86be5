using Vexa.Engine;

namespace Vexa.Content.Replay;

/// <summary>The result card's REPLAY button: plays the run just finished, and is dimmed when there is none (or one is playing).</summary>
public sealed class ReplayButton : Component
{
    private Button? _button;
    private RaceRecorder? _recorder;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Play);
        _recorder = World.FindFirst<RaceRecorder>();
    }

    // The level's record is done in the same frame the card shows, after the card's own handlers.
    protected override void LateUpdate()
    {
        if (_button != null) _button.Interactable = _recorder is { LastRun: not null, IsReplaying: false };
    }

    public void Play() => _recorder?.PlayLast();
}
