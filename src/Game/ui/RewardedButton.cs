using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Trades a rewarded video for a reward: a press asks for a video; when its reward arrives the wired reward
/// runs and the placement is announced. A decline control beside it appears a while after it is shown.
/// </summary>
public class RewardedButton : Component
{
    // ---- authored
    public GameObject? noThanksButton;
    public float noThanksShowDelay = 2f;
    public string placement = "";
    public WiredEvent? OnRewarded;

    // ---- run-time state
    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable() => Invoke(ActivateNoThanks, noThanksShowDelay);

    public void ActivateNoThanks() => noThanksButton?.SetActive(true);

    public void OnClick() => AdsAdapter.ShowRewarded(OnRewardedSuccess);

    public void OnRewardedSuccess()
    {
        OnRewarded?.Invoke();
        Events.SetEvent(new eOnRewardedButton { Placement = placement });
    }
}
