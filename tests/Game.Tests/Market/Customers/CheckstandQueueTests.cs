/*
 * Checks how a checkstand lays out and hands out its queue cells, shows its cashier and closed
 * hint, is saved, and is bought, sold or boxed. xUnit builds a new instance for each case, so the
 * constructor starts a fresh game, waits for the way check, stops the customer spawner and clears
 * the room. Stand then places a checkstand at known cells, and the expected numbers follow from
 * its distance to the room's walls. Tests that change the map must run a way check to its end
 * before they read the queue again.
 */
using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.GameFlow;
using Zorvat.Supermarket;

namespace Zorvat.Tests.MarketCustomers;

/// <summary>The first room spans x −44…−37 and y −64…−57.</summary>
public sealed class CheckstandQueueTests : IDisposable
{
    private readonly FlowScope _s = new();

    public CheckstandQueueTests()
    {
        // Runs before the first frames are stepped, so the checkstand templates are registered by
        // the time a test creates a stand.
        CheckstandTemplates.RegisterGui();
        _s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 10);
        ConsumerSpawner.Instance.Stop();
        _s.Settle(5);
        // ToArray takes a copy, because removing a shelf changes the list being walked. With
        // shelves and checkstands gone, the counts of placed and saved stands start from zero.
        foreach (var s in ShelfMgr.Instance.shelfs.ToArray()) ShelfMgr.Instance.RemoveFromMarket(s);
        foreach (var c in Checkstands.Instance.placed.OfType<Checkstand>().ToArray()) Checkstands.Instance.RemoveFromMarket(c);
        _s.Settle();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Creates a checkstand of kind 5001 and lays out its queue. Flip must be set before
    /// BuildWaitingPoints, since it decides whether the cells run towards low x or low y.
    /// </summary>
    private static Checkstand Stand(float x, float y, bool flip = false)
    {
        var c = Checkstands.Instance.Create(5001, new Vector2(x, y))!;
        c.Flip = flip;
        c.BuildWaitingPoints();
        return c;
    }

    private static Consumer NewConsumer(string name) => new GameObject(name).AddComponent<Consumer>();

    /// <summary>
    /// The head cell lies one step from the stand and the cashier one step on the opposite side.
    /// From (-39, -60) the unflipped queue covers x -40 to -44, five cells; flipped it covers y -61
    /// to -64, four cells.
    /// </summary>
    [Theory]
    [InlineData(false, -40, -60, -38, -60)]
    [InlineData(true, -39, -61, -39, -59)]
    public void The_queue_runs_to_the_wall_away_from_the_cashier(bool flip, float q1x, float q1y, float cx, float cy)
    {
        var c = Stand(-39, -60, flip);
        Assert.Equal(new Vector2(q1x, q1y), c.waitingPoints[0].position);
        Assert.Equal(new Vector2(cx, cy), c.GetCashierPosition());
        // Margins: 5 cells to the low-x wall, 4 to the low-y wall.
        Assert.Equal(flip ? 4 : 5, c.waitingPoints.Count);
    }

    [Fact]
    public void The_queue_stops_before_the_first_covered_cell_and_is_empty_against_the_wall()
    {
        // Cells -42, -43 and -44 lie between the stand and the wall, which gives three.
        Assert.Equal(3, Stand(-41, -60).waitingPoints.Count);
        ShelfMgr.Instance.AddShelf(5101, new Vector2(-44, -60));
        // One cell is left rather than two, so the queue already ends two cells before the shelf's
        // own position.
        Assert.Single(Stand(-41, -60).waitingPoints);
        // The head cell would be x -45, outside the room. A queue without cells refuses a customer
        // and reports itself full, just as one with every cell taken does.
        var against = Stand(-44, -58);
        Assert.Empty(against.waitingPoints);
        Assert.False(against.GetWaitingPoint(NewConsumer("n"), out _, out _, out var full));
        Assert.True(full);
    }

