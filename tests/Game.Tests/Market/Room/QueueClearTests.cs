using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.Supermarket;

/// <summary>
/// The player's own furniture never closes a checkstand or shuts a shelf off: the offered spots, the placement grid
/// and OK keep the queues, the cashiers' cells and the shelves' fronts free, and an older save's piece on a queue
/// is named by the closed hint, whose tap lifts it.
/// </summary>
public sealed class QueueClearTests : IDisposable
{
    private readonly FlowScope _s = new();

    public QueueClearTests()
    {
        CheckstandTemplates.RegisterGui();
        TutorialMgr.Instance.working = false;
        UIRedPointMgr.Instance.RegRedPoint(ShelfMgr.BoxRedPoint);
        UIRedPointMgr.Instance.RegRedPoint(DecorationMgr.BoxRedPoint);
        Grant(ItemId.Coin, 50_000_000);
        Grant(ItemId.Bill, 1_000_000);
        CheckWays();
    }

    public void Dispose() => _s.Dispose();

    private void Grant(int id, int n) => _s.Warehouse.Put(new Dictionary<int, int> { [id] = n }, Warehouse.ItemSource.Default);

    private static Checkstand Stand => Checkstands.Instance.placed.OfType<Checkstand>().First();

    private void CheckWays()
    {
        _s.Settle();
        Assert.True(_s.Host.RunUntil(() => !Market.Instance.IsWaysChecking && !GameMgr.Instance.IsInDecorationMode, 30));
        Market.Instance.CheckWays(null);
        Assert.True(_s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 30));
        _s.Settle();
    }

    private static string Closed()
    {
        var shut = Checkstands.Instance.placed.OfType<Checkstand>().Where(c => c.IsClosed).Select(c => $"checkstand {c.id} at {c.GetIsoPosition()}")
            .Concat(ShelfMgr.Instance.shelfs.Where(s => s.Alive() && s.IsClosed).Select(s => $"shelf {s.id} at {s.GetIsoPosition()}"));
        return string.Join(", ", shut);
    }

    private static bool Red(Portable p) => p.redGrids.Count > 0 || p.grids.Any(g => g.Sprite == GUIMgr.Instance.redShadowGrid1x1);

    private string[] Messages() => _s.OpenMessages().Select(m => m.message.Value).ToArray();

    private void CloseMessages()
    {
        foreach (var m in _s.OpenMessages()) GUIMgr.Instance.Destroy(m.GameObject);
        _s.Settle();
    }

    [Fact]
    public void A_shelf_carried_onto_a_queue_shows_red_there_and_OK_says_why_and_keeps_it_lifted()
    {
        var stand = Stand;
        var head = stand.GetWaitPosition(1);
        var shelf = ShelfMgr.Instance.AddNewShelf(5101)!;
        ShelfMgr.Instance.AddCreatorHUD(shelf);
        _s.Settle();
        var p = shelf.portable!;
        Assert.False(Red(p));
        Assert.DoesNotContain(MarketWays.KeptCells(stand.GetIsoPosition(), stand.GetIsoSize(), stand.Flip),
            c => MarketWays.Covers(shelf.GetIsoRegion(), c));

        // Over the last kept queue cell and the free one behind it: the queue's cell is red, the other green.
        Assert.True(MarketWays.QueueRoom(stand.GetIsoRegion(), stand.Flip) > MarketWays.KeptQueueCells);
        Assert.Equal(new Vector2(2, 1), shelf.GetIsoSize());
        var at = stand.GetWaitPosition(MarketWays.KeptQueueCells + 1);
        p.MoveTo(at);
        _s.Settle();
        Assert.Equal(at, shelf.GetIsoPosition());
        Assert.False(p.CanDropHere());
        Assert.DoesNotContain(p.grids[0], p.redGrids);
        Assert.Equal(new[] { p.grids[1] }, p.redGrids);
        Assert.True(p.hud!.okButton!.Interactable, "OK is live so that a tap tells why");

        var coins = _s.Warehouse.GetCount(ItemId.Coin);
        shelf.OnOkButtonClick();
        _s.Settle();
        Assert.Contains(LanguageMgr.Instance.GetLocalText(MarketWays.QueueText), Messages());
        Assert.True(shelf.isNew && p.IsLifted);
        Assert.Equal(coins, _s.Warehouse.GetCount(ItemId.Coin));
        CloseMessages();

        // Off the queue it settles and the checkstand stays open.
        p.MoveTo(ShelfMgr.Instance.GetPosCanDrop(shelf));
        _s.Settle();
        Assert.False(Red(p));
        shelf.OnOkButtonClick();
        CheckWays();
        Assert.False(shelf.isNew);
        Assert.Equal("", Closed());
    }

    [Fact]
    public void A_shelf_whose_front_would_be_outside_the_room_is_refused_as_the_way_check_would_close_it()
    {
        var r = ShelfMgr.Instance.region;
        var shelf = ShelfMgr.Instance.AddNewShelf(5101)!;
        ShelfMgr.Instance.AddCreatorHUD(shelf);
        _s.Settle();
        var p = shelf.portable!;
        // Against the low-y wall, at the far end from the shelf already there: the cells customers shop from are beyond it.
        p.MoveTo(new Vector2(r.XMax - 1, r.Y));
        _s.Settle();
        Assert.All(MarketWays.Fronts(shelf, shelf.GetIsoPosition()), f => Assert.False(MarketWays.OnFloor(f)));
        Assert.False(p.CanDropHere());
        Assert.Equal(p.grids.Count, p.redGrids.Count);
        shelf.OnOkButtonClick();
        _s.Settle();
        Assert.Contains(LanguageMgr.Instance.GetLocalText(MarketWays.ShelfFrontText), Messages());
        Assert.True(shelf.isNew);
        CloseMessages();

        // Turned, it is shopped from the other side, which is on the floor: the grid agrees with the way check.
        shelf.OnRotateButtonClick();
        _s.Settle();
        Assert.Contains(MarketWays.Fronts(shelf, shelf.GetIsoPosition()), MarketWays.OnFloor);
        Assert.True(p.CanDropHere());
        Assert.False(Red(p), "the grid follows the turn");
        shelf.OnOkButtonClick();
        CheckWays();
        Assert.False(shelf.isNew);
        Assert.False(shelf.IsClosed);
    }

    [Fact]
    public void A_checkstand_is_offered_and_kept_only_where_its_queue_and_cashier_have_room()
    {
        var go = Checkstands.Instance.AddNewCheckstand(5001)!;
        var c = go.GetComponent<Checkstand>()!;
        _s.Settle();
        var p = c.portable!;
        Assert.True(MarketWays.QueueRoom(c.GetIsoRegion(), c.Flip) >= 1);
        Assert.Equal(WayRefusal.None, MarketWays.Test(c));
        Assert.DoesNotContain(MarketWays.KeptCells(Stand.GetIsoPosition(), Stand.GetIsoSize(), Stand.Flip),
            k => MarketWays.Covers(c.GetIsoRegion(), k));

        // Against the wall its queue runs to: no queue at all.
        var r = ShelfMgr.Instance.region;
        p.MoveTo(new Vector2(r.X, c.GetIsoPosition().Y));
        _s.Settle();
        Assert.Equal(0, MarketWays.QueueRoom(c.GetIsoRegion(), c.Flip));
        Assert.False(p.CanDropHere());
        Assert.Equal(p.grids.Count, p.redGrids.Count);
        c.OnOkButtonClick();
        _s.Settle();
        Assert.Contains(LanguageMgr.Instance.GetLocalText(MarketWays.CheckstandRoomText), Messages());
        Assert.True(c.isNew);
        CloseMessages();
        c.OnCancelButtonClick();
        _s.Settle();
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void A_queue_runs_only_over_the_free_cells_before_a_piece_standing_on_it(int cell, int left)
    {
        var stand = Stand;
        // As an older save restores it, or a placement that keeps fewer cells: at its cell, with no test.
        var deco = DecorationMgr.Instance.AddDecoration(20001, stand.GetWaitPosition(cell))!;
        CheckWays();
        Assert.Equal(left, stand.waitingPoints.Count);
        Assert.All(stand.waitingPoints, w => Assert.Null(Market.Instance.FurnitureOn(w.position)));
        Assert.False(stand.IsClosed);
    }

    [Fact]
    public void An_older_saves_piece_on_a_queue_stays_and_the_closed_hint_names_it_and_lifts_it_when_tapped()
    {
        var stand = Stand;
        var head = stand.GetWaitPosition(1);
        // As an older save restores it: at its cell, with no test.
        var deco = DecorationMgr.Instance.AddDecoration(20001, head)!;
        CheckWays();
        Assert.Equal(head, deco.GetIsoPosition());
        Assert.True(stand.IsClosed);
        Assert.Same(deco, stand.Blocker);
        var hint = stand.closedHint!;
        Assert.Equal(LanguageMgr.Instance.GetLocalText(MarketWays.BlockedQueueHint), hint.infoText!.Value);
        Assert.True(hint.info!.RaycastTarget);
        // It stays up past the plain hint's fade, until the piece is moved.
        _s.Host.RunFor(ClosedHint.HoldSeconds + ClosedHint.FadeSeconds + 1);
        Assert.True(hint.GameObject.ActiveSelf);

        hint.OnPointerClick(new Zorvat.Engine.UI.PointerEventData(null));
        _s.Settle();
        var p = deco.portable!;
        Assert.True(p.IsLifted);
        Assert.False(hint.GameObject.ActiveSelf);
        // Where it stands the queue's cell shows red; moved off, it settles and the checkstand opens.
        Assert.True(Red(p));
        p.MoveTo(DecorationMgr.Instance.GetPosCanDrop(deco));
        _s.Settle();
        Assert.False(Red(p));
        deco.OnOkButtonClick();
        CheckWays();
        Assert.False(stand.IsClosed);
        Assert.Null(stand.Blocker);
    }

    /// <summary>
    /// Buys from the market catalogue at the spots it offers, as a greedy player does: every shelf and checkstand its
    /// limits allow and decorations until the room is full, level after level, the market growing on the way.
    /// </summary>
    [Fact]
    public void A_greedy_buyer_at_the_offered_spots_never_closes_a_checkout_or_shuts_a_shelf_off()
    {
        var cfg = ConfigMgr.Instance;
        var market = Market.Instance;
        var shelfRows = cfg.shelfs.mDataMap.Values.OrderBy(r => r.openLevel).ThenBy(r => r.id).ToList();
        var decoRows = cfg.decorations.mDataMap.Values.OrderBy(r => r.openLevel).ThenBy(r => r.id).ToList();
        var bought = 0;
        var maxMarket = cfg.marketLevels.mDataList.Count;
        for (var level = 1; level <= 30; level++)
        {
            _s.Game.level = level;
            var marketLevel = Math.Min(maxMarket, 1 + level / 3);
            if (marketLevel > market.level)
            {
                market.level = marketLevel;
                Market.Instance.BuildRoom(true);
                CheckWays();
                Assert.True(Closed() == "", $"after the market grew to level {marketLevel}: {Closed()}");
            }
            foreach (var row in shelfRows.Where(r => r.openLevel <= level))
            {
                var limit = MarketBuildActions.ShelfLimit(row.category);
                while (CountInCategory(row.category) < limit)
                {
                    var before = CountInCategory(row.category);
                    if (!Buy(() => row.id < MarketBuildItem.FirstShelfId
                            ? Checkstands.Instance.AddNewCheckstand(row.id)?.GetComponent<Checkstand>()
                            : Lifted(ShelfMgr.Instance.AddNewShelf(row.id), s => ShelfMgr.Instance.AddCreatorHUD(s)), level))
                        break;
                    bought++;
                    if (CountInCategory(row.category) == before) break;
                }
            }
            // Decorations until no spot is left, a few of each open row per level.
            var full = false;
            for (var round = 0; round < 3 && !full; round++)
                foreach (var row in decoRows.Where(r => r.openLevel <= level))
                {
                    if (!Buy(() => Lifted(DecorationMgr.Instance.AddNewDecoration(row.id), d => DecorationMgr.Instance.AddCreatorHUD(d)), level))
                    {
                        full = true;
                        break;
                    }
                    bought++;
                }
        }
        Assert.True(bought > 40, $"only {bought} pieces were bought");
        Assert.True(Checkstands.Instance.placed.Count > 1);
    }

    private static int CountInCategory(int category) =>
        ShelfMgr.Instance.shelfs.Count(s => s.Alive() && s.cfg?.category == category)
        + Checkstands.Instance.placed.OfType<Checkstand>().Count(c => c.cfg?.category == category);

    private static T? Lifted<T>(T? piece, Action<T> lift) where T : class
    {
        if (piece != null) lift(piece);
        return piece;
    }

    /// <summary>Places a piece at the offered spot with OK; false when none was offered (the room is full).</summary>
    private bool Buy(Func<Placeable?> make, int level)
    {
        var piece = make();
        _s.Settle();
        if (piece == null)
        {
            CloseMessages();
            return false;
        }
        var p = piece.portable!;
        Assert.True(p.IsLifted);
        Assert.False(Red(p), $"{piece.GetType().Name} {piece.id} offered at {piece.GetIsoPosition()} shows red cells");
        piece.OnOkButtonClick();
        _s.Settle();
        Assert.False(piece.isNew, $"{piece.GetType().Name} {piece.id} at the offered {piece.GetIsoPosition()} was refused: {string.Join(" | ", Messages())}");
        CheckWays();
        Assert.True(Closed() == "", $"level {level}, after {piece.GetType().Name} {piece.id} at {piece.GetIsoPosition()}: {Closed()}");
        return true;
    }
}
