using Vexa.Engine;
using Vexa.Events;

/// <summary>The promotion window on the start screen: hidden when the race starts or a dialog opens, the next game when it closes.</summary>
public sealed class CossPromoController : VideoWindowMediator
{
    private bool _hideByDialog;

    protected override void Awake()
    {
        videoWindowView = World.FindFirst<VideoWindowView>();
        configController ??= World.FindFirst<ConfigController>();
        Events.Subscribe<eOnInGameStart>(HideVideo);
        Events.Subscribe<eOnDialogOpen>(() =>
        {
            HideVideo();
            _hideByDialog = true;
        });
        Events.Subscribe<eOnDialogClose>(() =>
        {
            _hideByDialog = false;
            ShowVideo();
        });
    }

    protected override void Start()
    {
        if (!_hideByDialog) ShowVideo();
    }
}