    /// <summary>
    /// Each character of the queue string is one cell, head first, and an underscore is a free
    /// cell. In "A_B__" a newcomer gets index 3, behind B, and not the gap at 1. In "A_C" customer
    /// C moves from index 2 to 1. In "AB" customer B cannot move because A holds the cell ahead,
    /// while A is at the head and is told it is done.
    /// </summary>
    [Theory]
    [InlineData("A_B__", "new", true, 3, false)]
    [InlineData("___", "new", true, 0, false)]
    [InlineData("ABC", "new", false, -1, false)]
    [InlineData("A_C", "C", true, 1, false)]
    [InlineData("AB", "B", false, -1, false)]
    [InlineData("AB", "A", true, 0, true)]
    public void Cells_are_handed_behind_the_last_customer_and_customers_move_up_one_cell_at_a_time(
        string queue, string who, bool answer, int cell, bool done)
    {
        var c = Stand(-39, -60);
        // Cuts the five cells down to the length of the string, so that "ABC" really is a full
        // queue.
        c.waitingPoints.RemoveRange(queue.Length, c.waitingPoints.Count - queue.Length);
        var people = new Dictionary<char, Consumer>();
        for (var i = 0; i < queue.Length; i++)
            if (queue[i] != '_') c.waitingPoints[i].consumer = people[queue[i]] = NewConsumer(queue[i].ToString());
        var asking = who == "new" ? NewConsumer("new") : people[who[0]];

        Assert.Equal(answer, c.GetWaitingPoint(asking, out var pos, out var gotDone, out var full));
        Assert.Equal(done, gotDone);
        // The full flag is compared only for newcomers; for a customer already queueing the case
        // makes no claim about it.
        if (who == "new") Assert.Equal(queue == "ABC", full);
        if (!answer)
        {
            // A refusal leaves the position at zero, so callers have to look at the answer before
            // using it.
            Assert.Equal(Vector2.Zero, pos);
            return;
        }
        // GetWaitPosition counts from 1 at the head, while waitingPoints is indexed from 0.
        Assert.Equal(c.GetWaitPosition(cell + 1), pos);
        if (done)
        {
            Assert.Null(c.waitingPoints[0].consumer);
            // B still stands on the last cell, so nothing is free behind it, and the newcomer gets
            // the head cell that A has just released.
            Assert.True(c.GetWaitingPoint(NewConsumer("next"), out var nextPos, out _, out _));
            Assert.Equal(pos, nextPos);
        }
        else
        {
            Assert.Same(asking, c.waitingPoints[cell].consumer);
            Assert.Same(c, asking.wait);
            // Moving up must release the old cell; otherwise one customer would hold two and the
            // queue would fill too early.
            Assert.Equal(1, c.waitingPoints.Count(p => ReferenceEquals(p.consumer, asking)));
        }
    }

    [Theory]
    [InlineData(1500, 1.5f)]
    [InlineData(0, 0f)]
    public void Service_time_is_the_rows_milliseconds(int ms, float seconds)
    {
        var c = Stand(-39, -60);
        // For a checkstand the row's capacityNum is read as milliseconds, so 1500 gives 1.5
        // seconds.
        c.cfg = new Configs.ShelfData { id = 5001, capacityNum = ms };
        Assert.Equal(seconds, c.GetWaitTime());
    }

    [Fact]
    public void A_decoration_on_the_queue_head_closes_the_checkstand_at_the_way_check_and_moving_it_reopens_it()
    {
        var c = Stand(-39, -60);
        // The plant covers the head cell. As the queue stops before the first covered cell, no
        // cells remain, and the way check closes the stand.
        var plant = DecorationMgr.Instance.AddDecoration(DecorationId(), c.GetWaitPosition(1))!;
        Market.Instance.CheckWays(null);
        Assert.True(_s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 10));
        Assert.Empty(c.waitingPoints);
        Assert.True(c.isClosed);
        Assert.True(c.closedHint!.GameObject.ActiveSelf);

