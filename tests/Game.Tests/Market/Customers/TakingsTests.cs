/*
 * Checks the takings pool, which keeps sold goods as counts by product id, from their worth in
 * coins through the checkstand panel that pays them out to the cashiers' bubbles and the save
 * data. The constructor stops the consumer spawner before it clears the pool, so that the tests
 * alone fill it. It also adds three product rows to the shared config singleton, and Dispose takes
 * them out again before it ends the flow scope.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Platform;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.Tests.MarketCustomers;

public sealed class TakingsTests : IDisposable
{
    private const int Coins = 11;
    private const int FiveCoins = 199901, SevenCoins = 199902, Uneven = 199903;
    private readonly FlowScope _s = new();

    public TakingsTests()
    {
        CheckstandTemplates.RegisterGui();
        _s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 10);
        ConsumerSpawner.Instance.Stop();
        var products = ConfigMgr.Instance.products.mDataMap;
        // Reward ids and amounts pair up by index, and only id 11 counts as coins. The first row
        // is worth 5, as its 2 belongs to id 3; the second is worth 5 + 2 = 7; the third has one
        // id for two amounts.
        products[FiveCoins.ToString()] = Row(FiveCoins, new() { 11, 3 }, new() { 5, 2 });
        products[SevenCoins.ToString()] = Row(SevenCoins, new() { 11, 11 }, new() { 5, 2 });
        products[Uneven.ToString()] = Row(Uneven, new() { 11 }, new() { 5, 2 });
        Pool.goods.Clear();
        _s.Settle();
    }

    public void Dispose()
    {
        var products = ConfigMgr.Instance.products.mDataMap;
        foreach (var id in new[] { FiveCoins, SevenCoins, Uneven }) products.Remove(id.ToString());
        _s.Dispose();
    }

    private static Configs.ProductData Row(int id, List<int> rewards, List<int> nums) =>
        new() { id = id, name = "test", icon = "120101", rewardsInMartket = rewards, rewardNumsInMartket = nums };

    private static TakingsPool Pool => TakingsPool.Instance;

    /// <summary>
    /// Seven units at 5 coins make 35. The row whose lists differ in length is worth 0, not 4 × 5 =
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(FiveCoins, 1, 5)]
    [InlineData(SevenCoins, 1, 7)]
    [InlineData(Uneven, 4, 0)]
    [InlineData(FiveCoins, 7, 35)]
    public void Goods_are_worth_units_times_their_coin_entries(int id, int units, int coins) =>
        Assert.Equal(coins, Pool.CheckOut(new Dictionary<int, int> { [id] = units }));

    /// <summary>
    /// 123 × 1.3 = 159.9 gives 159, where rounding would give 160. 10 × 1.3 must still reach 13, so
    /// a float result just under a whole number must not lose a coin.
    /// </summary>
    [Theory]
    [InlineData(10, 13)]
    [InlineData(5, 6)]
    [InlineData(7, 9)]
    [InlineData(123, 159)]
    [InlineData(35, 45)]
    public void A_video_multiplies_by_one_point_three_and_truncates(int plain, int withVideo) =>
        Assert.Equal(withVideo, CheckstandPanel.WithVideoBonus(plain));

    /// <summary>
    /// Opens the panel through the cashier's bubble. Callers fill the pool first, and Single fails
    /// unless exactly one panel is open afterwards.
    /// </summary>
    private CheckstandPanel Open()
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToHUDs(gui.checkOutHUDTemplate, out var bubble);
        bubble.GameObject.GetComponent<CheckOutHUD>()!.ShowCheckoutInfo();
        return (CheckstandPanel)_s.OpenPanels.Single();
    }

    /// <summary>
    /// The panel shows 7 × 5 = 35 coins; with the video, 45.5 is cut to 45.
    /// </summary>
    [Theory]
    [InlineData(true, 35)]
    [InlineData(false, 45)]
    public void Collecting_pays_the_shown_goods_and_leaves_what_arrived_meanwhile(bool plain, int gained)
    {
        Pool.Put(FiveCoins, 7);
        var panel = Open();
        Assert.Equal("35", panel.coins!.Value);
        // These two units arrive after the panel has read the pool. Payment and removal must both
        // use the 7 units shown, not the 9 now held.
        Pool.Put(FiveCoins, 2);
        var before = _s.Warehouse.GetCount(Coins);
        if (plain) panel.GetCoins();
        else panel.ADShow();
        _s.Settle(3);
        Assert.Equal(before + gained, _s.Warehouse.GetCount(Coins));
        Assert.Equal(2, Pool.GetCount(FiveCoins));
        Assert.Empty(_s.OpenPanels);
        Assert.True(Pool.HasIncomes());
    }

    [Fact]
    public void A_failed_video_leaves_the_panel_open_and_the_pool_as_it_was()
    {
        Pool.Put(FiveCoins, 7);
        var panel = Open();
        // Has to be queued before ADShow, which uses up the next outcome.
        _s.Platform.NextVideos.Enqueue(VideoOutcome.Failed);
        var before = _s.Warehouse.GetCount(Coins);
        panel.ADShow();
        _s.Settle(3);
        Assert.Equal(before, _s.Warehouse.GetCount(Coins));
        Assert.Equal(7, Pool.GetCount(FiveCoins));
        Assert.Same(panel, _s.OpenPanels.Single());
    }

    /// <summary>
    /// Two widths times five counts give ten cases; 5 and 6 lie on either side of the change in
    /// alignment.
    /// </summary>
    public static TheoryData<int, int> RowsAndWindows()
    {
        var data = new TheoryData<int, int>();
        foreach (var width in new[] { 1280, 960 })
            foreach (var kinds in new[] { 1, 5, 6, 8, 12 })
                data.Add(kinds, width);
        return data;
    }

    [Theory]
    [MemberData(nameof(RowsAndWindows))]
    public void Five_kinds_of_goods_are_centred_six_start_at_the_left_and_every_cell_stays_in_its_box(int kinds, int width)
    {
        _s.Backend.ScreenWidth = width;
        _s.Backend.ScreenHeight = 720;
        _s.Settle();
        for (var i = 0; i < kinds; i++) Pool.Put(120101 + i, 1);
        var panel = Open();
        _s.Settle(40); // past the opening tween
        var content = panel.goodsContent!;
        Assert.Equal(kinds, content.ChildCount);
        Assert.Equal(kinds, panel.goodsGroup!.ConstraintCount);

        // Cells and box are compared in screen space, with half a unit of tolerance for rounding.
        var box = ((RectTransform)content.Parent!).ScreenRect;
        var cells = Enumerable.Range(0, kinds).Select(i => ((RectTransform)content.GetChild(i)).ScreenRect).ToList();
        var window = new RectF(0, 0, width, 720);
        foreach (var c in cells)
        {
            Assert.True(c.X >= box.X - 0.5f && c.XMax <= box.XMax + 0.5f && c.Y >= box.Y - 0.5f && c.YMax <= box.YMax + 0.5f,
                $"a cell ({c.X:0},{c.Y:0})-({c.XMax:0},{c.YMax:0}) leaves its box ({box.X:0},{box.Y:0})-({box.XMax:0},{box.YMax:0})");
            Assert.True(c.X >= 0 && c.XMax <= window.XMax, $"a cell leaves the {width}x720 window");
        }
        // Equal gaps mean a centred row. From six kinds on the left gap must be the smaller, or
        // both equal when the row just fills the box.
        var left = cells.Min(c => c.X) - box.X;
        var right = box.XMax - cells.Max(c => c.XMax);
        if (kinds < 6) Assert.InRange(left - right, -1f, 1f);
        else Assert.True(left < right || MathF.Abs(left - right) < 1f, $"six or more kinds start at the left ({left:0} left, {right:0} right)");
        // The cells stay side by side, none over another.
        for (var i = 1; i < cells.Count; i++) Assert.True(cells[i].X >= cells[i - 1].XMax - 0.5f);

        // No Settle follows, so the cells must be gone by the time Close returns.
        panel.Close();
        Assert.Equal(0, content.ChildCount);
    }

    [Fact]
    public void Every_cashier_shows_the_bubble_exactly_while_takings_wait()
    {
        var a = Checkstands.Instance.placed.OfType<Checkstand>().First();
        var b = Checkstands.Instance.Create(5001, new Vector2(-39, -62))!;
        a.ShowCashier();
        b.ShowCashier();
        _s.Settle();
        bool Shown(Checkstand c) => c.cashier!.hudFollow2!.UI!.GameObject.ActiveSelf;
        Assert.False(Shown(a) || Shown(b));
        // The pool is shared, so a single unit lights the bubble of both cashiers.
        Pool.Put(FiveCoins, 1);
        _s.Settle();
        Assert.True(Shown(a) && Shown(b));
        // The unit still waits in the pool, so this bubble goes out only because its cashier does.
        a.HideCashier();
        _s.Settle();
        Assert.False(Shown(a));
    }

    [Fact]
    public void Saved_takings_come_back_with_the_goods_that_were_in_hands_added()
    {
        Pool.Put(120101, 3);
        var saved = (Saveables.CheckOutInfos)Pool.Save()!;
        // Clearing and refilling after the save proves two things: the saved data doesn't share
        // the live dictionary, and Load replaces the 9 with 3 instead of adding them up.
        Pool.goods.Clear();
        Pool.Put(120101, 9);
        Pool.Load(saved);
        Assert.Equal(3, Pool.GetCount(120101));
        // Save data of another type must leave the pool untouched.
        Pool.Load(new Saveables.Shelfs());
        Assert.Equal(3, Pool.GetCount(120101));

        var shelves = (Saveables.Shelfs)ShelfMgr.Instance.Save()!;
        // Loading the shelves adds the goods in hands to the pool, 3 + 2 = 5, so the pool has to
        // be loaded before the shelves or its own Load would wipe them.
        shelves.hands.Add(new KeyValuePair<int, int>(120101, 2));
        ShelfMgr.Instance.Load(shelves);
        Assert.Equal(5, Pool.GetCount(120101));
    }

    [Fact]
    public void Removing_more_than_held_drops_the_entry_and_unknown_ids_are_ignored()
    {
        Pool.Put(120101, 3);
        Pool.Put(120102, 0);
        Assert.False(Pool.goods.ContainsKey(120102));
        // Taking 5 from 3 must not leave -2 behind; the entry goes, and HasIncomes turns false.
        Pool.Out(new Dictionary<int, int> { [120101] = 5, [120103] = 1 });
        Assert.False(Pool.HasIncomes());
    }
}
