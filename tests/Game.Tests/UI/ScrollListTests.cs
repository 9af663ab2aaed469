/*
 * Checks how UIScroll recycles a small set of cells over a long list, and how
 * UIScrollViewAutoResize sizes a grid. The scrolling tests build a list, call Init with Bind, move
 * the content by hand and call OnValueChange, then compare the bound indices with the expected
 * window. Bind records its calls in _binds, which tests clear between steps to see only the new
 * ones. The numbers rest on a pitch of 110: a cell of 100 and a gap of 10.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.Tests.Gui;

public sealed class ScrollListTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the scope and _binds start fresh
    /// and Dispose runs after each one.
    /// </summary>
    private readonly GuiScope _s = new();
    private readonly Template _item = new("item", () => UI.Create("item"));
    private readonly List<(UIScrollItem cell, int index)> _binds = new();
    public void Dispose() => _s.Dispose();

    /// <summary>A list whose view holds <paramref name="columns"/> by <paramref name="rows"/> cells of 100 with a gap of 10.</summary>
    private UIScroll List(int columns, int rows, UIScroll.Direction dir = UIScroll.Direction.Vertical)
    {
        // The gap is counted after the last cell too: three columns get 330, although they need
        // only 320.
        var size = new Vector2(columns * 110, rows * 110);
        var list = UIScroll.Create("list", _s.Gui.panels, size, dir, new Vector2(100, 100), new Vector2(10, 10));
        // Lays the view out at once, so that its size is settled before a test calls Init.
        Canvas.ForceUpdateCanvases();
        return list;
    }

    /// <summary>
    /// Fills a cell only if it is empty, so a recycled cell keeps its element and just gets a new
    /// index.
    /// </summary>
    private void Bind(UIScrollItem cell, int index)
    {
        _binds.Add((cell, index));
        if (cell.GetItem() == null)
        {
            _s.Gui.Instantiate(_item, cell.RectTransform(), out var ui);
            cell.SetItem(ui);
        }
    }

    /// <summary>
    /// Keys are entry indices, sorted because a dictionary promises no order.
    /// </summary>
    private static int[] Shown(UIScroll list) => list.itemIndexDict.Keys.OrderBy(k => k).ToArray();

    [Fact]
    public void Only_the_visible_rows_plus_two_get_cells_and_the_content_spans_every_row()
    {
        var list = List(3, 4);
        list.Init(100, Bind);

        // Four visible rows and two spare ones, by three columns, make 18 cells. The 100 entries
        // need 34 rows, with 33 gaps between them.
        Assert.Equal(18, list.createCount);
        Assert.Equal(18, list.ShowingItems().Length);
        Assert.Equal(Enumerable.Range(0, 18), _binds.Select(b => b.index));
        Assert.Equal(34 * 100 + 33 * 10, list.contentHeight);
    }

    [Fact]
    public void Scrolling_re_binds_whole_rows_and_only_when_the_start_row_changes()
    {
        var list = List(3, 4);
        list.Init(100, Bind);
        _binds.Clear();

        // An offset of 600 over the pitch of 110 gives start row 5, so the window is 15 to 32.
        // Entries 15 to 17 were already shown and keep their cells, which leaves 18 to 32 to bind.
        list.content.AnchoredPosition = new Vector2(0, 5 * 110 + 50);
        list.OnValueChange();
        Assert.Equal(Enumerable.Range(15, 18), Shown(list));
        Assert.Equal(Enumerable.Range(18, 15), _binds.Select(b => b.index).OrderBy(i => i));
        Assert.All(_binds, b => Assert.Equal(b.index.ToString(), b.cell.GameObject.Name));

        _binds.Clear();
        // 610 is still within row 5, so nothing may be bound again.
        list.content.AnchoredPosition = new Vector2(0, 5 * 110 + 60);
        list.OnValueChange();
        Assert.Empty(_binds);
    }

    [Fact]
    public void Scrolled_to_the_end_the_window_is_the_last_cells_even_off_a_row_boundary()
    {
        var list = List(3, 4);
        list.Init(100, Bind);
        // Offset 3730 falls in row 33, which would start at entry 99. The start is held back to
        // 100 - 18 = 82, which is not a multiple of three, so the window begins in the middle of a
        // row.
        list.content.AnchoredPosition = new Vector2(0, list.contentHeight);
        list.OnValueChange();
        Assert.Equal(Enumerable.Range(82, 18), Shown(list));
    }

    [Fact]
    public void A_short_list_binds_every_entry_once_and_never_re_binds()
    {
        var list = List(3, 4);
        list.Init(7, Bind);
        // Seven entries fit in fewer cells than the 18 the view allows, so even a start row of 2
        // leaves no cell to recycle.
        list.content.AnchoredPosition = new Vector2(0, 300);
        list.OnValueChange();
        Assert.Equal(Enumerable.Range(0, 7), _binds.Select(b => b.index));
    }

    [Fact]
    public void A_new_shorter_list_reuses_the_first_cells_and_empties_the_rest()
    {
        var list = List(3, 4);
        list.Init(10, Bind);
        var old = list.ShowingItems().Select(c => c.GetItem()).ToArray();
        _binds.Clear();
        list.Init(4, Bind);

        var cells = list.ShowingItems();
        // The ten cells of the first Init stay. The first four are bound again for the new data,
        // and the other six must give up their elements.
        Assert.Equal(10, cells.Length);
        Assert.Equal(4, _binds.Count);
        Assert.All(cells.Skip(4), c => Assert.Null(c.GetItem()));
        Assert.All(old, item => Assert.False(item!.GameObject.ActiveSelf && cells.Skip(4).Any(c => c.GetItem() == item)));

        _binds.Clear();
        list.Init(0, Bind);
        Assert.Empty(_binds);
    }

    [Fact]
    public void A_horizontal_list_fills_columns_top_to_bottom()
    {
        var list = List(4, 2, UIScroll.Direction.Horizontal);
        list.Init(50, Bind);
        Assert.Equal((4 + 2) * 2, list.createCount);
        // Entry 3 with two cells to a column is column 1, row 1. Y grows upwards, so lower rows
        // have negative positions.
        var third = list.itemIndexDict[3];
        Assert.Equal(new Vector2(110, -110), third.RectTransform().AnchoredPosition);

        // Moving the content left by 350 gives start column 3, which is entry 6, and the twelve
        // cells show 6 to 17.
        list.content.AnchoredPosition = new Vector2(-(3 * 110 + 20), 0);
        list.OnValueChange();
        Assert.Equal(Enumerable.Range(6, 12), Shown(list));
    }

    [Fact]
    public void A_view_smaller_than_one_cell_still_shows_a_column_and_does_not_divide_by_zero()
    {
        // 40 / 100 comes to no whole column, so the count has to be raised to one. One row and the
        // two spare ones then make three cells.
        var list = UIScroll.Create("tiny", _s.Gui.panels, new Vector2(40, 40), UIScroll.Direction.Vertical, new Vector2(100, 100), Vector2.Zero);
        Canvas.ForceUpdateCanvases();
        list.Init(20, Bind);
        Assert.Equal(1, list.columnCount);
        Assert.Equal(3, list.createCount);
        // Without a gap the pitch is 100, so 1050 gives start row 10.
        list.content.AnchoredPosition = new Vector2(0, 1050);
        list.OnValueChange();
        Assert.Equal(new[] { 10, 11, 12 }, Shown(list));
    }

    [Fact]
    public void A_long_list_scrolled_through_never_holds_more_than_its_cells()
    {
        var list = List(1, 5);
        list.Init(500, Bind);
        // Steps of 37 are shorter than the pitch of 110, so no start row is jumped over on the way
        // down.
        for (var y = 0f; y <= list.contentHeight; y += 37)
        {
            list.content.AnchoredPosition = new Vector2(0, y);
            list.OnValueChange();
        }
        Assert.Equal(7, list.ShowingItems().Length);
        Assert.Equal(Enumerable.Range(493, 7), Shown(list));
        // Seven distinct elements show that no two cells came to share one while being recycled.
        Assert.Equal(7, list.ShowingItems().Select(c => c.GetItem()).Distinct().Count());
    }

    [Fact]
    public void Going_to_the_top_shows_the_first_entries()
    {
        var list = List(1, 5);
        list.Init(100, Bind);
        list.content.AnchoredPosition = new Vector2(0, 3000);
        list.OnValueChange();
        // A normalized position of 1 is the top of a vertical list, and 0 the bottom.
        list.GotoNormalizedPosition(1);
        Assert.Equal(Enumerable.Range(0, 7), Shown(list));
    }

    [Fact]
    public void Set_item_keeps_the_element_already_held_and_none_empties_the_cell_without_releasing()
    {
        var list = List(1, 5);
        list.Init(1, Bind);
        var cell = list.itemIndexDict[0];
        var held = cell.GetItem()!;
        cell.SetItem(held);
        Assert.Same(held, cell.GetItem());
        cell.SetItem(null);
        Assert.Null(cell.GetItem());
        // Emptying the cell only drops its reference; the element stays active and is left to
        // whoever holds it.
        Assert.True(held.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_auto_resized_grid_grows_with_its_active_children_and_not_below_its_own_size()
    {
        var view = UI.Create<ScrollRect>("view", _s.Gui.panels);
        // Three cells and two gaps take 320 of the 330, so three columns fit.
        view.RectTransform().SizeDelta = new Vector2(330, 200);
        var content = UI.Create("content", view.Transform);
        ((RectTransform)content.Transform).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 200));
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        view.Content = (RectTransform)content.Transform;
        // The width has to be laid out before the resizer is added, since cellNum is read straight
        // afterwards.
        Canvas.ForceUpdateCanvases();
        var resize = content.AddComponent<UIScrollViewAutoResize>();
        Assert.Equal(3, resize.cellNum);

        // Seven children fill three rows: 3 * 100 + 2 * 10 = 320. With one hidden, six fill two
        // rows, 210. With none active the height stays at the 200 it began with.
        var children = Enumerable.Range(0, 7).Select(i => UI.Create("c" + i, content.Transform)).ToList();
        _s.Settle(1);
        Assert.Equal(320, ((RectTransform)content.Transform).Rect.Height);
        children[6].SetActive(false);
        _s.Settle(1);
        Assert.Equal(210, ((RectTransform)content.Transform).Rect.Height);
        foreach (var c in children) c.SetActive(false);
        _s.Settle(1);
        Assert.Equal(200, ((RectTransform)content.Transform).Rect.Height);
    }
}
