/*
 * Runs one set of placement tests over six building kinds, so that a rule is written once and
 * checked for each of them. `Kinds` maps a name to a `Kind` record of delegates and expected
 * numbers; a test gets the name from its theory data, looks the record up and works the building
 * through those delegates. The usual path is to set warehouse counts, create a lifted piece, press
 * its OK button, settle the game and compare counts with a snapshot. State lives in the manager
 * singletons and in the scope's warehouse, so counts must be set before a piece is created. xUnit
 * builds a new instance for each case, which gives each its own `FlowScope`.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Placement;

/// <summary>
/// The rules every placeable kind keeps, one table over shelves, checkstands, decorations, plots, workshops
/// and streetscapes: the price is taken at OK or nothing happens, what a building brings comes after its
/// price, nothing still being placed is saved, and a sale pays only for what is there.
/// </summary>
public sealed class PlacementRulesTests : IDisposable
{
    private readonly FlowScope _s = new();

    public PlacementRulesTests()
    {
        TutorialMgr.Instance.working = false;
        UIRedPointMgr.Instance.RegRedPoint(ShelfMgr.BoxRedPoint);
        UIRedPointMgr.Instance.RegRedPoint(DecorationMgr.BoxRedPoint);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>One kind: how to make a bought or unpacked one lifted, its buttons, and what it costs and brings.</summary>
    public sealed record Kind(
        string Name,
        int Id,
        Func<int, bool, Component?> Create,
        Func<Component, Portable?> PortableOf,
        Func<Component, bool> IsNew,
        Action<Component> Ok,
        Action<Component, bool> Lift,
        Func<int, IEnumerable<Component>> Placed,
        Action<Component> Sell,
        int Coins,
        int EnvCost,
        (int item, int n) Brings,
        int Refund);

    /// <summary>
    /// The table is static while the scope lasts for one test, so the lambdas look up `Instance` on
    /// each call and hold no manager from an earlier test. The numbers closing each entry are
    /// coins, env cost, what the piece brings, and the refund. Refunds are written out because they
    /// are no single share of the price: 50 of 150 for the shelf, but 117 of 390 for the workshop.
    /// The checkstand entry has no separate lifting call, unlike the other five.
    /// </summary>
    private static readonly Dictionary<string, Kind> Kinds = new()
    {
        ["shelf"] = new("shelf", 5101,
            (id, bought) => Created(bought ? ShelfMgr.Instance.AddNewShelf(id) : ShelfMgr.Instance.AddRenewShelf(id), s => ShelfMgr.Instance.AddCreatorHUD(s)),
            c => ((Shelf)c).portable, c => ((Shelf)c).isNew || ((Shelf)c).isRenew, c => ((Shelf)c).OnOkButtonClick(),
            (c, temp) => ((Shelf)c).ShowEditorHUD(temp, false),
            id => ShelfMgr.Instance.shelfs.Where(s => s.Alive() && s.id == id), c => ShelfMgr.Instance.SellShelf((Shelf)c),
            150, 0, (0, 0), 50),
        ["checkstand"] = new("checkstand", 5001,
            (id, bought) => (bought ? Checkstands.Instance.AddNewCheckstand(id) : Checkstands.Instance.AddRenewCheckstand(id))?.GetComponent<Checkstand>(),
            c => ((Checkstand)c).portable, c => ((Checkstand)c).isNew || ((Checkstand)c).isRenew, c => ((Checkstand)c).OnOkButtonClick(),
            (c, temp) => ((Checkstand)c).ShowEditorHUD(temp, false),
            id => Checkstands.Instance.placed.OfType<Checkstand>().Where(c => c.Alive() && c.id == id), c => Checkstands.Instance.SellCheckstand((Checkstand)c),
            200, 0, (0, 0), 66),
        ["decoration"] = new("decoration", 20001,
            (id, bought) => Created(bought ? DecorationMgr.Instance.AddNewDecoration(id) : DecorationMgr.Instance.AddRenewDecoration(id), d => DecorationMgr.Instance.AddCreatorHUD(d)),
            c => ((Decoration)c).portable, c => ((Decoration)c).isNew || ((Decoration)c).isRenew, c => ((Decoration)c).OnOkButtonClick(),
            (c, temp) => ((Decoration)c).ShowEditorHUD(temp, false),
            id => DecorationMgr.Instance.decorations.Where(d => d.Alive() && d.id == id), c => DecorationMgr.Instance.SellDecoration((Decoration)c),
            60, 0, (ItemId.Heart, 3), 20),
        ["plot"] = new("plot", 1201,
            (id, bought) => Created(bought ? FarmlandMgr.Instance.AddNewFarmland(id) : FarmlandMgr.Instance.AddRenewFarmland(id), f => FarmlandMgr.Instance.AddCreatorHUD(f)),
            c => ((Farmland)c).portable, c => ((Farmland)c).isNew || ((Farmland)c).isRenew, c => ((Farmland)c).OnOkButtonClick(),
            (c, temp) => ((Farmland)c).ShowEditorHUD(temp, false),
            id => FarmlandMgr.Instance.farmlands.Where(f => f.Alive() && f.id == id), c => FarmlandMgr.Instance.SellFarmland((Farmland)c),
            95, 10, (0, 0), 28),
        ["workshop"] = new("workshop", 2001,
            (id, bought) => Created(bought ? WorkshopMgr.Instance.AddNewWorkshop(id) : WorkshopMgr.Instance.AddRenewWorkshop(id), w => WorkshopMgr.Instance.AddCreatorHUD(w)),
            c => ((Workshop)c).portable, c => ((Workshop)c).isNew || ((Workshop)c).isRenew, c => ((Workshop)c).OnOkButtonClick(),
            (c, temp) => ((Workshop)c).ShowEditorHUD(temp, false, false),
            id => WorkshopMgr.Instance.workshops.Where(w => w.Alive() && w.id == id), c => WorkshopMgr.Instance.SellWorkshop((Workshop)c),
            390, 15, (0, 0), 117),
        ["streetscape"] = new("streetscape", 10001,
            (id, bought) => Created(bought ? StreetscapeMgr.Instance.AddNewStreetscape(id) : StreetscapeMgr.Instance.AddRenewStreetscape(id), s => StreetscapeMgr.Instance.AddCreatorHUD(s)),
            c => ((Streetscape)c).portable, c => ((Streetscape)c).isNew || ((Streetscape)c).isRenew, c => ((Streetscape)c).OnOkButtonClick(),
            (c, temp) => ((Streetscape)c).ShowEditorHUD(temp, false),
            id => StreetscapeMgr.Instance.streetscapes.Where(s => s.Alive() && s.id == id), c => StreetscapeMgr.Instance.SellStreetscape((Streetscape)c),
            30, 0, (ItemId.Env, 5), 10),
    };

    /// <summary>
    /// Lifts the piece when there is one and passes null through, so that a failed creation shows
    /// up in the caller's assertion and not as an exception from `lift`.
    /// </summary>
    private static T? Created<T>(T? obj, Action<T> lift) where T : Component
    {
        if (obj != null) lift(obj);
        return obj;
    }

    /// <summary>
    /// Hands out names and not `Kind` records: a string can be serialised by xUnit, so each kind is
    /// listed and run as its own case.
    /// </summary>
    public static TheoryData<string> AllKinds() => new(Kinds.Keys);

    /// <summary>
    /// Crosses the six kinds with four ways, 24 cases in all. "bought" and "coins short" go through
    /// the shop path, "unpacked" and "nothing stored" through the warehouse path; the first of each
    /// pair must succeed and the second must change nothing.
    /// </summary>
    public static TheoryData<string, string> KindsAndWays()
    {
        var d = new TheoryData<string, string>();
        foreach (var k in Kinds.Keys)
            foreach (var way in new[] { "bought", "coins short", "unpacked", "nothing stored" })
                d.Add(k, way);
        return d;
    }

    private Warehouse Wh => _s.Warehouse;

    /// <summary>
    /// Brings a count to exactly `n` by moving the difference: with 3 in store and 10 wanted it
    /// puts in 7, with 10 in store and 3 wanted it takes out 7, and an equal count is left
    /// untouched.
    /// </summary>
    private void SetCount(int id, int n)
    {
        var have = Wh.GetCount(id);
        if (have < n) Wh.PutSilently(new() { [id] = n - have }, Warehouse.ItemSource.Default);
        else if (have > n) Wh.Out(new Dictionary<int, int> { [id] = have - n });
    }

    /// <summary>
    /// Snapshots the three shared items and the kind's own one. xUnit compares dictionaries by
    /// content, so two snapshots can be asserted equal as a whole.
    /// </summary>
    private Dictionary<int, int> Counts(Kind k) => new[] { ItemId.Coin, ItemId.Env, ItemId.Heart, k.Id }.ToDictionary(i => i, Wh.GetCount);

    [Theory]
    [MemberData(nameof(KindsAndWays))]
    public void At_ok_the_price_is_taken_in_one_step_or_nothing_is_placed(string kind, string way)
    {
        var k = Kinds[kind];
        var bought = way is "bought" or "coins short";
        var pays = way is "bought" or "unpacked";
        // The short case is one coin under the price, 149 for the 150 shelf, which tests the exact
        // boundary.
        SetCount(ItemId.Coin, way == "coins short" ? k.Coins - 1 : k.Coins + 1000);
        // Env is kept 7 above the cost in each way, so a refusal in the short case can come from
        // the coins alone.
        SetCount(ItemId.Env, k.EnvCost + 7);
        SetCount(ItemId.Heart, 4);
        // Two units in store let the test see that one is taken and one stays.
        SetCount(k.Id, way == "unpacked" ? 2 : 0);
        var placedBefore = k.Placed(k.Id).Count();
        var obj = k.Create(k.Id, bought)!;
        Assert.NotNull(obj);
        // Pins the count to zero after creation, so that there is no unit to take when OK is
        // pressed.
        if (way == "nothing stored") SetCount(k.Id, 0);
        // Taken after creation, so the comparison below measures what OK does and nothing earlier.
        var before = Counts(k);

        k.Ok(obj);
        _s.Settle();

        var after = Counts(k);
        if (pays)
        {
            Assert.Equal(before[ItemId.Coin] - (bought ? k.Coins : 0), after[ItemId.Coin]);
            Assert.Equal(before[k.Id] - (bought ? 0 : 1), after[k.Id]);
            // Cost and gift can both touch env. A workshop goes from 22 to 7 by paying 15, while a
            // streetscape costs no env and goes from 7 to 12 through the 5 it brings.
            var env = before[ItemId.Env] - k.EnvCost + (k.Brings.item == ItemId.Env ? k.Brings.n : 0);
            Assert.Equal(env, after[ItemId.Env]);
            Assert.Equal(before[ItemId.Heart] + (k.Brings.item == ItemId.Heart ? k.Brings.n : 0), after[ItemId.Heart]);
            Assert.False(k.IsNew(obj));
            Assert.False(k.PortableOf(obj)!.IsLifted);
            Assert.False(_s.Game.IsInBuildMode);
            // `placedBefore` was counted before creation, so the new piece must raise it by
            // exactly one.
            Assert.Equal(placedBefore + 1, k.Placed(k.Id).Count());
        }
        else
        {
            // Nothing taken, nothing credited: the building is still being placed, its buttons up.
            Assert.Equal(before, after);
            Assert.True(k.IsNew(obj));
            Assert.True(k.PortableOf(obj)!.IsLifted);
            Assert.True(_s.Game.IsInBuildMode);
            // "金币不足" says that coins are lacking, so it is expected for the purchase and not for
            // the empty store.
            if (way == "coins short") Assert.Contains(_s.OpenMessages(), m => m.title.Value == "金币不足");
        }
    }

    /// <summary>
    /// Both the count of placed pieces and the warehouse snapshot are taken before creation, so a
    /// piece saved half-way or a price saved as paid would each break the comparison after the
    /// restart.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Saving_while_a_bought_one_is_being_placed_restores_the_game_before_the_placement(string kind)
    {
        var k = Kinds[kind];
        SetCount(ItemId.Coin, k.Coins + 1000);
        SetCount(ItemId.Env, k.EnvCost + 7);
        var placedBefore = k.Placed(k.Id).Count();
        var before = Counts(k);
        var obj = k.Create(k.Id, true)!;
        SaveMgr.Instance.AutoSave(true);
        _s.Restart();

        Assert.Equal(placedBefore, k.Placed(k.Id).Count());
        Assert.Equal(before, Counts(k));
        Assert.False(_s.Game.IsInBuildMode);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Saving_while_a_placed_one_is_moved_keeps_it_where_it_stood(string kind)
    {
        var k = Kinds[kind];
        SetCount(ItemId.Coin, k.Coins + 1000);
        SetCount(ItemId.Env, k.EnvCost + 7);
        var obj = k.Create(k.Id, true)!;
        k.Ok(obj);
        _s.Settle();
        var portable = k.PortableOf(obj)!;
        var cell = portable.isoObj!.positionXY;
        var flip = portable.Flip;
        // Counts other pieces of the kind that already report the same cell, so the check after
        // the restart can expect exactly one more than these.
        var others = k.Placed(k.Id).Count(o => !ReferenceEquals(o, obj) && k.PortableOf(o)!.isoObj!.positionXY == cell);

        k.Lift(obj, true);
        // Position and flip are both changed, so a save that wrote either one from the lifted
        // state would be noticed.
        portable.MoveTo(cell + new Vector2(1, 1));
        portable.Flip = !flip;
        // Guards the test itself: had the move been ignored, the later check would pass without
        // proving anything.
        Assert.NotEqual(cell, portable.isoObj.positionXY);
        SaveMgr.Instance.AutoSave(true);
        _s.Restart();

        // Searches by the old cell and not by the `obj` reference, because what matters is what
        // the restarted game has standing there.
        var there = k.Placed(k.Id).Where(o => k.PortableOf(o)!.isoObj!.positionXY == cell).ToList();
        Assert.Equal(others + 1, there.Count);
        Assert.Contains(there, o => k.PortableOf(o)!.Flip == flip);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_sale_pays_once_for_a_unit_that_is_there(string kind)
    {
        var k = Kinds[kind];
        SetCount(ItemId.Coin, k.Coins + 1000);
        SetCount(ItemId.Env, k.EnvCost + 50);
        var obj = k.Create(k.Id, true)!;
        // A building not yet paid for is no unit to sell.
        var coins = Wh.GetCount(ItemId.Coin);
        k.Sell(obj);
        Assert.Equal(coins, Wh.GetCount(ItemId.Coin));

        var placed = k.Create(k.Id, true)!;
        k.Ok(placed);
        _s.Settle();
        // Read again after the second piece is paid for, so that its price does not enter the
        // refund sum.
        coins = Wh.GetCount(ItemId.Coin);
        k.Sell(placed);
        // The repeated sale must add nothing: a shelf brings 50 coins in total, not 100.
        k.Sell(placed);
        _s.Settle();
        Assert.Equal(coins + k.Refund, Wh.GetCount(ItemId.Coin));
    }

    /// <summary>
    /// Buys and confirms a piece. It does not check that OK went through, so the caller must first
    /// store enough coins and env.
    /// </summary>
    private Component Placed(Kind k)
    {
        var c = k.Create(k.Id, true)!;
        k.Ok(c);
        _s.Settle();
        return c;
    }

    /// <summary>
    /// Keyed by the same names as `Kinds`. A kind added there needs a title here too, or the lookup
    /// throws `KeyNotFoundException`.
    /// </summary>
    private static readonly Dictionary<string, string> SellTitles = new()
    {
        ["shelf"] = "出售货架", ["checkstand"] = "出售收银台", ["decoration"] = "出售装饰",
        ["plot"] = "出售土地", ["workshop"] = "出售工坊", ["streetscape"] = "出售景观",
    };

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void The_edit_buttons_sell_and_pack_a_placed_one_under_its_own_title_and_refund(string kind)
    {
        var k = Kinds[kind];
        // Pays for two pieces, one to sell and one to pack.
        SetCount(ItemId.Coin, 2 * k.Coins + 1000);
        SetCount(ItemId.Env, 2 * k.EnvCost + 50);
        // Starting from zero makes the final count of one prove that packing stored a unit and
        // selling did not.
        SetCount(k.Id, 0);
        var sold = Placed(k);
        var packed = Placed(k);
        var placed = k.Placed(k.Id).Count();

        k.Lift(sold, true);
        ((Placeable)sold).OnSellButtonClick();
        // `Assert.Single` needs exactly one open message, so the sale dialog must be gone before
        // the pack dialog is checked the same way.
        var ask = Assert.Single(_s.OpenMessages());
        Assert.Equal(SellTitles[kind], ask.title.Value);
        Assert.Contains($"{k.Refund}个", ask.message.Value);
        // Read while the question is still open, so the refund is tied to its OK and not to the
        // sell button.
        var coins = Wh.GetCount(ItemId.Coin);
        ask.OK();
        _s.Settle();
        Assert.Equal(coins + k.Refund, Wh.GetCount(ItemId.Coin));
        Assert.Equal(placed - 1, k.Placed(k.Id).Count());

        k.Lift(packed, true);
        ((Placeable)packed).OnPackButtonClick();
        ask = Assert.Single(_s.OpenMessages());
        Assert.Equal(Placeable.PackTitle, ask.title.Value);
        ask.OK();
        _s.Settle();
        Assert.Equal(1, Wh.GetCount(k.Id));
        // Both pieces have left the scene by now, the sold one and the packed one.
        Assert.Equal(placed - 2, k.Placed(k.Id).Count());
    }
}
