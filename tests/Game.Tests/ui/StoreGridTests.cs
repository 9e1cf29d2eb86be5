/*
 * Checks the store dialog over a grid of cells, first with the plain StoreSelectDialog and then
 * with ThreeItems, a store that keeps its items in memory. Grid builds the cells under one root
 * and then calls the test's delegate to add the dialog, so each test picks the store type and
 * wires OnAllItemsOpen itself. The tests then click cells or call RandomeOpen, and read the result
 * from the cells' images and the event count.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.UI;

public sealed class StoreGridTests
{
    /// <summary>A grid of cells, each with its open picture, selection mark, closed look and button.</summary>
    private static StoreSelectDialog Grid(HeadlessFixture f, int cells, Func<GameObject, StoreSelectDialog> dialog, out List<StoreDialogCell> made)
    {
        // A lambda cannot write to an out parameter, so the build callback fills this local list
        // and made receives it afterwards.
        var list = new List<StoreDialogCell>();
        var d = f.Build(() =>
        {
            var root = new GameObject("Store");
            for (int i = 0; i < cells; i++)
            {
                var cell = f.Object($"Cell{i}", parent: root.Transform);
                var open = f.Object("Open", parent: cell.Transform).AddComponent<Image>();
                var selected = f.Object("Selected", parent: cell.Transform).AddComponent<Image>();
                var closed = f.Object("Closed", parent: cell.Transform);
                cell.AddComponent<Button>();
                list.Add(cell.AddComponent<StoreDialogCell>(c => { c._openImage = open; c._selectedImage = selected; c._closeImage = closed; }));
            }
            // The dialog is added only once the cells hang under the root. The tests expect it to
            // hold them and to number them from 0 in creation order.
            return dialog(root);
        });
        made = list;
        return d;
    }

    [Fact]
    public void Without_a_concrete_store_every_cell_shows_closed_and_clicks_do_nothing()
    {
        using var f = new HeadlessFixture();
        int allOpen = 0;
        var d = Grid(f, 3, root => root.AddComponent<StoreSelectDialog>(s => { s.OnAllItemsOpen = new WiredEvent(); s.OnAllItemsOpen.AddListener(() => allOpen++); }), out var cells);
        Assert.Equal(3, d.Cells.Count);
        foreach (var cell in cells)
        {
            Assert.False(cell._openImage!.Enabled);
            Assert.False(cell._selectedImage!.Enabled);
            Assert.True(cell._closeImage!.ActiveSelf);
        }
        Assert.Equal([0, 1, 2], cells.Select(c => c._id));
        cells[1].GetComponent<Button>()!.Click();
        d.RandomeOpen();
        Assert.All(cells, c => Assert.True(c._closeImage!.ActiveSelf));
        Assert.Equal(0, allOpen);
    }

    /// <summary>A store of three items kept in memory, to show the grid's own rules.</summary>
    private sealed class ThreeItems : StoreSelectDialog
    {
        public readonly bool[] Open = new bool[3];
        /// <summary>
        /// Minus one means that no item is active, so finding 0 here later proves that the dialog
        /// itself selected the first item.
        /// </summary>
        public int Active = -1;
        /// <summary>
        /// One shared texture lets the test check by reference that the cell shows exactly what
        /// ShopItemIcon returned.
        /// </summary>
        public static readonly Texture Picture = new(8, 8, "item");
        protected override Texture? ShopItemIcon(int indx) => Picture;
        protected override bool IsItemOpen(int indx) => Open[indx];
        protected override void OpenItem(int indx) => Open[indx] = true;
        protected override void SetActiveItem(int indx) => Active = indx;
        protected override bool IsActiveItem(int indx) => Active == indx;
    }

    [Fact]
    public void A_concrete_store_owns_its_first_item_picks_open_ones_and_reports_when_all_are_open()
    {
        using var f = new HeadlessFixture();
        int allOpen = 0;
        var d = (ThreeItems)Grid(f, 3, root => root.AddComponent<ThreeItems>(s => { s.OnAllItemsOpen = new WiredEvent(); s.OnAllItemsOpen.AddListener(() => allOpen++); }), out var cells);
        // Open starts all false, so an open first item can only come from the dialog calling
        // OpenItem(0) while it was built.
        Assert.True(d.Open[0]);
        Assert.Equal(0, d.Active);
        Assert.True(cells[0]._openImage!.Enabled);
        Assert.Same(ThreeItems.Picture, cells[0]._openImage!.Sprite!.Texture);
        Assert.True(cells[0]._selectedImage!.Enabled);
        Assert.True(cells[1]._closeImage!.ActiveSelf);

        cells[2].GetComponent<Button>()!.Click(); // closed: nothing
        Assert.Equal(0, d.Active);
        // Items 1 and 2 are still closed. Two calls must open both in either order, which fails if
        // a pick lands on an item that is already open.
        d.RandomeOpen();
        d.RandomeOpen();
        Assert.All(d.Open, Assert.True);
        // The event belongs to the call that opens the last item: two calls were made, one report
        // came.
        Assert.Equal(1, allOpen);
        // With nothing left to open, the pick answers -1 instead of an index.
        Assert.Equal(-1, d.RandomeCloseItem());
        cells[1].GetComponent<Button>()!.Click();
        Assert.Equal(1, d.Active);
        Assert.True(cells[1]._selectedImage!.Enabled);
        Assert.False(cells[0]._selectedImage!.Enabled);
    }
}
