/*
 * Plays the gift-box panel through simulated taps: OpenPanel taps the HUD button, Click taps the
 * centre of a control, and Find and Dialog locate what is on screen. Each test checks the labels
 * on the panel as well as the box state in MarketBoxManager, so the two cannot drift apart. Two
 * kinds of time are used: WallOffset moves the wall clock that due times are measured against,
 * while RunFor lets the interface run and refresh. FlowScope supplies the game, warehouse, clock
 * and platform, and is disposed after each test.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Platform;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.HudTests;

/// <summary>The gift-box panel played with the mouse from the main HUD, on the wall clock the test sets.</summary>
public sealed class GiftBoxPanelTests : IDisposable
{
    private readonly FlowScope _s = new();

    public GiftBoxPanelTests()
    {
        _s.Game.level = 4;
        // The level was written straight into the game, so the HUD is refreshed by hand and left
        // to settle before a test looks for its gift-box button.
        MainUI.Instance.UpdateUI();
        _s.Settle();
    }

    public void Dispose() => _s.Dispose();

    private static MarketBoxManager Boxes => MarketBoxManager.Instance;
    private int Bills
    {
        get => _s.Warehouse.GetCount(ItemId.Bill);
        // Overwrites the count in the warehouse table instead of adding to it, so a test can set
        // an exact balance whatever was there before.
        set => _s.Warehouse.products[ItemId.Bill] = value;
    }

    /// <summary>
    /// A box arrives like any other product, with its id and a count of one; the warehouse passes
    /// it on to the box slots.
    /// </summary>
    private void PutBox(int id) => _s.Warehouse.Put(new Dictionary<int, int> { [id] = 1 }, Warehouse.ItemSource.Default);

    /// <summary>
    /// Searches depth first and skips anything not active in the hierarchy, so a hidden control
    /// with the same name is not returned. It throws instead of returning null, so a failed test
    /// names the missing control.
    /// </summary>
    private static Transform Find(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var hit = TryFind(t.GetChild(i), name);
            if (hit != null) return hit;
        }
        throw new InvalidOperationException($"No shown {name} under {t.GameObject.Name}.");
    }

    /// <summary>
    /// The recursive part must return null, because a miss in one branch only means that the next
    /// sibling has to be searched.
    /// </summary>
    private static Transform? TryFind(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy) return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (TryFind(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// <summary>A mouse click on the middle of a control, then time for what it opens to grow in.</summary>
    private void Click(Transform control)
    {
        _s.Tap(((RectTransform)control).ScreenRect.Center);
        _s.Host.RunFor(0.3);
    }

    private MarketBoxPanel OpenPanel()
    {
        Click(Find(MainUI.Instance.Transform, "GiftBoxButton"));
        // The panel has to be on top of the stack, so this fails if the tap opened nothing or
        // something else covers the panel.
        return Assert.IsType<MarketBoxPanel>(GUIMgr.Instance.panelStack.Top);
    }

    private static MarketBoxUnit Cell(MarketBoxPanel p, int slot) => p.unitList[slot];

    /// <summary>
    /// Single throws when no such dialog is shown and also when two are, so a dialog opened twice
    /// is caught here.
    /// </summary>
    private T Dialog<T>() where T : Component =>
        GameObject.FindObjectsOfType<T>().Single(d => d.GameObject.ActiveInHierarchy);

    [Fact]
    public void A_box_is_unlocked_from_its_window_counts_down_and_turns_ready_on_its_own()
    {
        PutBox(60000);
        PutBox(60001);
        var p = OpenPanel();
        Assert.Equal("2/4", p.boxCount.Value);
        // The list has a cell for each of the four slots, and cells of empty slots are hidden.
        Assert.Equal(new[] { true, true, false, false }, p.unitList.Select(u => u.GameObject.ActiveSelf));
        var cell = Cell(p, 0);
        Assert.Equal("15分钟", cell.count.Value);
        Assert.True(cell.btnUnlock.ActiveSelf);
        Assert.False(cell.btnOpen.ActiveSelf);

        // The unlock button shows the box's rewards; the window's button starts the countdown.
        Click(cell.btnUnlock.Transform);
        Assert.True(p.boxWindow.GameObject.ActiveSelf);
        Assert.Equal("点击解锁", p.boxWindow.btnText.Value);
        Assert.Equal("15分钟", p.boxWindow.cdText.Value);
        Assert.Single(p.boxWindow.staticObjs);
        Click(Find(p.boxWindow.Transform, "OpenBox"));
        Assert.False(p.boxWindow.GameObject.ActiveSelf);
        Assert.True(Boxes.boxes[0]!.isStart);
        Assert.True(cell.cdObj.ActiveSelf);
        // Accepts 14 or 15 minutes, because some time may have passed between the start and this
        // reading.
        Assert.Matches("^1[45]:[0-5][0-9]$", cell.countDownText.Value);
        // The price depends on the time left, so the expected value is worked out from the box at
        // this moment and not written as a constant.
        Assert.Equal(GameMgr.Instance.GetSpeedUpBillPrice(Boxes.boxes[0]!.RemainingSeconds()).ToString(), cell.needCashText.Value);

        // A second box may not start while the first is counting.
        Click(Cell(p, 1).btnUnlock.Transform);
        Click(Find(p.boxWindow.Transform, "OpenBox"));
        var message = Assert.Single(_s.OpenMessages());
        Assert.Equal("同一时间只能开启一个宝箱。", message.message.Value);
        Assert.False(p.boxWindow.GameObject.ActiveSelf);
        Assert.False(Boxes.boxes[1]!.isStart);
        // The message is closed and given time to go before the test continues with the panel
        // beneath it.
        message.OK();
        _s.Settle();

        // The countdown ends while the panel is open: within half a second the cell is ready and stops counting.
        _s.Clock.WallOffset += TimeSpan.FromSeconds(Boxes.boxes[0]!.RemainingSeconds() - 2);
        _s.Host.RunFor(0.6);
        Assert.Matches("^00:0[12]$", cell.countDownText.Value);
        // Moves past the due time without touching the box or the panel, so the change to ready
        // must come from the cell's own refresh.
        _s.Clock.WallOffset += TimeSpan.FromSeconds(2);
        _s.Host.RunFor(0.6);
        Assert.Equal("立即开启", cell.openText.Value);
        Assert.False(cell.cdObj.ActiveSelf);
        Assert.False(cell.cashObj.ActiveSelf);
        Assert.False(cell.Counting);

        // Open: the rewards come out and the slot empties.
        var coins = _s.Warehouse.GetCount(ItemId.Coin);
        Click(cell.btnOpen.Transform);
        Assert.IsType<GiftBoxOpenPanel>(GUIMgr.Instance.panelStack.Top);
        Assert.True(_s.Warehouse.GetCount(ItemId.Coin) > coins);
        Assert.Null(Boxes.boxes[0]);
        Assert.Equal("1/4", p.boxCount.Value);
        Assert.False(cell.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_during_the_last_five_minutes_makes_the_box_ready_and_a_failed_one_changes_nothing(bool watched)
    {
        PutBox(60000);
        Boxes.OpenGiftBox(Boxes.boxes[0]);
        // Keeps the due time as stored, so the end of the test can tell whether the video moved
        // it.
        var due = Boxes.boxes[0]!.lastTime;
        var p = OpenPanel();
        var cell = Cell(p, 0);
        // Ten of the box's fifteen minutes pass, so at most five remain. A watched video takes off
        // more than that, which makes the box ready and not merely closer to it.
        _s.Clock.WallOffset += TimeSpan.FromMinutes(10);
        // The outcome is queued before the tap, since the video is requested as soon as its button
        // is pressed.
        _s.Platform.NextVideos.Enqueue(watched ? VideoOutcome.PlayedThrough : VideoOutcome.Failed);

        Click(cell.btnOpen.Transform);
        Click(Find(Dialog<AccelerateDialog>().Transform, "Video"));
        _s.Host.RunFor(0.6);
        Assert.Equal(watched, Boxes.boxes[0]!.IsReady);
        // After a failed video the box is still counting, and a counting cell leaves this label
        // empty.
        Assert.Equal(watched ? "立即开启" : "", cell.openText.Value);
        Assert.Equal(watched, due != Boxes.boxes[0]!.lastTime);
    }

    [Fact]
    public void The_cell_speeds_a_box_up_with_exactly_its_price_and_the_box_stays_for_its_own_tap()
    {
        PutBox(60001);
        Boxes.OpenGiftBox(Boxes.boxes[0]);
        var p = OpenPanel();
        var cell = Cell(p, 0);
        var price = GameMgr.Instance.GetSpeedUpBillPrice(Boxes.boxes[0]!.RemainingSeconds());
        // Exactly the price is granted, so a balance of 0 afterwards proves that the full amount
        // was taken and that having just enough is accepted.
        Bills = price;

        Click(cell.btnOpen.Transform);
        Assert.Equal(price.ToString(), Dialog<AccelerateDialog>().price.Value);
        Click(Find(Dialog<AccelerateDialog>().Transform, "Pay"));
        Assert.Equal(0, Bills);
        Assert.True(Boxes.boxes[0]!.IsReady);
        Assert.Equal("立即开启", Cell(p, 0).openText.Value);
        // Paying only ends the countdown; the box keeps its slot until it is tapped again to be
        // opened.
        Assert.NotNull(Boxes.boxes[0]);

        // The payment was saved with the box.
        _s.Restart();
        Assert.Equal(0, _s.Warehouse.GetCount(ItemId.Bill));
        Assert.True(Boxes.boxes[0]!.IsReady);
    }

    [Fact]
    public void The_window_offers_bills_for_a_counting_box_and_the_store_when_they_are_short()
    {
        PutBox(60002);
        Boxes.OpenGiftBox(Boxes.boxes[0]);
        var p = OpenPanel();
        // Taps the cell itself, not a button on it; for a counting box this opens the window.
        Click(Cell(p, 0).Transform);
        Assert.True(p.boxWindow.GameObject.ActiveSelf);
        Assert.True(p.boxWindow.cashObj.ActiveSelf);
        Assert.Equal("", p.boxWindow.btnText.Value);

        var price = GameMgr.Instance.GetSpeedUpBillPrice(Boxes.boxes[0]!.RemainingSeconds());
        // One bill short is the closest case that must be refused.
        Bills = price - 1;
        Click(Find(p.boxWindow.Transform, "OpenBox"));
        var ask = Assert.Single(_s.OpenMessages());
        Assert.Equal("加速时间", ask.title.Value);
        Assert.Equal("是否使用绿钞加速？", ask.message.Value);
        Assert.Equal(price.ToString(), ask.buttonText.Value);
        Assert.True(p.boxWindow.GameObject.ActiveSelf);
        Click(ask.button.Transform);
        // Only one message may be open here, so the shortage notice has to replace the question
        // and not stack on top of it.
        var shortage = Assert.Single(_s.OpenMessages());
        Assert.Equal("绿钞不足", shortage.title.Value);
        // The refused payment must leave both the balance and the countdown untouched.
        Assert.Equal(price - 1, Bills);
        Assert.False(Boxes.boxes[0]!.IsReady);

        // With the bills the same button pays, the box is ready and the window closes.
        shortage.Cancel();
        _s.Settle();
        // The three extra bills must be left at the end, which shows that the price is taken and
        // not the whole balance.
        Bills = price + 3;
        Click(Find(p.boxWindow.Transform, "OpenBox"));
        Click(Assert.Single(_s.OpenMessages()).button.Transform);
        Assert.Equal(3, Bills);
        Assert.True(Boxes.boxes[0]!.IsReady);
        Assert.False(p.boxWindow.GameObject.ActiveSelf);
        Assert.Equal("立即开启", Cell(p, 0).openText.Value);
    }
}
