using Vexa.Engine;

/// <summary>One skin of a garage page: its picture once the skin is opened, a frame marking the worn one.</summary>
public class SkinIcon : Component
{
    public Color selectFrameColor = new(1f, 0f, 0f, 1f);
    public Color unselectFrameColor = new(1f, 1f, 1f, 1f);
    public Text? _emptyView;
    public Image? _icon;
    public Image? _frame;
    public Button? _button;
    public int _indx = -1;
    public Action<SkinIcon>? _OnClick;

    public int Indx => _indx;

    protected override void Awake()
    {
        _emptyView = GetComponentInChildren<Text>(true);
        _icon = GetComponent<Image>();
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(() => _OnClick?.Invoke(this));
    }

    public void Init(int skinIdx, Action<SkinIcon> onClick)
    {
        _indx = skinIdx;
        _OnClick = onClick;
        UpdateView();
    }

    /// <summary>A locked skin keeps its authored placeholder; an opened one shows its picture and can be picked.</summary>
    public void UpdateView()
    {
        if (_indx < 0) return;
        if (PlayerSkin.IsOpened(_indx))
        {
            _emptyView?.GameObject.SetActive(false);
            if (_button != null) _button.Interactable = true;
            var shop = GameSettings.SkinAt(_indx)?.ShopIcon;
            if (_icon != null && shop != null) _icon.Sprite = Texture2Sprite.Convert(shop);
            if (_frame != null) _frame.Color = PlayerSkin.SkinIndx == _indx ? selectFrameColor : unselectFrameColor;
        }
        else
        {
            if (_button != null) _button.Interactable = false;
            if (_frame != null) _frame.Color = unselectFrameColor;
        }
    }
}
