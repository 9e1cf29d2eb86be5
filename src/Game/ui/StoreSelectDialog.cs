using Vexa.Engine;

/// <summary>
/// A generic store grid: cell i stands for item i. A concrete store overrides the item hooks; the grid by
/// itself shows every cell closed and ignores clicks.
/// </summary>
public class StoreSelectDialog : Component
{
    public WiredEvent? OnAllItemsOpen;
    private List<StoreDialogCell> _cells = new();

    public IReadOnlyList<StoreDialogCell> Cells => _cells;

    protected override void Awake() => _cells = GetComponentsInChildren<StoreDialogCell>(true);

    protected override void OnEnable()
    {
        FirstStartInit();
        UpdateView();
    }

    protected virtual Texture? ShopItemIcon(int indx) => null;
    protected virtual bool IsItemOpen(int indx) => false;
    protected virtual void OpenItem(int indx) { }
    protected virtual void SetActiveItem(int indx) { }
    protected virtual bool IsActiveItem(int indx) => false;

    /// <summary>The first item is always owned and active to begin with.</summary>
    public void FirstStartInit()
    {
        if (IsItemOpen(0)) return;
        OpenItem(0);
        SetActiveItem(0);
    }

    public void UpdateView()
    {
        bool allOpen = true;
        for (int i = 0; i < _cells.Count; i++)
        {
            bool open = IsItemOpen(i);
            allOpen &= open;
            _cells[i].UpdateView(i, open ? ShopItemIcon(i) : null, IsActiveItem(i), OnCellClick);
        }
        if (allOpen) OnAllItemsOpen?.Invoke();
    }

    public void OnCellClick(int id)
    {
        if (!IsItemOpen(id)) return;
        SetActiveItem(id);
        UpdateView();
    }

    /// <summary>A uniformly chosen closed item, or -1 when every item is open.</summary>
    public int RandomeCloseItem()
    {
        var closed = new List<int>();
        for (int i = 0; i < _cells.Count; i++) if (!IsItemOpen(i)) closed.Add(i);
        return closed.Count == 0 ? -1 : closed[Rand.Range(0, closed.Count)];
    }

    public void RandomeOpen()
    {
        int i = RandomeCloseItem();
        if (i < 0) return;
        OpenItem(i);
        SetActiveItem(i);
        UpdateView();
    }
}
