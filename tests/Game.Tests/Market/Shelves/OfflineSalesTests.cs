/*
 * Checks how stocked shelves sell for an absence given in seconds, and how the units sold reach
 * the takings. The constructor starts a game through FlowScope, shortens three shared constants
 * and puts the offline state back to idle; Dispose restores the constants. Tests fill shelves with
 * Stocked, then either call Compute, which runs the sale and the hand-over, or start
 * ComputeOfflineRewards themselves to see the stored result before TryShowOfflineRewards passes it
 * on. With these constants the quota is two units for each whole minute, from 60 up to 600
 * seconds.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Progress;
using Zorvat.Supermarket;

namespace Zorvat.Tests.MarketShelves;

/// <summary>Stocked shelves selling while the player was away, and the hand-over of the units to the takings.</summary>
public sealed class OfflineSalesTests : IDisposable
{
    private const int Egg = 120101;
    private const int Wheat = 100101;
    private const int Corn = 100201;
    // Shorter than the shipped values so that a few minutes of absence tell the rules apart.
    private const int Start = 60, End = 600, PerMin = 2;

    private readonly FlowScope _s = new();
    private readonly Dictionary<string, int> _savedConstants = new();

    /// <summary>
    /// Field initialisers run before this body, so the game held by _s already exists when ShelfMgr
    /// and ConfigMgr are used here.
    /// </summary>
    public OfflineSalesTests()
    {
        ShelfGui.Register();
        SetConstant("OfflineStart", Start);
        SetConstant("OfflineEnd", End);
        SetConstant("OfflineSellCountPerMin", PerMin);
        // Loops over a copy, because RemoveFromMarket takes shelves out of the list being walked.
        foreach (var s in Mgr.shelfs.ToArray()) Mgr.RemoveFromMarket(s);
        Mgr.region = new RectF(0, 0, 20, 20);
        // The launch has computed and handed over its own absence; each test starts idle.
        Mgr.offlineSales.showOfflineRewardsCorotine?.Stop();
        Mgr.offlineSales.showOfflineRewardsCorotine = null;
        Mgr.offlineSales.offlineRewards = null;
        Mgr.offlineSales.offlineComputeComplated = false;
        // Puts the last computation far in the past; otherwise a test's first sale could fall
        // within the minimum gap after the launch's own and sell nothing.
        Mgr.offlineSales.lastComputeTime = DateTime.MinValue;
        TutorialMgr.Instance.working = false;
        TakingsPool.Instance.goods.Clear();
        _s.Settle();
    }

    /// <summary>
    /// The constants were changed in their config rows, so they are put back for whatever reads
    /// those rows next.
    /// </summary>
    public void Dispose()
    {
        foreach (var (key, v) in _savedConstants) ConfigMgr.Instance.GetConstant(key)!.intValue = v;
        _s.Dispose();
    }

    /// <summary>
    /// TryAdd keeps the value found first, so setting the same key twice still restores the one
    /// from before the test.
    /// </summary>
    private void SetConstant(string key, int value)
    {
        var row = ConfigMgr.Instance.GetConstant(key)!;
        _savedConstants.TryAdd(key, row.intValue);
        row.intValue = value;
    }

    private static ShelfMgr Mgr => ShelfMgr.Instance;
    private static int Takings(int pid) => TakingsPool.Instance.GetCount(pid);

    /// <summary>
    /// Sets id and count directly instead of calling Shelve, so no warehouse stock is needed or
    /// used; UpdateProductInfo then brings the shelf in line with the new fields.
    /// </summary>
    private Shelf Stocked(int shelfId, float x, int pid, int n)
    {
        var shelf = Mgr.AddShelf(shelfId, new Vector2(x, 0))!;
        shelf.productId = pid;
        shelf.productNum = n;
        shelf.UpdateProductInfo();
        return shelf;
    }

    /// <summary>Runs one computation to its end, then the hand-over.</summary>
    private void Compute(float sec)
    {
        var r = Mgr.StartCoroutine(Mgr.ComputeOfflineRewards(sec));
        Assert.True(_s.Host.RunUntil(() => r.IsDone, 5));
        Mgr.TryShowOfflineRewards();
        _s.Settle();
    }

    /// <summary>
    /// The shelves hold 30 units, above the largest quota, so stock never limits the sale. 150
    /// seconds hold two whole minutes, times 2 is 4; 100000 is cut to 600 seconds, ten minutes,
    /// times 2 is 20.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0)]          // a clock set back
    [InlineData(Start - 1f, 0)]    // one second short
    [InlineData((float)Start, 2)]  // exactly the shortest absence
    [InlineData(150f, 4)]          // two whole minutes
    [InlineData(100000f, 20)]      // counted as the longest absence only
    public void Absence_gives_a_quota_of_whole_minutes_up_to_the_cap(float sec, int sold)
    {
        var a = Stocked(5101, 0, Egg, 10);
        var b = Stocked(5101, 3, Egg, 10);
        var c = Stocked(5101, 6, Egg, 10);

        Compute(sec);

        Assert.Equal(30 - sold, a.productNum + b.productNum + c.productNum);
        Assert.Equal(sold, Takings(Egg));
        Assert.False(Mgr.offlineSales.offlineComputeComplated);
        Assert.Null(Mgr.offlineSales.offlineRewards);
    }

    [Fact]
    public void The_quota_is_taken_one_unit_a_frame_from_the_shelves_in_turn()
    {
        var shelves = new[] { Stocked(5101, 0, Egg, 10), Stocked(5101, 3, Wheat, 10), Stocked(5101, 6, Corn, 10) };
        var r = Mgr.StartCoroutine(Mgr.ComputeOfflineRewards(2 * 60)); // quota 4

        var losses = new List<int>();
        var last = shelves.Select(s => s.productNum).ToArray();
        for (var frame = 0; frame < 20 && !r.IsDone; frame++)
        {
            _s.Host.Step();
            var now = shelves.Select(s => s.productNum).ToArray();
            // Compares with the frame before to learn which shelf sold; the indices collected over
            // the run give the order of turns.
            var changed = Enumerable.Range(0, 3).Where(i => now[i] != last[i]).ToArray();
            Assert.True(changed.Length <= 1, "more than one unit in a frame");
            losses.AddRange(changed);
            last = now;
        }

        Assert.True(r.IsDone);
        Assert.Equal(new[] { 0, 1, 2, 0 }, losses);
        Assert.Equal(new Dictionary<int, int> { [Egg] = 2, [Wheat] = 1, [Corn] = 1 }, Mgr.offlineSales.offlineRewards);
    }

    /// <summary>
    /// Ten turns alternate between two shelves, five each. The first gives its one egg and wastes
    /// four turns, the second gives five wheat, so six units are sold, not ten.
    /// </summary>
    [Fact]
    public void A_shelf_that_runs_out_keeps_answering_with_nothing_and_uses_up_the_quota()
    {
        var a = Stocked(5101, 0, Egg, 1);
        var b = Stocked(5103, 3, Wheat, 20);

        Compute(5 * 60); // quota 10

        Assert.Equal((Egg, 0), (a.productId, a.productNum));
        Assert.Equal(15, b.productNum);
        Assert.Equal(1, Takings(Egg));
        Assert.Equal(5, Takings(Wheat));
    }

    [Fact]
    public void A_quota_covering_the_stock_empties_every_shelf_within_a_few_frames_and_leaves_the_product_id()
    {
        var a = Stocked(5101, 0, Egg, 3);
        var b = Stocked(5101, 3, Wheat, 2);
        var idle = Mgr.AddShelf(5101, new Vector2(6, 0))!;
        // The longest absence gives a quota of 20 against 5 units of stock. The shelf without a
        // product must add no entry to the result.
        var r = Mgr.StartCoroutine(Mgr.ComputeOfflineRewards(End));

        _s.Host.RunFor(5 / 60.0);

        Assert.True(r.IsDone);
        Assert.Equal((Egg, 0, false), (a.productId, a.productNum, a.HasGoods()));
        Assert.Equal((Wheat, 0, false), (b.productId, b.productNum, b.HasGoods()));
        Assert.Equal(0, idle.productId);
        Assert.Equal(new Dictionary<int, int> { [Egg] = 3, [Wheat] = 2 }, Mgr.offlineSales.offlineRewards);
    }

    [Fact]
    public void Selling_stops_when_every_shelf_is_emptied_by_someone_else_during_the_turns()
    {
        var a = Stocked(5101, 0, Egg, 10);
        var b = Stocked(5101, 3, Egg, 10);
        var r = Mgr.StartCoroutine(Mgr.ComputeOfflineRewards(6 * 60)); // quota 12
        // Lets at least two of the twelve units go, so the sale is under way when the shelves are
        // emptied.
        _s.Host.RunUntil(() => a.productNum + b.productNum <= 18, 1);
        var sold = 20 - a.productNum - b.productNum;

        a.Unshelve();
        b.Unshelve();
        Assert.True(_s.Host.RunUntil(() => r.IsDone, 1));

        // Only units sold before the unshelving count. The result still waits, as this test does
        // not call the hand-over.
        Assert.Equal(new Dictionary<int, int> { [Egg] = sold }, Mgr.offlineSales.offlineRewards);
        Assert.True(Mgr.offlineSales.offlineComputeComplated);
    }

    [Fact]
    public void A_second_computation_within_the_gap_sells_nothing_whatever_the_absence()
    {
        var a = Stocked(5101, 0, Egg, 10);
        Compute(Start);
        Assert.Equal(8, a.productNum);

        // Ends one second short of the 60 second gap; the absence of 600 seconds would otherwise
        // sell the remaining 8.
        _s.Clock.Advance(Start - 1);
        Compute(End);
        Assert.Equal(8, a.productNum);

        // The refused computation must not restart the gap: the one second added here completes
        // the minute since the first sale.
        _s.Clock.Advance(1);
        Compute(Start);
        Assert.Equal(6, a.productNum);
        Assert.Equal(4, Takings(Egg));
    }

    /// <summary>
    /// While a tutorial step works the result stays stored, and the waiting coroutine hands it over
    /// in the frame after the flag drops, then clears its own field.
    /// </summary>
    [Fact]
    public void The_takings_grow_in_the_first_frame_no_tutorial_step_works()
    {
        Stocked(5101, 0, Egg, 10);
        TutorialMgr.Instance.working = true;
        Compute(Start);
        _s.Host.RunFor(1);
        Assert.Equal(0, Takings(Egg));
        Assert.True(Mgr.offlineSales.offlineComputeComplated);

        TutorialMgr.Instance.working = false;
        _s.Host.Step();
        Assert.Equal(2, Takings(Egg));
        Assert.Null(Mgr.offlineSales.showOfflineRewardsCorotine);
    }

    [Fact]
    public void A_result_still_waiting_joins_the_next_computation()
    {
        var a = Stocked(5101, 0, Egg, 10);
        TutorialMgr.Instance.working = true;
        Compute(Start);
        // Moves past the gap, or the second computation would sell nothing and there would be no
        // result to join.
        _s.Clock.Advance(Start);
        Stocked(5101, 3, Wheat, 10);
        Compute(2 * 60); // quota 4, shared by the two shelves
        _s.Host.RunFor(0.5);
        Assert.Equal(0, Takings(Egg));

        TutorialMgr.Instance.working = false;
        _s.Settle();

        // Eggs come from both sales, 2 from the first and a share of the 4 from the second. The
        // total of 6 shows that the second result did not replace the first.
        Assert.Equal(10 - a.productNum, Takings(Egg));
        Assert.Equal(2 + 4, Takings(Egg) + Takings(Wheat));
        Assert.Null(Mgr.offlineSales.offlineRewards);
    }
}
