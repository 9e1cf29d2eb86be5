using Vexa.Engine;

/// <summary>
/// A percent setting on the settings card: the slider shows the stored value when the card opens, every change
/// of the slider is stored (and so heard or seen) at once, and the label reads "NAME: 80%".
/// </summary>
public sealed class SettingsSlider : Component
{
    public string title = "";
    public Func<int> read = static () => 0;
    public Action<int> write = static _ => { };
    public Slider? slider;
    public Text? label;
    private int _shown = int.MinValue;

    protected override void Awake()
    {
        if (slider != null) slider.OnValueChanged += v => { write((int)MathF.Round(v)); Show(); };
    }

    protected override void OnEnable()
    {
        if (slider != null) slider.Value = read();
        Show();
    }

    private void Show()
    {
        int v = read();
        if (v == _shown || label == null) return;
        _shown = v;
        label.Content = $"{title}: {v}%";
    }
}
