using Vexa.Engine;

/// <summary>One cell of a store grid: the item's picture when it is open, a closed look otherwise, a selection mark.</summary>
public class StoreDialogCell : Component
{
    public Image? _openImage;
    public Image? _selectedImage;
    public GameObject? _closeImage;
    public int _id;
    public Action<int>? _cbOnClick;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => _cbOnClick?.Invoke(_id));

    public void UpdateView(int id, Texture? texture, bool isSelected, Action<int> onClick)
    {
        if (_openImage != null)
        {
            if (texture != null) _openImage.Sprite = Sprite.Create(texture);
            _openImage.Enabled = texture != null;
        }
        if (_selectedImage != null) _selectedImage.Enabled = isSelected;
        _closeImage?.SetActive(texture == null);
        _id = id;
        _cbOnClick = onClick;
    }
}
