/*
 * Exercises the panel that lets a player stock a market shelf, from its sorted list to the camera
 * jump towards a producer. Open clicks a shelf, settles the host and insists that this panel alone
 * is open; Row then finds a product among the rows on show. Warehouse counts are set before the
 * panel opens, because the rows take their kind and stock text from them. Other tests call KindOf,
 * Price or SortedProducts directly, or build a row without any panel. The managers are singletons,
 * so the constructor first clears the shelves and resets the region.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.Tests.MarketShelves;

/// <summary>The goods panel of a shelf: what it lists, stocking from the warehouse, and where it leads.</summary>
public sealed class GoodsPanelTests : IDisposable
{
    private const int Egg = 120101;
    private const int Wheat = 100101;
    private readonly FlowScope _s = new();

    public GoodsPanelTests()
    {
        foreach (var s in Shelves.shelfs.ToArray()) Shelves.RemoveFromMarket(s);
        Shelves.region = new RectF(0, 0, 10, 10);
        _s.Settle();
    }

    public void Dispose() => _s.Dispose();

    private static ShelfMgr Shelves => ShelfMgr.Instance;

    /// <summary>
    /// Puts in or takes out only the difference from the present stock, so asking for the count
    /// already held does nothing.
    /// </summary>
    private void SetCount(int id, int n)
    {
        var have = _s.Warehouse.GetCount(id);
        if (n > have) _s.Warehouse.PutSilently(new() { [id] = n - have }, Warehouse.ItemSource.Default);
        else if (n < have) _s.Warehouse.Out(new Dictionary<int, int> { [id] = have - n });
    }

    /// <summary>
    /// One click is enough for an empty shelf, but a stocked one answers its first click with its
    /// goods and needs another for the panel. Assert.Single also fails if an earlier panel is still
    /// open, so close that one first.
    /// </summary>
    private GoodsExhibitPanel Open(Shelf shelf)
    {
        shelf.DoClick();
        _s.Settle();
        return Assert.IsType<GoodsExhibitPanel>(Assert.Single(_s.OpenPanels));
    }

    /// <summary>
    /// Searches only the cells the scroll view is showing, so a product that is scrolled out of
    /// sight gives null, as does one not listed. A cell may have no item yet, hence the null
    /// checks.
    /// </summary>
    private static GoodsItem? Row(GoodsExhibitPanel panel, int pid) =>
        panel.scrollView!.ShowingItems().Select(c => c.GetItem()?.GameObject.GetComponent<GoodsItem>()).FirstOrDefault(g => g != null && g.productId == pid);

    [Fact]
    public void The_list_holds_the_shelf_category_by_open_level_then_id()
    {
        var cfg = ConfigMgr.Instance;
        var panel = Open(Shelves.AddShelf(5101, Vector2.Zero)!);
        // Shelf 5101 offers the products whose shelf value is 2. Taking the expected ids from the
        // configuration keeps the test in step with changes to the product table.
        var expected = cfg.products.mDataMap.Values.Where(p => p.shelf == 2).Select(p => p.id).ToHashSet();

        Assert.Equal(expected, panel.products.ToHashSet());
        // Zipping the list with itself shifted by one pairs each product with its successor. The
        // strict comparison also catches duplicates, which the set comparison above lets through:
        // the same id twice has equal levels but is not smaller than itself.
        Assert.All(panel.products.Zip(panel.products.Skip(1)), pair =>
        {
            var (l0, l1) = (cfg.GetProductOpenLevel(pair.First), cfg.GetProductOpenLevel(pair.Second));
            Assert.True(l0 < l1 || (l0 == l1 && pair.First < pair.Second), $"{pair.First} before {pair.Second}");
        });
        // A category that matches no product gives an empty list, not null or an exception.
        Assert.Empty(GoodsExhibitPanel.SortedProducts(99));
    }

    [Theory]
    [InlineData(true, false, GoodsExhibitPanel.RowKind.Existence)]
    [InlineData(true, true, GoodsExhibitPanel.RowKind.Existence)] // held goods are offered above the player's level too
    [InlineData(false, false, GoodsExhibitPanel.RowKind.Inexistence)]
    [InlineData(false, true, GoodsExhibitPanel.RowKind.Unlocked)]
    public void A_row_is_stocked_missing_or_closed_by_the_warehouse_and_the_open_level(bool held, bool closed, GoodsExhibitPanel.RowKind kind)
    {
        var cfg = ConfigMgr.Instance;
        var level = _s.Game.level;
        // Picks the first product that fits the case: a closed one opens above the player's level,
        // an open one anywhere from 0 up to it, so negative levels are left out. The "is var l"
        // pattern always matches and only names the returned level. First throws if no product
        // fits.
        var pid = cfg.products.mDataMap.Values
            .Select(p => p.id)
            .First(id => cfg.GetProductRelationship(id, out _, out _) is var l && (closed ? l > level : l >= 0 && l <= level));
        SetCount(pid, held ? 3 : 0);
        Assert.Equal(kind, GoodsExhibitPanel.KindOf(pid));
    }

    [Fact]
    public void A_fresh_list_shows_its_first_rows_with_stock_price_and_source()
    {
        SetCount(Egg, 25);
        SetCount(Wheat, 0);
        var panel = Open(Shelves.AddShelf(5101, Vector2.Zero)!);
        var lang = LanguageMgr.Instance;

        var egg = Row(panel, Egg)!;
        Assert.Equal(GoodsExhibitPanel.RowKind.Existence, egg.kind);
        Assert.Equal("库存：25", egg.numText!.Value);
        var eggPrice = GoodsItem.Price(ConfigMgr.Instance.products.mDataMap.ById(Egg));
        // Price gives 0 when there is no coin entry, so this makes sure that the label is compared
        // with a real price.
        Assert.True(eggPrice > 0);
        Assert.Equal(eggPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), egg.productPrice!.Value);
        Assert.NotEqual("", egg.productSource!.Value);

        var wheat = Row(panel, Wheat)!;
        Assert.Equal(GoodsExhibitPanel.RowKind.Inexistence, wheat.kind);
        // A count of zero is wrapped in a colour tag, so the label's value is not the plain digit
        // that a stocked row shows.
        Assert.Equal("库存：<color=#d13634>0</color>", wheat.numText!.Value);
        Assert.InRange(wheat.sId, 1000, 1999);
    }

    [Fact]
    public void In_english_every_row_shows_its_icon_name_stock_and_button_inside_the_list()
    {
        LanguageMgr.Instance.SetLanguage(LanguageMgr.Language.English);
        // The launch made the panel and its rows in the language it started in, as the game does (it never
        // switches in play); fresh templates make them as a game started in English would.
        var gui = GUIMgr.Instance;
        gui.goodsExhibitPanelTemplate = GuiTemplates.Create(nameof(gui.goodsExhibitPanelTemplate));
        foreach (var kind in Enum.GetValues<GoodsExhibitPanel.RowKind>())
            Templates.Register(GoodsItem.TemplatePath(kind), () => GoodsItem.Build(kind));
        SetCount(Egg, 25);
        SetCount(Wheat, 0);
        var panel = Open(Shelves.AddShelf(5101, Vector2.Zero)!);
        _s.Settle(40); // past the opening tween

        var egg = Row(panel, Egg)!;
        Assert.Equal("Owned: 25", egg.numText!.Value);
        Assert.Equal("Stock", egg.actionButton!.GetComponentInChildren<Zorvat.Engine.UI.Text>()!.Value);
        var wheat = Row(panel, Wheat)!;
        Assert.Equal("Owned: <color=#d13634>0</color>", wheat.numText!.Value);
        Assert.Equal("Go", wheat.actionButton!.GetComponentInChildren<Zorvat.Engine.UI.Text>()!.Value);
        Assert.Contains(" [", panel.title!.Value);

        // Screen rectangles put the list and its rows in the same coordinates although their
        // parents differ. Half a unit of spill is tolerated on the outside and up to 20 units of
        // gap on the inside.
        var view = ((RectTransform)panel.scrollView!.Transform).ScreenRect;
        var rows = panel.scrollView.ShowingItems().Select(c => c.GetItem()!.GameObject.GetComponent<GoodsItem>()!).ToList();
        // Checked before the loop so that the size and overflow checks are known to cover a locked
        // row, and so that the First call further down has one to find.
        Assert.Contains(rows, r => r.kind == GoodsExhibitPanel.RowKind.Unlocked);
        foreach (var row in rows)
        {
            Assert.NotNull(row.productIcon!.Sprite);
            Assert.False(string.IsNullOrEmpty(row.productName!.Value));
            var at = row.RectTransform().ScreenRect;
            // Rows fill the list's width, not spilling over its left edge.
            Assert.InRange(at.XMin, view.XMin - 0.5f, view.XMin + 20);
            Assert.InRange(at.XMax, view.XMax - 20, view.XMax + 0.5f);
            foreach (var label in row.GameObject.GetComponentsInChildren<Zorvat.Engine.UI.Text>())
                Assert.False(label.Overflows, $"'{label.Value}' does not fit its row");
        }
        // The first row starts at the top of the list, whole.
        Assert.InRange(rows[0].RectTransform().ScreenRect.YMin, view.YMin - 0.5f, view.YMin + 12);
        var closed = rows.First(r => r.kind == GoodsExhibitPanel.RowKind.Unlocked);
        // The returned value is the level at which the product opens, the number the label must
        // show; the two out values are not needed.
        var level = ConfigMgr.Instance.GetProductRelationship(closed.productId, out _, out _);
        Assert.Equal($"Unlocks at farm Lv.{level}", closed.numText!.Value);
    }

    /// <summary>
    /// The two arrays run in parallel: the place of the coin id, 11, in ids selects the amount in
    /// nums. For { 1, 11 } and { 3, 7 } that is index 1, so the price is 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11 }, new[] { 5 }, 5)]
    [InlineData(new[] { 1, 11 }, new[] { 3, 7 }, 7)] // the coin entry at the second place
    [InlineData(new[] { 12 }, new[] { 4 }, 0)]       // no coin entry
    [InlineData(new int[0], new int[0], 0)]
    public void The_price_is_the_coin_entry_of_the_market_rewards(int[] ids, int[] nums, int price) =>
        Assert.Equal(price, GoodsItem.Price(new Configs.ProductData { rewardsInMartket = ids.ToList(), rewardNumsInMartket = nums.ToList() }));

    [Fact]
    public void Picking_a_product_stocks_the_shelf_up_to_its_capacity_from_the_warehouse_and_closes()
    {
        // The stock must be at least the shelf's capacity for the sums below to hold: the shelf
        // fills to cap and the remaining 25 - cap stay in the warehouse.
        SetCount(Egg, 25);
        var shelf = Shelves.AddShelf(5101, Vector2.Zero)!;
        var cap = shelf.GetCapacity();

        Open(shelf).Exhibit(Egg);
        _s.Settle();

        Assert.Equal((Egg, cap), (shelf.productId, shelf.productNum));
        Assert.Equal(25 - cap, _s.Warehouse.GetCount(Egg));
        Assert.Empty(_s.OpenPanels);
    }

    [Fact]
    public void A_stocked_shelf_shows_its_goods_first_and_refuses_new_stock_from_the_panel()
    {
        // Fewer eggs than a full load are enough here: Shelve puts all three on the shelf, and the
        // later checks expect that number unchanged.
        SetCount(Egg, 3);
        SetCount(Wheat, 5);
        var shelf = Shelves.AddShelf(5101, Vector2.Zero)!;
        Assert.True(shelf.Shelve(Egg));

        // This first click brings up the info display and opens no panel. Open below makes the
        // second click, which does lead to the panel.
        shelf.DoClick();
        _s.Settle();
        Assert.NotNull(shelf.infoUI!.UI);
        Assert.Empty(_s.OpenPanels);

        var panel = Open(shelf);
        // The shelf already holds eggs, so choosing wheat must leave both the eggs and the five
        // stored units as they were, yet it still closes the panel.
        panel.Exhibit(Wheat);
        _s.Settle();
        Assert.Equal((Egg, 3), (shelf.productId, shelf.productNum));
        Assert.Equal(5, _s.Warehouse.GetCount(Wheat));
        Assert.Empty(_s.OpenPanels);
    }

    [Fact]
    public void The_list_reopens_where_it_was_left_at_each_shelf()
    {
        var a = Shelves.AddShelf(5101, Vector2.Zero)!;
        var b = Shelves.AddShelf(5101, new Vector2(4, 0))!;

        var panel = Open(a);
        var fresh = panel.scrollView!.GetNormalizedPosition();
        Assert.Equal(1f, fresh, 3); // the first rows, at the top
        Assert.Equal(0f, a.uiContentX);
        panel.scrollView.GotoNormalizedPosition(0.25f);
        // Read back instead of assuming 0.25, so the later comparisons hold even if the scroll
        // view settles on a slightly different position.
        var left = panel.scrollView.GetNormalizedPosition();
        Assert.NotEqual(fresh, left);
        GUIMgr.Instance.ClosePanel(panel);
        _s.Settle();

        // Shelf b was never scrolled, so it must open at the top even though the panel was last
        // left further down at shelf a.
        Assert.Equal(fresh, Open(b).scrollView!.GetNormalizedPosition(), 3);
        GUIMgr.Instance.ClosePanel(_s.OpenPanels.Single());
        _s.Settle();
        // The normalised position is 1 at the top, while the shelf keeps the distance from the
        // top, so a view left at 0.25 is stored as 0.75. Checking after the visit to b also shows
        // that b did not overwrite a's value.
        Assert.Equal(1 - left, a.uiContentX, 3);
        Assert.Equal(left, Open(a).scrollView!.GetNormalizedPosition(), 3);
    }

    [Fact]
    public void Going_to_a_product_without_a_producer_does_nothing()
    {
        var panel = Open(Shelves.AddShelf(5101, Vector2.Zero)!);
        // Zero means no producer, so the same panel must stay open, whereas a producer that is
        // found closes it.
        panel.GotoProduction(0);
        _s.Settle();
        Assert.Same(panel, Assert.Single(_s.OpenPanels));
    }

    [Theory]
    [InlineData(1201)]
    [InlineData(2001)]
    public void Going_to_a_placed_producer_moves_the_camera_there_shows_its_arrow_and_closes(int producer)
    {
        // Farmland 1201 is already in the scene, but workshop 2001 has to be placed first, or the
        // lookup below would have no workshop to return.
        if (producer == 2001) Zorvat.Farm.WorkshopMgr.Instance.AddWorkshop(producer, new Vector2(-20, -20));
        var center = producer == 1201
            ? Zorvat.Farm.FarmlandMgr.Instance.GetFarmlandInScene(producer)!.GetIsoCenter()
            : Zorvat.Farm.WorkshopMgr.Instance.GetWorkshopInScene(producer)!.GetIsoCenter();
        var panel = Open(Shelves.AddShelf(5101, Vector2.Zero)!);
        panel.GotoProduction(producer);
        _s.Host.RunFor(1);

        Assert.Empty(_s.OpenPanels);
        var at = Zorvat.World.CameraMgr.Instance.GetTargetPos();
        // Compares only the X and Y of the producer's centre with the camera's target, allowing a
        // distance of up to 0.6.
        Assert.InRange(Vector2.Distance(at, new Vector2(center.X, center.Y)), 0, 0.6f);
        // The arrow is recognised by its object name. Its UI is tested for null first, because a
        // follower may exist without one.
        Assert.Contains(GameObject.FindObjectsOfType<UIFollow>(), f => f.Name == "ArrowPoint" && f.UI != null && f.UI.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_panel_warms_ten_rows_of_each_kind_before_its_first_filling()
    {
        Open(Shelves.AddShelf(5101, Vector2.Zero)!);
        // Each kind has its own template and is counted separately. Only the lower bound matters,
        // since int.MaxValue leaves the top open for pools that hold more than WarmRows.
        foreach (var kind in Enum.GetValues<GoodsExhibitPanel.RowKind>())
            Assert.InRange(PoolMgr.CountOf(Templates.Find(GoodsItem.TemplatePath(kind))!), GoodsExhibitPanel.WarmRows, int.MaxValue);
    }

    [Theory]
    [InlineData(LanguageMgr.Language.English)]
    [InlineData(LanguageMgr.Language.SimplifiedChinese)]
    [InlineData(LanguageMgr.Language.Japanese)]
    public void Every_held_count_up_to_four_digits_shows_in_the_same_type(LanguageMgr.Language language)
    {
        // The language is set before the row is built, so the row is made for that language. It
        // then hangs under the GUI's panels without a goods panel being opened.
        LanguageMgr.Instance.SetLanguage(language);
        var row = GoodsItem.Build(GoodsExhibitPanel.RowKind.Existence).GetComponent<GoodsItem>()!;
        row.Transform.SetParent(GUIMgr.Instance.panels, false);
        var scales = new List<float>();
        // One number for each length from one to four digits, ending with the largest four-digit
        // count.
        foreach (var n in new[] { 8, 21, 350, 9999 })
        {
            row.numText!.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageMgr.Instance.GetLocalText(GoodsItem.StockFormat), n);
            // The host must settle after each change of text, so that the layout is worked out
            // anew before FitScale is read.
            _s.Settle();
            scales.Add(row.numText.Layout.FitScale);
        }
        // A scale of 1 means the text was not shrunk to fit. Requiring it of all four counts, to
        // three decimals, keeps 8 and 9999 at the same size.
        Assert.All(scales, k => Assert.Equal(1f, k, 3));
    }
}
