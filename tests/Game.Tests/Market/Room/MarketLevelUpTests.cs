/*
 * Checks how the market level rises: the bill price of missing materials, the card and its
 * material cells, the dialogs that LevelUp opens, the red dot and the arguments for the result
 * panel. The tests write straight into the config rows and the warehouse, and set up the rows
 * before they make a card, because Init hands them over. Rows lie in level order, so index level -
 * 1 is the current level and index level the next one.
 */
using Xunit;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Supermarket;

public sealed class MarketLevelUpTests : IDisposable
{
    private readonly FlowScope _s = new();

    public MarketLevelUpTests() => _s.Settle();

    public void Dispose() => _s.Dispose();

    private static Warehouse Wh => Warehouse.Instance;

    /// <summary>
    /// The two lists pair up by index: 99 coins or the given number of bills. With coins in front,
    /// code that reads the first entry instead of looking for bills gives a wrong price.
    /// </summary>
    private static void BillRate(int id, float rate)
    {
        var row = ConfigMgr.Instance.consumptions.mDataMap.ById(id)!;
        row.exchanges = new List<int> { ItemId.Coin, ItemId.Bill };
        row.exchangeNums = new List<float> { 99, rate };
    }

    /// <summary>
    /// 2.2 for one unit rounds up to 3. 1.1 has no exact binary form, so its tiny excess must not
    /// push 10 units from 11 to 12.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2, 3)]
    [InlineData(2.2f, 1, 3)]
    [InlineData(1.1f, 10, 11)]
    public void Missing_units_cost_their_bill_rate_rounded_up(float rate, int units, int bills)
    {
        BillRate(302, rate);
        Assert.Equal(bills, MarketLevelUpItem.exchange(302, units));
    }

    /// <summary>
    /// Zero means that there is no bill price, not that the item is free; a short material without
    /// one must still block the level-up.
    /// </summary>
    [Fact]
    public void An_item_without_a_bill_rate_costs_nothing() => Assert.Equal(0, MarketLevelUpItem.exchange(1000, 5));

    /// <summary>
    /// The first number is the amount needed, the second the amount held. Only a shortage, 20 of
    /// 50, colours the held count and shows the hint.
    /// </summary>
    [Theory]
    [InlineData(120, 150, "120", false)]
    [InlineData(50, 70, "70/50", false)]
    [InlineData(50, 20, "<color=#FF0000>20</color>/50", true)]
    public void A_material_cell_shows_held_and_needed(int num, int count, string text, bool hint)
    {
        var cell = MarketLevelUpMaterialItem.Template.Instantiate(null).GetComponent<MarketLevelUpMaterialItem>()!;
        // Init returns true when enough is held, the opposite of the hint.
        Assert.Equal(!hint, cell.Init(301, num, count));
        Assert.Equal(text, cell.numInfo.Value);
        Assert.Equal(hint, cell.hint.ActiveSelf);
    }

