/*
 * Drives DecorationMgr and the decorations' own button handlers on a market emptied of shelves and
 * ornaments. Settled places a finished piece, while AddNewDecoration and AddRenewDecoration start
 * one that still awaits confirmation; a test then presses a button, settles the host and compares
 * warehouse counts with the manager's list. Both managers are singletons, so the constructor
 * clears them before each test. Coins, hearts and boxed decorations are all counted in the one
 * warehouse, which is why Count and SetCount serve for all three.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Hud;
using Zorvat.Supermarket;

namespace Zorvat.Tests.MarketShelves;

/// <summary>Ornaments on the market floor: where they may stand, their trades and the hearts they carry.</summary>
public sealed class DecorationTests : IDisposable
{
    private const int Plant = 20001;   // 1×1, 60 coins, 3 hearts, sells for 20 coins
    private const int Bench = 20002;   // 2×1, 5 hearts
    private readonly FlowScope _s = new();

    public DecorationTests()
    {
        ShelfGui.Register();
        // ToArray takes a copy first, because removing from a list during its own foreach would
        // throw.
        foreach (var s in Shelves.shelfs.ToArray()) Shelves.RemoveFromMarket(s);
        foreach (var d in Mgr.decorations.ToArray()) Mgr.RemoveFromMarket(d);
        Shelves.region = new RectF(0, 0, 10, 10);
        _s.Settle();
    }

    public void Dispose() => _s.Dispose();

    private static DecorationMgr Mgr => DecorationMgr.Instance;
    private static ShelfMgr Shelves => ShelfMgr.Instance;
    private int Count(int id) => _s.Warehouse.GetCount(id);

    /// <summary>
    /// Moves the stock to n by the difference alone: with 5 held, n = 9 puts in 4 and n = 2 takes
    /// out 3. An equal count touches nothing.
    /// </summary>
    private void SetCount(int id, int n)
    {
        var have = Count(id);
        if (n > have) _s.Warehouse.PutSilently(new() { [id] = n - have }, Warehouse.ItemSource.Default);
        else if (n < have) _s.Warehouse.Out(new Dictionary<int, int> { [id] = have - n });
    }

    /// <summary>
    /// AddDecoration can return null, and the null-forgiving operator only quiets the compiler, so
    /// a refused cell shows up as a failure at the first use of the result.
    /// </summary>
    private static Decoration Settled(int id, float x, float y) => Mgr.AddDecoration(id, new Vector2(x, y))!;

    [Theory]
    [InlineData(0, 0, true)]        // the region's corner
    [InlineData(10, 10, true)]      // one cell past the far edges
    [InlineData(11, 0, false)]
    [InlineData(0, -1, false)]      // below the minimum
    [InlineData(3, 5, true)]        // touches the shelf's edge
    [InlineData(4.5f, 5, false)]    // overlaps the shelf by half a cell
    [InlineData(7, 7, false)]       // on another decoration
    [InlineData(8, 7, true)]        // beside it
    public void Placement_keeps_to_the_grown_region_and_off_shelves_and_other_decorations(float x, float y, bool ok)
    {
        // The tried piece spans one cell from its position. At (3, 5) it ends exactly at the
        // shelf's x = 4, and at (8, 7) it begins exactly where the plant ends; both pass, so a
        // shared edge is not an overlap.
        Shelves.AddShelf(5101, new Vector2(4, 5));
        Settled(Plant, 7, 7);
        Assert.Equal(ok, Mgr.CanDropHere(null, new Vector2(x, y), Vector2.One));
    }

    [Fact]
    public void A_shelf_may_not_stand_on_a_decoration_and_a_lifted_decoration_never_blocks_itself()
    {
        var d = Settled(Bench, 2, 2);
        // The bench covers x 2 to 4 and y 2 to 3. A 2×2 shelf at (3, 1) reaches x 3 to 5 and y 1
        // to 3 and so cuts into it, while one at (4, 1) only touches its side.
        Assert.False(Shelves.CanDropHere(null, null, new Vector2(3, 1), new Vector2(2, 2)));
        Assert.True(Shelves.CanDropHere(null, null, new Vector2(4, 1), new Vector2(2, 2)));
        Assert.True(Shelves.CanDropHere(d));
        // With null in place of the piece, the bench counts as an obstacle to its own cell.
        // Passing the piece itself, as above, is what exempts it.
        Assert.False(Mgr.CanDropHere(null, d.GetIsoPosition(), d.GetIsoSize()));
    }

    [Fact]
    public void A_bought_decoration_keeps_a_free_margin_when_it_can_and_takes_any_spot_when_it_cannot()
    {
        // The plant lands at (1, 1) and not in the corner, which leaves a free cell all round it.
        Assert.Equal(new Vector2(1, 1), Mgr.AddDecoration(Plant)!.GetIsoPosition());

        // Positions up to and including the far edge are allowed, so this region has room for just
        // two 1×1 pieces, at (0, 0) and (1, 0). Neither can have a margin, yet both must be used.
        Shelves.region = new RectF(0, 0, 1, 0);
        foreach (var d in Mgr.decorations.ToArray()) Mgr.RemoveFromMarket(d);
        Assert.Equal(new Vector2(0, 0), Mgr.AddDecoration(Plant)!.GetIsoPosition());
        Assert.Equal(new Vector2(1, 0), Mgr.AddDecoration(Plant)!.GetIsoPosition());

        // With both cells taken, the purchase returns null before anything begins: build mode
        // stays off and the list keeps its two pieces.
        Assert.Null(Mgr.AddNewDecoration(Plant));
        Assert.False(_s.Game.IsInBuildMode);
        Assert.Equal(2, Mgr.decorations.Count);
    }

    [Theory]
    [InlineData(true, 1000, 940, 3)]   // confirmed: paid, hearts added
    [InlineData(true, 10, 10, 0)]      // the price no longer held: nothing taken, no hearts, still being placed
    [InlineData(false, 1000, 1000, 0)] // cancelled: nothing paid, no hearts
    public void A_bought_decoration_pays_and_adds_hearts_only_when_confirmed(bool confirm, int coins, int coinsAfter, int heartsGained)
    {
        // Tells a completed purchase from a mere press of OK, since the plant costs 60 and one row
        // offers only 10 coins.
        var placed = confirm && coins >= 60;
        SetCount(ItemId.Coin, coins);
        var hearts = Count(ItemId.Heart);

        var d = Mgr.AddNewDecoration(Plant)!;
        Assert.True(d.isNew);
        Assert.True(_s.Game.IsInBuildMode);
        Mgr.AddCreatorHUD(d);
        if (confirm) d.OnOkButtonClick();
        else d.OnCancelButtonClick();
        _s.Settle();

        Assert.Equal(coinsAfter, Count(ItemId.Coin));
        Assert.Equal(hearts + heartsGained, Count(ItemId.Heart));
        Assert.Equal(confirm ? 1 : 0, Mgr.decorations.Count);
        // Alive is tested first so that a cancelled, destroyed piece ends the expression before
        // isNew or portable is read.
        Assert.Equal(confirm && !placed, d.Alive() && d.isNew && d.portable!.IsLifted);
        Assert.Equal(confirm && !placed, _s.Game.IsInBuildMode);
    }

    [Theory]
    [InlineData(true, 1, 3)]
    [InlineData(false, 2, 0)]
    public void An_unboxed_decoration_uses_the_stored_unit_only_when_confirmed(bool confirm, int storedAfter, int heartsGained)
    {
        // Starting from two units lets either mistake show: OK must leave 1, so the unit is taken
        // once, and cancelling must leave 2.
        SetCount(Plant, 2);
        var hearts = Count(ItemId.Heart);

        var d = Mgr.AddRenewDecoration(Plant)!;
        Mgr.AddCreatorHUD(d);
        if (confirm) d.OnOkButtonClick();
        else d.OnCancelButtonClick();
        _s.Settle();

        Assert.Equal(storedAfter, Count(Plant));
        Assert.Equal(hearts + heartsGained, Count(ItemId.Heart));
        Assert.Equal(confirm ? 1 : 0, Mgr.decorations.Count);
    }

    [Fact]
    public void An_interrupted_placement_drops_a_new_decoration_unpaid()
    {
        SetCount(ItemId.Coin, 1000);
        var d = Mgr.AddNewDecoration(Plant)!;
        Mgr.AddCreatorHUD(d);
        // Hiding the world HUDs ends the placement without either button handler being called by
        // the test, yet the unpaid piece must still be destroyed and leave the list.
        WorldHuds.Instance.HideAll();
        _s.Settle();
        Assert.Empty(Mgr.decorations);
        Assert.False(d.Alive());
        Assert.Equal(1000, Count(ItemId.Coin));
    }

    [Theory]
    [InlineData(false, 10, 7)]
    [InlineData(false, 1, 0)]  // never below zero
    [InlineData(true, 10, 7)]
    [InlineData(true, 0, 0)]
    public void Selling_or_boxing_a_settled_decoration_takes_its_hearts_back(bool pack, int hearts, int heartsAfter)
    {
        var d = Settled(Plant, 2, 2);
        // Set after the plant is placed, so only the sale or the boxing can move the counts. The
        // plant carries 3 hearts: 10 becomes 7, while 1 stops at 0.
        SetCount(ItemId.Heart, hearts);
        var coins = Count(ItemId.Coin);
        var stored = Count(Plant);

        if (pack) Mgr.PackDecoration(d);
        else Mgr.SellDecoration(d);
        _s.Settle();

        Assert.Equal(heartsAfter, Count(ItemId.Heart));
        Assert.Equal(coins + (pack ? 0 : 20), Count(ItemId.Coin));
        Assert.Equal(stored + (pack ? 1 : 0), Count(Plant));
        Assert.Empty(Mgr.decorations);
        Assert.False(d.Alive());
    }

    [Fact]
    public void Selling_from_the_storage_box_takes_one_stored_unit_and_pays_nothing_without_one()
    {
        SetCount(Plant, 1);
        var coins = Count(ItemId.Coin);
        // This overload takes an id and works on stored units, with no piece on the floor. The
        // second call finds a stock of zero and must change neither count.
        Mgr.SellDecoration(Plant);
        Assert.Equal((0, coins + 20), (Count(Plant), Count(ItemId.Coin)));
        Mgr.SellDecoration(Plant);
        Assert.Equal((0, coins + 20), (Count(Plant), Count(ItemId.Coin)));
    }

    [Fact]
    public void The_sell_dialog_lists_the_rewards_and_yes_sells_from_the_origin_cell()
    {
        var d = Settled(Plant, 2, 2);
        d.ShowEditorHUD(true, false);
        // Moved after the editor HUD opens and never confirmed, so the piece is away from its
        // settled cell (2, 2) when the sell button is pressed.
        d.SetIsoPosition(new Vector2(5, 5));
        d.OnSellButtonClick();
        _s.Settle();
        var box = Assert.Single(_s.OpenMessages());
        // The expected words go through the same language lookup, so the check holds whichever
        // language is in force.
        var lang = LanguageMgr.Instance;
        Assert.Contains(string.Format(lang.GetLocalText("{0}个{1}"), 20, lang.GetLocalText("金币")), box.message.Value);
        Assert.Contains(lang.GetLocalText("盆栽"), box.message.Value);

        // Read while the dialog is still open, so the 20 coins must come from onYes and not from
        // the button press.
        var coins = Count(ItemId.Coin);
        box.onYes!();
        _s.Settle();
        Assert.Equal(coins + 20, Count(ItemId.Coin));
        Assert.Empty(Mgr.decorations);
    }

    [Fact]
    public void Mirroring_then_cancelling_keeps_the_mirror_and_restores_the_cell()
    {
        var d = Settled(Bench, 2, 2);
        d.ShowEditorHUD(true, false);
        d.SetIsoPosition(new Vector2(6, 6));
        d.OnRotateButtonClick();
        d.OnCancelButtonClick();
        _s.Settle();
        // Cancelling undoes the move from (6, 6) but leaves Flip true. The bench stays in the list
        // because it was already settled; a new piece would be removed.
        Assert.Equal((new Vector2(2, 2), true), (d.GetIsoPosition(), d.Flip));
        Assert.Single(Mgr.decorations);
    }

    [Fact]
    public void A_save_and_load_restores_settled_decorations_at_rounded_cells_without_changing_hearts()
    {
        // The fractions show rounding to the nearest cell: (2.4, 3.6) comes back as (2, 4), where
        // cutting off the decimals would give (2, 3).
        var a = Settled(Plant, 2.4f, 3.6f);
        var b = Settled(Bench, 6, 1);
        b.Flip = true;
        Mgr.AddNewDecoration(Plant); // still being placed: never paid for, so not kept
        // Read with the pieces already standing, so an equal count at the end shows that
        // rebuilding them does not award their hearts again.
        var hearts = Count(ItemId.Heart);

        var record = (Saveables.Decorations)Mgr.Save()!;
        Mgr.Load(record);
        _s.Settle();

        Assert.Equal(
            new[] { (Plant, new Vector2(2, 4), false), (Bench, new Vector2(6, 1), true) },
            Mgr.decorations.Select(d => (d.id, d.GetIsoPosition(), d.Flip)));
        Assert.Equal(hearts, Count(ItemId.Heart));
        // Loading replaces the standing pieces with new objects, so references taken before it no
        // longer point to live decorations.
        Assert.False(a.Alive());
    }

    [Fact]
    public void A_stored_entry_that_cannot_be_made_is_skipped_and_the_rest_load()
    {
        var record = new Saveables.Decorations();
        // The unusable id and the null entry come before the good one, so a load that stopped at
        // the first failure would leave the list empty.
        record.decorations.Add(new Saveables.Decoration { id = 999999, posX = 1, posY = 1 });
        record.decorations.Add(null!);
        record.decorations.Add(new Saveables.Decoration { id = Plant, posX = 3, posY = 3 });
        Mgr.Load(record);
        _s.Settle();
        Assert.Equal(Plant, Assert.Single(Mgr.decorations).id);
    }
}
