using Vexa.Engine;

/// <summary>
/// An on/off setting on the settings card: a click on its button flips the setting, and the label reads
/// "NAME: ON" or "NAME: OFF". The label follows the setting every frame, so a change made elsewhere (F11 for
/// full screen) shows at once.
/// </summary>
public sealed class SettingsSwitch : Component
{
    public string title = "";
    public Func<bool> read = static () => false;
    public Action<bool> write = static _ => { };
    private Text? _label;
    private bool? _shown;

    protected override void Awake()
    {
        _label = GetComponentInChildren<Text>(includeInactive: true);
        GetComponent<Button>()?.OnClick.AddListener(Toggle);
    }

    protected override void OnEnable() => Show();
    protected override void Update() => Show();

    public void Toggle()
    {
        write(!read());
        Show();
    }

    private void Show()
    {
        bool on = read();
        if (_shown == on || _label == null) return;
        _shown = on;
        _label.Content = on ? $"{title}: ON" : $"{title}: OFF";
    }
}
