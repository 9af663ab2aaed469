/*
 * Drives the warehouse through its panel and dialogs, and the warehouse building through taps,
 * long presses and its placement buttons. The panel tests write stock or level straight into the
 * Warehouse singleton, open the panel on it, act through a dialog and then compare the singleton
 * with what the cells and labels show. The building tests place the building first and follow it
 * through lifting, moving and dropping. Frames are stepped after most actions, before the results
 * are read. The scope is disposed after each case.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Tests.World.Placement;

public sealed class WarehouseBuildingTests : IDisposable
{
    private const int Egg = 120101;      // page 1
    private const int Bread = 200101;    // page 2, sells for 15
    private const int Brick = 201;       // page 3, sells for 25
    private const int Coin = 11;         // page 0

    private readonly PlacementScope _s = new();
    private Warehouse Wh => Warehouse.Instance;

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Pushes the panel with the warehouse as its argument and steps frames before handing it back.
    /// Stock and level have to be set before this call if the first drawing is to show them.
    /// </summary>
    private WarehousePanel OpenPanel()
    {
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.warehousePanelTemplate, out var ui, Wh, false);
        _s.Step();
        return ui.GameObject.GetComponent<WarehousePanel>()!;
    }

    /// <summary>
    /// Hidden cells are left out, and the ids come in child order, so the comparisons check order
    /// as well as content.
    /// </summary>
    private static int[] Ids(RectTransform? grid) =>
        grid!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<WarehouseItem>()!.productId).ToArray();

    [Fact]
    public void The_panel_lists_every_shown_item_once_in_all_and_once_on_its_own_page()
    {
        Wh.products.Clear();
        // Only Bread and Brick may appear: Egg has a count of 0, Coin belongs to page 0, and the
        // last two ids are expected on no page. Bread comes first although its id is the larger
        // one.
        foreach (var (id, n) in new[] { (Bread, 4), (Coin, 50), (Egg, 0), (Brick, 3), (5101, 1), (60001, 1) }) Wh.products[id] = n;
        // Writing to the dictionary directly bypasses the space count, so it is brought up to date
        // by hand before the panel is drawn.
        Wh.UpdateUsedSpace();
        var p = OpenPanel();

        Assert.Equal(new[] { Bread, Brick }, Ids(p.allItems));
        Assert.Empty(Ids(p.cropItems));
        Assert.Equal(new[] { Bread }, Ids(p.productItems));
        Assert.Equal(new[] { Brick }, Ids(p.materialItems));
        Assert.Equal($"空间：{Wh.currentUsedSpace} / {Wh.totalSpace}", p.spaceNum!.Value);
        var bread = p.itemList.First(i => i.productId == Bread);
        var row = ConfigMgr.Instance.products.mDataMap.ById(Bread)!;
        // The reward ids and their amounts are parallel lists: the index of the coin in one gives
        // the selling price in the other.
        var price = row.rewardNumsInWarehouse![row.rewardsInWarehouse!.IndexOf(ItemId.Coin)];
        Assert.Equal((4, price, "4"), (bread.num, bread.price, bread.info!.Value));
    }

    /// <summary>
    /// One stocked item fills two cells, one in the list of all items and one on its own page. With
    /// 3 bricks the dialog's preset amount is 2, which leaves 1 brick and pays 2 * 25 = 50 coins.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 2)]   // sells 2 of 3 held: one brick cell left on two grids
    [InlineData(true, 0, 0)]    // the bricks went while the dialog was open: nothing to sell, nothing paid
    public void Selling_from_a_cell_takes_the_units_pays_coins_and_redraws(bool countFell, int bricksLeft, int cells)
    {
        Wh.products.Clear();
        Wh.products[Brick] = 3;
        Wh.products[Coin] = 0;
        var p = OpenPanel();
        p.itemList.First().Sell();
        var dialog = GameObject.FindObjectsOfType<SellDialog>().Single(d => d.GameObject.ActiveInHierarchy);
        Assert.Equal((Brick, 3, 25), (dialog.pid, dialog.count, dialog.price));
        // Changes the stock behind the open dialog, which was filled when 3 were held. OnOK must
        // go by what is held now, not by the count it was opened with.
        if (countFell) Wh.products[Brick] = 0;
        dialog.OnOK();
        _s.Step();

        Assert.Equal(bricksLeft, Wh.GetCount(Brick));
        Assert.Equal(countFell ? 0 : 2 * 25, Wh.GetCount(Coin));
        Assert.Equal(cells, p.itemList.Count);
        // With no cells left this passes on the empty list; the count above covers that case.
        Assert.All(p.itemList, i => Assert.Equal("1", i.info!.Value));
    }

    [Fact]
    public void An_expansion_pays_its_materials_and_shows_the_capacities_before_and_after()
    {
        Wh.level = 3;
        // The level is set directly, so the values that depend on it must be refreshed before the
        // panel reads them.
        Wh.UpdateCfg();
        foreach (var id in new[] { 201, 202, 203 }) Wh.products[id] = 10;
        var p = OpenPanel();
        p.LevelUp();
        var dialog = GameObject.FindObjectsOfType<ExpendDialog>().Single(d => d.GameObject.ActiveInHierarchy);
        dialog.OK();
        _s.Step();

        // The row of the level being left holds the price, so going from 3 to 4 is paid from row
        // 3, not row 4.
        var paid = ConfigMgr.Instance.warehouseLevels.mDataList.First(r => r.level == 3);
        Assert.Equal(4, Wh.level);
        // Materials and amounts are parallel lists too. All three ids must be listed in the row,
        // since IndexOf would give -1 for a missing one and the lookup would throw.
        int Left(int id) => 10 - paid.materialNums![paid.materials!.IndexOf(id)];
        Assert.Equal((Left(201), Left(202), Left(203)), (Wh.GetCount(201), Wh.GetCount(202), Wh.GetCount(203)));
        var lv = Assert.IsType<WarehouseLvUpPanel>(GUIMgr.Instance.panelStack.Top);
        Assert.Equal(("200", "250"), (lv.lastLevel!.Value, lv.largerLevel!.Value));
        Assert.Equal($"空间：{Wh.currentUsedSpace} / 250", p.spaceNum!.Value);

        // The level-up panel lies on top of the warehouse panel, so closing it must bring back the
        // very same instance, not a new one.
        GUIMgr.Instance.ClosePanel(lv);
        Assert.Same(p, GUIMgr.Instance.panelStack.Top);
    }

    [Fact]
    public void At_the_top_level_the_expand_button_answers_that_the_warehouse_is_full_grown()
    {
        // Uses the number of rows as the top level, which holds as long as the table has one row
        // per level, counted from 1.
        Wh.level = ConfigMgr.Instance.warehouseLevels.mDataList.Count;
        Wh.UpdateCfg();
        var p = OpenPanel();
        Assert.False(p.textLevelUp!.ActiveSelf);
        Assert.True(p.textMax!.ActiveSelf);
        p.LevelUp();
        _s.Step();
        var box = Assert.Single(_s.Flow.OpenMessages());
        Assert.Equal("仓库已达最大等级", box.message.Value);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<ExpendDialog>(), d => d.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Covers an argument of the wrong type and a missing one. Both must end in a logged error
    /// naming the panel, with the panel still open, rather than in an exception.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData(null)]
    public void The_level_up_panel_survives_a_wrong_argument(string? arg)
    {
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.warehouseLvUpPanelTemplate, out var ui, arg, false);
        Assert.Contains(_s.Flow.Errors, e => e.Contains("WarehouseLvUpPanel"));
        Assert.True(ui.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Placement reads the stored position, so a test that wants a certain cell sets posX and posY
    /// before calling this.
    /// </summary>
    private WarehouseBuilding Building()
    {
        var b = WarehouseBuilding.EnsurePlaced(null)!;
        _s.Step();
        return b;
    }

    [Fact]
    public void The_building_stands_on_its_stored_cell_claims_it_and_moves_only_to_free_ground()
    {
        Wh.posX = -30;
        Wh.posY = -48;
        var b = Building();
        Assert.Equal(new Vector2(-30, -48), b.GetIsoPosition());
        // BlockTest answers true for free ground. This cell lies two further on both axes than the
        // building's position, so the claim must cover the whole footprint and not just its first
        // cell.
        Assert.False(_s.Scene.BlockTest(new Vector2(-28, -46), null));

        _s.Add(-20, -40, 1, 1, name: "Plot");
        b.OnLongClick();
        Assert.True(_s.Flow.Game.IsInTempDecorationMode);
        Assert.False(b.portable!.hud!.sellButton!.Interactable);
        // From (-21, -41) the footprint reaches over the plot at (-20, -40). Confirming there must
        // be refused, which shows as the building still being lifted.
        b.portable.MoveTo(new Vector2(-21, -41));
        b.OnOkButtonClick();
        Assert.True(b.portable.IsLifted);

        b.portable.MoveTo(new Vector2(-10, -40));
        b.OnRotateButtonClick();
        b.OnOkButtonClick();
        _s.Step();
        Assert.False(b.portable.IsLifted);
        Assert.False(_s.Flow.Game.IsInTempDecorationMode);
        // The drop writes position and rotation back to the warehouse. The old cell must then be
        // free and the far cell of the new footprint, (-10 + 2, -40 + 2), taken.
        Assert.Equal((-10, -40, true), (Wh.posX, Wh.posY, Wh.flip));
        Assert.True(_s.Scene.BlockTest(new Vector2(-30, -48), null));
        Assert.False(_s.Scene.BlockTest(new Vector2(-8, -38), null));
    }

    [Fact]
    public void Cancel_puts_the_building_back_and_leaves_the_mode()
    {
        var b = Building();
        var start = b.GetIsoPosition();
        b.OnLongClick();
        b.portable!.MoveTo(start + new Vector2(6, 0));
        b.OnCancelButtonClick();
        _s.Step();
        Assert.Equal(start, b.GetIsoPosition());
        Assert.False(_s.Flow.Game.IsInTempDecorationMode);
    }

    /// <summary>
    /// The arrow is hidden during the mode in both cases, and afterwards it equals its earlier
    /// state. The second case catches a return that would simply switch it on.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void A_decoration_mode_hides_the_arrow_and_gives_it_back_only_if_it_was_shown(bool shown, bool inMode, bool after)
    {
        var b = Building();
        b.TipsState = shown;
        _s.Flow.Game.SwitchToDecorationMode(false);
        _s.Step();
        Assert.Equal(inMode, b.TipsState);
        _s.Flow.Game.BackToGeneralMode();
        _s.Step();
        Assert.Equal(after, b.TipsState);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_tap_hides_the_arrow_and_opens_the_panel_unless_in_build_mode(bool buildMode, bool panel)
    {
        var b = Building();
        b.TipsState = true;
        _s.Flow.Game.IsInBuildMode = buildMode;
        b.OnClick();
        _s.Step();
        Assert.False(b.TipsState);
        Assert.Equal(panel, GUIMgr.Instance.panelStack.Top is WarehousePanel);
    }
}
