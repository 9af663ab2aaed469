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
/// The spots the game offers keep the queues, the cashiers' cells and the shelves' fronts free; the player's own
/// choice is held only to room and overlap, and what the way check then closes says why on a hint that stays
/// while it is closed and lifts what is in the way.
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

    private static string HintText(string key, Placeable piece) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageMgr.Instance.GetLocalText(key), piece.DisplayName);

    /// <summary>The hint is up, tappable, says <paramref name="key"/> about <paramref name="piece"/>, and stays past the plain hint's fade.</summary>
    private void AssertLastingHint(ClosedHint? hint, string key, Placeable piece)
    {
        Assert.NotNull(hint);
        Assert.True(hint!.GameObject.ActiveSelf);
        Assert.Equal(HintText(key, piece), hint.infoText!.Value);
        Assert.Same(piece, hint.blocker);
        Assert.True(hint.info!.RaycastTarget);
        _s.Host.RunFor(ClosedHint.HoldSeconds + ClosedHint.FadeSeconds + 1);
        Assert.True(hint.GameObject.ActiveSelf, "the hint faded while the owner is still closed");
    }

    private static ClosedHint? HintOf(Shelf s) => s.closedHint?.GetComponent<ClosedHint>();

    [Fact]
    public void A_shelf_on_queue_cell_2_is_the_players_choice_and_leaves_the_checkstand_one_cell()
    {
        var stand = Stand;
        Assert.True(MarketWays.QueueRoom(stand.GetIsoRegion(), stand.Flip) >= 3);
        var shelf = ShelfMgr.Instance.AddNewShelf(5101)!;
        ShelfMgr.Instance.AddCreatorHUD(shelf);
        _s.Settle();
        var p = shelf.portable!;

        // Over queue cell 2 and not cell 1: free cells, so the grid is green and OK settles it where the player put it.
        var at = stand.Flip ? stand.GetWaitPosition(2) : stand.GetWaitPosition(1 + (int)shelf.GetIsoSize().X);
        p.MoveTo(at);
        _s.Settle();
        Assert.Equal(at, shelf.GetIsoPosition());
        Assert.True(p.CanDropHere());
        Assert.False(Red(p));
        Assert.True(p.hud!.okButton!.Interactable);
        shelf.OnOkButtonClick();
        CheckWays();
        Assert.False(shelf.isNew || p.IsLifted);
        Assert.Equal(at, shelf.GetIsoPosition());
        Assert.Empty(Messages());

        // The queue is the one cell before it; the checkstand stays open and serves.
        Assert.True(MarketWays.Covers(shelf.GetIsoRegion(), stand.GetWaitPosition(2)));
        Assert.Single(stand.waitingPoints);
        Assert.False(stand.IsClosed);
    }

    [Fact]
    public void A_shelf_facing_the_wall_is_placed_and_the_way_check_closes_it_with_a_hint_that_lifts_it()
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
        Assert.True(p.CanDropHere());
        Assert.False(Red(p));
        shelf.OnOkButtonClick();
        CheckWays();
        Assert.False(shelf.isNew);
        Assert.Empty(Messages());
        Assert.True(shelf.IsClosed);
        AssertLastingHint(HintOf(shelf), ClosedReasons.ShelfUnreachable, shelf);

        // A tap on the hint lifts the shelf; turned, it is shopped from the floor and opens.
        HintOf(shelf)!.OnPointerClick(new Zorvat.Engine.UI.PointerEventData(null));
        _s.Settle();
        Assert.True(p.IsLifted);
        shelf.OnRotateButtonClick();
        shelf.OnOkButtonClick();
        CheckWays();
        Assert.False(shelf.IsClosed);
        Assert.False(HintOf(shelf)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_checkstand_against_the_wall_its_queue_runs_to_is_placed_and_closed_with_a_hint_that_says_why()
    {
        var go = Checkstands.Instance.AddNewCheckstand(5001)!;
        var c = go.GetComponent<Checkstand>()!;
        _s.Settle();
        var p = c.portable!;
        Assert.True(MarketWays.QueueRoom(c.GetIsoRegion(), c.Flip) >= 1);
        Assert.Equal(WayRefusal.None, MarketWays.Test(c));
        Assert.DoesNotContain(MarketWays.KeptCells(Stand.GetIsoPosition(), Stand.GetIsoSize(), Stand.Flip),
            k => MarketWays.Covers(c.GetIsoRegion(), k));

        // Against the wall its queue runs to: no queue at all, and still the player's choice.
        var r = ShelfMgr.Instance.region;
        p.MoveTo(new Vector2(r.X, c.GetIsoPosition().Y));
        _s.Settle();
        Assert.Equal(0, MarketWays.QueueRoom(c.GetIsoRegion(), c.Flip));
        Assert.True(p.CanDropHere());
        Assert.False(Red(p));
        c.OnOkButtonClick();
        CheckWays();
        Assert.False(c.isNew);
        Assert.Empty(Messages());
        Assert.Empty(c.waitingPoints);
        Assert.True(c.IsClosed);
        AssertLastingHint(c.closedHint, ClosedReasons.NoQueueRoom, c);

        // Customers try the next checkstand: the first still takes them.
        Assert.False(Stand.IsClosed);
        Assert.NotEmpty(Stand.waitingPoints);

        // The hint lifts the checkstand itself to be moved.
        c.closedHint!.OnPointerClick(new Zorvat.Engine.UI.PointerEventData(null));
        _s.Settle();
        Assert.True(p.IsLifted);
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
        // It stays up past the plain hint's fade, until the piece is moved.
        AssertLastingHint(hint, ClosedReasons.QueueBlocked, deco);
        Assert.Contains(LanguageMgr.Instance.GetLocalText(deco.cfg!.name), hint.infoText!.Value);

        hint.OnPointerClick(new Zorvat.Engine.UI.PointerEventData(null));
        _s.Settle();
        var p = deco.portable!;
        Assert.True(p.IsLifted);
        Assert.False(hint.GameObject.ActiveSelf);
        // Moved off, it settles and the checkstand opens.
        p.MoveTo(DecorationMgr.Instance.GetPosCanDrop(deco));
        _s.Settle();
        Assert.False(Red(p));
        deco.OnOkButtonClick();
        CheckWays();
        Assert.False(stand.IsClosed);
        Assert.Null(stand.Blocker);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_checkstand_turned_and_cancelled_stays_turned_and_its_closed_hint_says_why(bool againstTheWall)
    {
        Checkstand stand;
        Placeable blocker;
        if (againstTheWall)
        {
            // A second checkstand against the low-y wall, queuing toward low x: turned, its queue has no room.
            var r = ShelfMgr.Instance.region;
            stand = Checkstands.Instance.AddNewCheckstand(5001)!.GetComponent<Checkstand>()!;
            _s.Settle();
            stand.portable!.MoveTo(new Vector2(r.X + 4, stand.Flip ? r.Y + 4 : r.Y));
            if (stand.Flip) stand.OnRotateButtonClick();
            stand.OnOkButtonClick();
            blocker = stand;
        }
        else
        {
            // Turned, its queue would run along the other axis, where a settled decoration stands.
            stand = Stand;
            blocker = DecorationMgr.Instance.AddDecoration(20001, Checkstand.WaitCell(stand.GetIsoPosition(), !stand.Flip, 1))!;
        }
        CheckWays();
        Assert.False(stand.IsClosed);
        var origin = stand.GetIsoPosition();

        stand.OnLongClick();
        _s.Settle();
        Assert.True(stand.portable!.IsLifted);
        var flip = stand.Flip;
        stand.OnRotateButtonClick();
        stand.OnCancelButtonClick();
        CheckWays();

        Assert.Equal(origin, stand.GetIsoPosition());
        Assert.Equal(!flip, stand.Flip);
        Assert.True(stand.IsClosed);
        AssertLastingHint(stand.closedHint, againstTheWall ? ClosedReasons.NoQueueRoom : ClosedReasons.QueueBlocked, blocker);
    }

    [Fact]
    public void A_shelf_against_the_low_x_wall_turned_and_given_up_faces_the_wall_and_its_hint_lifts_it()
    {
        var r = ShelfMgr.Instance.region;
        var shelf = ShelfMgr.Instance.AddShelf(5101, new Vector2(r.X, r.YMax - 3))!;
        CheckWays();
        Assert.False(shelf.IsClosed);

        // Lifted in the decoration mode, turned, and put down by the lift of another piece: it goes back turned.
        GameMgr.Instance.SwitchToDecorationMode(true);
        shelf.DoClick();
        _s.Settle();
        Assert.True(shelf.portable!.IsLifted);
        shelf.OnRotateButtonClick();
        Stand.DoClick();
        _s.Settle();
        Assert.False(shelf.portable.IsLifted);
        Assert.All(MarketWays.Fronts(shelf, shelf.GetIsoPosition()), f => Assert.False(MarketWays.OnFloor(f)));
        Stand.OnCancelButtonClick();
        GameMgr.Instance.BackToGeneralMode();
        CheckWays();

        Assert.True(shelf.IsClosed);
        AssertLastingHint(HintOf(shelf), ClosedReasons.ShelfUnreachable, shelf);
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
