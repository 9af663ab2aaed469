/*
 * Plays the buying and opening of locked land through a whole running game. Each test gets its own
 * FlowScope, taps a block, confirms the ExpendDialog that opens and moves the host's time on. It
 * then reads the block's state, its HUD, the warehouse counts and the unlock events caught from
 * the log. Stock has to be set before the tap it is meant to pay for, and the scope must settle
 * before results are read.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Tests.Blocks;

public sealed class LockedBlockTests : IDisposable
{
    private readonly FlowScope _s = new();
    private readonly List<string> _events = new();

    public LockedBlockTests()
    {
        // The handler sits on a static event, so Dispose has to take it off again or it would go
        // on collecting for later tests.
        Log.Written += OnLog;
        _s.Settle();
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _s.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        // Keeps only the unlock events, in the order logged, so a test can compare the whole list.
        if (message.StartsWith("SendStreamEvent:UnlockBlock", StringComparison.Ordinal)) _events.Add(message);
    }

    private static LockedBlock At(int x, int y) => LockedBlockMgr.Instance.blocks[(x, y)];

    private Warehouse Wh => Warehouse.Instance;

    /// <summary>
    /// Single throws unless exactly one active dialog is found, so a tap that opens none, or leaves
    /// an older one open, fails here.
    /// </summary>
    private ExpendDialog Tap(LockedBlock b)
    {
        _s.Settle(1);
        b.OnClick();
        _s.Settle(1);
        return GameObject.FindObjectsOfType<ExpendDialog>().Single(d => d.GameObject.ActiveInHierarchy);
    }

    private void GiveMaterials()
    {
        // Counts are set, not added to, so every purchase starts from exactly 5000 and the
        // remainder can be worked out.
        foreach (var id in new[] { ItemId.Coin, ItemId.Saw, ItemId.Shovel, ItemId.Axe }) Wh.products[id] = 5000;
    }

    private void Buy(LockedBlock b)
    {
        Tap(b).OK();
        _s.Settle();
    }

    [Theory]
    [InlineData(8, -76, true)]  // open land left and below
    [InlineData(8, -64, true)]  // open land on the left
    [InlineData(20, -76, true)]   // the road below
    [InlineData(20, -64, false)]  // locked blocks left and below
    [InlineData(68, -40, false)]
    public void A_board_shows_where_the_block_borders_land_no_other_block_covers(int x, int y, bool board)
    {
        var b = At(x, y);
        Assert.Equal(board, b.canUnlock);
        Assert.Equal(board, b.board!.ActiveSelf);
        // The cell three in from the corner lies inside the block and stays blocked whether or not
        // the board shows.
        Assert.False(SceneMgr.Instance.BlockTest(new Vector2(x + 3, y + 3), null));
    }

    [Fact]
    public void Purchases_are_priced_in_the_order_made_whichever_block_is_bought()
    {
        GiveMaterials();
        var rows = ConfigMgr.Instance.unlocks.mDataList;
        var first = Tap(At(8, -64));
        // The coin price may be split between payItems and exchangeItems, so the sum is compared;
        // a missing entry counts as 0.
        Assert.Equal(rows[0].materialNums![0], first.payItems.GetValueOrDefault(ItemId.Coin) + first.exchangeItems.GetValueOrDefault(ItemId.Coin));
        first.OK();
        _s.Settle();
        var second = Tap(At(8, -76));
        Assert.Equal(rows[1].materialNums![0], second.payItems.GetValueOrDefault(ItemId.Coin) + second.exchangeItems.GetValueOrDefault(ItemId.Coin));
        second.OK();
        _s.Settle();
        // Blocks still unlocking are counted too, as no unlock time has been run here.
        Assert.Equal(2, LockedBlockMgr.Instance.UnlockedCount);
        Assert.Equal(5000 - rows[0].materialNums![0] - rows[1].materialNums![0], Wh.GetCount(ItemId.Coin));
        Assert.Equal(new[] { "SendStreamEvent:UnlockBlock, 1, False", "SendStreamEvent:UnlockBlock, 2, False" }, _events);
    }

    [Fact]
    public void Short_of_materials_and_bills_the_block_stays_locked()
    {
        // Bills are emptied as well, so the missing materials cannot be covered by exchange.
        foreach (var id in new[] { ItemId.Coin, ItemId.Saw, ItemId.Shovel, ItemId.Axe, ItemId.Bill }) Wh.products[id] = 0;
        var dialog = Tap(At(8, -76));
        dialog.OK();
        dialog.OK();
        _s.Settle();
        Assert.Equal(LockedBlockState.Locked, At(8, -76).info.state);
        Assert.Equal(0, LockedBlockMgr.Instance.UnlockedCount);
    }

    [Fact]
    public void An_unlocking_block_still_blocks_its_neighbours_and_opens_when_its_time_has_run()
    {
        GiveMaterials();
        var a = At(8, -64);
        var right = At(20, -64);
        Buy(a);
        Assert.Equal(LockedBlockState.Unlocking, a.info.state);
        Assert.NotNull(a.progressHUD);
        Assert.Equal(0.5f, a.block!.GetComponent<BlockCover>()!.Color.A);
        Assert.False(right.canUnlock);
        var busy = _s.Settle;
        // Stops 5 seconds short; the step of 6 below then brings the total to UnlockTime + 1.
        _s.Host.Step(LockedBlock.UnlockTime - 5);
        Assert.Equal(LockedBlockState.Unlocking, a.info.state);

        _s.Host.Step(6);
        busy(2);
        Assert.Equal(LockedBlockState.Open, a.info.state);
        Assert.False(a.block.ActiveSelf);
        Assert.True(right.canUnlock);
        // (11, -60) is 3 and 4 cells in from the corner (8, -64), so it lies in the block just
        // opened.
        Assert.True(SceneMgr.Instance.BlockTest(new Vector2(11, -60), null));
        Assert.False(LockedBlockMgr.Instance.HasZoneInPt(new Vector2(11, -60), right));
    }

    [Fact]
    public void A_video_takes_ten_minutes_off_and_bills_open_the_block_at_once()
    {
        GiveMaterials();
        var a = At(8, -64);
        var b = At(8, -76);
        Buy(a);
        // Leaves at most 599 seconds, just under the 600 the video takes off, so the block must
        // open.
        _s.Host.Step(LockedBlock.UnlockTime - 599);
        a.progressHUD!.DoTimeAccelerate();
        _s.Settle(2);
        Assert.Equal(LockedBlockState.Open, a.info.state);

        Buy(b);
        // Bills are set after the purchase, so any that go missing were spent on the speed-up.
        Wh.products[ItemId.Bill] = 100;
        var hud = b.progressHUD!;
        hud.ShowDetails();
        hud.DoAccelerate();
        _s.Host.RunFor(3);
        Assert.Equal(LockedBlockState.Open, b.info.state);
        Assert.True(Wh.GetCount(ItemId.Bill) < 100);
    }

    [Theory]
    [InlineData(false)] // left to run out
    [InlineData(true)]  // sped up with bills
    public void A_block_saved_while_unlocking_comes_back_unlocking_with_its_HUD_and_opens_on_time(bool payToFinish)
    {
        GiveMaterials();
        Buy(At(8, -64));
        _s.Host.Step(60);
        SaveMgr.Instance.AutoSave(true);
        var saved = ((Saveables.LockedBlocks)LockedBlockMgr.Instance.Save()!).blocks;
        Assert.Equal(24, saved.Count);
        // A block not yet bought is saved with a time about a century ahead, not with a real end
        // time.
        Assert.True(saved.Single(e => e.posX == 20 && e.posY == -64).time > DateTime.Now.AddYears(99));

        // The new run starts at the clock time the old one stopped at, so the restart itself uses
        // up none of the unlock time.
        _s.NextClockStart = _s.Clock.LocalNow;
        _s.Restart();
        // The block is looked up again because the restart builds the game anew from the save.
        var a = At(8, -64);
        Assert.Equal(LockedBlockState.Unlocking, a.info.state);
        Assert.Equal(1, LockedBlockMgr.Instance.UnlockedCount);
        var hud = a.progressHUD;
        Assert.NotNull(hud);
        Assert.True(hud!.GameObject.ActiveInHierarchy);
        Assert.Single(GameObject.FindObjectsOfType<ProgressHUD>(), h => h.GameObject.ActiveInHierarchy);
        // 60 seconds were run before the save; the 2 seconds either way allow for the frames spent
        // settling and restarting.
        Assert.InRange(hud.Remaining, LockedBlock.UnlockTime - 62, LockedBlock.UnlockTime - 58);
        Assert.False(hud.details.ActiveSelf);
        a.OnClick();
        Assert.True(hud.details.ActiveSelf);
        if (payToFinish)
        {
            Wh.products[ItemId.Bill] = 100;
            hud.DoAccelerate();
            _s.Host.RunFor(3);
            Assert.Equal(LockedBlockState.Open, a.info.state);
            Assert.True(Wh.GetCount(ItemId.Bill) < 100);
            return;
        }
        // With the 60 seconds run before the save this makes UnlockTime + 1, so time from before
        // the restart must count.
        _s.Host.Step(LockedBlock.UnlockTime - 60 + 1);
        _s.Settle();
        Assert.Equal(LockedBlockState.Open, a.info.state);
        Assert.False(hud.GameObject.ActiveInHierarchy);
    }
}
