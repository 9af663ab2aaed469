/*
 * Exercises the station's order center inside a running game: unlocking, drawing and refilling
 * orders, delivering, deleting, the panel, the red dot and the cost of a frame. The constructor
 * prepares a FlowScope and the static managers that the helpers read, and tests needing an open
 * center then call Open for a level and SetCount to fix the stock. Waiting is simulated by moving
 * the manual clock and then calling Settle, which lets the game react before the test looks.
 * Because StationCenter, GUIMgr and the other managers are reached through static instances, a
 * test must take its references from the current scope.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Railways;

namespace Zorvat.Tests.Railway;

/// <summary>The order center in the main scene on a clock the test drives: orders, deliveries, refills and the panel.</summary>
public sealed class StationCenterTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the game already exists when that body
    /// reaches for TutorialMgr and StationCenter. xUnit creates the class anew for each test case,
    /// which gives every case its own scope.
    /// </summary>
    private readonly FlowScope _s = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public StationCenterTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _out = output;
        TutorialMgr.Instance.working = false;
        // A fixed seed makes the later draws repeatable from run to run. It is set after the scope
        // is built, so anything drawn during start-up does not come from it.
        Center.random = new Random(5);
        KeyValueStore.SetInt(StationCenter.FirstTruckKey, 1);
    }

    public void Dispose() => _s.Dispose();

    private static StationCenter Center => StationCenter.Instance;
    private Warehouse Wh => _s.Warehouse;
    private ManualClock Clock => (ManualClock)_s.Host.Clock;

    /// <summary>
    /// Brings the stock to exactly n by moving only the difference. With 10 held and n = 6, Out
    /// removes 4; with 2 held, 4 are added; an equal count touches nothing.
    /// </summary>
    private void SetCount(int id, int n)
    {
        var have = Wh.GetCount(id);
        if (have < n) Wh.PutSilently(new() { [id] = n - have }, Warehouse.ItemSource.Default);
        else if (have > n) Wh.Out(new Dictionary<int, int> { [id] = have - n });
    }

    /// <summary>
    /// The level is written first because the orders are drawn for it. Rank None marks a slot as
    /// waiting for a new order, so read orders only after Open has returned. By then the list has
    /// also reached its size for the level, for example 5 at level 12.
    /// </summary>
    private void Open(int level)
    {
        _s.Game.level = level;
        Center.UnLock = true;
        Center.DecorateBuilding(true);
        // Fresh slots for the level, drawn over the next frames.
        foreach (var o in Center.orderInfos) o.rank = StationOrderRank.None;
        _s.Settle(4);
    }

    /// <summary>
    /// The same tap has three outcomes in turn: a message below level 4, the unlocking at level 4,
    /// and the panel once unlocked. The first part relies on a new game starting below level 4,
    /// since no level is set before it.
    /// </summary>
    [Fact]
    public void A_new_game_offers_four_wheat_orders_and_opens_only_by_a_tap_at_the_open_level()
    {
        Assert.Equal(4, Center.orderInfos.Count);
        Assert.All(Center.orderInfos, o => Assert.Equal(new[] { (100101, 5) }, o.goods));
        Assert.False(Center.UnLock);
        Assert.False(Center.building!.building!.ActiveSelf);

        Center.OnClick();
        Assert.Equal("等级达到4级解锁订单中心。", Assert.Single(_s.OpenMessages()).message.Value);
        Assert.Contains("4", Center.LockedMessage());

        _s.Game.level = 4;
        _s.Settle();
        Assert.False(Center.UnLock); // reaching the level changes nothing by itself
        Assert.Equal(LanguageMgr.Instance.GetLocalText(StationCenter.TapMessage), Center.LockedMessage());
        _s.Settle();
        Center.OnClick();
        Assert.True(Center.UnLock);
        Assert.True(Center.building.building.ActiveSelf);
        Assert.True(Center.truck!.GameObject.ActiveSelf);
        Assert.Empty(_s.OpenPanels); // the first tap only opens it
        _s.Settle();
        Center.OnClick();
        Assert.IsType<StationOrderPanel>(Assert.Single(_s.OpenPanels));
    }

    /// <summary>
    /// The cases give a level and the number of order slots expected there.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(12, 5)]
    [InlineData(25, 6)]
    public void The_rank_caps_hold_over_a_hundred_refills(int level, int count)
    {
        Open(level);
        // The list is indexed from zero, so the row for level 12 sits at index 11.
        var row = ConfigMgr.Instance.levels.mDataList[level - 1];
        Assert.Equal(count, Center.orderInfos.Count);
        for (var i = 0; i < 100; i++)
        {
            // The remainder walks round the slots, so with 5 slots each one is refilled 20 times.
            // The caps are checked after every single refill, not just at the end.
            Center.RefreshOrder(Center.orderInfos[i % count]);
            Assert.True(Center.GetOrderNumByRank(StationOrderRank.Grande) <= row.stationGrandeOrderNum);
            Assert.True(Center.GetOrderNumByRank(StationOrderRank.Tall) <= row.stationTallOrderNum);
            foreach (var o in Center.orderInfos)
            {
                Assert.NotEqual(StationOrderRank.None, o.rank);
                Assert.InRange(o.goods.Count, 1, 4);
                Assert.Equal(o.goods.Count, o.goods.Select(g => g.id).Distinct().Count());
                Assert.All(o.goods, g => Assert.True(g.num > 0));
                // Only the first good is tied to the pool of the order's rank; the others need
                // only be distinct and positive in number.
                Assert.Contains(o.goods[0].id, Center.Pool(o.rank).Select(p => p.id));
            }
        }
        // The loop proves the cap is not exceeded; this proves it is also reached, so an allowed
        // Grande order does not go missing.
        if (row.stationGrandeOrderNum > 0) Assert.Equal(row.stationGrandeOrderNum, Center.GetOrderNumByRank(StationOrderRank.Grande));
    }

    [Fact]
    public void An_order_delivered_with_a_shortfall_bought_for_bills_pays_coins_experience_and_its_gift_box()
    {
        Open(6);
        // The order is rewritten in place, and the stock set, before the panel opens, so the card
        // is filled from these numbers.
        var order = Center.orderInfos[0];
        order.goods.Clear();
        order.goods.Add((100101, 6));
        order.goods.Add((120101, 3));
        order.coin = 120;
        order.exp = 9;
        order.giftBox = 60000;
        SetCount(100101, 6);
        SetCount(120101, 1);
        SetCount(ItemId.Bill, 40);
        // The order wants 3 and 1 is held, so the price is that of the 2 missing pieces.
        var price = CarriageItem.exchange(120101, 2);
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.stationOrderPanelTemplate, Center, false);
        _s.Settle();
        var panel = GameObject.FindObjectOfType<StationOrderPanel>()!;
        var card = panel.orderItems[0];
        Assert.Equal("<color=#FF0000>1</color>/3", card.orderGoods[1]!.goodQuest!.Value);
        card.BtnOfDelivery();
        var ask = Assert.Single(_s.OpenMessages());
        Assert.Equal(price.ToString(), ask.buttonText.Value);
        ask.OK();
        // Only the shortfall is paid in bills. The 6 and the 1 already held are used up as well,
        // which leaves both goods at zero.
        Assert.Equal(40 - price, Wh.GetCount(ItemId.Bill));
        Assert.Equal(0, Wh.GetCount(120101));
        Assert.Equal(0, Wh.GetCount(100101));
        Assert.Empty(_s.OpenPanels);
        Assert.True(Center.IsDelivering);
        // The truck carries an object separate from the slot's order, so the slot can be redrawn
        // while the 120 coins stay with the delivery.
        Assert.NotSame(order, Center.curDeliveringOrder);
        Assert.NotEqual(120, order.coin); // the slot shows a new order at once

        // Both counts are taken after the send-off, so the differences measured later come from
        // the reward alone.
        var coins = Wh.GetCount(ItemId.Coin);
        var boxes = Zorvat.Hud.MarketBoxManager.Instance.CheckBoxCount();
        var d = Center.deliveryTime;
        _s.Host.RunFor(d * 0.5);
        Assert.True(Center.truck!.IsDelivery);
        Center.truck.OnClickEvent(); // a driving truck does nothing
        Assert.Equal(coins, Wh.GetCount(ItemId.Coin));
        // Half the trip has already run, so a further full trip time brings the total to 1.5 times
        // the duration, well past arrival.
        Clock.Advance(d);
        _s.Settle(2);
        Assert.True(Center.CanGetAward);
        Assert.False(Center.truck.IsDelivery);
        _s.Settle();
        // Arrival pays nothing by itself: the reward comes with this tap on the parked truck,
        // which also clears the current delivery.
        Center.truck.OnClickEvent();
        Assert.Equal(coins + 120, Wh.GetCount(ItemId.Coin));
        Assert.Equal(boxes + 1, Zorvat.Hud.MarketBoxManager.Instance.CheckBoxCount());
        Assert.Null(Center.curDeliveringOrder);
    }

    [Fact]
    public void Goods_without_a_bill_price_are_never_granted_free()
    {
        Open(6);
        var order = Center.orderInfos[0];
        order.goods.Clear();
        order.goods.Add((999999, 2)); // no row, no bill price
        // Plenty of bills are held, so the refusal cannot be put down to a lack of money.
        SetCount(ItemId.Bill, 500);
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.stationOrderPanelTemplate, Center, false);
        _s.Settle();
        GameObject.FindObjectOfType<StationOrderPanel>()!.orderItems[0].BtnOfDelivery();
        Assert.Equal("订单所需材料不足。", Assert.Single(_s.OpenMessages()).message.Value);
        Assert.False(Center.IsDelivering);
        Assert.Equal(500, Wh.GetCount(ItemId.Bill));
    }

    [Fact]
    public void A_deleted_order_saves_refills_after_the_wait_and_a_bought_refill_after_that_costs_nothing()
    {
        Open(6);
        var order = Center.orderInfos[1];
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.stationOrderPanelTemplate, Center, false);
        _s.Settle();
        var card = GameObject.FindObjectOfType<StationOrderPanel>()!.orderItems[1];
        card.BtnOfDeleteOrder();
        Assert.Single(_s.OpenMessages()).OK();
        Assert.True(order.deleted);
        Assert.True(card.none);
        // The saved list keeps the slots' order, so index 1 is the order deleted above.
        var saved = (Saveables.TruckOrders)Center.Save()!;
        Assert.True(saved.orders[1].deleted);

        // This passes 300 of the 600 seconds, leaving 5 minutes and hence a price of 5.
        Clock.Advance(Center.refreshTime * 0.5);
        _s.Settle();
        // Half of the ten minutes' wait is left, at a bill a minute (the shipped constants).
        Assert.Equal((600f, 1f), (Center.refreshTime, ConfigMgr.Instance.GetConstantFloat("SpeedUpBillPrice")));
        Assert.Equal("5", card.needPrice!.Value);
        card.BtnOfRefreshOrder();
        // The question is left open on purpose while the wait runs out, so OK is pressed when the
        // slot already holds a new order. The 100 bills would reveal any charge.
        var ask = Assert.Single(_s.OpenMessages());
        SetCount(ItemId.Bill, 100);
        Clock.Advance(Center.refreshTime);
        _s.Settle(2);
        Assert.False(order.deleted);
        Assert.NotEqual(StationOrderRank.None, order.rank);
        ask.OK();
        Assert.Equal("订单已自动刷新", _s.OpenMessages().Single().message.Value);
        Assert.Equal(100, Wh.GetCount(ItemId.Bill));
        Assert.False(card.none);
    }

    [Fact]
    public void Blank_orders_of_older_saves_load_as_fresh_orders_and_never_deliver_for_nothing()
    {
        _s.Game.level = 6;
        var record = new Saveables.TruckOrders { stationCenterUnlock = true };
        // These records have a rank but no goods. A plain "all goods are held" check is true for
        // an empty list, so AreGoodsEnough has to refuse that case itself until the slots are
        // redrawn.
        for (var i = 0; i < 4; i++) record.orders.Add(new Saveables.TruckOrder { rank = 1 });
        Center.Load(record);
        Assert.All(Center.orderInfos, o => Assert.False(o.AreGoodsEnough()));
        _s.Settle(3);
        Assert.All(Center.orderInfos, o => Assert.NotEmpty(o.goods));
        Assert.All(Center.orderInfos, o => Assert.True(o.coin > 0 && o.exp > 0));
    }

    [Fact]
    public void The_red_dot_follows_an_order_whose_goods_are_held()
    {
        UIRedPointMgr.Instance.RegRedPoint(StationCenter.RedPoint);
        Open(6);
        foreach (var o in Center.orderInfos) foreach (var (id, _) in o.goods) SetCount(id, 0);
        Assert.False(UIRedPointMgr.Instance.CheckMark(StationCenter.RedPoint));
        var first = Center.orderInfos[0];
        // Goods within an order have distinct ids, so adding each number once covers the whole
        // order. No frame is run before the mark is read.
        foreach (var (id, num) in first.goods) Wh.Put(new() { [id] = num }, Warehouse.ItemSource.Default);
        Assert.True(UIRedPointMgr.Instance.CheckMark(StationCenter.RedPoint));

        // A deleted order cannot be delivered: its goods held light nothing, then or at the next change.
        foreach (var o in Center.orderInfos.Skip(1)) o.goods[0] = (o.goods[0].id, 100_000);
        // The other orders now ask for 100,000 of their first good, so this order alone could
        // light the mark.
        Center.DeleteOrder(first);
        Assert.False(UIRedPointMgr.Instance.CheckMark(StationCenter.RedPoint));
        // A coin is an unrelated stock change. The deleted order's goods are still held, so the
        // mark must stay dark when the stock changes again.
        Wh.Put(new() { [ItemId.Coin] = 1 }, Warehouse.ItemSource.Default);
        Assert.False(UIRedPointMgr.Instance.CheckMark(StationCenter.RedPoint));
    }

    [Theory]
    [InlineData("3", 3, 3)]
    [InlineData("2~4", 2, 4)]
    [InlineData("0", 0, 0)]
    public void A_kinds_text_gives_its_number_or_its_range(string text, int lo, int hi)
    {
        var seen = new HashSet<int>();
        var r = new Random(1);
        for (var i = 0; i < 200; i++) seen.Add(StationOrderInfo.KindsOf(new List<string> { text }, StationOrderRank.General, r));
        // Range takes a count, not an end: "2~4" gives 4 - 2 + 1 = 3 values, so 2, 3 and 4 must
        // all turn up in the 200 draws and nothing else.
        Assert.Equal(Enumerable.Range(lo, hi - lo + 1), seen.OrderBy(x => x));
        // A list shorter than the rank uses its last entry rather than leaving stale goods.
        Assert.InRange(StationOrderInfo.KindsOf(new List<string> { text }, StationOrderRank.Grande, r), lo, hi);
    }

    [Fact]
    public void The_per_frame_top_up_allocates_nothing_once_the_list_is_full()
    {
        Open(12);
        _s.Settle(5);
        // Warmed up first, so the runtime's own first-call work is not counted.
        for (var i = 0; i < 500; i++) Center.Tick();
        // The stopwatch is an object on the heap, so it is created before the first reading to
        // stay out of the count.
        var watch = new System.Diagnostics.Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < 200; i++) Center.Tick();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Total milliseconds over 200 frames times 1000 gives microseconds a frame: 1 ms in all is
        // 5 µs. The time is only reported; the assertion is on bytes, computed before this text is
        // built.
        _out.WriteLine($"top-up: {watch.Elapsed.TotalMilliseconds / 200 * 1000:0.0} µs a frame, {allocated} B over 200 frames");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Opening_either_panel_with_all_its_rows_takes_under_two_milliseconds_after_the_first()
    {
        Open(20);
        RailwayMgr.Instance.TryUnlock();
        _s.Settle(3);
        var gui = GUIMgr.Instance;
        foreach (var (template, arg) in new (Template, object?)[] { (gui.railwayPanelTemplate, null), (gui.stationOrderPanelTemplate, Center) })
        {
            var times = new List<double>();
            for (var i = 0; i < 12; i++)
            {
                // Only the opening is timed. Settling and closing come after the watch stops, and
                // closing lets the next round start without the panel.
                var watch = System.Diagnostics.Stopwatch.StartNew();
                gui.InstantiateToPanels(template, arg, false);
                watch.Stop();
                times.Add(watch.Elapsed.TotalMilliseconds);
                _s.Settle();
                gui.panelStack.CloseAndRemoveAllPanel();
                _s.Settle();
            }
            // Dropping the first of 12 openings leaves 11, whose middle value is at index 5. A
            // median keeps one slow round from failing the test.
            var median = times.Skip(1).OrderBy(t => t).ElementAt(5);
            _out.WriteLine($"{template.Name}: first {times[0]:0.00} ms, median of the next {median:0.000} ms, worst {times.Skip(1).Max():0.000} ms");
            Assert.True(median < 2, $"{template.Name}: median open {median:0.000} ms");
        }
    }
}