    /// <summary>
    /// Builds the card for going from the given level to the next. Level counts from 1 and must
    /// stay below the number of rows, as rows[level] is read too.
    /// </summary>
    private MarketLevelUpItem Card(int level, int hearts)
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        rows[level - 1].hearts = hearts;
        var card = MarketLevelUpItem.Template.Instantiate(GUIMgr.Instance.panels).GetComponent<MarketLevelUpItem>()!;
        card.Init(rows[level - 1], rows[level], null);
        return card;
    }

    [Fact]
    public void Too_few_hearts_show_the_not_satisfied_button_whose_dialog_opens_and_enough_hearts_make_it_do_nothing()
    {
        Wh.products[ItemId.Heart] = 90;
        var card = Card(1, 100);
        Assert.Equal("100", card.heartNum.Value);
        Assert.True(card.dissaBtn.ActiveSelf);
        Assert.False(card.sureBtn.ActiveSelf);
        card.Dissafitisfied();
        _s.Settle();
        Assert.Equal("满意度不足", _s.OpenMessages().Single().title.Value);

        _s.OpenMessages().Single().Cancel();
        // The card isn't initialised again, so its handler must read the hearts now held, not
        // those seen at Init.
        Wh.products[ItemId.Heart] = 100;
        card.Dissafitisfied();
        _s.Settle();
        Assert.Empty(_s.OpenMessages());
    }

    [Fact]
    public void Short_materials_are_bought_with_bills_then_the_level_rises_and_the_materials_are_taken()
    {
        // Material 301 is covered, while 302 lacks 3 - 1 = 2 units, which cost 2 × 1.5 = 3 bills.
        // That leaves 4 - 3 = 1 bill and neither material. Hearts are a threshold and aren't
        // spent, so all 100 remain.
        var row = ConfigMgr.Instance.marketLevels.mDataList[0];
        row.materials = new List<int> { 301, 302 };
        row.materialNums = new List<int> { 5, 3 };
        BillRate(302, 1.5f);
        Wh.products[ItemId.Heart] = 100;
        Wh.products[301] = 5;
        Wh.products[302] = 1;
        Wh.products[ItemId.Bill] = 4;
        var card = Card(1, 20);
        Assert.Equal(2, card.materialContent.ChildCount);
        Assert.Equal(0.5f, card.materialContent.Pivot.X);

        card.LevelUp();
        _s.Settle();
        var box = _s.OpenMessages().Single();
        Assert.Equal("3", box.buttonText.Value);
        box.OK();
        _s.Settle(3);

        Assert.Equal(2, Market.Instance.level);
        Assert.Equal((1, 0, 0), (Wh.GetCount(ItemId.Bill), Wh.GetCount(301), Wh.GetCount(302)));
        Assert.Equal(100, Wh.GetCount(ItemId.Heart));
        // Level 2 has a 9 × 9 room, so the count shows that the floor was rebuilt as well.
        Assert.Equal(81, TileMgr.Instance.tiles.Count);
    }

    [Fact]
    public void Too_few_bills_lead_to_the_store_and_spend_nothing()
    {
        var row = ConfigMgr.Instance.marketLevels.mDataList[0];
        row.materials = new List<int> { 302 };
        row.materialNums = new List<int> { 3 };
        // Two missing units cost 3 bills and only 2 are held, so the dialog asks about going to
        // the store instead.
        BillRate(302, 1.5f);
        Wh.products[ItemId.Heart] = 100;
        Wh.products[302] = 1;
        Wh.products[ItemId.Bill] = 2;
        Card(1, 20).LevelUp();
        _s.Settle();
        Assert.Equal("是否前往商店购买？", _s.OpenMessages().Single().message.Value);
        Assert.Equal((1, 2), (Market.Instance.level, Wh.GetCount(ItemId.Bill)));
    }

    [Fact]
    public void A_short_material_bills_cannot_buy_raises_no_level_and_tells_where_it_comes_from()
    {
        var row = ConfigMgr.Instance.marketLevels.mDataList[0];
        row.materials = new List<int> { 301, 303 };
        row.materialNums = new List<int> { 5, 2 };
        var planks = ConfigMgr.Instance.consumptions.mDataMap.ById(303)!;
        // With coins as the only exchange there is no bill price, so the 100 bills can't help. A
        // total that skips this material must not pass for nothing left to pay.
        planks.exchanges = new List<int> { ItemId.Coin };
        planks.exchangeNums = new List<float> { 99 };
        Wh.products[ItemId.Heart] = 100;
        Wh.products[301] = 5;
        Wh.products[303] = 0;
        Wh.products[ItemId.Bill] = 100;
        var card = Card(1, 20);

        card.LevelUp();
        _s.Settle();
        Assert.Empty(_s.OpenMessages());
        // Inactive hints are filtered out, so exactly one must be on screen.
        var hint = Assert.Single(Zorvat.Engine.GameObject.FindObjectsOfType<ExpendHint>(), h => h.GameObject.ActiveInHierarchy);
        Assert.Contains(LanguageMgr.Instance.GetLocalText(planks.name), hint.desc.Value);
        // Nor does a confirmation reached some other way raise it without the materials.
        card._LevelUp();
        _s.Settle();
        Assert.Equal((1, 5, 100), (Market.Instance.level, Wh.GetCount(301), Wh.GetCount(ItemId.Bill)));
    }

    [Fact]
    public void At_the_top_level_the_expansion_dot_stays_off()
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        UIRedPointMgr.Instance.RegRedPoint(Market.ExtendRedPoint);
        Wh.products[ItemId.Heart] = 100000;
        // Stock far above any need leaves the level itself as the only limit.
        foreach (var id in new[] { 301, 302, 303 }) Wh.products[id] = 100000;
        // One row is still ahead at this level; at rows.Count there is none, and the check must
        // return false rather than read past the end.
        Market.Instance.level = rows.Count - 1;
        Assert.True(Market.Instance.CheckCanLevelUp());
        Assert.True(UIRedPointMgr.Instance.CheckMark(Market.ExtendRedPoint));
        Market.Instance.level = rows.Count;
        Assert.False(Market.Instance.CheckCanLevelUp());
        Assert.False(UIRedPointMgr.Instance.CheckMark(Market.ExtendRedPoint));
    }

    [Fact]
    public void The_result_panel_shows_raised_shelf_limits_and_the_customer_increase()
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        // Only the second limit differs, so adds holds a single shelf entry, keyed by the id of a
        // shelf in that category. The customer increase is under -100.
        rows[0].shelfLimits = new List<int> { 1, 2, 1, 1, 1, 1, 1 };
        rows[1].shelfLimits = new List<int> { 1, 3, 1, 1, 1, 1, 1 };
        rows[0].clientNum = 6;
        rows[1].clientNum = 8;
        var args = MarketLevelUpItem.LevelUpArgs(2)!;
        var adds = (Dictionary<int, int>)args["adds"];
        var shelf = ConfigMgr.Instance.shelfs.mDataMap.Values.First(s => s.category == rows[1].shelfs![1]);
        Assert.Equal(new Dictionary<int, int> { [shelf.id] = 302, [-100] = 602 }, adds);
        Assert.Equal("9*9", args["level"]);
        // Level 1 has no row before it to compare with.
        Assert.Null(MarketLevelUpItem.LevelUpArgs(1));
    }
}
