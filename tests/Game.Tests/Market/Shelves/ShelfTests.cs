/*
 * Exercises shelves on the running market floor: where they may stand, how they show and move
 * goods, and how they are sold, packed, unpacked, mirrored and saved. Each test first calls
 * ClearFloor, which gives it an empty floor of 10 by 10 cells, then sets shelves down with Place
 * and acts through ShelfMgr or the shelf itself. Results are read from the state these share: the
 * warehouse, the units in customers' hands and the takings. Those totals belong to the started
 * game, so several tests note a count beforehand and compare the change.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Progress;
using Zorvat.Supermarket;

namespace Zorvat.Tests.MarketShelves;

public sealed class ShelfTests : IDisposable
{
    private const int Egg = 120101;
    private readonly FlowScope _s = new();

    public ShelfTests() => ShelfGui.Register();

    public void Dispose() => _s.Dispose();

    private static ShelfMgr Mgr => ShelfMgr.Instance;

    private static Shelf Place(int id, float x, float y) => Mgr.AddShelf(id, new Vector2(x, y))!;

    /// <summary>
    /// The coordinates in the tests rely on this region, and checks such as Assert.Empty and
    /// Assert.Single rely on no other shelf being left.
    /// </summary>
    private static void ClearFloor()
    {
        foreach (var s in Mgr.shelfs.ToArray()) Mgr.RemoveFromMarket(s);
        Mgr.region = new RectF(0, 0, 10, 10);
    }

    /// <summary>
    /// The tested footprint is 2 by 1 cells. At (9, 10) it ends at (11, 11), one past the region,
    /// which is still allowed; at (10, 0) it ends at x 12, which is not. At (3, 5) it ends at x 5,
    /// where the placed shelf begins, so they only touch.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]      // the region's corner
    [InlineData(9, 10, true)]     // reaches one cell past the far edges
    [InlineData(10, 0, false)]    // one cell too far in x
    [InlineData(-1, 0, false)]    // below the minimum
    [InlineData(3, 5, true)]      // touches the other shelf's edge
    [InlineData(4, 5, false)]     // overlaps it by one cell
    [InlineData(4.5f, 5.5f, false)] // overlaps by part of a cell
    public void Placement_test_allows_the_region_grown_by_one_and_shared_edges_only(float x, float y, bool ok)
    {
        ClearFloor();
        Place(5101, 5, 5);
        Assert.Equal(ok, Mgr.CanDropHere(null, null, new Vector2(x, y), new Vector2(2, 1)));
    }

    [Fact]
    public void A_carried_shelf_never_blocks_itself_and_free_spots_prefer_a_margin()
    {
        ClearFloor();
        var a = Place(5101, 0, 0);
        Assert.True(Mgr.CanDropHere(a));
        // The first choice leaves the row at y 1 free between the new footprint and the shelf at
        // the origin.
        Assert.Equal(new Vector2(1, 2), Mgr.GetPosCanDrop(new Vector2(2, 1)));

        // Now there is no room for a margin, so the search falls back to a spot that shares an
        // edge. A 3 by 3 footprint cannot fit even the grown region of 3 by 2, and the answer is
        // the position that IsNowhere recognises.
        Mgr.region = new RectF(0, 0, 2, 1);
        Assert.Equal(new Vector2(0, 1), Mgr.GetPosCanDrop(new Vector2(2, 1)));
        Assert.True(MarketEditing.IsNowhere(Mgr.GetPosCanDrop(new Vector2(3, 3))));
    }

    [Fact]
    public void No_free_spot_creates_nothing_and_leaves_build_mode_off()
    {
        ClearFloor();
        // Even grown by one cell, an empty region is too small for this shelf, so AddNewShelf has
        // to give up before it enters build mode.
        Mgr.region = new RectF(0, 0, 0, 0);
        Assert.Null(Mgr.AddNewShelf(5101));
        Assert.False(_s.Game.IsInBuildMode);
        Assert.Empty(Mgr.shelfs);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-1, -1)] // full: every place
    public void Goods_places_show_the_ceiling_of_the_fill(int units, int expectedPlaces)
    {
        ClearFloor();
        var shelf = Place(5101, 0, 0);
        var n = units < 0 ? shelf.GetCapacity() : units;
        shelf.productId = n > 0 ? Egg : 0;
        shelf.productNum = n;
        shelf.UpdateProductInfo();
        var places = shelf.goodsPlaces.Count;
        // Rounding up keeps a nearly empty shelf from looking empty: with a capacity of 20 and 6
        // places, one unit gives 0.3, shown as 1 place.
        var expect = units < 0 ? places : (int)Math.Ceiling((double)n / shelf.GetCapacity() * places);
        Assert.Equal(expectedPlaces < 0 ? places : expect, shelf.goodsPlaces.Count(g => g.GameObject.ActiveSelf));
        // The containers show the reverse of the goods: one is active for each place left
        // unfilled.
        Assert.Equal(places - expect, shelf.containers!.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Shelving_takes_up_to_capacity_refuses_a_stocked_shelf_and_unshelving_returns_everything()
    {
        ClearFloor();
        var shelf = Place(5101, 0, 0);
        var cap = shelf.GetCapacity();
        // Puts in only the difference, so the warehouse holds exactly a full load plus 15 whatever
        // the game started with.
        _s.Warehouse.PutSilently(new() { [Egg] = cap + 15 - _s.Warehouse.GetCount(Egg) }, Warehouse.ItemSource.Default);
        var steps = TaskMgr.Instance.GetCount(TaskOpera.UpperShelf);

        Assert.True(shelf.Shelve(Egg));
        Assert.Equal(cap, shelf.productNum);
        Assert.Equal(15, _s.Warehouse.GetCount(Egg));
        Assert.Equal(steps + 1, TaskMgr.Instance.GetCount(TaskOpera.UpperShelf));
        // Refused because the shelf already has goods, although 15 eggs remain in the warehouse.
        Assert.False(shelf.Shelve(Egg, 1));

        shelf.Unshelve();
        Assert.Equal(cap + 15, _s.Warehouse.GetCount(Egg));
        Assert.False(shelf.HasGoods());
        Assert.Equal(0, shelf.productId);
    }

    [Fact]
    public void The_last_unit_taken_empties_the_shelf_and_paying_moves_it_to_the_takings()
    {
        ClearFloor();
        var shelf = Place(5101, 0, 0);
        shelf.productId = Egg;
        shelf.productNum = 1;
        var takings = TakingsPool.Instance.GetCount(Egg);

        // BuyGoods returns the product id of the unit taken, or 0 from an empty shelf; taking the
        // last unit also clears the shelf's product.
        Assert.Equal(Egg, shelf.BuyGoods());
        Assert.Equal(0, shelf.productId);
        Assert.Equal(0, shelf.BuyGoods());
        Assert.Equal(1, Mgr.productsOnHands[Egg]);

        // Only one egg is in hand, so paying for two must move nothing; the next call for one
        // still succeeds and removes the entry at zero.
        Mgr.RealSold(Egg, 2);
        Assert.Equal(takings, TakingsPool.Instance.GetCount(Egg));
        Mgr.RealSold(Egg, 1);
        Assert.False(Mgr.productsOnHands.ContainsKey(Egg));
        Assert.Equal(takings + 1, TakingsPool.Instance.GetCount(Egg));
    }

    [Fact]
    public void Mirroring_swaps_way_point_axes_and_twice_restores_them()
    {
        ClearFloor();
        var shelf = Place(5101, 0, 0);
        // ToArray fixes the offsets as they are now; a lazy query would read the mirrored ones
        // later and compare them with themselves.
        var before = shelf.pathPoints.Select(p => p.offset).ToArray();
        shelf.Flip = true;
        Assert.Equal(before.Select(o => new Vector3(o.Y, o.X, 0)), shelf.pathPoints.Select(p => p.offset));
        shelf.Flip = false;
        Assert.Equal(before, shelf.pathPoints.Select(p => p.offset));
    }

    [Fact]
    public void Selling_pays_the_refund_packing_stores_one_and_counts_drop_with_the_last()
    {
        ClearFloor();
        var row = ConfigMgr.Instance.shelfs.mDataMap.ById(5101)!;
        var refund = Utils.PairCounts(row.recycleRewards, row.recycleRewardNums)!;
        var a = Place(5101, 0, 0);
        var b = Place(5101, 3, 0);
        var before = refund.ToDictionary(kv => kv.Key, kv => _s.Warehouse.GetCount(kv.Key));
        // Read before the sale, so the check after PackShelf also shows that selling put no shelf
        // into the warehouse.
        var stored = _s.Warehouse.GetCount(5101);

        Mgr.SellShelf(a);
        Assert.All(refund, kv => Assert.Equal(before[kv.Key] + kv.Value, _s.Warehouse.GetCount(kv.Key)));
        Assert.Equal(1, Mgr.GetCountInScene(5101));

        Mgr.PackShelf(b);
        Assert.Equal(stored + 1, _s.Warehouse.GetCount(5101));
        Assert.Equal(0, Mgr.GetCountInScene(5101));
        Assert.False(Mgr.shelfNums.ContainsKey(5101));
    }

    [Fact]
    public void Cancelling_an_unpacked_shelf_keeps_the_stored_unit_and_confirming_uses_it()
    {
        ClearFloor();
        _s.Warehouse.Put(new() { [5101] = 2 }, Warehouse.ItemSource.Default);
        var stored = _s.Warehouse.GetCount(5101);

        // Unpacking sets a shelf down without taking the stored unit yet. Only OnOkButtonClick
        // uses it up, so cancelling has nothing to give back.
        var s1 = Mgr.AddRenewShelf(5101)!;
        Mgr.AddCreatorHUD(s1);
        s1.OnCancelButtonClick();
        _s.Settle();
        Assert.Equal(stored, _s.Warehouse.GetCount(5101));
        Assert.Empty(Mgr.shelfs);
        Assert.False(_s.Game.IsInBuildMode);

        var s2 = Mgr.AddRenewShelf(5101)!;
        Mgr.AddCreatorHUD(s2);
        s2.OnOkButtonClick();
        _s.Settle();
        Assert.Equal(stored - 1, _s.Warehouse.GetCount(5101));
        Assert.Single(Mgr.shelfs);
        Assert.False(s2.isRenew);
    }

    [Fact]
    public void A_save_with_goods_in_hand_loads_them_into_the_takings()
    {
        ClearFloor();
        var shelf = Place(5101, 2, 3);
        shelf.productId = Egg;
        shelf.productNum = 4;
        shelf.Flip = true;
        // Two of the four eggs go into customers' hands, so the record holds 2 on the shelf and 2
        // in hand.
        shelf.BuyGoods();
        shelf.BuyGoods();
        var record = (Saveables.Shelfs)Mgr.Save()!;
        var takings = TakingsPool.Instance.GetCount(Egg);

        // Loading replaces the shelf on the floor rather than adding a second one. Units in hand
        // have no customer to return to, so they are paid into the takings and the hands end up
        // empty.
        Mgr.Load(record);
        _s.Settle();

        var back = Assert.Single(Mgr.shelfs);
        Assert.Equal((new Vector2(2, 3), true, Egg, 2), (back.GetIsoPosition(), back.Flip, back.productId, back.productNum));
        Assert.Empty(Mgr.productsOnHands);
        Assert.Equal(takings + 2, TakingsPool.Instance.GetCount(Egg));
    }
}
