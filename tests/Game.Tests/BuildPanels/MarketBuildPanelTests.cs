/*
 * Exercises the market build panel the way a player would: a test opens it through
 * BuildPanelScope, at times at a given (page, sub-page) pair, acts on cells or switches sub-pages,
 * then checks the panel, messages, placed items, marks or stock. Level and item counts live in the
 * scope and are set before the action that depends on them. Where a click or a close has follow-up
 * work, Flow.Settle runs before the assertions. BoxCells lists the visible box cells for the
 * selling test.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.BuildPanels;

public sealed class MarketBuildPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, theory rows included, so each
    /// case works on a scope of its own.
    /// </summary>
    private readonly BuildPanelScope _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_jump_to_a_category_opens_its_sub_page_and_a_plain_opening_returns_there()
    {
        var panel = _s.OpenMarket((1, 3));
        Assert.Equal((1, 3), (panel.currentPage, panel.subPages[1]));
        _s.Gui.ClosePanel(panel);
        _s.Flow.Settle();

        panel = _s.OpenMarket();
        Assert.Equal((1, 3), (panel.currentPage, panel.subPages[1]));
        // A cell holds either a buildable row or a locked one, and the order check needs both
        // kinds; a cell with neither component would throw here.
        var rows = BuildPanelScope.Cells<Zorvat.Engine.Component>(panel.shelfScroll)
            .Select(c => c.GetComponent<MarketBuildItem>()?.shelfData ?? c.GetComponent<MarketLockedItem>()!.shelfData!).ToList();
        Assert.All(rows, r => Assert.Equal(3, r.category));
        Assert.Equal(rows.OrderBy(r => r.openLevel).ThenBy(r => r.id).Select(r => r.id), rows.Select(r => r.id));
    }

    [Fact]
    public void A_category_at_its_limit_refuses_a_new_shelf_even_with_more_in_the_box_and_the_panel_closes()
    {
        // Fills the category of sub-page 2 up to its limit while three more units wait in the box,
        // so lack of stock cannot be the reason for the refusal.
        BuildPanelScope.Stand(5101, MarketBuildActions.ShelfLimit(2));
        _s.Wh.products[5101] = 3;
        var panel = _s.OpenMarket((1, 2));
        var cell = BuildPanelScope.Cells<MarketBuildItem>(panel.shelfScroll).First(c => c.id == 5101);
        cell.Build();
        _s.Flow.Settle();

        var box = Assert.Single(_s.Messages);
        Assert.Equal(BuildCatalog.L("摆放失败"), box.title.Value);
        Assert.Empty(_s.Placed);
        Assert.DoesNotContain(panel, _s.Flow.OpenPanels);
    }

    /// <summary>
    /// storePage picks the case: 3 means shelf 5101 on sub-page 2, paid in coins, and 2 means 5003
    /// on sub-page 1, paid in bills. The second row grants a million coins so that only the bills
    /// fall short.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "金币不足", 3)]
    [InlineData(1000000, 0, "绿钞不足", 2)]
    public void A_short_currency_offers_the_store_on_its_page_and_places_nothing(int coins, int bills, string title, int storePage)
    {
        // 5003 costs bills, 5101 coins; both sit on the first two shelf sub-pages.
        _s.Flow.Game.level = 30;
        _s.Wh.products[ItemId.Coin] = coins;
        _s.Wh.products[ItemId.Bill] = bills;
        var panel = _s.OpenMarket((1, storePage == 3 ? 2 : 1));
        var id = storePage == 3 ? 5101 : 5003;
        // A full category is refused with its own message, so standing shelves are cleared before
        // the price can be tested.
        BuildPanelScope.StandNone(ConfigMgr.Instance.shelfs.mDataMap.ById(id)!.category);
        BuildPanelScope.Cells<MarketBuildItem>(panel.shelfScroll).First(c => c.id == id).Build();
        _s.Flow.Settle();

        var box = Assert.Single(_s.Messages);
        Assert.Equal(BuildCatalog.L(title), box.title.Value);
        box.OK();
        _s.Flow.Settle();
        Assert.Empty(_s.Placed);
        Assert.Equal(storePage, Assert.IsType<Zorvat.Hud.StorePanel>(_s.Flow.OpenPanels.Last()).currentPage);
    }

    [Fact]
    public void Leaving_a_sub_page_clears_its_rows_dots_and_showing_it_again_clears_nothing()
    {
        var rp = UIRedPointMgr.Instance;
        var panel = _s.OpenMarket((1, 2));
        rp.Mark("5101");
        Assert.True(rp.CheckMark("page_shelf_food") && rp.CheckMark("market_build"));
        // Sub-page 2 is already showing, so this call leaves nothing and the dot has to survive;
        // the switch to drinks below is what clears it, along with the marks that depend on it.
        panel.ShowFoodShelf();
        Assert.True(rp.CheckMark("5101"));
        Assert.True(BuildPanelScope.Cells<MarketBuildItem>(panel.shelfScroll).First(c => c.id == 5101).redPoint!.ActiveSelf);

        panel.ShowDrinkShelf();
        Assert.False(rp.CheckMark("5101") || rp.CheckMark("page_shelf_food") || rp.CheckMark("title_shelf"));
    }

    [Fact]
    public void Selling_some_boxed_units_grants_each_units_rewards_and_selling_the_rest_removes_the_cell()
    {
        var row = ConfigMgr.Instance.shelfs.mDataMap.ById(5101)!;
        var refund = BuildCatalog.CoinPrice(row.recycleRewards, row.recycleRewardNums);
        _s.Wh.products[5101] = 5;
        var coins = _s.Wh.GetCount(ItemId.Coin);
        var panel = _s.OpenMarket((4, 1));

        // Sells n units through the dialog. At most one of the two loops runs, depending on
        // whether the starting number is above or below n, so the test does not rely on that
        // number.
        void SellAll(int n)
        {
            BoxCells.Boxed<MarketBoxItem>(panel.boxItems!).First(c => c.Id == 5101).Sell();
            var dialog = Zorvat.Engine.GameObject.FindObjectsOfType<SellDialog>().Single(d => d.GameObject.ActiveInHierarchy);
            while (dialog.curNum > n) dialog.Dec();
            while (dialog.curNum < n) dialog.Inc();
            dialog.OnOK();
            _s.Flow.Settle();
        }

        SellAll(3);
        Assert.Equal((2, coins + 3 * refund), (_s.Wh.GetCount(5101), _s.Wh.GetCount(ItemId.Coin)));
        Assert.Equal("2", BoxCells.Boxed<MarketBoxItem>(panel.boxItems!).Single(c => c.Id == 5101).numInfo!.Value);
        SellAll(2);
        Assert.DoesNotContain(BoxCells.Boxed<MarketBoxItem>(panel.boxItems!), c => c.Id == 5101);
    }

    [Fact]
    public void The_tutorial_finds_row_5101_by_its_flag_and_a_rebound_cell_keeps_no_stale_flag()
    {
        var panel = _s.OpenMarket((1, 2));
        var cell = BuildPanelScope.Cells<MarketBuildItem>(panel.shelfScroll).First(c => c.id == 5101);
        Assert.Same(cell.button!.GameObject, UIFlag.Find("market_build_5101")!.GameObject);
        // Rebinding the same cell to row 5001 must drop the flag of 5101, or the tutorial would
        // point at a button that now builds another shelf.
        cell.Init(ConfigMgr.Instance.shelfs.mDataMap.ById(5001)!, panel);
        Assert.Null(UIFlag.Find("market_build_5101"));
    }

    [Fact]
    public void A_locked_cell_names_its_level_and_its_hint_rises_then_hides()
    {
        _s.Flow.Game.level = 1;
        var panel = _s.OpenMarket((1, 1));
        var locked = BuildPanelScope.Cells<MarketLockedItem>(panel.shelfScroll).First();
        Assert.Equal(BuildCatalog.Fmt("LV{0}解锁", locked.OpenLevel), locked.openLevle!.Value);
        locked.OnHintClick();
        Assert.True(panel.riseText!.GameObject.ActiveSelf);
        Assert.Equal(BuildCatalog.Fmt("超市{0}级解锁", locked.OpenLevel), panel.riseText.Value);
        _s.Flow.Host.RunFor(0.6);
        Assert.False(panel.riseText.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_sub_page_left_for_the_first_time_comes_back_at_the_top_and_later_where_it_was()
    {
        _s.Flow.Game.level = 40;
        // The decorations are the first visit of their sub-page here.
        var panel = _s.OpenMarket((2, 2));
        panel.ShowDecorationPage();
        void Scroll()
        {
            BuildCatalog.ScrollToFromStart(panel.ornamentScroll, 0.5f);
            _s.Flow.Settle();
        }
        Scroll();
        panel.ShowFloorPage();
        panel.ShowDecorationPage();
        _s.Flow.Settle();
        // The half-way offset set on the first visit is dropped, while the one set on the second
        // is kept, which is why the same steps then give 0.5. Both are compared to two decimals.
        Assert.Equal(0, BuildCatalog.ScrollFromStart(panel.ornamentScroll), 2);
        Scroll();
        panel.ShowFloorPage();
        panel.ShowDecorationPage();
        _s.Flow.Settle();
        Assert.Equal(0.5f, BuildCatalog.ScrollFromStart(panel.ornamentScroll), 2);
    }
}

internal static class BoxCells
{

    /// <summary>
    /// Walks direct children and skips those that are inactive or lack a T. Being an iterator, it
    /// reads the children when enumerated, so a call made after a sale sees the new state.
    /// </summary>
    public static IEnumerable<T> Boxed<T>(Zorvat.Engine.UI.RectTransform parent) where T : Zorvat.Engine.Component
    {
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject is { ActiveSelf: true } go && go.GetComponent<T>() is { } c) yield return c;
    }
}
