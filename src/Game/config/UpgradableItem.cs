using Vexa.Engine;

/// <summary>
/// An authored collectable look (a skin or a trail): its pictures, its name and an unlock flag stored under
/// that name. The flag's wrapper is made the first time it is used.
/// </summary>
public class UpgradableItem<T> where T : class
{
    public Texture? _itemShopIcon;
    public Texture? _itemPreviewIcon;
    public Texture? _frameIcon;
    private BoolPrefs? _isOpen;
    public string _name = "";

    /// <summary>Picture in the garage, the chest prize and the progress bar.</summary>
    public Texture? ShopIcon => _itemShopIcon;
    /// <summary>Large preview picture in the garage.</summary>
    public Texture? PreviewIcon => _itemPreviewIcon;
    /// <summary>Frame picture drawn by the progress bar when set.</summary>
    public Texture? FrameIcon => _frameIcon;
    public string Name => _name;

    /// <summary>Stored unlock flag under the key <see cref="Name"/>; a write is not flushed by itself.</summary>
    public bool IsOpen
    {
        get => Flag().Value;
        set => Flag().Value = value;
    }

    private BoolPrefs Flag() => _isOpen ??= new BoolPrefs(_name, false);
}
