using Vexa.Engine;
using Vexa.Events;

/// <summary>The large picture of the worn skin; with none worn it keeps what it shows.</summary>
public class SkinPreview : Component
{
    public Image? _icon;

    protected override void Awake()
    {
        _icon = GetComponent<Image>();
        Events.Subscribe<eOnSkinSelected>(UpdateView);
    }

    protected override void Start() => UpdateView();

    public void UpdateView()
    {
        int skin = PlayerSkin.SkinIndx;
        if (skin < 0) return;
        var preview = GameSettings.SkinAt(skin)?.PreviewIcon;
        if (_icon != null && preview != null) _icon.Sprite = Texture2Sprite.Convert(preview);
    }
}
