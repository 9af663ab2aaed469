/*
 * Checks what the warehouse does when items come and go: counts and their upper limit, broadcasts,
 * space, prices, level-ups, gift boxes, task counts, currency events, red dots and saving. The
 * scope launches the game first; then the constructor installs RecordingPanel and registers a
 * listener that fills _heard. Most tests set a starting count by writing to the products directly,
 * then act through Put, PutSilently or Out and look at the other managers. Counts that the launch
 * may already have raised are read beforehand, so that only the difference is tested.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Progress;

namespace Zorvat.Tests.Flow;

public sealed class WarehouseTests : IDisposable
{
    private readonly FlowScope _s = new();
    /// <summary>
    /// Holds the broadcasts in the order they came, with positive amounts for puts and negative
    /// ones for takes.
    /// </summary>
    private readonly List<(int id, int amount)> _heard = new();

    public WarehouseTests()
    {
        // Field initialisers run before this body, so the game is already launched when its
        // level-up template is replaced.
        RecordingPanel.Install();
        _s.Warehouse.RegNewProductListener((id, n) => _heard.Add((id, n)), false);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Asks the scope each time instead of keeping the object, because a restart brings a new run.
    /// </summary>
    private Warehouse Wh => _s.Warehouse;

    /// <summary>
    /// Both kinds of put are broadcast. They differ for an item like 60000, where Put leaves no
    /// entry and the quiet one counts it, and in red dots and saving, which the quiet one leaves
    /// alone.
    /// </summary>
    public enum Op { Put, Out, PutSilently }

    // op, id, amount, held before (-1: never held), broadcasts as "id:amount" joined by ",", count after (-1: no entry)
    [Theory]
    [InlineData(Op.Put, 11, 5, 10, "11:5", 15)]
    [InlineData(Op.Out, 11, 10, 4, "11:-4", 0)]
    [InlineData(Op.Out, 11, 3, 10, "11:-3", 7)]
    [InlineData(Op.Out, 203, 2, -1, "", -1)]
    [InlineData(Op.Out, 1, 3, 5, "", 2)]
    [InlineData(Op.Put, 1, 1, 0, "1:1", 1)]
    [InlineData(Op.Put, 60000, 3, -1, "60000:3", -1)]
    [InlineData(Op.PutSilently, 60000, 3, -1, "60000:3", 3)]
    [InlineData(Op.Put, 120101, 2, -1, "120101:2", 2)]
    [InlineData(Op.PutSilently, 12, 4, 0, "12:4", 4)]
    [InlineData(Op.Put, 11, int.MaxValue, 3117, "11:2147480530", int.MaxValue)]
    [InlineData(Op.Put, 12, 2000000000, 2000000000, "12:147483647", int.MaxValue)]
    [InlineData(Op.Put, 11, int.MaxValue, int.MaxValue, "11:0", int.MaxValue)]
    [InlineData(Op.PutSilently, 12, 2000000000, 2000000000, "12:147483647", int.MaxValue)]
    public void Every_put_and_take_broadcasts_the_signed_amount_it_made(Op op, int id, int amount, int held, string heard, int after)
    {
        // Never held and held at 0 are different starts, so -1 removes the entry instead of
        // writing a number.
        if (held >= 0) Wh.products[id] = held;
        else Wh.products.Remove(id);
        _heard.Clear();
        var items = new Dictionary<int, int> { [id] = amount };
        switch (op)
        {
            case Op.Put: Wh.Put(items, Warehouse.ItemSource.Default); break;
            case Op.PutSilently: Wh.PutSilently(items, Warehouse.ItemSource.Default); break;
            default: Wh.Out(items); break;
        }
        // The broadcast tells what really moved, not what was asked. Taking 10 from 4 reports -4,
        // and adding the largest int to 3117 reports 2147483647 - 3117 = 2147480530. A full item
        // reports 0, and an item that was never held reports nothing when taken.
        Assert.Equal(heard, string.Join(",", _heard.Select(h => $"{h.id}:{h.amount}")));
        Assert.Equal(after, Wh.products.TryGetValue(id, out var n) ? n : -1);
    }

    [Fact]
    public void Two_grants_of_two_billion_bills_stop_at_the_largest_count_with_one_log_line()
    {
        Wh.products[ItemId.Bill] = 0;
        var grant = new Dictionary<int, int> { [ItemId.Bill] = 2_000_000_000 };
        Wh.Put(grant, Warehouse.ItemSource.Default);
        // Only 147,483,647 of the second grant fits below the largest int. A plain addition would
        // overflow into a negative count.
        Wh.Put(grant, Warehouse.ItemSource.Default);

        Assert.Equal(int.MaxValue, Wh.GetCount(ItemId.Bill));
        Assert.Single(_s.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("Warehouse item 12", StringComparison.Ordinal));
        // The full count must also survive being saved and loaded.
        _s.Restart();
        Assert.Equal(int.MaxValue, _s.Warehouse.GetCount(ItemId.Bill));
    }

    [Fact]
    public void A_gift_box_put_makes_one_box_or_waits_for_a_slot_and_a_quiet_put_only_counts()
    {
        var boxes = MarketBoxManager.Instance;
        // Three units in one put make one box, not three: the box belongs to the put, not to the
        // unit.
        Wh.Put(new Dictionary<int, int> { [60001] = 3 }, Warehouse.ItemSource.Default);
        Assert.Equal(1, boxes.CheckBoxCount());
        Wh.PutSilently(new Dictionary<int, int> { [60001] = 2 }, Warehouse.ItemSource.Default);
        Assert.Equal(1, boxes.CheckBoxCount());
        Wh.Put(new Dictionary<int, int> { [60001] = 1 }, Warehouse.ItemSource.Default);
        Assert.Equal(2, boxes.CheckBoxCount());
        Assert.Equal(3, Wh.GetCount(60001));
        // Two boxes stand already, so two of these four puts take the last slots and the other two
        // have to wait.
        for (var i = 0; i < 4; i++) Wh.Put(new Dictionary<int, int> { [60002] = 1 }, Warehouse.ItemSource.Default);
        Assert.Equal(MarketBoxManager.BOX_MAX_COUNT, boxes.CheckBoxCount());
        // The two that found no slot wait in line for one.
        Assert.Equal(new[] { 60002, 60002 }, boxes.waiting);
        Assert.False(Wh.products.ContainsKey(60002));
    }

    [Fact]
    public void Experience_across_two_levels_grants_both_levels_rewards_and_leaves_one_panel()
    {
        var levels = ConfigMgr.Instance.levels.mDataList;
        // The first two rows hold the experience for going from level 1 to 2 and from 2 to 3.
        // Three points more are put in, and they must be what is left over.
        var need = levels[0].levelUpExp + levels[1].levelUpExp;
        var coins = Wh.GetCount(ItemId.Coin);
        // Reward ids and amounts are parallel lists, joined by index. Only the coins of both rows
        // are summed, since the coin count is what is compared below.
        var expected = levels[0].rewards!.Select((id, i) => (id, n: levels[0].rewardNums![i]))
            .Concat(levels[1].rewards!.Select((id, i) => (id, n: levels[1].rewardNums![i])))
            .Where(p => p.id == ItemId.Coin).Sum(p => p.n);
        _heard.Clear();

        Wh.Put(new Dictionary<int, int> { [ItemId.Exp] = need + 3 }, Warehouse.ItemSource.Default);
        _s.Settle();

        Assert.Equal(3, _s.Game.level);
        Assert.Equal(3, Wh.GetCount(ItemId.Exp));
        Assert.Equal(coins + expected, Wh.GetCount(ItemId.Coin));
        // Experience is not broadcast to the product listener, although the rewards it brings may
        // be.
        Assert.DoesNotContain(_heard, h => h.id == ItemId.Exp);
        // The panel is opened once for each level reached, in order, even though one put brought
        // both.
        Assert.Equal(new object[] { 2, 3 }, RecordingPanel.Openings.Select(o => o["level"]).ToArray());
        // The first panel shows only the first row's coins, which is the sum of both rows less the
        // coins of the second.
        Assert.Equal(expected - levels[1].rewardNums![levels[1].rewards!.IndexOf(ItemId.Coin)],
            ((Dictionary<int, int>)RecordingPanel.Openings[0]["awards"])[ItemId.Coin]);
        var panel = Assert.Single(_s.OpenPanels);
        Assert.True(((RecordingPanel)panel).GameObject.ActiveInHierarchy);
        Assert.Equal(2, TaskMgr.Instance.GetCount(TaskOpera.Upgrade));
        Assert.Equal(3.ToString(), MainUI.Instance.counters.levelText!.Value);
    }

    [Fact]
    public void At_the_top_level_experience_stays_and_keeps_growing()
    {
        // The level equals the number of rows, so there is no further level to spend the
        // experience on.
        _s.Game.level = ConfigMgr.Instance.levels.mDataList.Count;
        Wh.Put(new Dictionary<int, int> { [ItemId.Exp] = 100000 }, Warehouse.ItemSource.Default);
        Assert.Equal(100000, Wh.GetCount(ItemId.Exp));
        Assert.Empty(RecordingPanel.Openings);
        Assert.Equal(HudCounters.MaxLevelText, MainUI.Instance.counters.expText!.Value);
    }

    // Held: 5 bricks, 2 glass. Price as "id:num" joined by ","; the first item short of its total, 0 for none.
    [Theory]
    [InlineData("201:5,202:2", 0)]
    [InlineData("202:3,201:9", 202)]
    [InlineData("201:9,202:3", 201)]
    [InlineData("201:3,202:1,201:3", 201)] // no single entry is short, their total is
    [InlineData("", 0)]
    public void The_first_short_item_follows_the_price_order_and_counts_repeats_together(string price, int expected)
    {
        Wh.products[ItemId.Brick] = 5;
        Wh.products[ItemId.Glass] = 2;
        // Dropping empty entries turns an empty price into no items at all; otherwise int.Parse
        // would fail on empty text.
        var items = price.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(':')).Select(p => (int.Parse(p[0]), int.Parse(p[1])));
        // In the fourth row the bricks are asked for twice, 3 + 3 = 6 against 5 held, so 201 is
        // short although each entry alone could be paid.
        Assert.Equal(expected, Wh.FirstShort(items));
    }

    [Theory]
    [InlineData(new[] { 11, 12, 11 }, new[] { 1, 2, 3 }, "11:4,12:2")]
    [InlineData(new[] { 11 }, new[] { 1, 2 }, null)]
    [InlineData(new int[0], new int[0], "")]
    public void Paired_lists_become_counts_by_id_and_unequal_ones_none(int[] ids, int[] nums, string? expected)
    {
        var map = Utils.PairCounts(ids, nums);
        // Null for unequal lists is kept apart from the empty text of an empty map. Sorting by id
        // makes the text independent of the map's own order; 11 appears twice and gives 1 + 3 = 4.
        Assert.Equal(expected, map == null ? null : string.Join(",", map.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}")));
        Assert.Null(Utils.PairCounts(null, nums));
    }

    [Fact]
    public void Repeated_ids_and_ids_without_rows_are_logged_and_survived()
    {
        Wh.products[ItemId.Brick] = 5;
        // Repeated ids are added before the test: 2 + 3 is just covered by 5 bricks, 3 + 3 is not.
        // Lists of unequal length answer false.
        Assert.True(Wh.Has(new[] { ItemId.Brick, ItemId.Brick }, new[] { 2, 3 }));
        Assert.False(Wh.Has(new[] { ItemId.Brick, ItemId.Brick }, new[] { 3, 3 }));
        Assert.False(Wh.Has(new[] { ItemId.Brick }, new[] { 1, 2 }));
        // Both entries are taken, not just the last one, so 5 bricks become 3.
        Wh.Out(new[] { ItemId.Brick, ItemId.Brick }, new[] { 1, 1 });
        Assert.Equal(3, Wh.GetCount(ItemId.Brick));
        Assert.Contains(_s.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("more than once"));

        var used = Wh.currentUsedSpace;
        // An id without a row is still counted, but it takes no space, and the error naming it is
        // logged once.
        Wh.Put(new Dictionary<int, int> { [987654] = 2, [999] = 1 }, Warehouse.ItemSource.Default);
        Assert.Equal(used, Wh.currentUsedSpace);
        Assert.Equal(2, Wh.GetCount(987654));
        Assert.Equal(1, _s.Errors.Count(e => e.Contains("987654")));
    }

    [Fact]
    public void Capacity_is_tested_against_the_level_row_and_the_goods_held()
    {
        var space = ConfigMgr.Instance.warehouseLevels.mDataList[0].space;
        Assert.Equal(space, Wh.totalSpace);
        var perUnit = ConfigMgr.Instance.products.mDataMap.ById(120101)!.spaceNum;
        // Integer division rounds down, so this is the largest number of units that still fits,
        // and one more must be refused.
        var fits = (space - Wh.currentUsedSpace) / perUnit;
        Assert.True(Wh.CanPut(new Dictionary<int, int> { [120101] = fits }));
        Assert.False(Wh.CanPut(new Dictionary<int, int> { [120101] = fits + 1 }));

        // Put does not test the space itself, so the goods can go over the limit. From then on
        // CanPut refuses even a coin.
        Wh.Put(new Dictionary<int, int> { [120101] = fits + 1 }, Warehouse.ItemSource.Default);
        Assert.False(Wh.CanPut(new Dictionary<int, int> { [ItemId.Coin] = 1 }));
        // There is no level after the last row and so no materials for it. Levels count from 1,
        // which makes level 1 read row 0.
        Assert.Null(Wh.GetMaterials(ConfigMgr.Instance.warehouseLevels.mDataList.Count));
        Assert.Equal(ConfigMgr.Instance.warehouseLevels.mDataList[0].materials!.Count, Wh.GetMaterials(1)!.Count);
    }

    [Fact]
    public void Coins_report_gold_and_hearts_report_only_when_bought()
    {
        var tasks = TaskMgr.Instance;
        var gold = tasks.GetCount(TaskOpera.GetGold);
        Wh.Put(new Dictionary<int, int> { [ItemId.Coin] = 5 }, Warehouse.ItemSource.Buy);
        Wh.Put(new Dictionary<int, int> { [ItemId.Coin] = 2 }, Warehouse.ItemSource.SoldInMarket);
        Wh.Put(new Dictionary<int, int> { [ItemId.Heart] = 4 }, Warehouse.ItemSource.Default);
        // Coins count as gold from either source, 5 + 2 = 7, but only the 2 sold in the market
        // count as business value.
        Assert.Equal(gold + 7, tasks.GetCount(TaskOpera.GetGold));
        Assert.Equal(2, tasks.GetCount(TaskOpera.BusinessValue));
        Assert.Equal(0, tasks.GetCount(TaskOpera.SatisfiedValue));
        Wh.Put(new Dictionary<int, int> { [ItemId.Heart] = 4 }, Warehouse.ItemSource.Buy);
        Assert.Equal(4, tasks.GetCount(TaskOpera.SatisfiedValue));
    }

    [Fact]
    public void Earned_and_spent_currency_go_out_as_summed_events_after_300_seconds()
    {
        var buffer = LogBufferMgr.Instance;
        // Sends off what the launch has buffered, so that the sum below holds only this test's
        // coins.
        buffer.ManualCommit();
        for (var i = 0; i < 3; i++) Wh.Put(new Dictionary<int, int> { [ItemId.Coin] = 10 }, Warehouse.ItemSource.Default);
        Wh.Out(new Dictionary<int, int> { [ItemId.Saw] = 1 });
        // One saw is put in place so that the next take has something to remove and a spending to
        // report.
        Wh.products[ItemId.Saw] = 1;
        Wh.Out(new Dictionary<int, int> { [ItemId.Saw] = 1 });
        _s.Logs.Clear();

        // Running 340 seconds in quarter-second frames goes well past the 300 after which the
        // buffer is sent.
        _s.Host.RunFor(340, 0.25);
        var events = _s.Logs.Select(l => l.Message).Where(m => m.StartsWith("SendStreamEventJson:")).ToList();
        // Three puts of 10 coins must leave as one event with the value 30.
        Assert.Contains(events, e => e.Contains("earn_virtual_currency") && e.Contains("\"value\":30") && e.Contains("\"coin\""));
        Assert.Contains(events, e => e.Contains("spend_virtual_currency") && e.Contains("\"item_name\":\"*\"") && e.Contains("\"saw\""));
        Assert.Equal(0, buffer.putLogs[ItemId.Coin]);
    }

    /// <summary>The warehouse's stored record as it stands in the store right now.</summary>
    private static string StoredWarehouse() => KeyValueStore.GetString(SaveMgr.Instance.Encrypt(nameof(Saveables.Warehouse)), "");

    // op, item, source, the red dot it should mark ("" for none)
    [Theory]
    [InlineData(Op.Put, 5101, Warehouse.ItemSource.Buy, "page_marketbox_shelf")]
    [InlineData(Op.Put, 5101, Warehouse.ItemSource.Default, "")]
    [InlineData(Op.Put, 20001, Warehouse.ItemSource.Buy, "page_marketbox_ornament")]
    [InlineData(Op.Put, 30001, Warehouse.ItemSource.Buy, "page_marketbox_ornament")]
    [InlineData(Op.Put, 40001, Warehouse.ItemSource.Buy, "page_marketbox_ornament")]
    [InlineData(Op.Put, 50001, Warehouse.ItemSource.Buy, "page_marketbox_ornament")]
    [InlineData(Op.Put, 50001, Warehouse.ItemSource.Offline, "")]
    [InlineData(Op.Put, 10001, Warehouse.ItemSource.Buy, "page_farmbox_streetscape")]
    [InlineData(Op.Put, 10001, Warehouse.ItemSource.Default, "")]
    [InlineData(Op.PutSilently, 5101, Warehouse.ItemSource.Buy, "")]
    [InlineData(Op.PutSilently, 10001, Warehouse.ItemSource.Buy, "")]
    public void Bought_boxed_items_mark_their_storage_box_and_a_quiet_put_marks_nothing_and_saves_nothing(Op op, int id, Warehouse.ItemSource source, string dot)
    {
        string[] dots = { "page_marketbox_shelf", "page_marketbox_ornament", "page_farmbox_streetscape" };
        var rp = UIRedPointMgr.Instance;
        foreach (var d in dots) rp.RegRedPoint(d);
        foreach (var d in dots) rp.RemoveMark(d);
        // Saving first brings the stored record up to date, so a later difference can only come
        // from what follows.
        SaveMgr.Instance.AutoSave(true);
        _s.Settle(1);
        var stored = StoredWarehouse();
        Assert.NotEqual("", stored);

        var held = Wh.GetCount(id);
        var items = new Dictionary<int, int> { [id] = 1 };
        if (op == Op.Put) Wh.Put(items, source);
        else Wh.PutSilently(items, source);

        Assert.Equal(held + 1, Wh.GetCount(id));
        // All three dots are compared, so a mark on the wrong box fails as much as a missing one.
        foreach (var d in dots) Assert.Equal(d == dot, rp.CheckMark(d));
        _s.Settle(1);
        // Every put saves by the end of its frame; the quiet one leaves the stored record as it was.
        Assert.Equal(op == Op.PutSilently, stored == StoredWarehouse());
    }
}