        // The queue runs along y -60, so a plant at (-43, -63) is clear of it. The stand reopens
        // through the second way check.
        plant.SetIsoPosition(new Vector2(-43, -63));
        Market.Instance.CheckWays(null);
        Assert.True(_s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 10));
        Assert.NotEmpty(c.waitingPoints);
        Assert.False(c.isClosed);
    }

    /// <summary>
    /// Takes the lowest id in the decoration table, so the test is not tied to a particular row; an
    /// empty table would throw.
    /// </summary>
    private static int DecorationId() => ConfigMgr.Instance.decorations.mDataMap.Values.Min(d => d.id);

    [Fact]
    public void A_closed_checkstand_still_queues_and_shows_its_cashier_only_after_the_hint_faded()
    {
        var c = Stand(-39, -60);
        c.ShowCashier();
        Assert.True(c.cashier!.GameObject.ActiveSelf);
        c.HideCashier();
        c.isClosed = true;
        Assert.True(c.closedHint!.GameObject.ActiveSelf);
        // While the hint is visible, ShowCashier leaves the cashier hidden.
        c.ShowCashier();
        Assert.False(c.cashier.GameObject.ActiveSelf);
        Assert.True(c.GetWaitingPoint(NewConsumer("n"), out _, out _, out _));

        // The hint is still there after 3.5 seconds and gone after 4.2. From then on the cashier
        // can be shown although the stand stays closed.
        _s.Host.RunFor(3.5);
        Assert.True(c.closedHint.GameObject.ActiveSelf);
        _s.Host.RunFor(0.7);
        Assert.False(c.closedHint.GameObject.ActiveSelf);
        Market.Instance.ShowAllNPC();
        Assert.True(c.cashier.GameObject.ActiveSelf);
        Assert.True(c.isClosed);
    }

    [Fact]
    public void Placed_checkstands_are_saved_and_come_back_where_they_stood()
    {
        Stand(-39, -60, flip: true);
        var record = (Saveables.Shelfs)ShelfMgr.Instance.Save()!;
        var saved = Assert.Single(record.checkstands);
        Assert.Equal((5001, -39, -60, true), (saved.id, saved.posX, saved.posY, saved.flip));

        // The room is emptied first, so the one stand found after loading can only come from the
        // record.
        foreach (var c in Checkstands.Instance.placed.OfType<Checkstand>().ToArray()) Checkstands.Instance.RemoveFromMarket(c);
        ShelfMgr.Instance.Load(record);
        var back = Assert.Single(Checkstands.Instance.placed.OfType<Checkstand>());
        Assert.Equal(new Vector2(-39, -60), back.GetIsoPosition());
        Assert.True(back.Flip);
        Assert.Equal(1, ShelfMgr.Instance.GetCountInScene(5001));
    }

    /// <summary>
    /// Coins and stored are changes against the counts taken before the step; placed is the final
    /// number of stands. Buying costs 200 coins and unboxing takes one from storage, while both
    /// cancels change nothing. Sell and pack start from a stand that was placed without payment, so
    /// only the 66 coins or the returned box show up.
    /// </summary>
    [Theory]
    [InlineData("buy", -200, 0, 1)]
    [InlineData("cancelBuy", 0, 0, 0)]
    [InlineData("unbox", 0, -1, 1)]
    [InlineData("cancelUnbox", 0, 0, 0)]
    [InlineData("sell", 66, 0, 0)]
    [InlineData("pack", 0, 1, 0)]
    public void Edit_buttons_pay_refund_box_or_take_back_a_checkstand(string step, int coins, int stored, int placed)
    {
        var wh = _s.Warehouse;
        wh.Put(new Dictionary<int, int> { [11] = 1000, [5001] = 1 }, Warehouse.ItemSource.Default);
        var coinsBefore = wh.GetCount(11);
        var storedBefore = wh.GetCount(5001);
        var fromBox = step is "unbox" or "cancelUnbox";
        var go = step is "sell" or "pack" ? Stand(-39, -60).GameObject
            : fromBox ? Checkstands.Instance.AddRenewCheckstand(5001)! : Checkstands.Instance.AddNewCheckstand(5001)!;
        var c = go.GetComponent<Checkstand>()!;
        if (step is not ("sell" or "pack"))
        {
            // A new or unboxed stand starts lifted and is not yet settled, so its sell button is
            // off until it is confirmed.
            Assert.True(c.portable!.IsLifted);
            Assert.False(c.portable.hud!.sellButton!.Interactable);
        }
        switch (step)
        {
            case "buy" or "unbox": c.OnOkButtonClick(); break;
            case "cancelBuy" or "cancelUnbox": c.OnCancelButtonClick(); break;
            case "sell":
                c.ShowEditorHUD(true, false);
                c.OnSellButtonClick();
                // Selling and packing take effect only through the question's yes callback; Single
                // also checks that exactly one message is open.
                _s.OpenMessages().Single().onYes!();
                break;
            default:
                c.ShowEditorHUD(true, false);
                c.OnPackButtonClick();
                _s.OpenMessages().Single().onYes!();
                break;
        }
        _s.Settle();
        Assert.Equal(coinsBefore + coins, wh.GetCount(11));
        Assert.Equal(storedBefore + stored, wh.GetCount(5001));
        Assert.Equal(placed, Checkstands.Instance.placed.Count);
        // The list of placed stands and the shelf manager's count by kind must agree after every
        // step.
        Assert.Equal(placed, ShelfMgr.Instance.GetCountInScene(5001));
        Assert.False(_s.Game.IsInDecorationMode);
    }
}
