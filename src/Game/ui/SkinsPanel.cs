using Vexa.Engine;
using Vexa.Events;

/// <summary>One garage page: its icons stand for consecutive skins from <see cref="firstIndx"/>.</summary>
public class SkinsPanel : Component
{
    public int firstIndx;
    private List<SkinIcon> _icons = new();

    public int SkinsCount => _icons.Count;
    public int FirstIndx => firstIndx;

    protected override void Awake()
    {
        _icons = GetComponentsInChildren<SkinIcon>(true);
        Events.Subscribe<eOnSkinSelected>(OnSkinSelected);
    }

    protected override void Start()
    {
        for (int i = 0; i < _icons.Count; i++) _icons[i].Init(firstIndx + i, OnSkinSelect);
    }

    public void OnSkinSelected()
    {
        foreach (var icon in _icons) icon.UpdateView();
    }

    /// <summary>Wears an opened skin; a locked one does nothing.</summary>
    public void OnSkinSelect(SkinIcon icon)
    {
        if (!PlayerSkin.IsOpened(icon.Indx)) return;
        PlayerSkin.SkinIndx = icon.Indx;
        Events.SetEvent(new eOnSkinSelected { SkinIndx = icon.Indx });
    }
}
